using Engine.Diagnostics;
using Vantor;

namespace Orvia.Map.Schedule;

/// <summary>
/// When a resettable cosmetic goes back to its first rank: the next time its schedule names, and the
/// span left until then. The clock reads only trusted time; while none is known it stands still, and it
/// never calls the cosmetic due before a span has been computed from trusted time.
/// </summary>
public sealed class CosmeticResetClock
{
    public const string RESET_TIME_LOC = "map_reset_time";

    private readonly CrontabParser parser;
    private readonly Func<DateTime?> trustedNow;
    private readonly CountdownText countdown = new();
    private bool spanFromTrustedTime;
    // The whole seconds the countdown text last showed: the text is remade only when they change.
    private long shownSeconds = -1;

    public CosmeticResetClock(CrontabParser parser, Func<DateTime?>? trustedNow = null)
    {
        this.parser = parser;
        this.trustedNow = trustedNow ?? (() => TimeSystem.trustedTime);
    }

    /// <summary>The next reset; the minimum date until one is set.</summary>
    public DateTime ResetTime { get; set; } = DateTime.MinValue;

    /// <summary>The reset time less now, as of the last refresh; zero until then.</summary>
    public TimeSpan SpanToReset { get; private set; }

    /// <summary>
    /// Parses a cosmetic's schedule. No text means no schedule; text that does not parse (a number too
    /// large for 32 bits included) and any other failure of the parser are logged, so the cosmetic is
    /// built as one that never resets.
    /// </summary>
    public static bool TryParseSchedule(string itemID, string? resetRankTime, out CrontabParser? parser)
    {
        parser = null;
        if (string.IsNullOrWhiteSpace(resetRankTime)) return false;
        try
        {
            parser = CrontabParser.TryParse<CrontabParser?>(resetRankTime, p => p, provider =>
            {
                Log.Error($"[CosmeticMapControllerVariant] {itemID}: reset schedule \"{resetRankTime}\" is not valid ({provider().Message}); the cosmetic will not reset");
                return null;
            });
        }
        catch (OverflowException)
        {
            Log.Error($"[CosmeticMapControllerVariant] {itemID}: reset schedule \"{resetRankTime}\" holds a number too large; the cosmetic will not reset");
        }
        catch (Exception exception)
        {
            // Whatever else the parser raises is the schedule's fault too; the rest of the map must still build.
            parser = null;
            Log.Error($"[CosmeticMapControllerVariant] {itemID}: reset schedule \"{resetRankTime}\" could not be parsed ({exception.GetType().Name}: {exception.Message}); the cosmetic will not reset");
        }

        return parser is not null;
    }

    /// <summary>Sets the first reset time, unless a saved one is already held.</summary>
    public void InitResetTime()
    {
        if (ResetTime == DateTime.MinValue && trustedNow() is { } now) ResetTime = parser.GetNextOccurrence(now);
    }

    public void UpdateResetTime()
    {
        if (trustedNow() is { } now) ResetTime = parser.GetNextOccurrence(now);
    }

    /// <summary>
    /// Recomputes the span; without trusted time it keeps its last value. True when the countdown text
    /// changes: the text shows whole seconds, so a refresh within the same second says false.
    /// </summary>
    public bool RefreshSpanTimer()
    {
        if (trustedNow() is not { } now) return false;
        SpanToReset = ResetTime - now;
        spanFromTrustedTime = true;
        var seconds = ShownSpan.Ticks / TimeSpan.TicksPerSecond;
        if (seconds == shownSeconds) return false;
        shownSeconds = seconds;
        return true;
    }

    private TimeSpan ShownSpan => SpanToReset < TimeSpan.Zero ? TimeSpan.Zero : SpanToReset;

    /// <summary>Due once a span computed from trusted time has run out.</summary>
    public bool IsResetTime() => spanFromTrustedTime && SpanToReset <= TimeSpan.Zero;

    /// <summary>The countdown text for the arrow icon, written in place: valid until the next call.</summary>
    public ReadOnlySpan<char> ResetLabel() => countdown.Write(RESET_TIME_LOC, ShownSpan);
}
