using Orvia.Economy;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>The facilities of the current airport's map that are not open yet, not hidden, and whose opening the player can afford now.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class OpenableFacilitiesDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "OpenableFacilities";

    private EnumWallet<Currency>? wallet;

    public override void Initialize(string? argument)
    {
        Evaluate();
        wallet = GameState.current?.wallet;
        if (wallet is not null) wallet.onCurrencyUpdated += OnCurrencyUpdated;
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
        Observe(AirportController.MESSAGE_FACILITY_OPENED, Evaluate);
        Observe(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, Evaluate);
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
        if (state?.currentAirport is not { } airport)
        {
            value = 0;
            return;
        }
        var cash = state.GetCurrency(AirportCurrency.cash);
        var count = 0;
        foreach (var model in airport.model?.facilities ?? [])
        {
            if (!airport.IsFacilityHidden(model) && airport.GetFacilityController(model.id) is null && cash >= model.costToBuy) count++;
        }
        value = count;
    }
}
