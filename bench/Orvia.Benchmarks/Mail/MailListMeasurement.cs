using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Benchmarks.Mail;

/// <summary>
/// The mail list open over the real game's main screen: 200 letters with cycling time windows, 600 frames on a
/// device clock moved 1/60 s a frame, while 50 letters come and go (one every 12 frames, gone 6 frames later).
/// The same frames with the list closed are the baseline; the list's cost is the difference.
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- mail-list [frames]</c>.
/// Prints "mail-list-frame: &lt;ms&gt; ms" (the mean frame's extra time with the list open) and
/// "mail-list-steady-alloc: &lt;bytes&gt; B" (the extra bytes of the median steady frame, no letter coming or going).
/// Goals: under 0.5 ms and 0 B.
/// </summary>
internal static class MailListMeasurement
{
    public const string Mode = "mail-list";

    private const int Letters = 200, ChurnEvery = 12, ChurnLasts = 6;

    private sealed class StepClock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now = start;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 600;
        using var host = new HeadlessHost();
        var previousClock = DeviceClock.source;
        try
        {
            if (!BenchMainScreen.Boot(host, "orvia-mail-list-bench-")) return 1;
            var clock = new StepClock(new DateTimeOffset(2026, 6, 10, 12, 0, 0, TimeSpan.Zero));
            DeviceClock.source = clock;
            var mail = MailSystem.instance!;
            foreach (var letter in mail.allLetters.ToList()) mail.RemoveLetter(letter);
            var now = clock.Now.UtcDateTime;
            for (var i = 0; i < Letters; i++) mail.AddPersistentLetter(CyclingLetter(i, now));

            var closed = RunFrames(host, clock, frames, churn: null);
            var list = GameUI.Spawn(UIConstants.popup_mail)!;
            if (!host.RunUntil(() => list.state == UIEntityState.visible, 300)) throw new InvalidOperationException("the mail list did not open");
            host.RunFrames(30);
            var rows = ((MailPopup)list.entity!).letters.Count;
            var open = RunFrames(host, clock, frames, churn: mail);

            var extra = open.times.Average() - closed.times.Average();
            var steady = Median(open.steadyBytes) - Median(closed.steadyBytes);
            Console.WriteLine(FormattableString.Invariant($"{Letters} letters, {rows} in their window and listed, {frames} frames, {open.came} letters coming and going"));
            Console.WriteLine(FormattableString.Invariant($"frame with the list open {open.times.Average():0.000} ms, closed {closed.times.Average():0.000} ms"));
            Console.WriteLine(FormattableString.Invariant($"mail-list-frame: {extra:0.000} ms"));
            Console.WriteLine(FormattableString.Invariant($"mail-list-steady-alloc: {Math.Max(0, steady)} B"));
            return 0;
        }
        finally
        {
            DeviceClock.source = previousClock;
            host.Runtime.Shutdown();
        }
    }

    private static (List<double> times, List<long> steadyBytes, int came) RunFrames(HeadlessHost host, StepClock clock, int frames, MailSystem? churn)
    {
        var times = new List<double>(frames);
        var steady = new List<long>(frames);
        BasicMailLetter? visiting = null;
        var coming = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            var changed = false;
            if (churn is not null && frame % ChurnEvery == 0 && coming < 50)
            {
                visiting = new BasicMailLetter { titleText = "Visitor " + coming++, bodyText = "Here and gone." };
                churn.AddPersistentLetter(visiting);
                changed = true;
            }
            else if (churn is not null && visiting is not null && frame % ChurnEvery == ChurnLasts)
            {
                churn.RemoveLetter(visiting);
                visiting = null;
                changed = true;
            }
            clock.Now += TimeSpan.FromSeconds(1.0 / 60);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.RunFrame();
            times.Add(watch.Elapsed.TotalMilliseconds);
            if (!changed) steady.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        return (times, steady, coming);
    }

    /// <summary>Open one day in four, each letter's cycle starting a day later than the one before.</summary>
    private static BasicMailLetter CyclingLetter(int index, DateTime now) => new()
    {
        titleText = "Letter " + index,
        bodyText = "A letter of the bench.",
        awardables = index % 3 == 0 ? [new Awardable("currency", 10, null, "diamonds")] : null,
        timeWindowRules =
        [
            new TimeWindowRuleModel
            {
                kind = "CyclingAbsolute",
                arg = FormattableString.Invariant($"{now.AddDays(-(index % 4)):yyyy-MM-ddTHH:mm:ss}, 1.00:00:00, 3.00:00:00"),
            },
        ],
    };

    private static long Median(List<long> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        return values[values.Count / 2];
    }
}
