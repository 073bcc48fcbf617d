/*
 * Checks the UI root after a full game start: its layers, its entity records and tags, how popups
 * are spawned or queued, and the distraction monitors' view stacks. Each test starts its own game
 * and waits for loading before reading UISystem.instance. Whether a queued popup may appear
 * depends on the view the monitors hold as current, which ties the last two tests together.
 */
using Engine.Hosting;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Shell;

/// <summary>The UI root as the game starts it, with the shipped UI entity records.</summary>
public class UIShellTests
{
    [Fact]
    public void The_started_game_has_the_layers_in_draw_order_and_a_record_for_every_id()
    {
        using var log = new LogCapture();
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());

        var ui = UISystem.instance!;
        Assert.Equal(SystemStatus.ready, ui.systemStatus);
        // Compares as a sequence, so a layer in the wrong place fails as surely as a missing one.
        Assert.Equal(OrviaUILayers.All, ui.parentLayers.Select(l => l.name));
        var missing = UIConstants.All.Where(id => !ui.HasEntityData(id)).ToList();
        Assert.Empty(missing);
        // With nothing missing, equal counts also rule out records for ids that UIConstants does
        // not list.
        Assert.Equal(UIConstants.All.Count, ui.entityDatas.Count());
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Every_record_names_its_template_path_an_existing_layer_and_a_blocker_the_shell_can_make()
    {
        using var log = new LogCapture();
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        var ui = UISystem.instance!;

        foreach (var record in ui.entityDatas)
        {
            var id = record.id.originalString;
            Assert.Matches("^(screen_|popup_|overlay_|tut_|fake_)", id);
            Assert.Equal(UITemplatePath.Of(id), record.templateID);
            Assert.NotNull(ui.FindResource<UILayer>(record.layerID));
            // An empty blocker id means the record has no blocker; any other must resolve to one.
            if (record.blockerID.Length > 0) Assert.NotNull(ui.GetBlocker(record.blockerID));
        }
        // Checked after the loop because the blocker lookups above may log errors of their own.
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(UIConstants.screen_shop, UITagConstants.BottomBarTab)]
    [InlineData(UIConstants.screen_staff, UITagConstants.BottomBarTab)]
    [InlineData(UIConstants.popup_rate_us, UITagConstants.Prompt)]
    [InlineData(UIConstants.popup_language_select, UITagConstants.Settings)]
    [InlineData(UIConstants.popup_game_settings, UITagConstants.Settings)]
    public void The_tags_the_code_relies_on_are_on_their_records(string id, string tag)
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());

        Assert.True(UISystem.instance!.GetEntityData(id).HasTag(tag));
    }

    [Fact]
    public void A_registered_popup_spawns_over_the_shade_and_the_main_screen_view_holds_queued_popups()
    {
        // With the storyboard switched off, as the game does for a newer save: the first-time tutorial would hold the queued popup.
        using var game = new GameStart(systems => systems.GetComponent<Vantor.Storyboard.StoryboardSystem>()!.Enabled = false);
        // Registered before loading, this minimal template stands for the popup. Its
        // registerBackAction flag is what lets the back press further down close it.
        game.Host.Runtime.Templates.Register(UITemplatePath.Of(UIConstants.popup_simple_okay), () =>
        {
            var popup = UIObject.Create("Popup");
            popup.AddComponent<UIEntityView>().registerBackAction = true;
            return popup;
        });
        Assert.True(game.RunUntilLoaded());
        var ui = UISystem.instance!;
        var monitors = OrviaDistractionMonitors.instance!;
        // Puts the main screen on the monitors' stacks, giving the queued popup a view it can wait
        // for.
        monitors.AllAddView(UIConstants.screen_main);

        var shown = ui.Spawn(UIConstants.popup_simple_okay);
        var queuedRecord = ui.GetEntityData(UIConstants.popup_simple_okay);
        // Set only after the first popup was spawned, so that one shows at once. The second needs
        // the main screen as current view and must wait while the first popup covers it.
        queuedRecord.requiredCurrentViews = [UIConstants.screen_main];
        var queued = ui.Spawn(queuedRecord);
        game.Host.RunFrames(2);

        Assert.Equal(UIEntityState.visible, shown.state);
        Assert.Equal(UIEntityState.waitingToSpawn, queued.state);
        var shade = ui.FindResource<ShadeBlocker>("Popups/Shade")!;
        // Siblings draw in index order, so the shade belongs directly below the popup: over
        // everything behind it but not over the popup itself.
        Assert.Equal(shown.entity!.SceneObject.SiblingIndex - 1, shade.SceneObject.SiblingIndex);
        Assert.True(monitors.primaryDistractionMonitor!.isUserDistracted);

        // Back destroys the first popup, which makes the main screen current again and lets the
        // queued one appear within the next frame.
        game.Host.PressBack();
        game.Host.RunFrame();
        Assert.Equal(UIEntityState.destroyed, shown.state);
        Assert.Equal(UIEntityState.visible, queued.state);
    }

    [Fact]
    public void AllAddViewIfNew_pushes_only_on_monitors_that_lack_the_view()
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        var monitors = OrviaDistractionMonitors.instance!;
        // Only the primary monitor gets the view, so the call below must skip it and push on the
        // secondary. A single entry on each stack proves both.
        monitors.primaryDistractionMonitor!.AddView(UIConstants.screen_main);

        monitors.AllAddViewIfNew(UIConstants.screen_main);

        Assert.Single(monitors.primaryDistractionMonitor.viewStack);
        Assert.Single(monitors.secondaryDistractionMonitor!.viewStack);
        monitors.AllRemoveView(UIConstants.screen_main);
        Assert.Empty(monitors.primaryDistractionMonitor.viewStack);
        Assert.Empty(monitors.secondaryDistractionMonitor.viewStack);
    }
}
