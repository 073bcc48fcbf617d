/*
 * Follows UI entities from a queued or direct spawn, through their transitions, to removal.
 * Records passed to Start describe the entities and Template supplies their views; Spawn returns a
 * controller whose state the tests read between frames. A record with required views waits until
 * Monitor has that view current and a frame has run, while others spawn within the call. System
 * keeps the controllers, and Monitor keeps the locks and view names that entities bring along.
 */
using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor.Tests.UI;

/// <summary>Queued spawns, transitions, states and the monitors' locks and views as entities come and go.</summary>
public class UIEntityLifecycleTests : UIScene
{
    /// <summary>
    /// Makes a record wait for screen_main to be the current view; tests release the queue by
    /// adding that view.
    /// </summary>
    private const string Waits = "\"requiredCurrentViews\":[\"screen_main\"]";

    [Fact]
    public void A_queued_spawn_waits_unseen_until_its_view_is_current_and_then_runs_after_the_updates()
    {
        Start(Records(Record("popup_q", extra: Waits + ",\"tags\":[\"Q\"]")));
        Template("T/popup_q");

        var controller = System.Spawn<UIEntityView>("popup_q");
        var events = new List<string>();
        // The handlers can still be attached after Spawn because the queued entity has not raised
        // its events.
        controller.onSpawned += _ => events.Add("spawned");
        controller.onVisible += _ => events.Add("visible");
        Host.RunFrames(3);

        Assert.Equal(UIEntityState.waitingToSpawn, controller.state);
        Assert.Null(controller.entity);
        Assert.Null(System.GetEntityByID("popup_q"));
        Assert.Empty(System.GetEntitiesByTag("Q"));
        // Lookup and despawn by tag or id pass over a queued spawn, so it must still be waiting
        // afterwards.
        System.DespawnTag("Q");
        System.DespawnID("popup_q");
        Assert.Equal(UIEntityState.waitingToSpawn, controller.state);

        Monitor.AddView("screen_main");
        // The view alone does not spawn the entity; the queue is worked off during the frame.
        Host.RunFrame();

        Assert.Equal(UIEntityState.visible, controller.state);
        Assert.NotNull(controller.entity);
        Assert.Same(controller, System.GetEntityByID("popup_q"));
        Assert.Equal(["spawned", "visible"], events);
    }

    [Fact]
    public void Required_views_without_a_primary_monitor_spawn_at_once()
    {
        // With no monitor there is no current view to wait for, so the requirement must not block
        // the spawn for good.
        Start(Records(Record("popup_q", extra: Waits)), withPrimaryMonitor: false);
        Template("T/popup_q");

        Assert.Equal(UIEntityState.visible, System.Spawn("popup_q").state);
    }

    [Fact]
    public void Despawning_a_queued_spawn_cancels_it_and_the_queued_action_only_warns()
    {
        Start(Records(Record("popup_q", extra: Waits)));
        Template("T/popup_q");
        var controller = System.Spawn("popup_q");
        // This waits for a state the controller will never reach. It has to end when the
        // controller turns invalid, or a caller would wait forever.
        var waitForDespawning = controller.YieldOnState(UIEntityState.despawning);
        Assert.True(waitForDespawning.KeepWaiting);

        // Despawning through the controller itself does reach a queued spawn, unlike despawning by
        // tag or id.
        System.DespawnController(controller, true);
        Assert.Equal(UIEntityState.invalid, controller.state);
        Assert.False(waitForDespawning.KeepWaiting);

        // The queued action still runs once the view is current, but finds the state invalid and
        // leaves only a warning.
        Monitor.AddView("screen_main");
        Host.RunFrame();

        Assert.Equal(UIEntityState.invalid, controller.state);
        Assert.Null(controller.entity);
        Assert.Empty(System.entityControllers);
        Assert.Contains("[UISystem] Spawning has been cancelled for the entity \"popup_q\" because it's state is invalid", Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_queued_spawn_whose_view_cannot_be_made_ends_invalid_so_no_wait_hangs()
    {
        // No template is registered under this name, so the spawn can fail only later, when the
        // queue is worked off.
        Start(Records(Record("popup_q", extra: Waits, template: "T/missing")));
        var controller = System.Spawn("popup_q");
        var wait = controller.YieldOnState(UIEntityState.visible);

        Monitor.AddView("screen_main");
        Host.RunFrame();

        Assert.Equal(UIEntityState.invalid, controller.state);
        Assert.False(wait.KeepWaiting);
    }

    [Fact]
    public void An_in_transition_keeps_the_entity_spawning_until_it_ends()
    {
        Start(Records(Record("popup_t")));
        var transition = new FrameTransition(3);
        Template("T/popup_t", v => v.inTransition = transition);
        var events = new List<string>();

        var controller = System.Spawn("popup_t");
        // The handlers are attached after Spawn has returned, yet both events must reach them, in
        // this order.
        controller.onSpawned += _ => events.Add("spawned");
        controller.onVisible += _ => events.Add("visible");
        Assert.Equal(UIEntityState.spawning, controller.state);
        Assert.Single(Spawned);

        // After two of three steps the entity is still spawning; the third step ends the
        // transition and makes it visible.
        Host.RunFrames(2);
        Assert.Equal(UIEntityState.spawning, controller.state);
        Host.RunFrame();

        Assert.True(transition.Finished);
        Assert.Equal(UIEntityState.visible, controller.state);
        Assert.Equal(["spawned", "visible"], events);
    }

    [Fact]
    public void A_despawn_during_the_in_transition_stops_it_and_plays_the_out_transition()
    {
        Start(Records(Record("popup_t")));
        // Ten steps are far more than the test runs, so the despawn is sure to cut this transition
        // short.
        var inTransition = new FrameTransition(10);
        var outTransition = new FrameTransition(2);
        Template("T/popup_t", v => { v.inTransition = inTransition; v.outTransition = outTransition; });
        var controller = System.Spawn("popup_t");
        Host.RunFrames(2);

        controller.entity!.Despawn(true);
        Assert.Equal(UIEntityState.despawning, controller.state);
        // The controller stays listed while the out transition plays and is removed when it ends.
        Assert.Single(System.entityControllers);
        Host.RunFrames(2);

        Assert.False(inTransition.Finished);
        // The count stays at the two frames run before the despawn, which shows that the in
        // transition was stopped and not run alongside.
        Assert.Equal(2, inTransition.Steps);
        Assert.True(outTransition.Finished);
        Assert.Equal(UIEntityState.destroyed, controller.state);
        Assert.Empty(System.entityControllers);
    }

    [Fact]
    public void DespawnTag_starts_every_match_and_leaves_one_still_in_its_out_transition_alone()
    {
        Start(Records(Record("popup_a", extra: "\"tags\":[\"G\"]"), Record("popup_b", extra: "\"tags\":[\"G\"]")));
        Template("T/popup_a");
        Template("T/popup_b", v => v.outTransition = new FrameTransition(3));
        var a = System.Spawn("popup_a");
        var b = System.Spawn("popup_b");

        System.DespawnTag("G");

        // Without an out transition popup_a is destroyed within the call, while popup_b needs
        // three more frames.
        Assert.Equal(UIEntityState.destroyed, a.state);
        Assert.Equal(UIEntityState.despawning, b.state);
        Assert.Equal([b], System.entityControllers);
        // A second request meets popup_b while it is already leaving and must pass without a
        // warning.
        System.DespawnTag("G");
        Assert.Empty(Log.Messages(LogLevel.Warning));
        Host.RunFrames(3);
        Assert.Equal(UIEntityState.destroyed, b.state);
    }

    [Fact]
    public void Visibility_changes_only_from_the_opposite_state_and_keep_the_entity_in_place()
    {
        Start(Records(Record("popup_a", extra: "\"viewName\":\"popup_a\"")));
        Template("T/popup_a");
        var view = System.Spawn("popup_a").entity!;

        // Showing a view that is already visible changes nothing.
        view.SetVisibility(true);
        Assert.Equal(UIEntityState.visible, view.state);
        view.SetVisibility(false);
        // Hiding sets the alpha to 0 and stops raycasts, but the view name stays on the monitor
        // because the entity is still spawned.
        Assert.Equal((UIEntityState.hidden, 0f, false), (view.state, view.canvasGroup!.Alpha, view.canvasGroup.BlocksRaycasts));
        Assert.Equal("popup_a", Monitor.currentView!.originalString);
        view.SetVisibility(true);
        Assert.Equal((UIEntityState.visible, 1f, true), (view.state, view.canvasGroup.Alpha, view.canvasGroup.BlocksRaycasts));

        view.Despawn(false);
        view.SetVisibility(false);
        // The test accepts a view whose controller is gone as well as one that still reports
        // destroyed; the late request must not bring back another state.
        Assert.Equal(UIEntityState.destroyed, view.controller?.state ?? UIEntityState.destroyed);
    }

    [Fact]
    public void Locks_and_view_names_live_exactly_as_long_as_their_entity()
    {
        // Both popups share one view name, but only popup_a takes a lock.
        Start(Records(
            Record("popup_a", extra: "\"consumesUserAttention\":true,\"viewName\":\"shared\""),
            Record("popup_b", extra: "\"viewName\":\"shared\"")));
        Template("T/popup_a");
        Template("T/popup_b");
        Monitor.AddView("screen_main");

        var a = System.Spawn("popup_a");
        var b = System.Spawn("popup_b");
        var lockName = Assert.Single(Monitor.distractions);
        Assert.StartsWith("popup_a:", lockName.originalString);
        // The lock's name is the entity id, a colon and a GUID, so two entities with the same id
        // would get different locks.
        Assert.True(Guid.TryParseExact(lockName.originalString["popup_a:".Length..], "D", out _));
        // The shared name is on the stack twice, once for each entity, so removing b leaves a's
        // entry and the current view is still "shared".
        Assert.Equal(["screen_main", "shared", "shared"], Monitor.viewStack.Select(v => v.originalString));

        System.DespawnController(b, false);
        Assert.Equal("shared", Monitor.currentView!.originalString);
        System.DespawnController(a, false);

        Assert.Empty(Monitor.distractions);
        Assert.Equal(["screen_main"], Monitor.viewStack.Select(v => v.originalString));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_later_handlers_still_hear_the_close()
    {
        Start(Records(Record("popup_a")));
        Template("T/popup_a");
        var controller = System.Spawn("popup_a");
        var heard = new List<string>();
        // The throwing handler is registered first, so the second is heard only if the failure is
        // contained.
        controller.onDestroyed += _ => throw new InvalidOperationException("broken caller");
        controller.onDestroyed += _ => heard.Add("answer read");

        controller.entity!.Despawn(false);

        Assert.Equal(["answer read"], heard);
        // The logged text includes the state, which shows that the controller was already
        // destroyed when its handlers ran.
        Assert.True(Log.Contains("[UIEntityController] A handler of UIEntityController(popup_a, destroyed) failed"));
        Assert.Empty(System.entityControllers);
        Assert.Single(Despawned);
    }

    [Fact]
    public void The_typed_controller_shows_the_view_only_when_it_has_that_class()
    {
        Start(Records(Record("popup_a"), Record("popup_q", extra: Waits)));
        // Only popup_a's template has a CustomBackView; popup_q gets the default view.
        Template<CustomBackView>("T/popup_a");
        Template("T/popup_q");

        Assert.IsType<CustomBackView>(System.Spawn<CustomBackView>("popup_a").entity);
        // Null at this point merely because the spawn is queued; the check of the class comes
        // after the next frame.
        Assert.Null(System.Spawn<CustomBackView>("popup_q").entity);
        Monitor.AddView("screen_main");
        Host.RunFrame();
        // Looked up under its general type, the controller shows the view. The typed property of
        // the same controller stays null because the view is not a CustomBackView, so null there
        // does not mean that nothing was spawned.
        var other = System.GetEntityByID("popup_q")!;
        Assert.NotNull(other.entity);
        Assert.Null(((UIEntityController<CustomBackView>)other).entity);
    }

    [Fact]
    public void A_view_placed_without_a_controller_reports_invalid_and_ignores_requests()
    {
        Start(Records());
        // The component is added directly and not through Spawn, so it has no controller to ask
        // for a state or a name.
        var view = Engine.UI.UIObject.Create("Loose").AddComponent<UIEntityView>();

        Assert.Equal(UIEntityState.invalid, view.state);
        Assert.Null(view.name);
        Assert.False(view.OnBackAction());
        view.SetVisibility(false);
        view.Despawn(true);
        // The alpha is still 1, so neither the hide nor the despawn request had any effect on it.
        Assert.Equal(1f, view.canvasGroup!.Alpha);
    }
}

/// <summary>A view that answers the back key itself.</summary>
public sealed class CustomBackView : UIEntityView
{
    public int CustomCalls { get; private set; }

    public bool Answer { get; set; } = true;

    /// <summary>
    /// Counts the call before giving the preset answer, so a test can tell that the view was asked
    /// even when Answer is false.
    /// </summary>
    public override bool OnCustomBackAction()
    {
        CustomCalls++;
        return Answer;
    }
}
