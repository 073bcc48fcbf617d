using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Ads;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Boost;

/// <summary>
/// The game started as the app starts it, a new player at the home airport with a boost running, the
/// profit-boost screen opened, then the watch button pressed: the desktop's video countdown covers the
/// screen and, once it ends, the boost has four more hours.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class BoostScreenWindowTests
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int OpenFrame = 90;
    private const int ActiveFrame = 120;
    private const int WatchFrame = 125;
    private const int VideoFrame = 150;
    private const int ExtendedFrame = 250;

    [SkippableFact]
    public void Watching_a_video_on_the_boost_screen_adds_four_hours()
    {
        using var window = WindowSession.Open("boost-screen");
        var runtime = window.StartGame();

        BoostScreen? screen = null;
        AirportController? airport = null;
        DateTime expiryBefore = default;
        Rect watchRect = default;
        System.Numerics.Vector2 badgeFace = default, pill = default;
        var runner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
        {
            if (frame == OpenFrame)
            {
                Assert.True(SystemLoader.instance is { isLoadingComplete: true }, "The game's systems were not ready in time");
                airport = new AirportController(GameplayDataSystem.instance!.LoadAirportModel(GameState.DefaultAirportID)!);
                CurrentAirport.instance = airport;
                airport.Initialize();
                airport.adBoostExpireTime = TimeSystem.trustedTime!.Value.AddHours(3.5);
                EngineObject.FindObjectsOfType<AdOverlay>().Single().Network.videoSeconds = 1.5;
                screen = (BoostScreen?)UISystem.instance!.Spawn(BoostScreenTemplate.EntityID).entity;
                Assert.NotNull(screen);
            }
            if (frame == ActiveFrame)
            {
                Rect RectOf(string name) => screen!.SceneObject.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true).First(i => i.SceneObject.Name == name).SceneObject.RequireRectTransform().WorldRect;
                watchRect = RectOf("Watch Button");
                badgeFace = RectOf("Face").Center;
                pill = RectOf("Active Pill").Center;
            }
            if (frame == WatchFrame)
            {
                Assert.True(screen!.watchAdBoostButton!.Interactable, "The watch button was not offered");
                expiryBefore = airport!.adBoostExpireTime;
                screen.watchAdBoostButton.Press();
            }
        });
        var shots = new Dictionary<int, string>
        {
            [ActiveFrame] = "boost-screen-1-active.png",
            [VideoFrame] = "ad-1-rewarded-video-on-boost.png",
            [ExtendedFrame] = "boost-screen-3-extended.png",
        };

        var screens = window.CaptureFrames(shots, runner, ExtendedFrame);

        Assert.Equal(TimeSpan.FromHours(4), airport!.adBoostExpireTime - expiryBefore);
        var active = screens[ActiveFrame];
        // Points in engine space (y up), read from where the template placed the parts.
        var watch = watchRect.Center;
        var watchEdge = new System.Numerics.Vector2(watchRect.XMax - 30, watchRect.Center.Y);
        Assert.True(IsGreen(active.At(watch)), $"watch button {active.At(watch)}");
        Assert.True(IsGold(active.At(badgeFace.X - 80, badgeFace.Y)), $"badge {active.At(badgeFace.X - 80, badgeFace.Y)}");
        Assert.True(IsGreen(active.At(pill.X - 74, pill.Y)), $"active pill {active.At(pill.X - 74, pill.Y)}");
        // The video covers the screen: the button below the overlay is dark.
        var video = screens[VideoFrame];
        Assert.True(Luma(video.At(watchEdge)) < 0.12f, $"covered button {video.At(watchEdge)}");
        // Afterwards the screen is back, the button still on offer (the time left is within the limit).
        var extended = screens[ExtendedFrame];
        Assert.True(IsGreen(extended.At(watch)), $"watch button after {extended.At(watch)}");
    }

    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static bool IsGreen(Color c) => c.G > 0.35f && c.G > c.R * 1.4f && c.G > c.B * 1.4f;

    private static bool IsGold(Color c) => c.R > 0.8f && c.G > 0.5f && c.B < 0.35f;
}
