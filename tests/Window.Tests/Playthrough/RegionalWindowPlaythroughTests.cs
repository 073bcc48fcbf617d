using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Orvia;
using Orvia.Tests.Simulation.Playthrough;
using Vantor;

namespace Window.Tests;

/// <summary>
/// The home airport played in the real window from a fresh data folder, only through taps at the
/// positions the UI tree gives, the wheel and the back key, on a fast clock: it boots, plays the first-time
/// tutorial through, plays to a rank,
/// closes; the save on disk loads back to the game state it closed with; after a simulated absence the
/// game is opened again and carries on. Screenshots of every rank and a pacing table go to the
/// artifacts folder. The CI form plays to rank 2; set ORVIA_PLAYTHROUGH_RANK (e.g. 5) for the long form.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class RegionalWindowPlaythroughTests
{
    public const string TargetRankVariable = "ORVIA_PLAYTHROUGH_RANK";

    private const double GameSecondsPerFrame = 0.5;
    private static readonly DateTimeOffset start = new(2030, 1, 1, 9, 0, 0, TimeSpan.Zero);
    private static readonly TimeSpan absence = TimeSpan.FromHours(2);

    [SkippableFact]
    public void The_home_airport_is_played_through_the_window_saved_and_continued_after_an_absence()
    {
        var targetRank = int.TryParse(Environment.GetEnvironmentVariable(TargetRankVariable), CultureInfo.InvariantCulture, out var r) && r > 1 ? r : 5;
        // A minute of game time is 120 frames; a rank takes the attentive player a few minutes.
        var frameBudget = 2000 + targetRank * 2500;
        using var window = WindowSession.Open("playthrough");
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
            var script = new RegionalWindowScript(targetRank, frameBudget, () => player!.Frame, withTutorial: true);
            string? closedWith = null;
            DrawCounter? draws = null;
            var first = Session(CountingDraws(script.Play(), counter => draws = counter), clock, keyboard, out player,
                () => closedWith = JsonSerializer.SerializeObject(GameState.current));
            var rankReached = GameState.current.currentAirport!.rank;

            // Away for two hours, then the game opens on the same folder.
            clock.Advance(absence);
            string? loadedWith = null;
            double cashAtLoad = 0, cashAfterReturn = 0;
            var returnScript = Return(() => loadedWith ??= JsonSerializer.SerializeObject(GameState.current),
                () => cashAtLoad = GameState.current.GetCurrency(Orvia.Economy.AirportCurrency.cash),
                () => cashAfterReturn = GameState.current.GetCurrency(Orvia.Economy.AirportCurrency.cash));
            var second = Session(returnScript, clock, keyboard, out _, null);

            var report = Pacing(script, rankReached, first, cashAtLoad, cashAfterReturn);
            File.WriteAllText(Path.Combine(RepositoryPaths.Artifacts, "window-playthrough.txt"), report);

            Assert.Null(script.tutorial.failure);
            Assert.True(rankReached >= targetRank - 1, $"reached rank {rankReached + 1} of {targetRank} in {first} frames\n{report}");
            Assert.True(script.visitedMap, "the map tab was never reached");
            Assert.NotNull(closedWith);
            File.WriteAllText(Path.Combine(RepositoryPaths.Artifacts, "playthrough-state-closed.json"), closedWith);
            File.WriteAllText(Path.Combine(RepositoryPaths.Artifacts, "playthrough-state-loaded.json"), loadedWith ?? "");
            Assert.Equal(SavedFacts(closedWith), SavedFacts(loadedWith!));
            Assert.True(cashAfterReturn > cashAtLoad, $"no offline earnings after {absence.TotalHours} h: {cashAtLoad} then {cashAfterReturn}");
            var errors = log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).Distinct().Take(10).ToList();
            Assert.True(errors.Count == 0, "Errors logged:\n" + string.Join("\n", errors));
            // The first rank-up staff draw comes by rank 3 and the first goal draw within rank 4.
            Assert.NotNull(draws);
            var drawn = string.Join(", ", draws.pulls.Select(p => $"{p.Key} x{p.Value} ({draws.CardsOf(p.Key)} cards)"));
            if (rankReached >= 3) Assert.True(draws.CardsOf("rankup_staff_1_regional") > 0, "no cards from the rank-up draws: " + drawn);
            if (rankReached >= 4) Assert.True(draws.CardsOf("goal_complete_basic") > 0, "no cards from the goal draws: " + drawn);
        }
        finally
        {
            DeviceClock.source = previousClock;
        }
    }

    /// <summary>
    /// The game state's JSON without the live readings of unfinished sub-goals: those are read again from
    /// their numbers when the goals are rebuilt on load, so they are a cache, not saved progress.
    /// </summary>
    internal static string SavedFacts(string state)
    {
        var json = Newtonsoft.Json.Linq.JObject.Parse(state);
        foreach (var subGoal in json.SelectTokens("$..subGoals[*]").OfType<Newtonsoft.Json.Linq.JObject>().ToList())
        {
            if (subGoal.Value<bool?>("completed") == true) continue;
            subGoal.Remove("lhsValue");
            subGoal.Remove("rhsValue");
        }
        return json.ToString();
    }

    /// <summary>The script's steps, with the game's draw handler counted from the first step after the systems have started.</summary>
    private static IEnumerable<PlayerStep> CountingDraws(IEnumerable<PlayerStep> steps, Action<DrawCounter> installed)
    {
        var counting = false;
        foreach (var step in steps)
        {
            if (!counting && SystemLoader.instance is { isLoadingComplete: true } && Orvia.Economy.OrviaRewardSystem.Awarder is { } awarder)
            {
                installed(DrawCounter.ReplaceIn(awarder));
                counting = true;
            }
            yield return step;
        }
    }

    private static int Session(IEnumerable<PlayerStep> script, FastClock clock, X11Keyboard? keyboard, out WindowPlayer player, Action? beforeShutdown) =>
        WindowPlayer.PlaySession(script, clock, GameSecondsPerFrame, keyboard, beforeShutdown, out player, tutorial: true);

    /// <summary>The second opening: the state as loaded, before the game clock pays the absence, then a little play.</summary>
    private static IEnumerable<PlayerStep> Return(Action atLoad, Action beforeClock, Action afterClock)
    {
        for (var i = 0; i < 1200 && SystemLoader.instance is not { isLoadingComplete: true }; i++) yield return PlayerStep.Wait(1);
        atLoad();
        beforeClock();
        for (var i = 0; i < 600 && Orvia.Frontend.MainScreenView.currentAirport is not null
            && Engine.Scenes.EngineObject.FindFirstObjectOfType<Orvia.Frontend.MainScreenView>() is not { isLoaded: true }; i++) yield return PlayerStep.Wait(1);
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
        table.AppendLine("rank  reached at (min of game time)  frame");
        foreach (var (rank, frame) in script.rankReachedAtFrame.OrderBy(p => p.Key))
            table.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,4}  {1,29:0.0}  {2,5}", rank + 1, frame * GameSecondsPerFrame / 60, frame));
        table.AppendLine(string.Format(CultureInfo.InvariantCulture, "return after {0} h away: cash {1:0} at load, {2:0} once the clock ran", absence.TotalHours, cashAtLoad, cashAfterReturn));
        return table.ToString();
    }
}
