using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Counts what the airport current at creation produced while the game was closed: its facilities'
/// and its aircraft's offline output, of one currency or of all when none is named.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class EarnOfflineCurrencyDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "EarnOfflineCurrency";

    public NumberArguments arguments = NumberArguments.Parse(null);
    public HashedString? specificCurrency;

    private AirportController? airport;
    private AircraftGroupController? aircraftGroup;

    public override void Initialize(string? argument)
    {
        arguments = NumberArguments.Parse(argument);
        specificCurrency = CurrencyArguments.WalletKey(arguments.GetText(ARG_CURRENCY)?.originalString);
        airport = currentAirport;
        aircraftGroup = airport?.aircrafts;
        if (airport is not null) airport.onOfflineCurrencyGenerated += OnOfflineOutput;
        if (aircraftGroup is not null) aircraftGroup.onOfflineCurrencyGenerated += OnOfflineOutput;
    }

    public void SetValue(double value) => Restore(value);

    protected override void Unbind()
    {
        if (airport is not null) airport.onOfflineCurrencyGenerated -= OnOfflineOutput;
        if (aircraftGroup is not null) aircraftGroup.onOfflineCurrencyGenerated -= OnOfflineOutput;
        airport = null;
        aircraftGroup = null;
    }

    private void OnOfflineOutput(HashedString currency, double amount)
    {
        if (!isDisposed && (specificCurrency is null || currency == specificCurrency)) value += amount;
    }
}
