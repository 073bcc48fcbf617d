using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Orvia;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>
/// A new player's first live event, played in the real window from a fresh data folder with the game's
/// own studio server, only through taps at the positions the UI tree gives, the wheel and the back key,
/// on a fast clock: the start-up download, the tutorial, a guidance pointer, the home airport to the rank
/// that opens events, an aircraft deal, the events tab, the event's download, preview and join, play while
/// the points upload, the clock past the end, the end's popups and rewards. The game is closed, opened again
/// on the save, and again after an absence: the rewards are paid once. The CI form plays the event airport
/// briefly; set ORVIA_EVENT_PLAYTHROUGH_FRAMES (e.g. 30000) for the long form.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class EventWindowPlaythroughTests
{
    public const string EventFramesVariable = "ORVIA_EVENT_PLAYTHROUGH_FRAMES";

    internal const double GameSecondsPerFrame = 0.5;
    /// <summary>Events opens at the home airport's third rank.</summary>
    internal const int HomeRank = 3;
    /// <summary>Half an hour into a run of the server's event (it runs three days from every third midnight of its schedule).</summary>
    internal static readonly DateTimeOffset start = new(2030, 1, 2, 0, 30, 0, TimeSpan.Zero);
    /// <summary>The event airport's minutes pass ten times as fast as at home (5 s of game time a frame).</summary>
    internal const double ExtraEventSecondsPerFrame = 4.5;
    private static readonly TimeSpan absence = TimeSpan.FromHours(6);

    [SkippableFact]
    public void A_new_player_plays_into_a_live_event_through_its_end_and_is_paid_once_across_restarts()
    {
        var longForm = int.TryParse(Environment.GetEnvironmentVariable(EventFramesVariable), CultureInfo.InvariantCulture, out var f) && f > 0;
        var eventFrames = longForm ? f : 3000;
        using var window = WindowSession.Open("playthrough-event");
        window.UseRepositoryContent();
        var log = new MemoryLogSink();
        var clock = new FastClock(start);
        var previousClock = DeviceClock.source;
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        try
        {
            using var scope = Log.BeginScope(log);
            DeviceClock.source = clock;

            WindowPlayer? player = null;
            var script = new EventWindowScript(clock, () => player!.Frame, HomeRank, eventFrames, ExtraEventSecondsPerFrame);
            string? closedWith = null;
            var diamondsAtClose = double.NaN;
            var frames = WindowPlayer.PlaySession(script.Play(), clock, GameSecondsPerFrame, keyboard, () =>
            {
                closedWith = JsonSerializer.SerializeObject(GameState.current);
                diamondsAtClose = GameState.current.wallet["diamonds"];
            }, out player, tutorial: true, studioContent: true);

            // Opened again at once: the save loads back to the state it closed with, and nothing is paid again.
            var reload = new ReturnVisit();
            WindowPlayer.PlaySession(reload.Play("reload"), clock, GameSecondsPerFrame, keyboard, null, out _, tutorial: true, studioContent: true);

            // Away for hours, then opened again.
            clock.Advance(absence);
            var comeback = new ReturnVisit();
            WindowPlayer.PlaySession(comeback.Play("after-absence"), clock, GameSecondsPerFrame, keyboard, null, out _, tutorial: true, studioContent: true);

            var report = Pacing(script, frames);
            File.WriteAllText(Path.Combine(RepositoryPaths.Artifacts, "window-playthrough-events.txt"), report);
            File.WriteAllLines(Path.Combine(RepositoryPaths.Artifacts, "window-playthrough-events-log.txt"), log.Lines.Select(l => $"{l.Level}: {l.Message}"));

            Assert.True(script.failure is null, script.failure + "\n" + report);
            Assert.True(script.tutorial.sawSkit, "the tutorial's skit never showed");
            Assert.NotNull(script.guidanceTargetFollowed);
            Assert.True(script.sawShowcase, "the world map's showcase never played");
            Assert.NotEmpty(script.boardAnswers);
            // The long form plays to the event airport's last rank, with hours of uploads to climb by; the short form's play does not.
            if (longForm || script.reachedLastRank)
            {
                Assert.True(script.reachedLastRank, "the event airport's last rank was not reached\n" + report);
                Assert.True(script.tierNotifications > 0, "no tier notification slid in\n" + report);
                Assert.True(script.lastShownPosition < script.firstShownPosition, $"the bar did not climb: from {script.firstShownPosition} to {script.lastShownPosition}\n{report}");
            }
            // The record's place is one the server gave for an upload.
            var record = script.record!;
            Assert.Contains((record.lastKnownLeaderboardPosition, record.lastKnownLeaderboardSize), script.boardAnswers);
            Assert.Equal($"You reached airport rank {record.rankReached + 1}", script.endedRankText);
            Assert.Equal(1, script.rewardGrants);
            Assert.NotEmpty(script.rewardsGiven);
            var paidDiamonds = script.rewardsGiven.Where(r => r.kind == "currency" && r.components.Contains("diamonds")).Sum(r => r.quantity);
            Assert.Equal(script.diamondsBeforeEnd + paidDiamonds, script.diamondsAfterRewards);
            // An event ended short of its last aircraft milestone offers it; a diamond purchase costs its price and gives what it sold.
            if (script.missedOfferDue) Assert.True(script.missedOfferShown, "the missed-reward offer was due and never opened\n" + report);
            // One of the home airport's offers is bought with diamonds before the events: the purchase system reports it
            // finished, the wallet paid its price and its contents arrived.
            script.AssertNothingMissing();
            Assert.True(script.homeRankAtPurchase is not null, $"no offer of the home airport was bought with diamonds ({script.offerBought ?? script.offerSeen ?? "none met"})\n{report}");
            Assert.NotEmpty(script.purchasesReported);
            Assert.True(script.purchaseCheck is not null, "the bought offer had no diamond price to check");
            var bought = script.purchaseCheck.Value;
            Assert.True(bought.Price == bought.Paid, $"the offer asked {bought.Price} diamonds and took {bought.Paid}");
            Assert.True(bought.Missing.Count == 0, "the offer's contents did not reach the wallet: " + string.Join(", ", bought.Missing));

            Assert.NotNull(closedWith);
            File.WriteAllText(Path.Combine(RepositoryPaths.Artifacts, "playthrough-event-state-closed.json"), closedWith);
            File.WriteAllText(Path.Combine(RepositoryPaths.Artifacts, "playthrough-event-state-loaded.json"), reload.loadedWith ?? "");
            Assert.Equal(RegionalWindowPlaythroughTests.SavedFacts(closedWith, reload.loadedAt), RegionalWindowPlaythroughTests.SavedFacts(reload.loadedWith!, reload.loadedAt));
            foreach (var visit in new[] { reload, comeback })
            {
                Assert.True(visit.failure is null, visit.failure);
                Assert.Equal(0, visit.rewardGrants);
                Assert.Empty(visit.pendingRecords);
                Assert.Equal(diamondsAtClose, visit.diamondsAtLoad);
            }
            Assert.True(comeback.diamondsAfterPlay >= comeback.diamondsAtLoad);
            AssertNoErrorsButOpenFaults(log, "window-playthrough-events.txt");
        }
        finally
        {
            DeviceClock.source = previousClock;
        }
    }

    /// <summary>
    /// Error lines of faults this playthrough has found and that are still open, each listed in the pacing table: the
    /// event airport's downloaded shop, gachapon and frontend files do not load when it is entered (it plays on its
    /// built-in look), a landing plane destroyed outside its pool, and the hosted backend's expired session reported
    /// as an error after days away. Any other error line fails the test.
    /// </summary>
    private static readonly string[] openFaults = [];

    internal static void AssertNoErrorsButOpenFaults(MemoryLogSink log, string table, string? expected = null)
    {
        var errors = log.Lines.Where(l => l.Level >= LogLevel.Error && (expected is null || !l.Message.StartsWith(expected, StringComparison.Ordinal)))
            .Select(l => l.Message).Distinct().ToList();
        var open = errors.Where(e => openFaults.Any(f => e.Contains(f, StringComparison.Ordinal))).ToList();
        File.AppendAllText(Path.Combine(RepositoryPaths.Artifacts, table), "open faults logged at error level:\n" + string.Join("\n", open) + "\n");
        var others = errors.Except(open).Take(10).ToList();
        Assert.True(others.Count == 0, "Errors logged:\n" + string.Join("\n", others));
    }

    internal const string OutageReport = "[InternetCheckSystem][CheckInternetConection] error ";

    internal static string Pacing(EventWindowScript script, int frames)
    {
        var table = new StringBuilder();
        table.AppendLine(CultureInfo.InvariantCulture, $"window playthrough into a live event: {frames} frames, {GameSecondsPerFrame} s of game time a frame, the clock moved only past the event's end");
        table.AppendLine("stage                         frames  game time (min)");
        foreach (var (stage, stageFrames, gameTime) in script.stages)
            table.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,-28}  {1,6}  {2,15:0.0}", stage, stageFrames, gameTime.TotalMinutes));
        table.AppendLine(CultureInfo.InvariantCulture, $"guidance followed: {script.guidanceTargetFollowed ?? "none"}");
        table.AppendLine(CultureInfo.InvariantCulture, $"pop-in gifts claimed: {script.giftsClaimed}");
        table.AppendLine(CultureInfo.InvariantCulture, $"offer bought with diamonds: {script.offerBought ?? "none"}{(script.offerSeen is { } seen ? "; met " + seen : "")}");
        table.AppendLine(CultureInfo.InvariantCulture, $"purchase reported finished: {(script.purchasesReported.Count == 0 ? "none" : string.Join(", ", script.purchasesReported))}");
        table.AppendLine(CultureInfo.InvariantCulture, $"event: {script.eventID ?? "none"}, points at the end {script.pointsAtEnd:0}");
        table.AppendLine(CultureInfo.InvariantCulture, $"event airport: rank {script.islandRank.Reached} of {script.islandRank.Of} ({(script.reachedLastRank ? "the last" : "short of the last")}), left its map by the airport tab {script.mapExits} times ({script.mapScreensAlive} map screens alive)");
        table.AppendLine(CultureInfo.InvariantCulture, $"uploads answered: {script.boardAnswers.Count}, places on the bar {script.firstShownPosition} then {script.lastShownPosition}, tier notifications {script.tierNotifications}");
        table.AppendLine("places as uploads moved them (clock, points, place): " + string.Join(", ", script.placeChanges.Select(c =>
            string.Create(CultureInfo.InvariantCulture, $"{c.At:HH:mm} {c.Points:0} #{c.Position}"))));
        if (script.record is { } record)
            table.AppendLine(CultureInfo.InvariantCulture, $"final position {record.lastKnownLeaderboardPosition} of {record.lastKnownLeaderboardSize}");
        table.AppendLine(CultureInfo.InvariantCulture, $"rewards ({script.rewardGrants} grant): {string.Join(", ", script.rewardsGiven.Select(r => $"{r.kind} {string.Join("/", r.components ?? [])} x{r.quantity:0}"))}");
        table.AppendLine(CultureInfo.InvariantCulture, $"diamonds {script.diamondsBeforeEnd:0} before the end, {script.diamondsAfterRewards:0} after the rewards");
        table.AppendLine(CultureInfo.InvariantCulture, $"missed-reward offer: {script.missedOfferAction ?? "not offered"}");
        if (script.purchaseCheck is { } check)
            table.AppendLine(CultureInfo.InvariantCulture, $"diamond purchase: asked {check.Price:0}, paid {check.Paid:0}, contents not arrived: {(check.Missing.Count == 0 ? "none" : string.Join(", ", check.Missing))}");
        if (script.failure is not null) table.AppendLine("stopped: " + script.failure);
        return table.ToString();
    }

    /// <summary>The game opened again on the same folder: the state as loaded, a little play, and whether any event reward came again.</summary>
    private sealed class ReturnVisit
    {
        private sealed class Observer : IMessageObserver;

        public string? loadedWith { get; private set; }

        /// <summary>The game's clock when the state was read at load.</summary>
        public DateTime loadedAt { get; private set; }

        public string? failure { get; private set; }

        public int rewardGrants { get; private set; }

        public double diamondsAtLoad { get; private set; }

        public double diamondsAfterPlay { get; private set; }

        public List<string> pendingRecords { get; } = [];

        public IEnumerable<PlayerStep> Play(string name)
        {
            var observer = new Observer();
            for (var i = 0; i < 1500 && SystemLoader.instance is not { isLoadingComplete: true }; i++) yield return PlayerStep.Hold(1);
            if (SystemLoader.instance is not { isLoadingComplete: true })
            {
                failure = $"{name}: the game did not load";
                yield break;
            }
            loadedWith = JsonSerializer.SerializeObject(GameState.current);
            loadedAt = DeviceClock.utcNow;
            diamondsAtLoad = GameState.current.wallet["diamonds"];
            Messenger.RegisterObserver(EventObserver.MESSAGE_EVENT_REWARDS_GIVEN, observer, _ => rewardGrants++);
            for (var i = 0; i < 900 && Engine.Scenes.EngineObject.FindFirstObjectOfType<MainScreenView>() is not { isLoaded: true }; i++) yield return PlayerStep.Hold(1);
            // The server's login and its event list, then long enough for the event observer's look at the records.
            for (var i = 0; i < 600 && Orvia.Backend.OrviaEventBackendSystem.instance is not { dataSettings.isLogin: true, isDownForMaintanence: false }; i++)
                yield return PlayerStep.Hold(1);
            yield return PlayerStep.Wait(600);
            pendingRecords.AddRange(GameState.current.inProgressEventRewardsDatas.Keys.Select(k => k.originalString ?? ""));
            diamondsAfterPlay = GameState.current.wallet["diamonds"];
            yield return PlayerStep.Shot($"{EventWindowScript.ShotPrefix}{name}.png");
            Messenger.RemoveObserver(observer);
        }
    }
}
