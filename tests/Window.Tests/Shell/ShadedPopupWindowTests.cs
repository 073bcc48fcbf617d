using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Orvia.Desktop.Boot;
using Orvia;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Shell;

/// <summary>
/// The game started as the app starts it, a screen spawned into its layer and a popup over the shade,
/// then a real Escape key pressed on the X display: the popup closes and the shade fades away.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class ShadedPopupWindowTests
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int ScreenFrame = 90;
    private const int PopupFrame = 100;
    private const int ShadedFrame = 140;
    private const int EscapeDownFrame = 142;
    private const int ClosedFrame = 185;

    [SkippableFact]
    public void A_popup_over_the_shaded_screen_closes_with_Escape_and_the_shade_fades_away()
    {
        using var window = WindowSession.Open("shaded-popup");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        AirportScreenMock.Register(runtime);

        UIEntityController? screen = null, popup = null;
        var backPressedFrames = new List<int>();
        var runner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
        {
            if (runtime.Input.BackPressed) backPressedFrames.Add(frame);
            if (frame == ScreenFrame)
            {
                Assert.True(UISystem.exists && UISystem.instance!.systemStatus == SystemStatus.ready, "The UI system was not ready in time");
                var screenRecord = UISystem.instance.GetEntityData(UIConstants.screen_main);
                screenRecord.templateID = AirportScreenMock.ScreenTemplate;
                screen = UISystem.instance.Spawn(screenRecord);
            }
            if (frame == PopupFrame)
            {
                var popupRecord = UISystem.instance!.GetEntityData(UIConstants.popup_welcome_back);
                popupRecord.templateID = AirportScreenMock.PopupTemplate;
                popup = UISystem.instance.Spawn(popupRecord);
            }
        });
        var shots = new Dictionary<int, string>
        {
            [PopupFrame - 1] = "shaded-popup-0-screen-only.png",
            [ShadedFrame] = "shaded-popup-1-open.png",
            [ClosedFrame] = "shaded-popup-2-closed.png",
        };

        var screens = window.CaptureFrames(shots, new EscapeKeyScript(runner, keyboard!, EscapeDownFrame), ClosedFrame);

        // The real key reached the engine once, through the window's input and the host's mapping.
        Assert.Single(backPressedFrames);
        Assert.InRange(backPressedFrames[0], EscapeDownFrame + 1, EscapeDownFrame + 3);
        Assert.Equal(UIEntityState.destroyed, popup!.state);
        Assert.Equal(UIEntityState.visible, screen!.state);

        var open = screens[ShadedFrame];
        var closed = screens[ClosedFrame];
        var card = AirportScreenMock.PopupCard;
        // Outside the card the screen shows through the shade, darker than without it.
        var skyPoint = (x: 20f, y: 930f - 150f);
        var shaded = open.At(skyPoint.x, skyPoint.y);
        var clear = closed.At(skyPoint.x, skyPoint.y);
        Assert.True(Luma(shaded) < Luma(clear) * 0.6f, $"shade {shaded} over {clear}");
        var expected = Blend(clear, OrviaUIShell.ShadeColour);
        open.AssertNear(expected, skyPoint.x, skyPoint.y, "the shaded sky", 10);

        // The card's white body is drawn above the shade, unshaded; after closing, the screen is back as it was.
        open.AssertNear(Color.White, card.X + 20, card.Y + 150, "the popup's body");
        Assert.False(ScreenPixels.Near(Color.White, closed.At(card.X + 20, card.Y + 150), 12));
        var before = screens[PopupFrame - 1];
        closed.AssertNear(before.At(270, 480), 270, 480, "the screen after the popup closed", 4);
        closed.AssertNear(clear, skyPoint.x, skyPoint.y, "the sky after the shade faded", 4);
    }

    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static Color Blend(Color under, Color over) => Color.Lerp(under, over with { A = 1f }, over.A) with { A = 1f };
}
