using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Frontend;
using Vantor;
using Vantor.Storyboard;
using UISystem = Vantor.UISystem;

namespace Window.Tests;

/// <summary>
/// The first-time tutorial played as a player plays it, only through taps (and the back key where asked),
/// each step found on the screen as it is then: wait (bounded) for the step's screen, tap what it shows.
/// A step whose screen never comes ends the play and is named in <see cref="failure"/>.
/// </summary>
internal sealed class TutorialSteps
{
    public const string Welcome = "tutorial_welcome";
    public const string FirstSteps = "tutorial_first_steps";
    public static readonly string[] SkitLines = ["welcome_hello", "welcome_crew", "welcome_plan"];

    /// <summary>What the play waited for in vain; null while every step came.</summary>
    public string? failure { get; private set; }

    /// <summary>Each skit line as the player met it, and whether the stage was ever shown.</summary>
    public List<string> linesSeen { get; } = [];

    public bool sawSkit { get; private set; }

    /// <summary>Where the skip button and the wheel's spin badge stood on the window when the skip was tapped.</summary>
    public (Engine.Mathematics.Rect skip, Engine.Mathematics.Rect spinBadge)? skipAndSpinBadge { get; private set; }

    /// <summary>The centre of the object the overlay showcased when its screenshot was taken.</summary>
    public Vector2? overlayTarget { get; private set; }

    public static StoryboardSequenceController? Sequence(string id) => StoryboardSystem.instance?.Sequences.FirstOrDefault(s => s.id?.originalString == id);

    /// <summary>The clip now running in the storyboard, or none.</summary>
    public static string? RunningClip =>
        StoryboardSystem.instance?.activeSequence?.primaryClip is { state: StoryboardClipState.running } clip ? clip.id?.originalString : null;

    public static SkitUIEntityView? ShownStage(string entityID) =>
        UISystem.instance?.GetEntityByID(entityID) is { state: UIEntityState.visible, entity: SkitUIEntityView stage } ? stage : null;

    /// <summary>The stage of a skit line once its characters stand and its speech box shows.</summary>
    public static SkitUIEntityView? SettledSkit(string clip) =>
        RunningClip == clip && ShownStage(UIConstants.tut_skit) is { charactersLoading: <= 0 } stage
        && stage.textBoxes.Any(b => b.SceneObject.ActiveInHierarchy) ? stage : null;

    /// <summary>The overlay of a step once it covers the object it teaches.</summary>
    public static SkitUIEntityView? SettledOverlay(string clip) =>
        RunningClip == clip && ShownStage(UIConstants.tut_overlay) is { charactersLoading: <= 0, tutorialView: { hasInteractionObject: true } } stage ? stage : null;

    public static Vector2 Centre(SceneObject target) => target.RequireRectTransform().WorldRect.Center;

    /// <summary>Waits until the condition holds, at most <paramref name="frames"/> frames; a timeout is kept as the failure.</summary>
    public IEnumerable<PlayerStep> Until(Func<bool> condition, int frames, string what)
    {
        for (var waited = 0; waited < frames; waited += 2)
        {
            if (condition()) yield break;
            yield return PlayerStep.Hold(2);
        }
        if (!condition()) failure ??= $"waited {frames} frames for {what}";
    }

    private IEnumerable<PlayerStep> TapButton(SceneObject? root, string name)
    {
        var button = root?.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy);
        if (button is null)
        {
            failure ??= $"no button \"{name}\" on {root?.Name ?? "the screen"}";
            yield break;
        }
        yield return PlayerStep.Tap(Centre(button.SceneObject));
    }

    /// <summary>The welcome skit, line by line, each moved on by a tap on the stage (or the back key).</summary>
    public IEnumerable<PlayerStep> PlaySkit(bool withBackKey = false, string? screenshotLine = "welcome_crew")
    {
        foreach (var line in SkitLines)
        {
            foreach (var step in Until(() => SettledSkit(line) is not null, 900, $"the skit line \"{line}\"")) yield return step;
            if (failure is not null) yield break;
            sawSkit = true;
            linesSeen.Add(line);
            // The characters' slides and the speaker's easing are over before the line is read.
            yield return PlayerStep.Wait(45);
            if (line == screenshotLine) yield return PlayerStep.Shot("tutorial-skit.png");
            yield return withBackKey ? PlayerStep.Back() : PlayerStep.Tap(new Vector2(270, 360));
            foreach (var step in Until(() => RunningClip != line, 120, $"the skit line \"{line}\" to close")) yield return step;
            if (failure is not null) yield break;
        }
    }

    /// <summary>Skips the welcome with the stage's skip button.</summary>
    public IEnumerable<PlayerStep> SkipSkit()
    {
        foreach (var step in Until(() => SettledSkit(SkitLines[0]) is not null, 900, "the first skit line")) yield return step;
        if (failure is not null) yield break;
        sawSkit = true;
        yield return PlayerStep.Wait(20);
        var skip = ShownStage(UIConstants.tut_skit)?.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == "Skip Button")?.SceneObject;
        var badge = EngineObject.FindFirstObjectOfType<MainScreenView>()?.spinLabel?.SceneObject.Parent;
        if (skip is not null && badge is not null) skipAndSpinBadge = (skip.RequireRectTransform().WorldRect, badge.RequireRectTransform().WorldRect);
        foreach (var step in TapButton(ShownStage(UIConstants.tut_skit)?.SceneObject, "Skip Button")) yield return step;
    }

    /// <summary>Runs the check-in desks through the overlay until the buy step comes.</summary>
    public IEnumerable<PlayerStep> PlayRun(bool screenshot = true, int maxTaps = 40)
    {
        foreach (var step in Until(() => SettledOverlay("run_checkin") is not null, 600, "the overlay on the run button")) yield return step;
        if (failure is not null) yield break;
        yield return PlayerStep.Wait(30);
        if (screenshot)
        {
            overlayTarget = SettledOverlay("run_checkin")?.tutorialView?.interactionArea is { } shown ? Centre(shown.SceneObject) : null;
            yield return PlayerStep.Shot("tutorial-overlay.png");
        }
        // As a player keeps tapping the run until the five dollars the step asks for are in, bounded in taps.
        for (var taps = 0; RunningClip == "run_checkin" && taps < maxTaps; taps++)
        {
            // The overlay settles again after each tap's flourish; the player waits for it rather than giving up.
            foreach (var step in Until(() => SettledOverlay("run_checkin") is not null || RunningClip != "run_checkin", 240, "the run overlay to settle")) yield return step;
            if (failure is not null) yield break;
            if (SettledOverlay("run_checkin")?.tutorialView?.interactionArea is not { } area) break;
            yield return PlayerStep.Tap(Centre(area.SceneObject));
            // At the player's pace: the step's end is told by the tutorial's own clip, which a loaded machine runs late.
            yield return PlayerStep.Hold(8);
        }
    }

    /// <summary>The overlay steps after the run: buy a level, open the goal luggage and close its details, then the last popup.</summary>
    public IEnumerable<PlayerStep> PlayFromBuy()
    {
        foreach (var clip in new[] { "buy_checkin", "goal_luggage" })
        {
            foreach (var step in Until(() => SettledOverlay(clip) is not null, 1800, $"the overlay of \"{clip}\"")) yield return step;
            if (failure is not null) yield break;
            yield return PlayerStep.Wait(20);
            yield return PlayerStep.Tap(Centre(SettledOverlay(clip)!.tutorialView!.interactionArea!.SceneObject));
            foreach (var step in Until(() => RunningClip != clip, 240, $"the tap to end \"{clip}\"")) yield return step;
            if (failure is not null) yield break;
        }
        SceneObject? Details() => UISystem.instance?.GetEntityByID(UIConstants.popup_goal_details) is { state: UIEntityState.visible, entity: { } view } ? view.SceneObject : null;
        if (Details() is not null || RunningClip == "goal_details_read")
        {
            foreach (var step in Until(() => Details() is not null, 240, "the goal details")) yield return step;
            if (failure is not null) yield break;
            yield return PlayerStep.Wait(30);
            foreach (var step in TapButton(Details(), "Close Button")) yield return step;
        }
        SceneObject? Done() => UISystem.instance?.GetEntityByID(UIConstants.popup_tutorial_done) is { state: UIEntityState.visible, entity: { } view } ? view.SceneObject : null;
        foreach (var step in Until(() => Done() is not null, 600, "the tutorial's last popup")) yield return step;
        if (failure is not null) yield break;
        yield return PlayerStep.Wait(30);
        yield return PlayerStep.Shot("tutorial-done.png");
        foreach (var step in TapButton(Done(), "Okay")) yield return step;
        foreach (var step in Until(() => Sequence(FirstSteps)?.state == StoryboardSequenceState.completed, 240, "the first steps to complete")) yield return step;
    }

    /// <summary>The whole tutorial from the first skit line.</summary>
    public IEnumerable<PlayerStep> PlayAll(int runTaps = 40)
    {
        foreach (var step in PlaySkit()) yield return step;
        if (failure is not null) yield break;
        foreach (var step in PlayRun(maxTaps: runTaps)) yield return step;
        if (failure is not null) yield break;
        foreach (var step in PlayFromBuy()) yield return step;
    }
}
