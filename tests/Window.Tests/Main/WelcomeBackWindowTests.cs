using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Ads;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Main;

/// <summary>
/// The game started as the app starts it, on its main screen; then the airport's last run is set eight
/// trusted hours back, as after the game was closed that long:
/// the airport clock pays the absence capped by the vault and opens the welcome-back popup; the
/// player taps the ×2 button, the desktop's video countdown plays, the cash is doubled, and the vault
/// popup opens after collecting.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class WelcomeBackWindowTests
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int ReturnFrame = 90;
    private const int ShownFrame = 150;
    private const int VideoFrame = 185;
    private const int DoubledFrame = 300;
    private const int VaultFrame = 360;
    private const double VaultHours = 4;

    [SkippableFact]
    public void Returning_after_eight_hours_shows_the_capped_earnings_and_a_video_doubles_them()
    {
        using var window = WindowSession.Open("welcome-back");
        var runtime = window.StartGame();

        AirportController? airport = null;
        WelcomeBackPopup? popup = null;
        double cashAtPopup = 0, cashDoubled = 0;
        var runner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
        {
            if (frame == ReturnFrame)
            {
                Assert.True(SystemLoader.instance is { isLoadingComplete: true }, "The game's systems were not ready in time");
                airport = GameState.current.currentAirport!;
                OrviaRewardSystem.Awarder!.Award("test", "test", Guid.NewGuid().ToString(), new Awardable("aircraft", 1, null, "aircraft=islander@1_regional&rank=0"));
                var checkin = airport.GetFacilityController("checkin@1_regional")!;
                checkin.isAutomated = checkin.isRunning = true;
                GameState.current.vaultHoursCapacity = VaultHours;
                // The last run was eight trusted hours ago: the game was closed and the clock moved on.
                var now = TimeSystem.trustedTime!.Value;
                airport.lastTimeUpdated = now.AddHours(-8);
                airport.aircrafts.lastTimeUpdated = now.AddHours(-8);
                EngineObject.FindObjectsOfType<RewardedVideoOverlay>().Single().Provider.videoSeconds = 1.5;
            }
            if (frame == DoubledFrame) cashDoubled = GameState.current.GetCurrency(AirportCurrency.cash);
            if (frame == ShownFrame)
            {
                popup = UISystem.instance!.GetEntityByID(UIConstants.popup_welcome_back)?.entity as WelcomeBackPopup;
                Assert.NotNull(popup);
                cashAtPopup = GameState.current.GetCurrency(AirportCurrency.cash);
            }
        });
        var pointer = new ScriptedPointer(runner, new System.Numerics.Vector2(-10, -10))
            .Wait(ShownFrame + 5)
            .Tap(() => popup!.adWatchButton!.SceneObject.RequireRectTransform().WorldRect.Center)
            .Wait(DoubledFrame + 5 - ShownFrame - 7)
            .Tap(() => popup!.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>().Single(b => b.SceneObject.Name == "Collect").SceneObject.RequireRectTransform().WorldRect.Center);
        var shots = new Dictionary<int, string>
        {
            [ShownFrame] = "welcome-back-1-shown.png",
            [VideoFrame] = "welcome-back-2-video.png",
            [DoubledFrame] = "welcome-back-3-doubled.png",
        };
        var screens = window.CaptureFrames(shots, new OpenVaultAfterCollect(pointer, VaultFrame), VaultFrame + 40);
        window.Capture("welcome-back-4-vault.png", runner, 3);

        Assert.NotNull(popup);
        Assert.True(popup!.offlineEarningsCash > 0, "nothing was earned while away");
        Assert.Equal(8, popup.timeOffline.TotalHours, 2);
        Assert.True(popup.atCapacityRoot!.ActiveSelf, "the vault was not shown full");
        Assert.Equal(1f, popup.offlineCapacityFillImage!.FillAmount);
        // The bonus is the earnings once more; the airport keeps earning a little meanwhile.
        Assert.InRange(cashDoubled - cashAtPopup, popup.offlineEarningsCash, popup.offlineEarningsCash + 100);
        var shown = screens[ShownFrame];
        Assert.True(IsGreen(shown.At(270 - 240 + 30 + 100, 960 - (120 + 524 + 4 + 38))), $"watch button {shown.At(160, 960 - 686)}");
        var video = screens[VideoFrame];
        Assert.True(Luma(video.At(160, 960 - 686)) < 0.12f, $"covered button {video.At(160, 960 - 686)}");
    }

    /// <summary>Opens the vault popup at the given frame, as the menu's vault button does.</summary>
    private sealed class OpenVaultAfterCollect(Engine.Hosting.IFrameRunner inner, int frame) : Engine.Hosting.IFrameRunner
    {
        private int count;

        public bool QuitRequested => inner.QuitRequested;

        public void RunFrame(in Engine.Hosting.FrameInput input, Engine.Rendering.IRenderer renderer)
        {
            if (++count == frame) UISystem.instance!.Spawn(UIConstants.popup_vault);
            inner.RunFrame(input, renderer);
        }
    }

    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static bool IsGreen(Color c) => c.G > 0.35f && c.G > c.R * 1.3f && c.G > c.B * 1.3f;
}
