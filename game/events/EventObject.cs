using System.Globalization;
using Newtonsoft.Json;

namespace Orvia;

/// <summary>
/// One live event as the backend lists it; joined events are kept in the game state in this form.
/// Start and end travel as text and are read once, labelled UTC as the backend means them.
/// </summary>
public class EventObject
{
    [JsonProperty("EventID")]
    public string? EventID;

    [JsonProperty("StartDate")]
    public string? StartDate;

    [JsonProperty("EndDate")]
    public string? EndDate;

    /// <summary>The JSON of the game's data for the event.</summary>
    [JsonProperty("EventData")]
    public string? EventData;

    /// <summary>The parsed game data; rebuilt from <see cref="EventData"/> after loading.</summary>
    [JsonProperty("Data")]
    public object? Data;

    private DateTime? cachedStart;
    private DateTime? cachedEnd;

    [JsonIgnore]
    public DateTime EventStartDate
    {
        get => cachedStart ??= ParseUtc(StartDate);
        set => cachedStart = value;
    }

    [JsonIgnore]
    public DateTime EventEndDate
    {
        get => cachedEnd ??= ParseUtc(EndDate);
        set => cachedEnd = value;
    }

    // An unreadable date reads as the earliest date rather than failing whoever asked.
    private static DateTime ParseUtc(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            ? DateTime.SpecifyKind(date, DateTimeKind.Utc)
            : DateTime.MinValue;
}
