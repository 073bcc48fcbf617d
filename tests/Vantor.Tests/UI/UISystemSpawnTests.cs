/*
 * Follows UI entities from JSON record to controller to destruction. Each test writes its records
 * through Start, registers templates, spawns by ID, then checks the returned controller, the
 * system's own lists and the log. Start has to come before anything else, because it creates
 * System and subscribes the Spawned and Despawned lists to the messenger. Templates can be
 * registered after it, as they are needed only once a spawn asks for them. A spawn that fails
 * still returns a controller, in the invalid state, and reports the reason through the log rather
 * than by an exception.
 */
using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor.Tests.UI;

public class UISystemSpawnTests : UIScene
{
    [Fact]
    public void An_id_without_a_record_gives_an_invalid_controller_and_one_error()
    {
        Start(Records(Record("popup_a")));

        var controller = System.Spawn("popup_missing");

        Assert.Equal(UIEntityState.invalid, controller.state);
        Assert.Null(controller.entity);
        Assert.Empty(controller.arguments);
        // The predicate form of Single counts only the matching messages: the error must be logged
        // exactly once, while other errors would not fail this line.
        Assert.Single(Log.Messages(LogLevel.Error), m => m == "[UISystem] Spawn: Could not find the entity data with ID \"popup_missing\"");
        Assert.Empty(System.entityControllers);
        Assert.Empty(Spawned);
    }

    [Fact]
    public void An_entity_without_an_in_transition_is_visible_listed_and_announced_when_spawn_returns()
    {
        Start(Records(Record("popup_a")));
        Template("T/popup_a");
        var events = new List<string>();

        var controller = System.Spawn("popup_a");
        controller.onSpawned += _ => events.Add("spawned");
        controller.onVisible += _ => events.Add("visible");

        // No frame has run since the spawn, so without an in transition the whole way to visible
        // must be covered inside the Spawn call.
        Assert.Equal(UIEntityState.visible, controller.state);
        Assert.Same(controller, Assert.Single(System.entityControllers));
        Assert.Same(controller, Assert.Single(Spawned));
        Assert.Same(controller, controller.entity!.controller);
        // The entity's id is its layer path joined to the record's ID, and that same path is what
        // FindResource takes.
        Assert.Equal("Popups/popup_a", controller.entity.id);
        Assert.Same(controller.entity, System.FindResource<UIEntityView>("Popups/popup_a"));
        Assert.Equal(1f, controller.entity.canvasGroup!.Alpha);

        // Subscribed after the spawn: only the next change to hidden or visible raises onSpawned.
        Assert.Empty(events);
        controller.entity.SetVisibility(false);
        controller.entity.SetVisibility(true);
        // The list is read after both calls, so this fixes the order and number of the events, not
        // which of the two calls raised which.
        Assert.Equal(["spawned", "visible"], events);
    }

    [Fact]
    public void Entities_land_as_the_newest_child_of_their_layer_and_are_found_under_sub_layers()
    {
        Start(Records(Record("popup_a"), Record("popup_b"), Record("popup_top", "Popups/Top")));
        Template("T/popup_a");
        Template("T/popup_b");
        Template("T/popup_top");
        Host.RunFrame();

        var a = System.Spawn("popup_a");
        var b = System.Spawn("popup_b");
        var top = System.Spawn("popup_top");

        var container = LayerAt("Popups").container;
        // A higher sibling index means a later child, so b comes after the older a within the
        // shared container.
        Assert.True(a.entity!.SceneObject.SiblingIndex < b.entity!.SceneObject.SiblingIndex);
        Assert.Same(container, b.entity.SceneObject.Parent);
        Assert.Same(top.entity, System.FindResource<UIEntityView>("Popups/Top/popup_top"));
        // A lookup needs the full path: an entity in Popups/Top is not found by asking for it
        // directly under Popups. The next two lines cover a path that runs on past an entity and
        // an entity asked for as a layer; both give null instead of throwing.
        Assert.Null(System.FindResource<UIEntityView>("Popups/popup_top"));
        Assert.Null(System.FindResource<UIEntityView>("Popups/popup_a/x"));
        Assert.Null(System.FindResource<UILayer>("Popups/popup_a"));
    }

    [Fact]
    public void Caller_arguments_win_key_by_key_and_leave_the_record_unchanged()
    {
        Start(Records(Record("popup_a", extra: "\"arguments\":{\"title\":\"Default\",\"count\":2}")));
        Template("T/popup_a");

        // The three keys cover each case of the merge: title is in both and the caller's "Mine"
        // wins, count is only in the record and stays 2, extra comes only from the caller.
        var controller = System.Spawn("popup_a", new SmartDictionary { ["title"] = "Mine", ["extra"] = true });

        Assert.Equal("Mine", controller.arguments.GetValue("title", ""));
        Assert.Equal(2, controller.arguments.GetValue("count", 0));
        Assert.True(controller.arguments.GetValue("extra", false));
        // Read again after the spawn, to show that the merge went into the controller's arguments
        // and not back into the record.
        var stored = System.GetEntityData("popup_a");
        Assert.Equal("Default", stored.arguments!["title"]);
        Assert.False(stored.arguments.ContainsKey("extra"));
    }

    [Fact]
    public void A_record_copy_is_independent_of_the_stored_record()
    {
        Start(Records(Record("popup_a", extra: "\"tags\":[\"Prompt\"],\"requiredCurrentViews\":[\"screen_main\"]")));

        var copy = System.GetEntityData("popup_a");
        // The two lists are changed in place and layerID is overwritten. A copy that shared its
        // lists with the stored record would pass the layerID check but fail the tags and
        // requiredCurrentViews checks.
        copy.tags!.Add("Other");
        copy.requiredCurrentViews!.Clear();
        copy.layerID = "Screens";

        var again = System.GetEntityData("popup_a");
        Assert.Equal(["Prompt"], again.tags!.Select(t => t.originalString));
        Assert.Single(again.requiredCurrentViews!);
        Assert.Equal("Popups", again.layerID);
        // An unknown ID yields a record object, not null, so callers have to look at its id to
        // tell that nothing was found.
        Assert.Equal(new HashedString(""), System.GetEntityData("nothing").id);
    }

    [Fact]
    public void Later_records_replace_earlier_ones_of_the_same_id()
    {
        Start(Records(Record("popup_a"), Record("popup_a", "Screens")));

        Assert.Equal("Screens", System.GetEntityData("popup_a").layerID);
        Assert.Single(System.entityDatas);
    }

    /// <summary>
    /// Each row pairs a record having one broken link with the exact error it must log: a template
    /// path with nothing registered, a layer that does not exist, and a template whose root lacks a
    /// view. The last message names the template path, not the entity's ID.
    /// </summary>
    public static TheoryData<string, string> BrokenSpawns => new()
    {
        { Record("popup_a", template: "T/none"), "[UISystem] Failed to load the entity \"popup_a\" from the template at path \"T/none\"" },
        { Record("popup_a", "Nowhere"), "[UISystem] Could not find parent layer \"Nowhere\"" },
        { Record("popup_a", template: "T/plain"), "[UISystem] The entity \"T/plain\" does not have a UIEntityView component" },
    };

    [Theory]
    [MemberData(nameof(BrokenSpawns))]
    public void A_spawn_that_cannot_make_its_view_is_logged_unlisted_and_invalid(string record, string error)
    {
        Start(Records(record));
        // Both templates are registered for every row, so the only thing that can fail is what the
        // row's record breaks.
        Template("T/popup_a");
        Host.Runtime.Templates.Register("T/plain", () => Engine.UI.UIObject.Create("Plain"));

        var controller = System.Spawn("popup_a");

        Assert.Equal(UIEntityState.invalid, controller.state);
        Assert.Contains(error, Log.Messages(LogLevel.Error));
        Assert.Empty(System.entityControllers);
        Assert.Empty(Spawned);
        // Destruction completes only with the frame, so one is run before searching by name; an
        // instance left behind by the row without a view would be found here.
        Host.RunFrame();
        Assert.Null(SceneObject.Find("Plain(Clone)"));
    }

    [Fact]
    public void Two_live_entities_of_one_id_are_found_oldest_first_and_despawned_together()
    {
        Start(Records(Record("popup_a", extra: "\"tags\":[\"T1\"]"), Record("popup_b", extra: "\"tags\":[\"T1\",\"T2\"]"), Record("popup_c")));
        Template("T/popup_a");
        Template("T/popup_b");
        Template("T/popup_c");
        var first = System.Spawn("popup_a");
        var second = System.Spawn("popup_a");
        var b = System.Spawn("popup_b");
        var c = System.Spawn("popup_c");

        Assert.Same(first, System.GetEntityByID("popup_a"));
        Assert.Equal([first, second, b], System.GetEntitiesByTag("T1"));
        Assert.Equal([b], System.GetEntitiesByTag("T2"));

        // Four entities are live at this point. Removing popup_a takes out first and second and
        // leaves b and c; T2 then matches only b, which leaves c.
        System.DespawnID("popup_a");
        Assert.Equal([b, c], System.entityControllers);
        System.DespawnTag("T2");
        Assert.Equal([c], System.entityControllers);
        Assert.Equal([first, second, b], Despawned);
        Assert.All(Despawned, d => Assert.Equal(UIEntityState.destroyed, d.state));
    }

    [Fact]
    public void Destroyed_entities_leave_their_layer_and_are_gone_after_the_frame()
    {
        Start(Records(Record("popup_a")));
        Template("T/popup_a");
        var controller = System.Spawn("popup_a");
        var view = controller.entity!;
        UIEntityView? seenInHandler = null;
        // The handler stores what the controller holds while the event is raised: the view must
        // still be reachable there, though it is cleared by the time Despawn returns.
        controller.onDestroyed += c => seenInHandler = c.entity;

        view.Despawn(true);

        Assert.Same(view, seenInHandler);
        Assert.Null(controller.entity);
        Assert.DoesNotContain(view, LayerAt("Popups").children);
        // Leaving the layer is immediate but the object itself lives until the frame has run, so
        // code later in the same frame can still hold a live view that no layer lists.
        Assert.True(view.IsAlive);
        Host.RunFrame();
        Assert.False(view.IsAlive);
    }

    [Fact]
    public void Despawning_twice_warns_and_an_invalid_controller_is_ignored()
    {
        Start(Records(Record("popup_a")));
        Template("T/popup_a");
        var controller = System.Spawn("popup_a");
        var missing = System.Spawn("popup_missing");

        System.DespawnController(controller, false);
        // Of the two calls for this controller only the repeated one may warn, hence exactly one
        // matching message below.
        System.DespawnController(controller, false);
        System.DespawnController(missing, false);

        Assert.Single(Log.Messages(LogLevel.Warning), m => m == "[UISystem] The entity \"popup_a\" is already despawning");
        Assert.Equal(UIEntityState.invalid, missing.state);
    }

    [Fact]
    public void Missing_static_data_leaves_the_system_ready_with_no_records()
    {
        // Start itself asserts that the system becomes ready, so text that cannot be parsed must
        // not stall start-up.
        Start("not json");

        Assert.Equal(SystemStatus.ready, System.systemStatus);
        Assert.Empty(System.entityDatas);
        Assert.Equal(UIEntityState.invalid, System.Spawn("popup_a").state);
    }
}
