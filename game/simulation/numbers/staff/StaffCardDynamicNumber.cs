using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// The staff cards held at the current airport: of the card named by the whole argument, or of
/// every card when it is empty. It follows the player to each airport switched to.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class StaffCardDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "StaffCard";

    public HashedString? specificStaff;

    /// <summary>The staff card wallet of the airport the number follows; none between airports.</summary>
    public Wallet<HashedString>? staffCardWallet;

    public override void Initialize(string? argument)
    {
        specificStaff = string.IsNullOrEmpty(argument) ? null : new HashedString(argument);
        Bind();
        Evaluate();
        Observe(NumberMessages.CHANGING_AIRPORT, Unbind);
        Observe(NumberMessages.CHANGED_AIRPORT, () =>
        {
            Unbind();
            Bind();
            Evaluate();
        });
    }

    protected override void Unbind()
    {
        if (staffCardWallet is not null) staffCardWallet.onCurrencyUpdated -= OnCardsUpdated;
        staffCardWallet = null;
    }

    private void Bind()
    {
        staffCardWallet = currentAirport?.staffCardWallet;
        if (staffCardWallet is not null) staffCardWallet.onCurrencyUpdated += OnCardsUpdated;
    }

    private void OnCardsUpdated(Wallet<HashedString> _, HashedString staffID, double __)
    {
        if (isDisposed || (specificStaff is not null && staffID != specificStaff)) return;
        Evaluate();
    }

    private void Evaluate()
    {
        var wallet = currentAirport?.staffCardWallet;
        if (wallet is null)
        {
            value = 0;
            return;
        }
        if (specificStaff is not null)
        {
            value = wallet[specificStaff];
            return;
        }
        double total = 0;
        foreach (var (_, cards) in wallet) total += cards;
        value = total;
    }
}
