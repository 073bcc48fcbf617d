using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor.Guidance;

namespace Window.Tests.Guidance;

/// <summary>
/// The guidance hand that leads a new player to the check-in desks' buy button points at the button from
/// beside it without lying over the card's cycle timer, which the player watches while the desks run.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class GuidancePointerPlacementWindowTests
{
    private const string CheckIn = "checkin@1_regional";

    private static OwnedFacilityView Desks() =>
        EngineObject.FindFirstObjectOfType<MainScreenView>()!.ownedFacilities.First(v => v.controller?.id == CheckIn);

    [SkippableFact]
    public void The_hand_on_the_buy_button_keeps_off_the_cycle_timer()
    {
        using var window = WindowSession.Open("guidance-placement");
        var script = new TapScript(window.StartGame(), new Vector2(270, 20));
        Rect timer = default, button = default, pointer = default;
        var shown = false;

        script.Step(200);
        script.At(() => GameState.current.wallet["cash@" + GameState.DefaultAirportID] = 5000);
        // The buy target waits out its delay before the hand shows.
        script.Step(460);
        script.At(() =>
        {
            var system = GuidanceSystem.instance!;
            shown = system.IsIndicatorVisible;
            pointer = system.pointerObject!.RequireRectTransform().WorldRect;
            timer = Desks().progressLabel!.SceneObject.RequireRectTransform().WorldRect;
            button = Desks().buyLevelButton!.SceneObject.RequireRectTransform().WorldRect;
        });
        script.Shot("guidance-buy-hand.png");
        script.Step(2);
        var shot = script.Capture(window).Values.Single();

        Assert.True(shown, "the guidance hand did not show on the buy button");
        // Beside the button: the hand's centre within its own size of the button's edge.
        var reach = Math.Max(pointer.Width, pointer.Height);
        Assert.True(pointer.Center.X > button.X - reach && pointer.Center.X < button.XMax + reach
            && pointer.Center.Y > button.Y - reach && pointer.Center.Y < button.YMax + reach, $"the hand {pointer} is not by the buy button {button}");
        // The hand is drawn white; the timer's bar and text are not, only the card's face at the bar's rounded
        // ends (some 200 pixels), where a hand over the bar adds over a thousand.
        var white = shot.Count(timer, c => c.R8 > 245 && c.G8 > 245 && c.B8 > 245);
        Assert.True(white < 400, $"the hand covers the cycle timer ({white} white pixels in {timer})");
    }
}
