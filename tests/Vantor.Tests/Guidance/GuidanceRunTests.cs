/*
 * Checks how the guidance system chooses the active target and, inside it, the primary action.
 * Earlier targets and earlier actions rank higher, and a later one serves only while those before
 * it cannot run. Tests change the outcome by sending messages that the condition counters listen
 * to; actions and targets react during the dispatch in some cases, while a new active target is
 * picked in a following frame. Controller gives access to the states, and indicatorRequests and
 * heard record the messages in the order they were sent.
 */
using Vantor.Guidance;

namespace Vantor.Tests.Guidance;

/// <summary>Which target and action the pointer serves: priority between targets and between the actions of one target.</summary>
public class GuidanceRunTests : GuidanceFixture
{
    /// <summary>
    /// LoadData is called directly because the fixture's Start would also send the loader message.
    /// Five frames without that message leave activeTarget null, and the first frame after it
    /// activates the target.
    /// </summary>
    [Fact]
    public void No_target_becomes_active_before_the_systems_have_loaded()
    {
        Use(Target("first", Action("a")));
        guidance.LoadData(new PersistentData());
        Host.RunFrames(5);
        Assert.Null(guidance.activeTarget);
        Messenger.Dispatch(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED);
        Host.RunFrame();
        Assert.Equal("first", guidance.activeTarget?.id?.originalString);
        Assert.Equal(GuidanceActionState.running, guidance.activeTarget!.primaryAction!.state);
    }

    /// <summary>
    /// Being passed over is not the same as ending: "late" goes back to waitingToStart when "early"
    /// takes over, and runs again once "early" has completed.
    /// </summary>
    [Fact]
    public void An_earlier_target_takes_over_as_soon_as_it_has_an_action_ready_and_the_later_one_waits()
    {
        var early = Target("early", Action("e"));
        early.startConditions = All(After("early.ready"));
        Use(early, Target("late", Action("l")));
        Start();
        Assert.Equal("late", guidance.activeTarget?.id?.originalString);

        Send("early.ready");
        Host.RunFrame();
        Assert.Equal("early", guidance.activeTarget?.id?.originalString);
        Assert.False(Controller("late").isRunning);
        Assert.Equal(GuidanceActionState.waitingToStart, Controller("late").primaryAction!.state);
        Assert.Equal(GuidanceActionState.running, Controller("early").primaryAction!.state);

        Send("e.done");
        Host.RunFrames(2);
        Assert.Equal(GuidanceTargetState.completed, Controller("early").state);
        Assert.Equal("late", guidance.activeTarget?.id?.originalString);
        Assert.Equal(GuidanceActionState.running, Controller("late").primaryAction!.state);
    }

    [Fact]
    public void An_active_target_whose_start_group_fails_stops_and_the_next_frame_picks_another()
    {
        var fickle = Target("fickle", Action("f"));
        // Before holds while the counter is below 1, so the first "fickle.off" makes the start
        // group fail for good.
        fickle.startConditions = All(Before("fickle.off"));
        Use(fickle, Target("steady", Action("s")));
        Start();
        Assert.Equal("fickle", guidance.activeTarget?.id?.originalString);

        Send("fickle.off");
        Host.RunFrames(2);
        Assert.False(Controller("fickle").isRunning);
        Assert.Equal("steady", guidance.activeTarget?.id?.originalString);
    }

    /// <summary>
    /// The actions are listed from the goal down. Neither "goal" nor "middle" is ready at first, so
    /// the fallback at index 2 runs; when "goal" becomes ready it takes over at index 0, although
    /// "middle" never had its turn.
    /// </summary>
    [Fact]
    public void A_ready_goal_action_pre_empts_a_lower_one_which_hides_the_pointer_first()
    {
        var goal = Action("goal", All(After("goal.ready")));
        var middle = Action("middle", All(After("middle.ready")));
        Use(Target("t", goal, middle, Action("fallback")));
        Start();
        var target = Controller("t");
        Assert.Equal(2, target.primaryActionIndex);
        Assert.Equal(GuidanceActionState.running, target.primaryAction!.state);

        // Clearing the list here makes entry 0 the first request caused by the takeover.
        indicatorRequests.Clear();
        Send("goal.ready");
        Host.RunFrame();
        Assert.Equal(0, target.primaryActionIndex);
        Assert.Equal(GuidanceActionState.running, target.actions![0].state);
        Assert.Equal(GuidanceActionState.waitingToStart, target.actions[2].state);
        // The fallback's pointer went off before the goal's came on.
        Assert.False(indicatorRequests[0].GetValue(GuidanceSystem.PARAM_INDICATOR_ENABLED, true));
        // The last request carries the same model instance that was put into the settings, so the
        // pointer now serves the goal.
        Assert.Same(goal, indicatorRequests[^1][GuidanceSystem.PARAM_ACTION_MODEL]);
    }

    /// <summary>
    /// The completed message goes out once for the finished step and once more when the goal ends
    /// the target, which gives a count of 1 and then 2. Only the first action completes the target:
    /// "last" is still unfinished when the state becomes completed.
    /// </summary>
    [Fact]
    public void Completing_a_lower_action_reports_it_and_hands_primacy_back_towards_the_goal_while_the_target_stays_open()
    {
        Listen(GuidanceTargetController.MESSAGE_TARGET_COMPLETED);
        var goal = Action("goal", All(After("goal.ready")));
        Use(Target("t", goal, Action("step"), Action("last", All(After("never")))));
        Start();
        var target = Controller("t");
        // "goal" is waiting for its message, so the search passes index 0 and settles on "step" at
        // index 1.
        Assert.Equal(1, target.primaryActionIndex);

        Send("step.done");
        Host.RunFrame();
        Assert.Single(heard);
        Assert.Equal(GuidanceTargetState.incomplete, target.state);
        // Nothing before it can run, so the last incomplete action at or after the search start serves.
        Assert.Equal(2, target.primaryActionIndex);

        Send("goal.ready");
        Host.RunFrame();
        Send("goal.done");
        Host.RunFrame();
        Assert.Equal(GuidanceTargetState.completed, target.state);
        Assert.Equal(2, heard.Count);
    }

    /// <summary>
    /// No frame runs between the message and the assertions, so the action reacts inside the
    /// dispatch itself.
    /// </summary>
    [Fact]
    public void A_running_action_whose_start_group_fails_asks_for_the_pointer_off_before_it_falls_back()
    {
        Use(Target("t", Action("a", All(Before("a.blocked")))));
        Start();
        var action = Controller("t").primaryAction!;
        var seen = new List<(GuidanceActionState state, int requests)>();
        // The handler stores how many pointer requests existed at the moment of the state change.
        // A first entry with 1 request proves that the switch-off was sent before the state
        // changed; a count of 0 would mean the order was reversed.
        action.onStateChanged += a => seen.Add((a.state, indicatorRequests.Count));
        indicatorRequests.Clear();

        Send("a.blocked");
        Assert.Equal(GuidanceActionState.waitingForConditions, action.state);
        Assert.False(indicatorRequests[0].GetValue(GuidanceSystem.PARAM_INDICATOR_ENABLED, true));
        Assert.Equal(1, seen[0].requests);
    }

    /// <summary>
    /// The action is blocked while the required view is not current, which includes the start of
    /// the test, before any view has been added. Without a distraction monitor there is no view to
    /// compare with, and the requirement no longer blocks.
    /// </summary>
    [Fact]
    public void Required_views_block_an_action_only_while_another_view_is_current()
    {
        var mapOnly = Action("map");
        mapOnly.requireCurrentViews = ["screen_map"];
        Use(Target("t", mapOnly));
        Start();
        var action = Controller("t").primaryAction!;
        Assert.True(action.IsBlockedByRequiredView());
        monitor.AddView("screen_map");
        Assert.False(action.IsBlockedByRequiredView());
        monitor.RemoveView("screen_map");
        monitor.AddView("screen_main");
        Assert.True(action.IsBlockedByRequiredView());

        guidance.distractionMonitor = null;
        Assert.False(action.IsBlockedByRequiredView());
    }

    /// <summary>
    /// Cancelling takes effect during the dispatch: the state is set, the actions are released to
    /// null and the reason is sent before Send returns. A UI interaction message goes out as well.
    /// The frame afterwards confirms that a cancelled target is not picked again.
    /// </summary>
    [Fact]
    public void Cancel_conditions_end_a_target_and_report_the_reason()
    {
        Listen(GuidanceTargetController.MESSAGE_TARGET_CANCELLED, Vantor.CommonMessages.MESSAGE_UI_INTERACTION.originalString);
        var target = Target("t", Action("a"));
        target.cancelConditions = Any(After("t.cancel"));
        Use(target);
        Start();
        Send("t.cancel");
        Assert.Equal(GuidanceTargetState.cancelled, Controller("t").state);
        Assert.Null(Controller("t").actions);
        Assert.Equal("cancel_condition_met", heard.Single(h => h.message == GuidanceTargetController.MESSAGE_TARGET_CANCELLED).parameters.GetValue(GuidanceTargetController.PARAM_REASON, ""));
        Assert.Contains(heard, h => h.message == "uiInteraction");
        Host.RunFrame();
        Assert.Null(guidance.activeTarget);
    }

    /// <summary>
    /// At target level, a group marked whenPrimary counts for nothing. The start group waits for
    /// "never" and would block the target if it were built, and "x" would cancel it if the cancel
    /// group were.
    /// </summary>
    [Fact]
    public void A_target_group_built_when_primary_is_never_built_so_it_neither_waits_nor_cancels()
    {
        var target = Target("t", Action("a"));
        target.startConditions = new GuidanceConditionGroupInit { checkConditionsTime = Vantor.Storyboard.ConditionGroupStartTime.whenPrimary, conditions = [After("never")] };
        target.cancelConditions = new GuidanceConditionGroupInit(ConditionGroup.Operation.or) { checkConditionsTime = Vantor.Storyboard.ConditionGroupStartTime.whenPrimary, conditions = [After("x")] };
        Use(target);
        Start();
        Send("x");
        Assert.Equal("t", guidance.activeTarget?.id?.originalString);
        Assert.Equal(GuidanceTargetState.incomplete, Controller("t").state);
    }

    /// <summary>
    /// Empty groups mean different things on the two sides: an empty start group lets the action
    /// through at once, while an empty finish group never counts as met. An action without finish
    /// conditions therefore keeps running through RefreshState.
    /// </summary>
    [Fact]
    public void A_new_action_model_starts_at_once_and_never_finishes_through_conditions()
    {
        var model = new GuidanceActionModel { name = "plain" };
        Assert.Equal(10f, model.delayStartTime);
        Assert.True(model.persistCompletionState);
        var action = model.CreateController();
        action.Initialize("t", model, null);
        Assert.Equal(GuidanceActionState.waitingToStart, action.state);
        // The state is set by hand because this controller belongs to no target that would start
        // it.
        action.state = GuidanceActionState.running;
        action.RefreshState();
        Assert.Equal(GuidanceActionState.running, action.state);
    }
}
