/*
 * Plays the game in a real window through one scripted run and checks it afterwards by state and
 * by pixels. The script is composed first: its steps, taps, callbacks and shots are laid out in
 * frames, and `script.frame`, read along the way, gives the numbers that time the wheel and the
 * Escape key. Capture then plays it all, with WheelAndEscape wrapped round the pointer's runner to
 * add that input. The callbacks store what they see in locals, and the assertions read those only
 * after Capture has returned.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Map;

/// <summary>
/// The game as the app starts it: the map tab switches to the airport map, the mouse wheel scrolls it
/// down to the car park, and Escape brings the main screen back.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MapScreenWindowTests
{
    private const int StartFrames = 260;

    /// <summary>Turns the wheel for a run of frames and presses Escape once, on top of the scripted pointer.</summary>
    private sealed class WheelAndEscape(IFrameRunner inner, X11Keyboard keyboard) : IFrameRunner
    {
        /// <summary>
        /// Raised before it is compared, so the first frame run is number 1, the numbering that
        /// wheelFrames and escapeFrame are matched against.
        /// </summary>
        private int frames;

        /// <summary>
        /// Half-open range: `from` turns the wheel, `to` does not. The default (0, 0) turns it in
        /// no frame.
        /// </summary>
        public (int from, int to) wheelFrames;
        /// <summary>
        /// With -1 neither the press nor the release is sent, as the count starts at 1 and so never
        /// equals -1 or 0.
        /// </summary>
        public int escapeFrame = -1;

        public bool QuitRequested => inner.QuitRequested;

        public void RunFrame(in FrameInput input, IRenderer renderer)
        {
            frames++;
            var turning = frames >= wheelFrames.from && frames < wheelFrames.to;
            // Only ScrollDelta is replaced, so the scripted pointer's position and buttons still
            // reach the game. One notch down is sent per frame.
            inner.RunFrame(turning ? input with { ScrollDelta = new Vector2(0f, -1f) } : input, renderer);
            // Sent after the inner frame has run, so the game can see the key in a later frame at
            // the earliest. The release follows one frame on, so the key is not left held.
            if (frames == escapeFrame) Assert.True(keyboard.Send(X11Keyboard.EscapeKeysym, down: true), "Escape could not be sent");
            if (frames == escapeFrame + 1) keyboard.Send(X11Keyboard.EscapeKeysym, down: false);
        }
    }

    [SkippableFact]
    public void The_map_tab_shows_the_map_the_wheel_scrolls_it_and_Escape_returns_to_the_main_screen()
    {
        using var window = WindowSession.Open("map-screen");
        using var keyboard = X11Keyboard.TryOpen();
        // Opened before the game starts, so that start-up messages can also appear in the failure
        // text.
        using var log = new Engine.Diagnostics.LogCapture();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();

        var script = new TapScript(runtime, new Vector2(270, 480));
        // These counts are not asserted. They tell a failed run whether the map was never
        // requested or was requested but not shown.
        int goToMap = 0, switched = 0;
        var diag = "";
        var observer = new Observer();
        // The starting values are the failing ones, here and for the scroll positions below: if a
        // callback never ran, its assertion would fail instead of passing by default.
        bool visibleOnMap = false, visibleAfterEscape = true;
        float scrollAtTop = 0f, scrollAfterWheel = 1f;
        var hit = "";

        script.Step(StartFrames - 10);
        script.At(() =>
        {
            Messenger.RegisterObserver("goToTheMap", observer, () => goToMap++);
            Messenger.RegisterObserver("mainScrenChanged", observer, () => switched++);
        });
        script.Step(10);
        // After the tab, the pointer rests over the map's grass (a tap there does nothing), where the wheel turns.
        script.Tap("the Map tab", () => BottomBarTabs.ShownFace("Map Tab"));
        script.Step(10);
        script.Tap(() => new Vector2(270, 600));
        script.Step(26);
        var shownFrame = script.frame;
        script.At(() =>
        {
            var entity = Vantor.UISystem.instance?.GetEntityByID(UIConstants.screen_map);
            diag = $"entity {entity?.state} {entity?.entity?.GetType().Name} active {entity?.entity?.SceneObject.ActiveInHierarchy}";
            var map = Find<MapScreen>();
            Assert.NotNull(map);
            diag = $"active {map.SceneObject.ActiveInHierarchy}, state {map.state}, tabs {Find<MainScreenTabActiveController>()?.IsActiveAndEnabled}";
            visibleOnMap = map.screenVisible;
            scrollAtTop = map.scrollRect!.VerticalNormalizedPosition;
        });
        script.Shot("map-screen-1-shown.png");
        script.Step(90);
        // The wheel stops 45 frames after shownFrame, which leaves the scroll about as long again
        // to settle before it is read.
        var scrolledFrame = script.frame;
        script.At(() =>
        {
            scrollAfterWheel = Find<MapScreen>()!.scrollRect!.VerticalNormalizedPosition;
            hit = Engine.UI.Events.EventSystem.Current?.RaycastTopMost(new Vector2(270, 480))?.Path ?? "none";
        });
        script.Shot("map-screen-2-scrolled.png");
        script.Step(40);
        var backFrame = script.frame;
        script.At(() => visibleAfterEscape = Find<MapScreen>()!.screenVisible);
        script.Shot("map-screen-3-back-to-main.png");

        var shots = script.Capture(window, pointer => new WheelAndEscape(pointer, keyboard!)
        {
            wheelFrames = (shownFrame + 5, shownFrame + 45),
            escapeFrame = scrolledFrame + 5,
        });

        Assert.True(visibleOnMap, $"the map tab did not show the map ({goToMap} requests, {switched} switches, {diag}) " + string.Join(" | ", log.Sink.Lines.Select(e => e.Message).Where(m => m.Contains("map", StringComparison.OrdinalIgnoreCase) || m.Contains("Exception")).Take(8)));
        // The position falls as the map scrolls down, and must fall by more than 0.2: from 1 to
        // 0.7 passes, from 1 to 0.85 does not.
        Assert.True(scrollAfterWheel < scrollAtTop - 0.2f, $"the wheel did not scroll the map ({scrollAtTop} → {scrollAfterWheel}, over {hit})");
        Assert.False(visibleAfterEscape, "Escape did not return to the main screen");
        // On the map the runway's dark asphalt crosses the upper screen; back on the main screen it is gone.
        Assert.True(shots[shownFrame].Count(new Engine.Mathematics.Rect(0, 960 - 240, 540, 60), c => c.R8 < 90 && c.G8 < 95 && c.B8 < 105) > 8000, "no map on screen");
        // The strip holds 540 × 60 = 32,400 pixels, so 8,000 is about a quarter of it. Unlike the
        // check above, red must also exceed 60, which keeps near-black pixels of the main screen
        // out of the count.
        Assert.True(shots[backFrame].Count(new Engine.Mathematics.Rect(0, 960 - 240, 540, 60), c => c.R8 < 90 && c.G8 < 95 && c.B8 < 105 && c.R8 > 60) < 8000, "the map still covers the main screen");
    }

    private sealed class Observer : IMessageObserver;

}
