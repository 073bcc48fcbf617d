using Orvia.Economy;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// A count of the current airport's facilities the player can afford something for: counted again whenever
/// the wallet moves and on the messages the subclass names; 0 without a current airport.
/// </summary>
public abstract class AffordableFacilitiesDynamicNumber : GameDynamicNumber
{
    private EnumWallet<Currency>? wallet;

    public override void Initialize(string? argument)
    {
        Evaluate();
        wallet = GameState.current?.wallet;
        if (wallet is not null) wallet.onCurrencyUpdated += OnCurrencyUpdated;
        ObserveChanges();
    }

    /// <summary>The messages after which the count is taken again, besides the wallet's changes.</summary>
    protected abstract void ObserveChanges();

    /// <summary>The count for the current airport.</summary>
    protected abstract int Count(GameState state, AirportController airport);

    protected override void Unbind()
    {
        if (wallet is not null) wallet.onCurrencyUpdated -= OnCurrencyUpdated;
        wallet = null;
    }

    private void OnCurrencyUpdated(Wallet<HashedString> _, HashedString __, double ___)
    {
        if (!isDisposed) Evaluate();
    }

    protected void Evaluate()
    {
        var state = GameState.current;
        value = state?.currentAirport is { } airport ? Count(state, airport) : 0;
    }
}
