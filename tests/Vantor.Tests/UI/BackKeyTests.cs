/*
 * Checks which UI entity or handler answers the back key and what state the press leaves behind. A
 * test starts the system with its records, prepares the templates, spawns the entities and then
 * presses the key through Host. Templates have to be configured before Spawn, because the spawned
 * views take their settings from them. Handlers are asked from the newest to the oldest until one
 * consumes the key, so the order of spawning decides who answers. The state of an older entity
 * shows whether the key was passed on.
 */
using Engine.Hosting;

namespace Vantor.Tests.UI;

/// <summary>The back key through the engine's input: the host presses Back, the listener asks the views.</summary>
public class BackKeyTests : UIScene
{
    /// <summary>
    /// The records name the entities a test may spawn, each with an optional layer; with no
    /// arguments the system starts without records.
    /// </summary>
    private void StartWith(params string[] records) => Start(Records(records));

    [Fact]
    public void One_press_closes_only_the_newest_registered_entity_and_a_second_the_one_below()
    {
        StartWith(Record("screen_shop", "Screens"), Record("popup_a"));
        Template("T/screen_shop", v => v.registerBackAction = true);
        Template("T/popup_a", v => v.registerBackAction = true);
        var shop = System.Spawn("screen_shop");
        var popup = System.Spawn("popup_a");

        Host.PressBack();
        // Checked without running a frame: a view with no out transition is destroyed within the
        // press itself.
        Assert.Equal(UIEntityState.destroyed, popup.state);
        Assert.Equal(UIEntityState.visible, shop.state);

        Host.PressBack();
        Assert.Equal(UIEntityState.destroyed, shop.state);
        // The list of handlers is compared only after one more frame has run.
        Host.RunFrame();
        Assert.Empty(BackKey.actions);
    }

    /// <summary>
    /// Even doNothing consumes the key, since the shop below stays visible in each row.
    /// </summary>
    [Theory]
    [InlineData(UIEntityView.BackAction.doNothing, UIEntityState.visible)]
    [InlineData(UIEntityView.BackAction.despawn, UIEntityState.despawning)]
    [InlineData(UIEntityView.BackAction.despawnWithoutAnimation, UIEntityState.destroyed)]
    [InlineData(UIEntityView.BackAction.hide, UIEntityState.hidden)]
    public void A_visible_entity_answers_by_its_back_action_and_consumes_the_key(UIEntityView.BackAction action, UIEntityState after)
    {
        StartWith(Record("screen_shop", "Screens"), Record("popup_a"));
        Template("T/screen_shop", v => v.registerBackAction = true);
        // The out transition of 5 frames separates two of the cases: despawn is still in progress
        // right after the press, while despawnWithoutAnimation skips it and is already destroyed.
        Template("T/popup_a", v => { v.registerBackAction = true; v.backAction = action; v.outTransition = new FrameTransition(5); });
        var shop = System.Spawn("screen_shop");
        var popup = System.Spawn("popup_a");

        Host.PressBack();

        Assert.Equal(after, popup.state);
        Assert.Equal(UIEntityState.visible, shop.state);
    }

    [Fact]
    public void Hidden_and_spawning_entities_pass_the_key_to_older_handlers()
    {
        StartWith(Record("screen_shop", "Screens"), Record("popup_hidden"), Record("popup_slow"));
        Template("T/screen_shop", v => v.registerBackAction = true);
        Template("T/popup_hidden", v => v.registerBackAction = true);
        // A transition of 100 frames keeps this popup in the spawning state when the key is
        // pressed.
        Template("T/popup_slow", v => { v.registerBackAction = true; v.inTransition = new FrameTransition(100); });
        var shop = System.Spawn("screen_shop");
        var hidden = System.Spawn("popup_hidden");
        // Hidden only after it was spawned visible, so its handler is registered and has to
        // decline the key by itself.
        hidden.entity!.SetVisibility(false);
        var slow = System.Spawn("popup_slow");

        Host.PressBack();

        // The slow popup and the hidden one are both newer than the shop and both pass, so the
        // press reaches the shop.
        Assert.Equal(UIEntityState.destroyed, shop.state);
        Assert.Equal(UIEntityState.hidden, hidden.state);
        Assert.Equal(UIEntityState.spawning, slow.state);
    }

    [Fact]
    public void A_handler_that_swallows_the_key_keeps_everything_under_it_open()
    {
        StartWith(Record("popup_a"));
        Template("T/popup_a", v => v.registerBackAction = true);
        var popup = System.Spawn("popup_a");
        var swallowed = 0;
        // The counter is raised before the comparison, so the result is true at each call: the
        // handler consumes the key and counts its calls at once. It is kept in a local because the
        // same delegate is needed to remove it.
        BackActionListener.BackAction helpDesk = () => ++swallowed > 0;
        // Registered after the popup was spawned, which places it above the popup's own handler.
        BackKey.RegisterBackAction(helpDesk);

        Host.PressBack();
        Assert.Equal((1, UIEntityState.visible), (swallowed, popup.state));

        BackKey.RemoveBackAction(helpDesk);
        Host.PressBack();
        // The count is still 1, so the removed handler was not asked again and the second press
        // went to the popup.
        Assert.Equal((1, UIEntityState.destroyed), (swallowed, popup.state));
    }

    [Fact]
    public void Views_that_do_not_register_and_a_key_with_no_handlers_do_nothing()
    {
        StartWith(Record("popup_a"));
        // registerBackAction is left at its default, so the spawned view adds no handler.
        Template("T/popup_a");
        var popup = System.Spawn("popup_a");

        Host.PressBack();
        Host.RunFrame(input: Host.LastInput with { BackPressed = false });

        Assert.Empty(BackKey.actions);
        Assert.Equal(UIEntityState.visible, popup.state);
    }

    [Fact]
    public void A_custom_back_action_is_the_view_s_own_answer()
    {
        StartWith(Record("screen_shop", "Screens"), Record("popup_a"));
        Template("T/screen_shop", v => v.registerBackAction = true);
        // The view answers false, meaning that it was asked but did not consume the key.
        Template<CustomBackView>("T/popup_a", v => { v.registerBackAction = true; v.backAction = UIEntityView.BackAction.custom; v.Answer = false; });
        var shop = System.Spawn("screen_shop");
        var popup = System.Spawn<CustomBackView>("popup_a");

        Host.PressBack();

        // One call shows that the popup was asked first; the destroyed shop shows that its false
        // let the key through.
        Assert.Equal(1, popup.entity!.CustomCalls);
        Assert.Equal(UIEntityState.destroyed, shop.state);
    }

    [Fact]
    public void A_custom_back_action_without_an_override_is_reported_and_the_game_goes_on()
    {
        StartWith(Record("popup_a"));
        // The template uses the plain view, which has no override for the custom action. The
        // resulting exception ends up in the log instead of stopping the frame, and the popup
        // stays open.
        Template("T/popup_a", v => { v.registerBackAction = true; v.backAction = UIEntityView.BackAction.custom; });
        var popup = System.Spawn("popup_a");

        Host.PressBack();
        Host.RunFrame();

        Assert.Contains(Log.Messages(Engine.Diagnostics.LogLevel.Exception), m => m.Contains("OnCustomBackAction was not overridden"));
        Assert.Equal(UIEntityState.visible, popup.state);
    }

    [Fact]
    public void RemoveBackAction_without_an_argument_drops_the_newest()
    {
        StartWith();
        var calls = new List<string>();
        // Both handlers return true, so only the newest one left is called and the list shows
        // which that was.
        BackKey.RegisterBackAction(() => { calls.Add("old"); return true; });
        BackKey.RegisterBackAction(() => { calls.Add("new"); return true; });

        BackKey.RemoveBackAction();
        // Calls the handlers directly, without host input or a frame.
        BackKey.InvokeBackAction();

        Assert.Equal(["old"], calls);
    }
}
