/*
 * Spawns the simple popups and the fade overlay in a started game and follows them from spawn to
 * destruction. The constructor runs the game until loading ends, because the tests reach the UI
 * system and the monitors through static instances. Show spawns a view, runs three frames and
 * requires it to be visible, so tests begin from a settled popup. Answers, despawns and fades then
 * advance only as each test runs more frames.
 */
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Widgets;

/// <summary>The shipped simple popups and the fade overlay, spawned through the game's UI as the game starts it.</summary>
public sealed class SimplePopupTests : IDisposable
{
    private readonly GameStart game = new();

    public SimplePopupTests() => Assert.True(game.RunUntilLoaded());

    public void Dispose() => game.Dispose();

    private static UISystem UI => UISystem.instance!;

    /// <summary>
    /// Fails at once if the view is not visible after three frames. A test that must watch the
    /// first frames of a view has to call UI.Spawn itself.
    /// </summary>
    private UIEntityController<T> Show<T>(string id, SmartDictionary? arguments = null) where T : UIEntityView
    {
        var controller = UI.Spawn<T>(id, arguments);
        game.Host.RunFrames(3);
        Assert.Equal(UIEntityState.visible, controller.state);
        return controller;
    }

    [Fact]
    public void A_popup_given_only_its_body_keeps_the_templates_title_and_button_texts()
    {
        // Only the body is passed, so the other three texts can come only from the template.
        var popup = Show<SimplePopup>(UIConstants.popup_simple_yes_no, new SmartDictionary { [SimplePopup.PARAM_BODY_LABEL] = "Sell the café?" }).entity!;
        Assert.Equal("Sell the café?", popup.bodyLabel!.text);
        Assert.Equal("Are you sure?", popup.titleLabel!.text);
        Assert.Equal("Yes", popup.yesOkayLabel!.text);
        Assert.Equal("No", popup.noCancelLabel!.text);
    }

    [Fact]
    public void Arguments_override_every_text()
    {
        var popup = Show<SimplePopup>(UIConstants.popup_simple_yes_no, new SmartDictionary
        {
            [SimplePopup.PARAM_TITLE_LABEL] = "Leave?",
            [SimplePopup.PARAM_YES_OKAY_LABEL] = "Leave",
            [SimplePopup.PARAM_NO_CANCEL_LABEL] = "Stay",
        }).entity!;
        Assert.Equal(("Leave?", "Leave", "Stay"), (popup.titleLabel!.text, popup.yesOkayLabel!.text, popup.noCancelLabel!.text));
    }

    [Theory]
    [InlineData("Yes", true)]
    [InlineData("No", false)]
    public void The_answer_is_read_when_the_popup_is_destroyed(string button, bool answer)
    {
        var controller = Show<SimplePopup>(UIConstants.popup_simple_yes_no);
        var view = controller.entity!;
        bool? read = null;
        // Reads the result inside the destroyed callback, since that is when a caller would pick
        // it up; the value must already be set by then.
        controller.onDestroyed += _ => read = view.result;
        Assert.True(game.Host.Tap(view.SceneObject.FindChild("Card Holder/Card/" + button)));
        // Closing takes several frames after the tap, so the destroyed state is checked only after
        // thirty.
        game.Host.RunFrames(30);
        Assert.Equal(UIEntityState.destroyed, controller.state);
        Assert.Equal(answer, view.result);
        Assert.Equal(answer, read);
    }

    [Fact]
    public void A_yes_no_popup_closed_by_the_back_key_answers_no()
    {
        var controller = Show<SimplePopup>(UIConstants.popup_simple_yes_no);
        var view = controller.entity!;
        // No button is tapped here, so the result must be false without an explicit answer.
        game.Host.PressBack();
        game.Host.RunFrames(30);
        Assert.Equal(UIEntityState.destroyed, controller.state);
        Assert.False(view.result);
    }

    [Fact]
    public void The_price_popup_shows_its_cost_on_the_ticket()
    {
        // Ten diamonds against a cost of 25 makes the ticket unaffordable, while the label still
        // shows the full price.
        GameState.current.wallet["diamonds"] = 10;
        var popup = Show<SimplePopupWithCostView>(UIConstants.popup_simple_okay_cost_variant).entity!;
        popup.InitializeOrviaCostUIView(new SingleCurrencyCost("diamonds", 25));
        Assert.Equal("25", popup.costUIView!.textLabel!.text);
        Assert.False(popup.costUIView.couldAfford);
    }

    [Fact]
    public void The_fade_despawns_its_entity_when_opaque_and_without_fading_back_stays_opaque()
    {
        var popup = Show<SimplePopup>(UIConstants.popup_simple_okay);
        // Spawned directly rather than through Show, whose three extra frames would advance the
        // fade before the count starts.
        var fade = UI.Spawn<FadeInOutOverlay>(UIConstants.overlay_fade_in_out, new SmartDictionary { [FadeInOutOverlay.ARG_ENTITY_TO_DESPAWN] = popup });
        game.Host.RunFrame(0.1);
        var overlay = fade.entity!;
        var framesUntilOpaque = 0;
        // While the overlay is still partly transparent the popup must stay visible, or the player
        // would see it vanish. The cap of 20 frames ends the loop if the fade never becomes
        // opaque.
        while (overlay.newColor.A < 1f && framesUntilOpaque < 20)
        {
            Assert.True(popup.state is UIEntityState.visible, $"the popup went at alpha {overlay.newColor.A}");
            game.Host.RunFrame(0.1);
            framesUntilOpaque++;
        }
        // Four to six frames of 0.1 after the first one put the fade-in at roughly half a second,
        // with room for rounding in the steps.
        Assert.InRange(framesUntilOpaque, 4, 6);
        Assert.True(popup.state is UIEntityState.despawning or UIEntityState.destroyed);
        // Another second of frames shows that the overlay neither fades back nor leaves by itself
        // when only the entity to despawn was given.
        game.Host.RunFrames(10, 0.1);
        Assert.Equal(UIEntityState.visible, fade.state);
        Assert.True(overlay.background!.Color.A >= 1f);
    }

    [Fact]
    public void Despawning_an_entity_and_itself_fades_in_out_and_goes()
    {
        var popup = Show<SimplePopup>(UIConstants.popup_simple_okay);
        var fade = Show<FadeInOutOverlay>(UIConstants.overlay_fade_in_out);
        fade.entity!.DespawnEntityAndSelf(popup);
        // After 0.8 seconds the popup is gone but the overlay is still there; the further second
        // below covers its fade out and its own despawn.
        game.Host.RunFrames(8, 0.1);
        Assert.Equal(UIEntityState.destroyed, popup.state);
        Assert.True(fade.state is UIEntityState.visible);
        game.Host.RunFrames(10, 0.1);
        Assert.True(fade.state is UIEntityState.despawning or UIEntityState.destroyed);
    }

    [Fact]
    public void The_current_screen_is_the_newest_screen_view_of_the_primary_monitor()
    {
        var monitor = OrviaDistractionMonitors.instance!.primaryDistractionMonitor!;
        // No view has been added to the monitor yet, so there is no current screen.
        Assert.Null(OrviaUITools.GetCurrentScreen());
        monitor.AddView(UIConstants.screen_main);
        monitor.AddView(UIConstants.screen_shop);
        // The popup is the newest view but not a screen, so the shop, added just before it, must
        // still be reported.
        monitor.AddView(UIConstants.popup_simple_okay);
        Assert.Equal(UIConstants.screen_shop, OrviaUITools.GetCurrentScreen()?.originalString);
    }
}
