using Orvia.DynamicNumbers;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// Answers about the current airport's goals: the cash a goal still costs, how long it takes at the
/// present rate of production, and whether it can no longer be completed. Every answer is worked
/// out afresh from the live producers, wallet and static data; nothing is kept.
/// </summary>
public static partial class GoalUtility
{
    private const string CashCurrency = "cash";
    private const string CustomerCurrency = "customer";

    public static AirportController? currentAirport => GameState.current?.currentAirport;

    /// <summary>The open facilities of the current airport.</summary>
    public static List<FacilityController> currentAirportFacilities => currentAirport?.facilities ?? [];

    /// <summary>The owned aircraft of the current airport.</summary>
    public static List<AircraftController> currentAirportAircraft => currentAirport?.aircrafts.generators ?? [];

    public static double cashInWallet => AirportWalletAmount(AirportCurrency.cash);

    public static double customersInWallet => AirportWalletAmount(AirportCurrency.customer);

    /// <summary>"cash", or a per-airport cash key ("cash@…").</summary>
    public static bool IsCashCurrency(string? currencyID) =>
        currencyID == CashCurrency || (!string.IsNullOrEmpty(currencyID) && currencyID.StartsWith(CashCurrency + "@", StringComparison.Ordinal));

    /// <summary>The text under the key of a key=value argument; none when absent.</summary>
    public static string? GetValueFromArguments(string? arguments, string key)
    {
        if (string.IsNullOrEmpty(arguments)) return null;
        var pairs = SmartDictionary.ConstructFromQuery(arguments);
        return pairs.TryGetValue(key, out var raw) ? MessageParameters.Text(raw) : null;
    }

    private static bool IsCustomerKey(HashedString? currency)
    {
        if (currency is null) return false;
        var text = currency.originalString;
        return text == CustomerCurrency || text == AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(CustomerCurrency);
    }

    private static bool IsEstimable(MathComparisonOperator comparison) =>
        comparison is MathComparisonOperator.equals or MathComparisonOperator.greaterThan or MathComparisonOperator.greaterThanEquals;

    private static double AirportWalletAmount(AirportCurrency currency)
    {
        var state = GameState.current;
        var airportID = state?.currentAirportID;
        if (state is null || HashedString.IsNullOrEmpty(airportID)) return 0;
        return state.wallet[AirportCurrencyKeys.Join(currency, airportID!)];
    }
}
