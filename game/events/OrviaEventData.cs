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
        if (ParsedVersion.Of(VantorInfo.gameVersion, ref gameVersion) is not { } current) return true;
        if (ParsedVersion.Of(minGameVersion, ref minVersion) is { } min && current < min) return false;
        if (ParsedVersion.Of(maxGameVersion, ref maxVersion) is { } max && current > max) return false;
        return true;
    }

    // Asked every frame (is the joined event still running?): each version text is parsed once while it
    // stays the same, not at every ask.
    private static ParsedVersion? gameVersion;
    [JsonIgnore] private ParsedVersion? minVersion, maxVersion;

    private sealed record ParsedVersion(string Text, Version? Value)
    {
        public static Version? Of(string? text, ref ParsedVersion? kept)
        {
            if (text is null) return null;
            if (kept is not { } last || !string.Equals(last.Text, text, StringComparison.Ordinal))
                kept = last = new ParsedVersion(text, Version.TryParse(text, out var parsed) ? parsed : null);
            return last.Value;
        }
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
