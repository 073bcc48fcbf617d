using Engine.Diagnostics;
using Orvia;
using Orvia.Frontend;
using Vantor;
using Vantor.Storyboard;

namespace Window.Tests;

/// <summary>
/// The first-time tutorial in the real window from a fresh data folder, played only through taps and the
/// back key: the welcome skit line by line, then the overlays that pass the taps on the run button, the buy
/// button and the goal luggage to them, a pause and the last popup; the skip button and the back key on the
/// skit; and a quit in the middle, after which the next start resumes where the save left it.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class TutorialWindowTests
{
    // The game reads its time from the session's frame clock, moved on this much a frame: the run's earnings come
    // with the frames, not with the machine's wall clock, so a loaded machine plays the same taps.
    private const double GameSecondsPerFrame = 0.5;
    private static readonly DateTimeOffset start = new(2030, 1, 1, 9, 0, 0, TimeSpan.Zero);

    private static int Play(IEnumerable<PlayerStep> script, FastClock clock, X11Keyboard? keyboard = null) =>
        WindowPlayer.PlaySession(script, clock, GameSecondsPerFrame, keyboard, null, out _, tutorial: true);

    private static IEnumerable<PlayerStep> Then(IEnumerable<PlayerStep> script, Action after)
    {
        foreach (var step in script) yield return step;
        after();
    }

    private static List<string> Errors(MemoryLogSink log) =>
        log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).Distinct().Take(10).ToList();

    private static bool Unlocked(string id) => LockedContentSystem.instance?.IsContentUnlocked(id) == true;

    private static ScreenPixels Shot(string name)
    {
        Assert.True(Engine.Assets.Png.PngDecoder.TryDecode(File.ReadAllBytes(Path.Combine(RepositoryPaths.Artifacts, name)), out var image, out var error), error);
        return new ScreenPixels(image);
    }

    /// <summary>The mean luminance (0 to 1) of a grid of points over the rectangle, in window pixels.</summary>
    private static double MeanLuminance(ScreenPixels pixels, float left, float top, float right, float bottom)
    {
        var sum = 0.0;
        var count = 0;
        for (var y = top; y <= bottom; y += 4)
        {
            for (var x = left; x <= right; x += 4)
            {
                var c = pixels.At(x, y);
                sum += 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
                count++;
            }
        }
        return sum / count;
    }

    [SkippableFact]
    public void A_new_player_taps_through_the_skit_and_the_overlays_and_the_tutorial_opens_its_content()
    {
        using var window = WindowSession.Open("tutorial");
        window.UseRepositoryContent();
        var log = new MemoryLogSink();
        var clock = window.UseFrameClock(start);
        var tutorial = new TutorialSteps();
        (StoryboardSequenceState welcome, StoryboardSequenceState steps) states = default;
        string[] unlockedAtEnd = [];
        using (Log.BeginScope(log))
        {
            Play(Then(tutorial.PlayAll(runTaps: 160), () =>
            {
                states = (TutorialSteps.Sequence(TutorialSteps.Welcome)!.state, TutorialSteps.Sequence(TutorialSteps.FirstSteps)!.state);
                unlockedAtEnd = new[] { "tutorial/welcome", "tutorial/run", "tutorial/buy", "tutorial/goalLuggage", "tutorial/core" }.Where(Unlocked).ToArray();
            }), clock);
        }
        Assert.Null(tutorial.failure);
        Assert.Equal(TutorialSteps.SkitLines, tutorial.linesSeen);
        Assert.Equal((StoryboardSequenceState.completed, StoryboardSequenceState.completed), states);
        Assert.Equal(["tutorial/welcome", "tutorial/run", "tutorial/buy", "tutorial/goalLuggage", "tutorial/core"], unlockedAtEnd);
        var errors = Errors(log);
        Assert.True(errors.Count == 0, "Errors logged:\n" + string.Join("\n", errors));
        // The characters are paperdolls: every asset asked of their bundle is one of its layers.
        var missing = log.Lines.Where(e => e.Message.Contains("Could not load the asset", StringComparison.Ordinal) && e.Message.Contains("tutorial/characters", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.True(missing.Count == 0, "Missing character assets:\n" + string.Join("\n", missing));

        // The skit dims the airport behind it; the overlay dims all but the run button it showcases, which stays bright.
        var skit = Shot("tutorial-skit.png");
        var overlay = Shot("tutorial-overlay.png");
        // Window pixels with y up: the right half of the screen above the speech box, where the cards lie.
        var behindSkit = MeanLuminance(skit, 300, 560, 520, 800);
        Assert.True(behindSkit < 0.35, $"the skit does not dim the screen: {behindSkit:0.00}");
        Assert.NotNull(tutorial.overlayTarget);
        var target = tutorial.overlayTarget!.Value;
        var hole = MeanLuminance(overlay, target.X - 20, target.Y - 20, target.X + 20, target.Y + 20);
        // The second facility's white card, below the first.
        var dimmed = MeanLuminance(overlay, 60, 330, 360, 400);
        Assert.True(hole > dimmed + 0.25, $"the showcased run button ({hole:0.00}) is not brighter than the dimmed screen ({dimmed:0.00})");
    }

    [SkippableFact]
    public void The_skip_button_cancels_the_welcome_and_the_first_steps_still_follow()
    {
        using var window = WindowSession.Open("tutorial-skip");
        window.UseRepositoryContent();
        var clock = window.UseFrameClock(start);
        var tutorial = new TutorialSteps();
        StoryboardSequenceState welcome = default;
        string? overlayClip = null;
        Play(Then(tutorial.SkipSkit().Concat(tutorial.Until(() => TutorialSteps.SettledOverlay("run_checkin") is not null, 600, "the run overlay after the skip")),
            () => (welcome, overlayClip) = (TutorialSteps.Sequence(TutorialSteps.Welcome)!.state, TutorialSteps.RunningClip)), clock);
        Assert.Null(tutorial.failure);
        Assert.Equal(StoryboardSequenceState.cancelled, welcome);
        Assert.Equal("run_checkin", overlayClip);
        // The skip sits clear of the wheel's free-spin badge, which the player should still see during the skit.
        var (skip, spinBadge) = Assert.NotNull(tutorial.skipAndSpinBadge);
        Assert.False(skip.Overlaps(spinBadge), $"the skip button {skip} covers the wheel's spin badge {spinBadge}");
    }

    [SkippableFact]
    public void The_back_key_moves_the_skit_on_line_by_line_and_reaches_nothing_beneath_it()
    {
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "no X keyboard to press the back key on");
        using var window = WindowSession.Open("tutorial-back");
        window.UseRepositoryContent();
        var clock = window.UseFrameClock(start);
        var tutorial = new TutorialSteps();
        StoryboardSequenceState welcome = default;
        var othersOpen = new List<string>();
        Play(Then(tutorial.PlaySkit(withBackKey: true, screenshotLine: null), () =>
        {
            welcome = TutorialSteps.Sequence(TutorialSteps.Welcome)!.state;
            // The back key went to the stage only: no popup or screen opened, no menu, no quit prompt.
            othersOpen.AddRange(UISystem.instance!.entityControllers.Where(c => c.initData.layerID is OrviaUILayers.Popups or OrviaUILayers.Overlays)
                .Select(c => c.id.originalString));
        }), clock, keyboard);
        Assert.Null(tutorial.failure);
        Assert.Equal(TutorialSteps.SkitLines, tutorial.linesSeen);
        Assert.Equal(StoryboardSequenceState.completed, welcome);
        Assert.Empty(othersOpen);
    }

    [SkippableFact]
    public void A_quit_in_the_middle_resumes_at_the_saved_step_without_the_welcome_again()
    {
        using var window = WindowSession.Open("tutorial-resume");
        window.UseRepositoryContent();
        var clock = window.UseFrameClock(start);
        var first = new TutorialSteps();
        string? clipAtQuit = null;
        Play(Then(first.PlaySkit(screenshotLine: null).Concat(first.PlayRun(screenshot: false, maxTaps: 160))
            .Concat(first.Until(() => TutorialSteps.SettledOverlay("buy_checkin") is not null, 600, "the buy overlay")), () => clipAtQuit = TutorialSteps.RunningClip), clock);
        Assert.Null(first.failure);
        Assert.Equal("buy_checkin", clipAtQuit);

        // The game is opened again on the same folder: the buy step is back, the welcome is not.
        var second = new TutorialSteps();
        string? clipAtReturn = null;
        var welcomeAtReturn = StoryboardSequenceState.invalid;
        StoryboardSequenceState? stepsAtEnd = null;
        Play(Then(second.Until(() => TutorialSteps.SettledOverlay("buy_checkin") is not null, 900, "the buy overlay after the restart"), () =>
        {
            clipAtReturn = TutorialSteps.RunningClip;
            welcomeAtReturn = TutorialSteps.Sequence(TutorialSteps.Welcome)!.state;
        }).Concat(Then(second.PlayFromBuy(), () => stepsAtEnd = TutorialSteps.Sequence(TutorialSteps.FirstSteps)?.state)), clock);
        Assert.Null(second.failure);
        Assert.False(second.sawSkit);
        Assert.Equal("buy_checkin", clipAtReturn);
        Assert.Equal(StoryboardSequenceState.completed, welcomeAtReturn);
        Assert.Equal(StoryboardSequenceState.completed, stepsAtEnd);
    }
}
