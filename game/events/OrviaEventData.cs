using Engine.Diagnostics;
using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>The game's data of a live event, carried as JSON inside its <see cref="EventObject"/>.</summary>
public class OrviaEventData
{
    public const string NON_PERSISTENT_PREFIX = "lte_";

    /// <summary>The event's airport; an id starting "lte_" marks an event whose progress is not kept.</summary>
    public HashedString? airportID;

    public string? minGameVersion;

    public string? maxGameVersion;

    public bool hasLeaderboard = true;

    /// <summary>
    /// Usable by this game version: it names an airport, and the version lies within the bounds that
    /// are given and read as versions (a bound that is not a version is ignored). A component a
    /// bound leaves out counts below 0, so a maximum of 1.5 is below version 1.5.0.
    /// </summary>
    public bool IsUsable()
    {
        if (HashedString.IsNullOrEmpty(airportID)) return false;
        if (!Version.TryParse(VantorInfo.gameVersion, out var current)) return true;
        if (Version.TryParse(minGameVersion, out var min) && current < min) return false;
        if (Version.TryParse(maxGameVersion, out var max) && current > max) return false;
        return true;
    }

    [JsonIgnore]
    public bool doesKeepDataBetweenPlaythroughs =>
        airportID is null || !airportID.originalString.StartsWith(NON_PERSISTENT_PREFIX, StringComparison.Ordinal);

    /// <summary>
    /// The event's parsed game data, parsed from its text on first use and kept in <see cref="EventObject.Data"/>;
    /// none without text. Unreadable text is logged and reads as empty data.
    /// </summary>
    public static OrviaEventData? Of(EventObject? eventObject)
    {
        if (eventObject is null) return null;
        if (eventObject.Data is OrviaEventData parsed) return parsed;
        if (string.IsNullOrEmpty(eventObject.EventData)) return null;
        OrviaEventData data;
        try
        {
            data = Vantor.JsonSerializer.DeserializeObject<OrviaEventData>(eventObject.EventData);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[OrviaEventData] Could not read the data of the event {eventObject.EventID}");
            data = new OrviaEventData();
        }
        eventObject.Data = data;
        return data;
    }
}
