using System.Globalization;
using Newtonsoft.Json;

namespace Vantor.DravikBackend;

/// <summary>
/// One live event as the backend lists it; joined events are kept in the game state in this form.
/// Start and end travel as text and are read once as UTC: a text with a zone or offset is converted
/// to UTC, one without is taken as UTC.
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
    private TimeWindow? cachedWindow;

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

    /// <summary>From the start, inclusive, to the end, exclusive.</summary>
    [JsonIgnore]
    public TimeWindow timeWindow
    {
        get => cachedWindow ??= new TimeWindow(new ITimeWindowRule[]
        {
            new NoEarlierThanAbsolute(TimeWindowText.FormatDate(EventStartDate)),
            new NoLaterThanAbsolute(TimeWindowText.FormatDate(EventEndDate)),
        });
        set => cachedWindow = value;
    }

    /// <summary>Whether the trusted time lies in the event's window; false while no trusted time is known.</summary>
    [JsonIgnore]
    public bool isTimeWithinWindow => TimeSystem.trustedTime is { } now && timeWindow.IsTimeValid(now);

    // An unreadable date reads as the earliest date rather than failing whoever asked.
    public static DateTime ParseUtc(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date)
            ? DateTime.SpecifyKind(date, DateTimeKind.Utc)
            : DateTime.MinValue;
}
