using System.Diagnostics;
using System.Globalization;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Vantor;

namespace Orvia.Benchmarks.Mail;

/// <summary>
/// Two costs of the mailbox: the visible list of 200 letters, each with a cycling time window (a
/// quarter of them closed at the measured moment), as the mail list and its badge read it; and a save
/// and a load, packaged as the save file is, of a mailbox that has deleted 10,000 letters over its
/// life. Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- mail [rounds]</c>.
/// Prints "mail-save-load10k: &lt;median&gt; ms" (with the mailbox's own share
/// beside the save's packaging) and "mail-visible200: &lt;median&gt; ms".
/// Goals: under 1 ms and under 10 ms.
/// </summary>
internal static class MailMeasurement
{
    public const string Mode = "mail";

    private const int Letters = 200, DeletedGuids = 10_000;
    private static readonly DateTime now = new(2026, 6, 10, 12, 0, 0, DateTimeKind.Utc);

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 200;
        var folder = Path.Combine(Path.GetTempPath(), "orvia-mail-bench-" + Guid.NewGuid().ToString("N"));
        ApplicationInfo.PersistentDataPath = folder;
        using var host = new HeadlessHost();
        try
        {
            var time = new SceneObject("Time").AddComponent<TimeSystem>();
            time.AddTimeProvider(new FixedTimeProvider { currentTime = now });
            time.ChangeProvider(FixedTimeProvider.NAME);
            var mail = new SceneObject("Mail").AddComponent<MailSystem>();

            for (var i = 0; i < DeletedGuids; i++) mail.RemoveLetter(new BasicMailLetter());

            var store = new DiskDataStore(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME) { compressData = true };
            var deleted = 0;
            var own = new List<double>();
            var saveTimes = Measure(Math.Max(5, rounds / 10), () =>
            {
                var clock = Stopwatch.StartNew();
                var document = new PersistentData();
                mail.SaveData(document);
                var entries = Lap(clock);
                var unpacked = store.UnpackageAndDeserialize<PersistentData>(store.SerializeAndPackage(document))!;
                clock.Restart();
                mail.LoadData(unpacked);
                own.Add(entries + Lap(clock));
                deleted = document.LoadObject<List<Guid>?>(MailSystem.SAVE_KEY_DELETED_GUIDS, null)?.Count ?? 0;
            });
            if (deleted != DeletedGuids || mail.allLetters.Any())
                throw new InvalidOperationException($"The mailbox did not come back whole: {deleted} deleted GUIDs");
            Console.WriteLine(FormattableString.Invariant($"the mailbox's own entries and load, without the save's packaging: {Median(own):0.000} ms"));
            Console.WriteLine(FormattableString.Invariant($"mail-save-load10k: {Median(saveTimes):0.000} ms"));

            for (var i = 0; i < Letters; i++) mail.AddPersistentLetter(CyclingLetter(i));

            var visible = 0;
            var listTimes = Measure(rounds, () => visible = mail.allVisibleLetters.Count());
            Console.WriteLine(FormattableString.Invariant($"{Letters} letters, {visible} visible now"));
            Console.WriteLine(FormattableString.Invariant($"mail-visible200: {Median(listTimes):0.000} ms"));
            return 0;
        }
        finally
        {
            host.Runtime.Shutdown();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Open one day in four, each letter's cycle starting a day later than the one before.</summary>
    private static BasicMailLetter CyclingLetter(int index) => new()
    {
        titleText = "Letter " + index,
        bodyText = "A letter of the bench.",
        awardables = [new Awardable("currency", 10, null, "diamonds")],
        timeWindowRules =
        [
            new TimeWindowRuleModel
            {
                kind = "CyclingAbsolute",
                arg = FormattableString.Invariant($"{now.AddDays(-(index % 4)):yyyy-MM-ddTHH:mm:ss}, 1.00:00:00, 3.00:00:00"),
            },
        ],
    };

    private static double Lap(Stopwatch clock)
    {
        var elapsed = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        return elapsed;
    }

    private static List<double> Measure(int rounds, Action work)
    {
        for (var i = 0; i < Math.Min(rounds, 5); i++) work();
        var times = new List<double>(rounds);
        for (var i = 0; i < rounds; i++)
        {
            var clock = Stopwatch.StartNew();
            work();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }
}
