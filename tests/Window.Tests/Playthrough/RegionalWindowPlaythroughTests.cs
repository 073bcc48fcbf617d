using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Orvia;
using Orvia.Achievements;
using Orvia.Tests.Simulation.Playthrough;
using Vantor;

namespace Window.Tests;

/// <summary>
/// The home airport played in the real window from a fresh data folder, only through taps at the
/// positions the UI tree gives, the wheel and keys, on a fast clock: it boots, accepts the consent popup, plays
/// the first-time tutorial through, plays to a rank while claiming the letters, the record's milestones and the
/// pop-in gifts and closing the interstitials, visits the settings and the developer menu once, and
/// closes, which plans the absent reminders; the save on disk loads back to the game state it closed with; after a
/// simulated absence the game is opened again, cancels the reminders and carries on. Screenshots of every rank and
/// feature and a pacing table go to the artifacts folder. The CI form plays to rank 5; set ORVIA_PLAYTHROUGH_RANK
/// (e.g. 10) for the long form.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class RegionalWindowPlaythroughTests
{
    public const string TargetRankVariable = "ORVIA_PLAYTHROUGH_RANK";

    private const double GameSecondsPerFrame = 0.5;
    private static readonly DateTimeOffset start = new(2030, 1, 1, 9, 0, 0, TimeSpan.Zero);
    private static readonly TimeSpan absence = TimeSpan.FromHours(2);
    private const string AirportMusic = "event:/Music/Regional";
    private static readonly string[] featureShots = ["shop", "staff", "reward", "wheel", "collection", "hangar", "consent", "mail", "record", "settings", "debug-menu"];

    [SkippableFact]
    public void The_home_airport_is_played_through_the_window_saved_and_continued_after_an_absence()
    {
        var targetRank = int.TryParse(Environment.GetEnvironmentVariable(TargetRankVariable), CultureInfo.InvariantCulture, out var r) && r > 1 ? r : 5;
        // A minute of game time is 120 frames; a rank takes the attentive player a few minutes.
        var frameBudget = 2000 + targetRank * 2500;
        foreach (var shot in featureShots.Append("cards-stacked")) File.Delete(Path.Combine(RepositoryPaths.Artifacts, $"playthrough-{shot}.png"));
        // A device never started before: the consent popup asks first.
        using var window = WindowSession.Open("playthrough", consented: false);
        window.UseRepositoryContent();
        var log = new MemoryLogSink();
        var clock = new FastClock(start);
        var previousClock = DeviceClock.source;
        using var keyboard = X11Keyboard.TryOpen();
        try
        {
            using var scope = Log.BeginScope(log);
            DeviceClock.source = clock;

            // First session: from a fresh folder to the target rank, then the window closes.
            WindowPlayer? player = null;
            var script = new RegionalWindowScript(targetRank, frameBudget, () => player!.Frame, withTutorial: true, withTrips: true);
            string? closedWith = null, entriesClosedWith = null, entriesLoadedWith = null;
            List<string>? lettersLeft = null;
            string? avatarAtClose = null;
            string[] offersClosedWith = [], offersLoadedWith = [];
            DrawCounter? draws = null;
            var bought = new PurchaseCounter();
            script.cardsDrawn = () => (draws?.cards.Values.Sum() ?? 0) + bought.cards.Values.Sum();
            var first = Session(CountingDraws(script.Play(), counter =>
            {
                draws = counter;
                bought.Listen();
            }), clock, keyboard, out player,
                () =>
                {
                    (closedWith, offersClosedWith, entriesClosedWith) = (JsonSerializer.SerializeObject(GameState.current), PendingOffers(), SavedEntries());
                    lettersLeft = [.. Vantor.MailSystem.instance?.allVisibleLetters.Where(l => l.awardables is { Count: > 0 }).Select(l => $"{l.guid} \"{l.titleText}\" ({l.GetType().Name})") ?? ["no mail system"]];
                    avatarAtClose = GameState.current.avatarSpriteName?.originalString;
                });
            var rankReached = GameState.current.currentAirport!.rank;
            var mixer = MixerLines();
            File.WriteAllLines(Path.Combine(RepositoryPaths.Artifacts, "window-playthrough-mixer.jsonl"), mixer.Select(l => l.ToString(Newtonsoft.Json.Formatting.None)));
            var remindersLeft = AbsentReminders();

            // Away for two hours, then the game opens on the same folder.
            clock.Advance(absence);
            string? loadedWith = null;
            double cashAtLoad = 0, cashAfterReturn = 0;
            var loadedAt = DateTime.MinValue;
            List<string>? remindersOnReturn = null;
            var returnScript = Return(() => (loadedWith, offersLoadedWith, loadedAt, entriesLoadedWith) = (loadedWith ?? JsonSerializer.SerializeObject(GameState.current), PendingOffers(), DeviceClock.utcNow, SavedEntries()),
                () => cashAtLoad = GameState.current.GetCurrency(Orvia.Economy.AirportCurrency.cash),
                () =>
                {
                    cashAfterReturn = GameState.current.GetCurrency(Orvia.Economy.AirportCurrency.cash);
                    remindersOnReturn = ScheduledReminders(remindersLeft);
                });
            var second = Session(returnScript, clock, keyboard, out _, null);

            File.WriteAllLines(Path.Combine(RepositoryPaths.Artifacts, "window-playthrough-log.txt"), log.Lines.Select(l => $"{l.Level}: {l.Message}"));
            var report = Pacing(script, rankReached, first, cashAtLoad, cashAfterReturn) + $"purchases: {bought}\n";
            File.WriteAllText(Path.Combine(RepositoryPaths.Artifacts, "window-playthrough.txt"), report);

            Assert.Null(script.tutorial.failure);
            Assert.True(rankReached >= targetRank - 1, $"reached rank {rankReached + 1} of {targetRank} in {first} frames\n{report}");
            Assert.True(script.visitedMap, "the map tab was never reached");
            Assert.NotNull(closedWith);
            File.WriteAllText(Path.Combine(RepositoryPaths.Artifacts, "playthrough-state-closed.json"), closedWith);
            File.WriteAllText(Path.Combine(RepositoryPaths.Artifacts, "playthrough-state-loaded.json"), loadedWith ?? "");
            Assert.Equal(SavedFacts(closedWith, loadedAt), SavedFacts(loadedWith!, loadedAt));
            // The offers waiting for the player (an aircraft deal among them) are saved beside the game state.
            Assert.Equal(offersClosedWith, offersLoadedWith);
            Assert.True(cashAfterReturn > cashAtLoad, $"no offline earnings after {absence.TotalHours} h: {cashAtLoad} then {cashAfterReturn}");
            // The mail, the achievements and the A/B groups are saved beside the game state (the PIR cooldowns are in it).
            File.WriteAllText(Path.Combine(RepositoryPaths.Artifacts, "playthrough-entries-closed.json"), entriesClosedWith ?? "");
            foreach (var entry in new[] { MailSystem.SAVE_KEY_DELETED_GUIDS, Vantor.Testing.ABSystem.SAVE_KEY_ASSIGNED_GROUPS, OrviaAchievementService.SAVE_KEY_ACHIEVEMENT_CONTROLLERS })
                Assert.Contains($"\"{entry}", entriesClosedWith ?? "");
            Assert.Contains("\"pirCooldowns\"", closedWith);
            Assert.Equal(entriesClosedWith, entriesLoadedWith);

            // Closing the game planned the absent reminders, each outside the night; the return took them all back.
            Assert.Equal(["notification_day_1_lapse", "notification_day_3_lapse", "notification_day_7_lapse"], remindersLeft.Select(n => n.notificationName));
            Assert.All(remindersLeft, reminder => Assert.InRange(LocalHour(reminder), 8, 21));
            Assert.NotNull(remindersOnReturn);
            Assert.True(remindersOnReturn.Count == 0, "still scheduled after the return: " + string.Join(", ", remindersOnReturn));
            var errors = log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).Distinct().Take(10).ToList();
            Assert.True(errors.Count == 0, "Errors logged:\n" + string.Join("\n", errors));
            // The first rank-up staff draw comes by rank 3 and the first goal draw within rank 4.
            Assert.NotNull(draws);
            var drawn = string.Join(", ", draws.pulls.Select(p => $"{p.Key} x{p.Value} ({draws.CardsOf(p.Key)} cards)"));
            if (rankReached >= 3) Assert.True(draws.CardsOf("rankup_staff_1_regional") > 0, "no cards from the rank-up draws: " + drawn);
            if (rankReached >= 4) Assert.True(draws.CardsOf("goal_complete_basic") > 0, "no cards from the goal draws: " + drawn);

            // The features beside the goals, each played through its screen and paid for as the table says.
            Assert.True(script.spinsTaken >= 1, "no free spin of the wheel was taken");
            var purchases = bought.ToString();
            Assert.True(bought.CardsOf(id => id == "gachapon_free_pack") > 0, $"the shop's free pack gave no cards ({script.freePacksTaken} taps; purchases: {purchases})");
            // Diamonds come slowly: the crate is bought once they cover it, the restock once they cover it after the crate
            // (the play goes on until what they cover is bought); a short game may end before the restock is in reach.
            if (script.mostDiamonds >= RegionalWindowScript.CratePrice)
                Assert.True(bought.CardsOf(id => id == "gachapon_basic_crate") > 0, $"no staff pack was bought for diamonds ({script.cratesBought} taps; purchases: {purchases})");
            Assert.True(bought.CardsOf(id => id.StartsWith("rotating_staff_", StringComparison.Ordinal)) > 0, $"no rotating staff slot was bought ({script.slotsBought} taps; purchases: {purchases})");
            if (script.restocksBought > 0 || targetRank >= 8) Assert.True(bought.Count(id => id == "rotational_cards_restock") >= 1, $"the rotating staff shop was never restocked ({script.restocksBought} taps; purchases: {purchases})");
            Assert.True(script.staffScreenSorted && script.staffTrainedFromScreen >= 1, $"the staff screen: sorted {script.staffScreenSorted}, {script.staffTrainedFromScreen} members trained from it");
            Assert.True(script.boostsTaken >= 1, "no route was boosted by the video");
            // Gifts pop in every few minutes of play once the tutorial is over: each is opened from its prompt and claimed.
            Assert.True(script.giftsClaimed >= 1,
                $"pop-in gifts: {script.giftPromptsTapped} prompts tapped, {script.giftsClaimed} claimed\n{report}");
            Assert.True(script.aircraftBought >= 1 && script.collectionsSeen >= script.aircraftBought,
                $"the collection opened {script.collectionsSeen} times for {script.aircraftBought} aircraft bought");
            Assert.True(script.hangarVisited && !script.hangarSkipped, script.hangarSkipped ? "the aircraft screen showed no hangar tab" : "the hangar step never ran");
            Assert.True(script.diamondsSpent >= 60 * script.cratesBought + 30 * script.restocksBought, $"only {script.diamondsSpent} diamonds were spent");
            // The player's own steps: consent, mail, the record, the ads, the settings and the developer menu.
            Assert.True(script.tripFailures.Count == 0, "trips that broke off:\n" + string.Join("\n", script.tripFailures));
            Assert.True(script.consentAccepted, "the consent popup never asked");
            Assert.True(script.cardsStacked == 0, "the download notice opened over the consent popup (playthrough-cards-stacked.png)");
            Assert.True(script.lettersClaimed >= 1, $"no letter was claimed ({script.lettersRead} read)\n{report}");
            Assert.True(lettersLeft is [], "letters with gifts left unclaimed at the close: " + string.Join(", ", lettersLeft ?? ["none read"]));
            Assert.True(script.milestonesClaimed >= 1, $"no milestone was claimed in the record ({script.recordVisits} visits)\n{report}");
            Assert.Equal(script.interstitialsShown, script.interstitialsClosed);
            Assert.True(script.musicMutedAndBack, $"the music was not muted and turned on again in the settings ({script.tripsInterrupted} trips interrupted)");
            Assert.Equal(RegionalWindowScript.ChosenAvatar, avatarAtClose);
            Assert.Equal(RegionalWindowScript.DebugFilter, script.debugMenuFilterShown);

            // The mixer record: the airport's music from the boot to the close, and a claim chime for each claim.
            var music = mixer.Where(l => (string?)l["event"] == AirportMusic).Select(l => (string?)l["action"]).ToList();
            Assert.True(music.Contains("start") && !music.Contains("stop"), $"the airport's music in the mixer record: {string.Join(", ", music.Distinct())}");
            Assert.True(mixer.Any(l => (string?)l["action"] == "parameter" && (string?)l["name"] == "Mx_Section"), "the music never followed the screens");
            Assert.True(script.claimsWithoutChime.Count == 0, "claims with no chime: " + string.Join(", ", script.claimsWithoutChime));
            Assert.True(script.claimChimes >= script.lettersClaimed + script.milestonesClaimed, $"{script.claimChimes} claim chimes for {script.lettersClaimed} letters and {script.milestonesClaimed} milestones");
            foreach (var shot in featureShots)
                Assert.True(File.Exists(Path.Combine(RepositoryPaths.Artifacts, $"playthrough-{shot}.png")), $"no playthrough-{shot}.png");
        }
        finally
        {
            DeviceClock.source = previousClock;
        }
    }

    /// <summary>The save entries of the mail, the achievements and the A/B tests, as the save writes them.</summary>
    private static string SavedEntries()
    {
        var data = new PersistentData();
        foreach (var source in SaveSystem.instance?.dataSources ?? [])
            if (source.GetType().Name is nameof(MailSystem) or nameof(OrviaAchievementService) or nameof(OrviaABSystem)) source.SaveData(data);
        // Without the entries every save starts with (its own id and times).
        var common = new PersistentData().Keys.ToHashSet();
        return JsonSerializer.SerializeObject(data.Where(e => !common.Contains(e.Key)).ToDictionary(e => e.Key.originalString ?? "", e => e.Value));
    }

    /// <summary>The absent reminders in the pending list the device settings hold, soonest first.</summary>
    private static List<Notification> AbsentReminders()
    {
        var settings = new Engine.Device.DeviceSettings(Path.Combine(Engine.Device.ApplicationInfo.PersistentDataPath, Engine.Device.DeviceSettings.DefaultFileName));
        var pending = Vantor.Notifications.NotificationStore.ReadPending(settings.GetString(NotificationService.PREFS_PENDING_NOTIFICATIONS_JSON));
        return [.. pending.Values.Where(n => n.category == nameof(NotificationCategory.Absent)).OrderBy(n => NotificationTime.ToUtc(n.scheduledTime))];
    }

    /// <summary>Those of the reminders still pending in the game or scheduled on the device, by name.</summary>
    private static List<string> ScheduledReminders(List<Notification> reminders)
    {
        var pending = NotificationService.instance?.pendingNotifications ?? [];
        var scheduled = ServiceProvider.DefaultProvider.TryGetService<Vantor.Notifications.INotificationPlatform>(out var platform) && platform is Platform.Services.DesktopNotificationCenter center
            ? center.Scheduled.Select(n => n.id.ToString(CultureInfo.InvariantCulture)).ToHashSet()
            : [];
        return [.. pending.Values.Where(n => n.category == nameof(NotificationCategory.Absent)).Select(n => "pending " + n.notificationName)
            .Concat(reminders.Where(n => scheduled.Contains(n.id)).Select(n => "scheduled " + n.notificationName))];
    }

    private static int LocalHour(Notification reminder) =>
        TimeZoneInfo.ConvertTimeFromUtc(NotificationTime.ToUtc(reminder.scheduledTime), DeviceClock.source.LocalTimeZone).Hour;

    /// <summary>The mixer record's lines so far, parsed.</summary>
    private static List<Newtonsoft.Json.Linq.JObject> MixerLines()
    {
        var path = Path.Combine(Engine.Device.ApplicationInfo.PersistentDataPath, Vantor.Audio.MixerRecord.FolderName, Vantor.Audio.MixerRecord.FileName);
        return File.Exists(path) ? [.. File.ReadLines(path).Where(l => l.Length > 0).Select(Newtonsoft.Json.Linq.JObject.Parse)] : [];
    }

    /// <summary>The offers the offer service holds, by id and in order.</summary>
    private static string[] PendingOffers() => [.. Vantor.Offers.OfferService.instance?.offers.Select(o => o.id?.originalString ?? "") ?? []];

    /// <summary>
    /// The game state's JSON without the live readings of unfinished sub-goals: those are read again from
    /// their numbers when the goals are rebuilt on load, so they are a cache, not saved progress. With
    /// <paramref name="loadedAt"/>, also without the pop-in gifts' cooldowns over by then: the gifts' start
    /// purges those, so they are gone from a state loaded at that time by design.
    /// </summary>
    internal static string SavedFacts(string state, DateTime? loadedAt = null)
    {
        var json = Newtonsoft.Json.Linq.JObject.Parse(state);
        if (loadedAt is { } at && json["pirCooldowns"] is Newtonsoft.Json.Linq.JObject cooldowns)
            foreach (var over in cooldowns.Properties().Where(c => c.Value.Type == Newtonsoft.Json.Linq.JTokenType.Date && (DateTime)c.Value <= at).ToList())
                over.Remove();
        foreach (var subGoal in json.SelectTokens("$..subGoals[*]").OfType<Newtonsoft.Json.Linq.JObject>().ToList())
        {
            if (subGoal.Value<bool?>("completed") == true) continue;
            subGoal.Remove("lhsValue");
            subGoal.Remove("rhsValue");
        }
        return json.ToString();
    }

    /// <summary>
    /// The script's steps, with the game's draw handler counted from the first step after the systems have started, in
    /// every awarder the game and its purchases grant through (one made anew keeps the count going).
    /// </summary>
    private static IEnumerable<PlayerStep> CountingDraws(IEnumerable<PlayerStep> steps, Action<DrawCounter> installed)
    {
        DrawCounter? counter = null;
        var counted = new List<IAwarder>();
        foreach (var step in steps)
        {
            if (counter is null && SystemLoader.instance is { isLoadingComplete: true } && Orvia.Economy.OrviaRewardSystem.Awarder is not null
                && Engine.Scenes.EngineObject.FindFirstObjectOfType<Orvia.Desktop.Ads.AdOverlay>() is { } videos)
            {
                installed(counter = new DrawCounter());
                // The stand-in video service plays a second of video: the player still watches each one through.
                videos.Network.videoSeconds = 1;
            }
            if (counter is not null)
            {
                foreach (var awarder in new[] { Orvia.Economy.OrviaRewardSystem.Awarder, PurchaseSystem.instance?.Awarder })
                {
                    if (awarder is null || counted.Any(a => ReferenceEquals(a, awarder))) continue;
                    counter.InstallIn(awarder);
                    counted.Add(awarder);
                }
            }
            yield return step;
        }
    }

    private static int Session(IEnumerable<PlayerStep> script, FastClock clock, X11Keyboard? keyboard, out WindowPlayer player, Action? beforeShutdown) =>
        WindowPlayer.PlaySession(script, clock, GameSecondsPerFrame, keyboard, beforeShutdown, out player, tutorial: true, studioContent: true);

    /// <summary>The second opening: the state as loaded, before the game clock pays the absence, then a little play.</summary>
    private static IEnumerable<PlayerStep> Return(Action atLoad, Action beforeClock, Action afterClock)
    {
        for (var i = 0; i < 1200 && SystemLoader.instance is not { isLoadingComplete: true }; i++) yield return PlayerStep.Hold(1);
        atLoad();
        beforeClock();
        for (var i = 0; i < 600 && Orvia.Frontend.MainScreenView.currentAirport is not null
            && Engine.Scenes.EngineObject.FindFirstObjectOfType<Orvia.Frontend.MainScreenView>() is not { isLoaded: true }; i++) yield return PlayerStep.Hold(1);
        yield return PlayerStep.Wait(30);
        afterClock();
        yield return PlayerStep.Shot("playthrough-return.png");
        yield return PlayerStep.Back();
        yield return PlayerStep.Wait(10);
    }

    private static string Pacing(RegionalWindowScript script, int rankReached, int frames, double cashAtLoad, double cashAfterReturn)
    {
        var table = new StringBuilder();
        table.AppendLine(CultureInfo.InvariantCulture, $"window playthrough of 1_regional: rank {rankReached + 1} in {frames} frames, {script.taps} taps, {script.backPresses} back presses, {script.staffTrained} staff ranks trained, {GameSecondsPerFrame} s of game time a frame");
        table.AppendLine("rank  reached at (min of game time)  frame  cards drawn  diamonds spent  spins taken  letters claimed  milestones claimed  pop-ins taken  interstitials shown  analytics events sent");
        foreach (var (rank, frame) in script.rankReachedAtFrame.OrderBy(p => p.Key))
        {
            var f = script.rankFigures.GetValueOrDefault(rank);
            table.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,4}  {1,29:0.0}  {2,5}  {3,11:0}  {4,14:0}  {5,11}  {6,15}  {7,18}  {8,13}  {9,19}  {10,21}",
                rank + 1, frame * GameSecondsPerFrame / 60, frame, f.Cards, f.DiamondsSpent, f.Spins, f.LettersClaimed, f.MilestonesClaimed, f.PopInsTaken, f.InterstitialsShown, f.AnalyticsEvents));
        }
        table.AppendLine(string.Format(CultureInfo.InvariantCulture,
            "features: {10} diamonds spent, {0} free packs, {1} staff packs for diamonds, {2} staff slots, {3} restocks, {4} aircraft deals taken ({5} declined), {6} route boosts, {7} aircraft bought, the collection shown {8} times, hangar {9}",
            script.freePacksTaken, script.cratesBought, script.slotsBought, script.restocksBought, script.dealsAccepted, script.dealsDeclined, script.boostsTaken,
            script.aircraftBought, script.collectionsSeen, script.hangarSkipped ? "skipped (no tab)" : script.hangarVisited ? "visited" : "not reached", script.diamondsSpent));
        table.AppendLine(CultureInfo.InvariantCulture, $"pop-in gifts: {script.giftPromptsTapped} prompts tapped, {script.giftsClaimed} claimed");
        table.AppendLine(CultureInfo.InvariantCulture,
            $"mail: {script.lettersClaimed} letters claimed, {script.lettersRead} read; record: {script.milestonesClaimed} milestones claimed in {script.recordVisits} visits; interstitials: {script.interstitialsShown} shown, {script.interstitialsClosed} closed; {script.tripsInterrupted} trips interrupted; {script.claimChimes} claim chimes; analytics events sent: {RegionalWindowScript.AnalyticsEventsSent()}");
        table.AppendLine(string.Format(CultureInfo.InvariantCulture, "return after {0} h away: cash {1:0} at load, {2:0} once the clock ran", absence.TotalHours, cashAtLoad, cashAfterReturn));
        return table.ToString();
    }
}
