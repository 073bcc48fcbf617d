using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Counts the staff cards earned at the airport that was current when it was created. At the home
/// airport it recounts from the cards spent on owned ranks and those held, so cards earned before
/// the counter existed count too.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class StaffCardAllTimeDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "StaffCardAllTime";

    public Wallet<HashedString>? staffCardWallet;

    public override void Initialize(string? argument)
    {
        staffCardWallet = currentAirport?.staffCardWallet;
        if (staffCardWallet is not null) staffCardWallet.onCurrencyAdded += OnCardsAdded;
        if (GameState.current?.currentAirportID == GameState.DefaultAirportID)
        {
            Recount();
            Observe(AirportController.MESSAGE_WORKER_UPGRADED, Recount);
        }
    }

    public void SetValue(double value) => Restore(value);

    protected override void Unbind()
    {
        if (staffCardWallet is not null) staffCardWallet.onCurrencyAdded -= OnCardsAdded;
        staffCardWallet = null;
    }

    private void OnCardsAdded(Wallet<HashedString> _, HashedString __, double delta)
    {
        if (!isDisposed && delta > 0) value += delta;
    }

    private void Recount()
    {
        var airport = currentAirport;
        if (airport is null) return;
        double total = 0;
        foreach (var (staffID, rank) in airport.staffRanks)
        {
            var ranks = StaffArguments.GameplayWorkerModel(staffID)?.ranks;
            if (ranks is null) continue;
            for (var r = 0; r <= rank && r < ranks.Count; r++) total += ranks[r].cardCost;
        }
        foreach (var (_, cards) in airport.staffCardWallet) total += cards;
        value = total;
    }
}
