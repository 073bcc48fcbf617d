using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Desktop.Ads;
using Orvia.Frontend;
using Vantor;
using Xunit.Sdk;

namespace Window.Tests.Wheel;

/// <summary>
/// The game started as the app starts it; the prize wheel opened from the main screen's wheel button,
/// spun with the free spin, then with a stored spin through the rewarded video, then a fresh wheel
/// bought for diamonds; back on the main screen the counter shows the spins left.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class SpinWheelWindowTests
{
    private const int StartFrames = 260;
    private const int SpinFrames = 360;
    private readonly TapTargets targets = new();

    private static SpinWheel? Screen => Vantor.UISystem.instance?.GetEntityByID(UIConstants.screen_spin_wheel)?.entity as SpinWheel;

    private static AirportController Airport => GameState.current.currentAirport!;

    private Vector2 Centre(SceneObject? obj, string name) => targets.Centre(obj, name);

    private static SceneObject? Named(SceneObject? root, string name) =>
        root?.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy)?.SceneObject;

    private static SceneObject? PopupButton(string popupID, string name) =>
        Named(Vantor.UISystem.instance?.GetEntityByID(popupID)?.entity?.SceneObject, name);

    private static double Wallet(string currency) => GameState.current.wallet[currency];

    private static IEnumerable<KeyValuePair<HashedString, double>> Amounts() => GameState.current.wallet;

    private static int Awarded() => Airport.currentWheelRotation.Count(e => e.hasBeenAwarded);

    [SkippableFact]
    public void The_wheel_spins_free_then_for_a_video_then_is_bought_fresh_and_the_main_screen_counts_the_spins()
    {
        using var window = WindowSession.Open("wheel");
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(270, 20));

        script.Step(StartFrames);
        var header = (SceneObject?)null;
        script.At(() =>
        {
            EngineObject.FindObjectsOfType<AdOverlay>().Single().Network.videoSeconds = 1.0;
            GameState.current.wallet["diamonds"] = 500;
            header = EngineObject.FindObjectsOfType<MainScreenView>().First().SceneObject;
        });
        script.Tap(() => Centre(header?.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == "Wheel Button")?.SceneObject, "the main screen's wheel button"));
        script.Step(40);
        script.Shot("wheel-1-open.png");
        var freeBefore = false;
        var spinsBefore = 0;
        script.At(() =>
        {
            Assert.True(Screen is not null, "the wheel screen did not open");
            Assert.Equal(8, Airport.currentWheelRotation.Count);
            freeBefore = Airport.hasFreeSpin;
            spinsBefore = Airport.availableSpins;
        });

        // The free spin: the prize is in the wallet as soon as the spin is paid; the reveal shows it.
        var wonFree = default(Awardable);
        var walletBefore = new Dictionary<HashedString, double>();
        var walletGrew = false;
        // The wallet's own enumeration: its stored entries are masked and do not order like the amounts.
        script.At(() => walletBefore = Amounts().ToDictionary(c => c.Key, c => c.Value));
        script.Tap(() => Centre(Named(Screen?.SceneObject, "Spin Button"), "the spin button"));
        script.Step(2);
        script.At(() =>
        {
            Assert.True(Screen!.isSpinning, "the free spin did not start");
            wonFree = Screen.entries[Screen.winningIndex].award;
            // Granted with the spin, before the reveal: a currency prize is in the wallet already.
            walletGrew = Amounts().Any(c => c.Value > walletBefore.GetValueOrDefault(c.Key));
        });
        script.Step(120);
        script.Shot("wheel-2-spinning.png");
        script.Step(SpinFrames - 120);
        script.Shot("wheel-3-prize.png");
        script.At(() => Assert.True(Screen!.rewardSequenceObj!.ActiveInHierarchy, "the reveal did not open after the spin"));
        script.Tap(() => Centre(Named(Screen?.rewardSequenceObj, "Collect Button"), "the reveal's collect button"));
        script.Step(40);
        script.Shot("wheel-4-claimed.png");
        var afterFree = (free: true, spins: 0, awarded: 0);
        script.At(() => afterFree = (Airport.hasFreeSpin, Airport.availableSpins, Awarded()));

        // A stored spin through the video.
        script.Tap(() => Centre(Named(Screen?.SceneObject, "Spin Button"), "the spin button for a video"));
        script.Step(30);
        script.Shot("wheel-5-video.png");
        // While the video plays every sound is silenced, the music too; its end gives them back.
        script.At(() => Assert.True(Vantor.Audio.FmodAudioSystem.instance?.isEverythingMuted == true, "the rewarded video left the sound on"));
        script.Step(SpinFrames + 60);
        script.Shot("wheel-6-video-prize.png");
        script.At(() =>
        {
            Assert.False(Vantor.Audio.FmodAudioSystem.instance!.isEverythingMuted, "the sound stayed off after the video");
            Assert.True(Orvia.OrviaAudioSystem.orviaInstance?.bgmEmitter?.instance?.HeardVolume > 0f, "the music stayed silent after the video");
        });
        script.Tap(() => Centre(Named(Screen?.rewardSequenceObj, "Collect Button"), "the video prize's collect button"));
        script.Step(40);
        var afterVideo = (spins: 0, awarded: 0);
        script.At(() => afterVideo = (Airport.availableSpins, Awarded()));

        // A fresh wheel for diamonds.
        double diamondsBefore = 0;
        script.At(() => diamondsBefore = Wallet("diamonds"));
        script.Tap(() => Centre(Named(Screen?.SceneObject, "Refresh Button"), "the fresh wheel button"));
        script.Step(30);
        script.Tap(() => Centre(PopupButton(UIConstants.popup_simple_yes_no, "Yes"), "the question's Yes button"));
        script.Step(60);
        script.Shot("wheel-7-fresh.png");
        var afterRefresh = (free: false, awarded: -1, diamonds: 0.0);
        script.At(() => afterRefresh = (Airport.hasFreeSpin, Awarded(), Wallet("diamonds")));

        // Back on the main screen, the counter shows the spins left.
        script.Tap(() => Centre(Named(Screen?.SceneObject, "Close"), "the wheel's close button"));
        script.Step(50);
        script.Shot("wheel-8-main-counter.png");
        string counter = "";
        script.At(() => counter = EngineObject.FindObjectsOfType<MainScreenView>().First().spinLabel?.Text ?? "");
        script.Step(5);

        var screens = script.Capture(window);

        targets.AssertNothingMissing();
        Assert.True(freeBefore, "a new airport's wheel holds its free spin");
        Assert.NotNull(wonFree.kind);
        if (wonFree.kind == "currency") Assert.True(walletGrew, $"the prize {wonFree} did not reach the wallet");
        Assert.Equal((false, spinsBefore, 1), afterFree);
        Assert.Equal((spinsBefore - 1, 2), afterVideo);
        Assert.True(afterRefresh.free && afterRefresh.awarded == 0, $"the fresh wheel was {afterRefresh}");
        Assert.True(afterRefresh.diamonds < diamondsBefore, $"the fresh wheel cost nothing ({diamondsBefore} → {afterRefresh.diamonds})");
        Assert.Contains("FREE", counter);
        Assert.DoesNotContain(log.Sink.Lines, l => l.Level >= Engine.Diagnostics.LogLevel.Error && l.Message.Contains("[SpinWheel]"));
        Assert.True(screens.Count >= 8);
    }
}
