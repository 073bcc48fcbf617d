using Orvia.Economy;
using Vantor;

namespace Window.Tests;

/// <summary>The purchases the game finished, by purchasable, with the staff cards each kind of purchase granted, read from the purchase system's own report.</summary>
internal sealed class PurchaseCounter : IMessageObserver
{
    public SortedDictionary<string, int> purchases { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, double> cards { get; } = new(StringComparer.Ordinal);

    /// <summary>Listens from now on; the session's messages are cleared when the next one starts.</summary>
    public void Listen() => Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, OnFinished);

    public int Count(Func<string, bool> which) => purchases.Where(p => which(p.Key)).Sum(p => p.Value);

    public double CardsOf(Func<string, bool> which) => cards.Where(p => which(p.Key)).Sum(p => p.Value);

    public override string ToString() => string.Join(", ", purchases.Select(p => $"{p.Key} x{p.Value} ({(cards.TryGetValue(p.Key, out var n) ? n : 0)} cards)"));

    private void OnFinished(SmartDictionary parameters)
    {
        if (parameters.GetValue<object?>(PurchaseSystem.PARAM_RESULT, null) is not PurchaseResult { isSuccessful: true } result
            || result.request.purchasable?.id?.originalString is not { } id) return;
        purchases[id] = (purchases.TryGetValue(id, out var times) ? times : 0) + 1;
        cards[id] = (cards.TryGetValue(id, out var had) ? had : 0) + result.itemsAwarded.Where(i => i.kind == nameof(AwardableKind.staffCard)).Sum(i => i.quantity);
    }
}
