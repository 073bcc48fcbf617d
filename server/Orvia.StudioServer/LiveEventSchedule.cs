using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvia.StudioServer;

/// <summary>
/// One recurring live event: an event airport that runs for a while, again every period, from its
/// first start on. With the duration equal to the period one instance always runs and the next is
/// coming. Players are grouped into boards of <see cref="groupSize"/> members, of which
/// <see cref="rivalsPerGroup"/> are simulated rivals whose points grow over the event.
/// </summary>
public sealed class LiveEventDefinition
{
    public string airportID { get; set; } = "";
    public DateTime firstStart { get; set; }
    public double durationHours { get; set; }
    public double periodHours { get; set; }
    public int groupSize { get; set; } = 30;
    public int rivalsPerGroup { get; set; }
    public double rivalMinPointsPerHour { get; set; }
    public double rivalMaxPointsPerHour { get; set; }
    /// <summary>The hours in which a rival's pace grows by its starting pace; 0 keeps it steady.</summary>
    public double rivalPaceGrowthHours { get; set; }
    public bool hasLeaderboard { get; set; } = true;
    public string? minGameVersion { get; set; }
    public string? maxGameVersion { get; set; }

    [JsonIgnore]
    public TimeSpan duration => TimeSpan.FromHours(durationHours);

    [JsonIgnore]
    public TimeSpan period => TimeSpan.FromHours(periodHours);

    /// <summary>The players (not rivals) one board takes.</summary>
    [JsonIgnore]
    public int playersPerGroup => groupSize - rivalsPerGroup;

    /// <summary>Why the definition cannot run, or null when it can.</summary>
    public string? Problem()
    {
        if (!LiveEventSchedule.IsEventIdText(airportID) || !airportID.StartsWith("lte_", StringComparison.Ordinal)) return $"airport id \"{airportID}\" is not an event airport id";
        if (!(durationHours > 0) || !(periodHours >= durationHours) || periodHours > 24 * 366) return $"{airportID}: the duration must be positive and no longer than the period";
        if (groupSize is < 2 or > 1000 || rivalsPerGroup < 0 || rivalsPerGroup >= groupSize) return $"{airportID}: a board needs room for players beside its rivals";
        if (!(rivalMinPointsPerHour >= 0) || !(rivalMaxPointsPerHour >= rivalMinPointsPerHour) || rivalMaxPointsPerHour > 1e9) return $"{airportID}: the rivals' pace must be a range of non-negative numbers";
        if (!(rivalPaceGrowthHours >= 0) || rivalPaceGrowthHours > 1e6) return $"{airportID}: the rivals' pace growth must be a non-negative number of hours";
        return null;
    }
}

/// <summary>One run of a live event: its id, window and definition.</summary>
public sealed record LiveEventInstance(string EventID, DateTime Start, DateTime End, LiveEventDefinition Definition)
{
    public bool IsRunningAt(DateTime now) => now >= Start && now < End;

    /// <summary>How far the event has run at that time, frozen at its end.</summary>
    public TimeSpan ElapsedAt(DateTime now) => now <= Start ? TimeSpan.Zero : (now >= End ? End - Start : now - Start);
}

/// <summary>The live events the server lists, scheduled against the server's clock.</summary>
public sealed class LiveEventSchedule
{
    public const string FileName = "LiveEvents.json";
    private const string IdDateFormat = "yyyyMMddHHmm";

    public IReadOnlyList<LiveEventDefinition> events { get; }

    public LiveEventSchedule(IReadOnlyList<LiveEventDefinition> events)
    {
        foreach (var definition in events)
            if (definition.Problem() is { } problem) throw new InvalidDataException(problem);
        this.events = events;
    }

    private sealed class ScheduleFile
    {
        public List<LiveEventDefinition> events { get; set; } = [];
    }

    /// <summary>Reads the schedule file; a broken file is an error the caller reports.</summary>
    public static LiveEventSchedule Read(string path)
    {
        var file = JsonSerializer.Deserialize<ScheduleFile>(File.ReadAllText(path), new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip })
            ?? throw new InvalidDataException("the schedule is empty");
        foreach (var definition in file.events) definition.firstStart = DateTime.SpecifyKind(definition.firstStart.ToUniversalTime(), DateTimeKind.Utc);
        return new LiveEventSchedule(file.events);
    }

    /// <summary>The schedule shipped beside the server.</summary>
    public static LiveEventSchedule ReadDefault() => Read(Path.Combine(AppContext.BaseDirectory, FileName));

    /// <summary>Ids are short runs of letters, digits and underscores: they name files and database rows.</summary>
    public static bool IsEventIdText(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 64) return false;
        foreach (var c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>The instance of the definition that runs at that time, or the first one when none has started.</summary>
    private static LiveEventInstance InstanceAt(LiveEventDefinition definition, DateTime now, int offset)
    {
        var index = now < definition.firstStart ? -1 : (long)Math.Floor((now - definition.firstStart) / definition.period);
        index = Math.Max(0, index + offset);
        var start = definition.firstStart + definition.period * index;
        return new LiveEventInstance(IdOf(definition, start), start, start + definition.duration, definition);
    }

    private static string IdOf(LiveEventDefinition definition, DateTime start) =>
        definition.airportID + "_" + start.ToString(IdDateFormat, CultureInfo.InvariantCulture);

    /// <summary>Per definition: the instance running now (when one is), then the next one coming.</summary>
    public List<LiveEventInstance> Listed(DateTime now)
    {
        var list = new List<LiveEventInstance>();
        foreach (var definition in events)
        {
            var current = InstanceAt(definition, now, 0);
            if (current.IsRunningAt(now)) list.Add(current);
            list.Add(current.Start > now ? current : InstanceAt(definition, now, 1));
        }
        return list;
    }

    /// <summary>The instance an id names: a definition's airport and one of its start times; null otherwise.</summary>
    public LiveEventInstance? Find(string eventID)
    {
        foreach (var definition in events)
        {
            var prefix = definition.airportID + "_";
            if (!eventID.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (!DateTime.TryParseExact(eventID.AsSpan(prefix.Length), IdDateFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var start)) continue;
            // An id far in the future names no event (and its end would lie beyond the calendar).
            if (start < definition.firstStart || start > DateTime.MaxValue - definition.duration) continue;
            var periods = (start - definition.firstStart) / definition.period;
            if (periods != Math.Floor(periods)) continue;
            return new LiveEventInstance(eventID, start, start + definition.duration, definition);
        }
        return null;
    }
}
