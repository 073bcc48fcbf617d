using Orvia.Economy;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Counts currency earned. With a currency named, every addition to it in the wallet (amounts stored
/// directly do not count); otherwise the primary output of a facility and of an aircraft of the
/// airport current when each binding was made.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class EarnCurrencyDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "EarnCurrency";

    public NumberArguments arguments = NumberArguments.Parse(null);
    public HashedString? specificCurrency;
    public HashedString? specificFacility;
    public HashedString? specificAircraft;

    /// <summary>The facility's controller when the facility binding was made, if it was open then.</summary>
    public FacilityController? facilityController;

    /// <summary>The airport whose facility output is counted.</summary>
    public AirportController? facilityControllerGroup;

    public AircraftController? aircraftController;

    private EnumWallet<Currency>? wallet;

    public override void Initialize(string? argument)
    {
        arguments = NumberArguments.Parse(argument);
        specificCurrency = CurrencyArguments.WalletKey(arguments.GetText(ARG_CURRENCY)?.originalString);
        specificFacility = arguments.GetText(ARG_FACILITY);
        specificAircraft = arguments.GetText(ARG_AIRCRAFT);
        if (specificCurrency is not null)
        {
            wallet = GameState.current?.wallet;
            if (wallet is not null) wallet.onCurrencyAdded += OnCurrencyAdded;
            return;
        }
        // The facility or aircraft may not exist yet when the number is made; later attempts bind it.
        TryBind();
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, TryBind);
        Observe(AirportController.MESSAGE_FACILITY_OPENED, TryBind);
    }

    public void SetValue(double value) => Restore(value);

    protected override void Unbind()
    {
        if (wallet is not null) wallet.onCurrencyAdded -= OnCurrencyAdded;
        if (facilityControllerGroup is not null) facilityControllerGroup.onPrimaryCurrencyGenerated -= OnFacilityOutput;
        if (aircraftController is not null) aircraftController.onOutputProduced -= OnAircraftOutput;
        wallet = null;
        facilityController = null;
        facilityControllerGroup = null;
        aircraftController = null;
    }

    /// <summary>Makes at most one binding: the facility first, the aircraft on a later attempt.</summary>
    private void TryBind()
    {
        var airport = currentAirport;
        if (airport is null) return;
        if (specificFacility is not null && facilityControllerGroup is null)
        {
            facilityController = airport.GetFacilityController(specificFacility);
            facilityControllerGroup = airport;
            airport.onPrimaryCurrencyGenerated += OnFacilityOutput;
            return;
        }
        if (specificAircraft is not null && aircraftController is null)
        {
            aircraftController = airport.aircrafts.GetGeneratorController(specificAircraft);
            if (aircraftController is not null) aircraftController.onOutputProduced += OnAircraftOutput;
        }
    }

    private void OnCurrencyAdded(Wallet<HashedString> _, HashedString key, double delta)
    {
        if (!isDisposed && delta > 0 && key == specificCurrency) value += delta;
    }

    private void OnFacilityOutput(FacilityController facility, double amount)
    {
        if (!isDisposed && FacilityMatches(facility, specificFacility)) value += amount;
    }

    private void OnAircraftOutput(GeneratorProduceResult result, AircraftModel? _)
    {
        if (!isDisposed) value += result.primaryCurrencyProduced;
    }
}
