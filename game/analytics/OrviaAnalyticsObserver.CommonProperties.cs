using Orvia.Backend;
using Orvia.Economy;
using Vantor;
using Vantor.Testing;

namespace Orvia.Analytics;

public partial class OrviaAnalyticsObserver
{
    public const string UNKNOWN_AIRPORT = "Unknown";

    /// <summary>
    /// The game's own properties of every event, made as the sequence is walked (the service reads it again for
    /// each consumer), so each copy shows the state at sending time.
    /// </summary>
    public new IEnumerable<(string name, object? value)> GetCommonEventProperties()
    {
        var state = GameState.current;
        var airportName = CurrentAirportName(state);
        var info = ClientInfo;
        yield return ("operatingSystemVersion", info?.operatingSystemVersion);
        yield return ("sdkVersion", DeltaDnaSdk?.sdkVersion);
        yield return ("timezoneOffset", info?.timezoneOffset);
        yield return ("userLanguage", info?.languageCode);
        if (!string.IsNullOrEmpty(info?.countryCode)) yield return ("userCountry", info.countryCode);
        yield return ("currency_balance_staffUpgradeCurrency", Truncate(state.GetCurrency(AirportCurrency.upgrade)));
        yield return ("currency_balance_diamonds", Truncate(state.wallet[Currency.diamonds]));
        yield return ("currency_balance_adTokens", Truncate(state.wallet[Currency.adTokens]));
        yield return ("current_airport_name", airportName);
        yield return ("current_airport_rank", state.playerRank);
        yield return ("overall_rank_count", state.numberRankUpsCompleted);
        yield return ("total_aircraft_unlocked", state.timesBoughtUniqueAircraft);
        yield return ("total_staff_unlocked", state.numberUniqueStaffOwned);
        yield return ("active_test_groups", GetActiveTestGroupString());
        yield return ("title_id", OrviaPlayFabSettings.TitleID);
    }

    /// <summary>
    /// The current airport's id; inside a limited-time event airport the event's id, so the event's figures
    /// read apart from the home airport's.
    /// </summary>
    public static string CurrentAirportName(GameState state)
    {
        var current = state.currentAirportID;
        var name = HashedString.IsNullOrEmpty(current) ? UNKNOWN_AIRPORT : current!.originalString;
        var eventObject = state.eventForCurrentAirport;
        if (eventObject is not null && OrviaEventData.Of(eventObject) is not null)
            return eventObject.EventID is { Length: > 0 } eventID ? eventID : name;
        var last = state.lastParticipatedEvent;
        if (!HashedString.IsNullOrEmpty(last) && !HashedString.IsNullOrEmpty(current)
            && last!.originalString.StartsWith(current!.originalString, StringComparison.Ordinal))
            return last.originalString;
        return name;
    }

    /// <summary>Each A/B assignment as "test::group", joined by "," in the A/B system's order; empty without any.</summary>
    public static string GetActiveTestGroupString()
    {
        if (!ABSystem.exists) return "";
        // Read for every consumer of every event: a player in no test costs nothing.
        var groups = ABSystem.instance!.EnumerateCurrentGroups();
        if (!groups.MoveNext()) return "";
        var builder = new System.Text.StringBuilder();
        do
        {
            var (testID, group) = groups.Current;
            if (builder.Length > 0) builder.Append(',');
            builder.Append(testID.originalString).Append("::").Append(group.GroupId?.originalString);
        }
        while (groups.MoveNext());
        return builder.ToString();
    }

    /// <summary>
    /// The property set of a publisher SDK call: every common property with a value, then the call's event name,
    /// the local date-time, the session and the cloud user. The caller adds its own keys after these.
    /// </summary>
    public Dictionary<string, object?> GetPublisherEventProperties(string? clientEventName)
    {
        var properties = new Dictionary<string, object?>();
        foreach (var (name, value) in base.GetCommonEventProperties())
            if (value is not null) properties.Add(name, value);
        foreach (var (name, value) in GetCommonEventProperties())
            if (value is not null) properties.Add(name, value);
        properties.Add("client_event_name", clientEventName);
        properties.Add("eventDate", DeviceClock.localNow);
        properties.Add("sessionID", Identity.sessionID);
        properties.Add("userID", Identity.cloudUserID);
        return properties;
    }
}
