using Orvia.DynamicNumbers;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// Answers about the current airport's goals: the cash a goal still costs, how long it takes at the
/// present rate of production, and whether it can no longer be completed. Every answer is worked
/// out afresh from the live producers, wallet and static data; only the static data's argument texts
/// are kept parsed.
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
        // The goals' bars ask for their estimates at every wallet change: the same few texts each time.
        if (parsedArguments.TryGetValue((arguments, key), out var kept)) return kept;
        var pairs = SmartDictionary.ConstructFromQuery(arguments);
        var value = pairs.TryGetValue(key, out var raw) ? MessageParameters.Text(raw) : null;
        if (parsedArguments.Count < MaxParsedArguments) parsedArguments.TryAdd((arguments, key), value);
        return value;
    }

    // A pure function of two texts, so a kept answer never goes stale; capped against texts made at run time.
    private const int MaxParsedArguments = 4096;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Arguments, string Key), string?> parsedArguments = new();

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
