using System.Collections;
using System.Globalization;
using System.Text;
using Vantor.Analytics;

namespace Vantor;

/// <summary>
/// The developer menu's page of the newest analytics calls, newest first: one row per call with its time, the
/// service that received it, its name and a short form of its properties. It reads the registered analytics
/// call log, and only while it is shown and the log has grown, so a hidden menu costs nothing.
/// </summary>
public class AnalyticsPanel : ActionPanel
{
    public const string CATEGORY = "Newest calls";
    public const string NoLogText = "No analytics call log on this build";
    public const string NoCallsText = "No analytics calls yet";

    /// <summary>How many calls the panel lists at most.</summary>
    public int maxRows = 60;

    /// <summary>The longest short form of a call's properties, in characters.</summary>
    public int maxPropertyCharacters = 110;

    /// <summary>The log read; the registered one unless set.</summary>
    public IAnalyticsCallLog? callLog;

    [NonSerialized] private long shownCallCount = -1;
    [NonSerialized] private IAnalyticsCallLog? shownLog;
    [NonSerialized] private string filter = "";

    public override string defaultDisplayName => "Analytics";

    /// <summary>The rows in use, newest call first; rows past the calls are kept empty for reuse.</summary>
    public IEnumerable<DebugEntry> rows => GetCategoryView(CATEGORY).entries;

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    public override void OnFilterChanged(string filter)
    {
        this.filter = filter ?? "";
        base.OnFilterChanged(this.filter);
    }

    /// <summary>Lists the log's newest calls again when the log has grown or another log is read.</summary>
    public void Refresh()
    {
        var log = callLog ?? (ServiceProvider.DefaultProvider.TryGetService<IAnalyticsCallLog>(out var registered) ? registered : null);
        var count = log?.callCount ?? 0;
        if (ReferenceEquals(log, shownLog) && count == shownCallCount) return;
        shownLog = log;
        shownCallCount = count;
        if (log is null)
        {
            ShowRows(CATEGORY, [NoLogText]);
            return;
        }
        var calls = log.Calls;
        if (calls.Count == 0)
        {
            ShowRows(CATEGORY, [NoCallsText]);
            return;
        }
        var shown = Math.Min(Math.Max(0, maxRows), calls.Count);
        var texts = new string[shown];
        for (var i = 0; i < shown; i++) texts[i] = Describe(calls[calls.Count - 1 - i], maxPropertyCharacters);
        ShowRows(CATEGORY, texts);
    }

    /// <summary>"12:00:05  Consumer  name" and, on a line of its own, the properties sorted by name, cut to the length given.</summary>
    public static string Describe(AnalyticsCall call, int maxPropertyCharacters)
    {
        var time = call.time.Kind == DateTimeKind.Utc ? call.time.ToLocalTime() : call.time;
        var text = new StringBuilder()
            .Append(time.ToString("HH:mm:ss", CultureInfo.InvariantCulture)).Append("  ")
            .Append(call.consumer).Append("  ").Append(call.name);
        var properties = new StringBuilder();
        foreach (var (name, value) in call.properties.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (properties.Length > 0) properties.Append(", ");
            properties.Append(name).Append('=').Append(ShortValue(value));
            if (properties.Length > maxPropertyCharacters) break;
        }
        if (properties.Length > maxPropertyCharacters)
        {
            properties.Length = Math.Max(0, maxPropertyCharacters - 1);
            properties.Append('…');
        }
        if (properties.Length > 0) text.Append('\n').Append(properties);
        return text.ToString();
    }

    private static string ShortValue(object? value) => value switch
    {
        null => "null",
        string text => text,
        IDictionary map => $"{{{map.Count}}}",
        ICollection list => $"[{list.Count}]",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
