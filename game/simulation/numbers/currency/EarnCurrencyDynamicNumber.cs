using Orvia.Economy;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Counts currency earned: additions to a wallet currency when one is named (an airport currency
/// at the airport current at creation); otherwise the output of a facility, or of an aircraft,
/// bound once it is found at the current airport.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class EarnCurrencyDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "EarnCurrency";

    public NumberArguments? arguments;
    public HashedString? specificCurrency;
    public HashedString? specificFacility;
    public HashedString? specificAircraft;
    public FacilityController? facilityController;
    public AirportController? facilityControllerGroup;
    public AircraftController? aircraftController;

    private Wallet<HashedString>? wallet;
    private bool hasFacilityBinding;

    public override void Initialize(string? argument)
    {
        arguments = NumberArguments.Parse(argument);
        var currency = arguments.GetText(ARG_CURRENCY);
        specificFacility = arguments.GetText(ARG_FACILITY);
        specificAircraft = arguments.GetText(ARG_AIRCRAFT);
        if (currency is not null)
        {
            specificCurrency = WalletKey(currency);
            wallet = GameState.current?.wallet;
            if (wallet is not null) wallet.onCurrencyAdded += OnCurrencyAdded;
            return;
        }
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

    /// <summary>One binding per attempt: the facility's airport first, then the aircraft once it is owned.</summary>
    private void TryBind()
    {
        var airport = currentAirport;
        if (specificFacility is not null && !hasFacilityBinding)
        {
            if (airport is null) return;
            hasFacilityBinding = true;
            facilityController = airport.GetFacilityController(specificFacility);
            facilityControllerGroup = airport;
            airport.onPrimaryCurrencyGenerated += OnFacilityOutput;
            return;
        }
        if (specificAircraft is not null && aircraftController is null
            && airport?.aircrafts?.GetGeneratorController(specificAircraft) is { } aircraft)
        {
            aircraftController = aircraft;
            aircraft.onOutputProduced += OnAircraftOutput;
        }
    }

    /// <summary>An airport currency's name becomes its key at the airport current now; other names are keys already.</summary>
    private static HashedString WalletKey(HashedString currency)
    {
        var airportID = GameState.current?.currentAirportID;
        if (HashedString.IsNullOrEmpty(airportID) || !AirportCurrencyKeys.TryParseAirportCurrency(currency.originalString, out var airportCurrency))
            return currency;
        return AirportCurrencyKeys.Join(airportCurrency, airportID!);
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
