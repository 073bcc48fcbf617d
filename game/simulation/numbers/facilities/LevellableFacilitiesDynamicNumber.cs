using Orvia.Economy;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>The open facilities of the current airport whose next level the player can afford now.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class LevellableFacilitiesDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "LevellableFacilities";

    private EnumWallet<Currency>? wallet;

    public override void Initialize(string? argument)
    {
        Evaluate();
        wallet = GameState.current?.wallet;
        if (wallet is not null) wallet.onCurrencyUpdated += OnCurrencyUpdated;
        // A purchase takes the currency before it raises the level, so the wallet alone would
        // leave the count at the old prices; the purchases themselves count again.
        Observe(FacilityController.MESSAGE_FACILITY_LEVELS_BOUGHT, Evaluate);
        Observe(FacilityController.MESSAGE_FACILITY_RANK_UPGRADED, Evaluate);
        Observe(AirportController.MESSAGE_FACILITY_OPENED, Evaluate);
    }

    protected override void Unbind()
    {
        if (wallet is not null) wallet.onCurrencyUpdated -= OnCurrencyUpdated;
        wallet = null;
    }

    private void OnCurrencyUpdated(Wallet<HashedString> _, HashedString __, double ___)
    {
        if (!isDisposed) Evaluate();
    }

    private void Evaluate()
    {
        var state = GameState.current;
        var airport = state?.currentAirport;
        if (airport is null)
        {
            value = 0;
            return;
        }
        var cash = state!.GetCurrency(AirportCurrency.cash);
        var customers = state.GetCurrency(AirportCurrency.customer);
        value = airport.facilities.Count(f =>
            !f.isMaxLevel && f.GetCashCostToBuyLevels(1) <= cash && f.GetCustomerCostToBuyLevels(1) <= customers);
    }
}
