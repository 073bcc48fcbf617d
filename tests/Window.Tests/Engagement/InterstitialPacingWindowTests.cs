using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Desktop.Ads;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Engagement;

/// <summary>
/// The game's own interstitials and ad tokens through the real input path, with the test's remote variables (goal
/// interstitials on, grace days over, a short delay): a goal claimed with taps shows its rewards, then the pacing
/// queues an interstitial that the desktop ad network plays on the main screen and the player closes; a rewarded
/// video watched from the boost screen credits the ad tokens of a video. The data folder's analytics file then holds
/// the publisher's calls for both ads, naming the network that played them, and each impression's revenue.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class InterstitialPacingWindowTests
{
    private const int TokensPerVideo = 2;

    private sealed class Closed : IMessageObserver
    {
        public InterstitialResponse? interstitial;
    }

    private static AdOverlay? Overlay => EngineObject.FindFirstObjectOfType<AdOverlay>();

    private static bool Playing(Platform.Services.DesktopAdMediationService.Kind kind) => Overlay is { isPlaying: true } overlay && overlay.Network.current?.kind == kind;

    private static GoalView? ReadyGoal() =>
        EngineObject.FindObjectsOfType<GoalView>().FirstOrDefault(v => v.controller is { isComplete: true } && !v.IsAnimatingOut && v.SceneObject.ActiveInHierarchy);

    private static double AdTokens => GameState.current.wallet[Currency.adTokens];

    /// <summary>The outside analytics services' calls of this session, read back from the data folder's analytics file.</summary>
    private static List<Newtonsoft.Json.Linq.JObject> AnalyticsFileLines(string consumer, string name) =>
        [.. File.ReadAllLines(Path.Combine(Engine.Device.ApplicationInfo.PersistentDataPath, "Analytics", "events.jsonl"))
            .Select(Newtonsoft.Json.Linq.JObject.Parse)
            .Where(l => (string?)l["consumer"] == consumer && (string?)l["name"] == name)];

    /// <summary>The publisher's call for the ad, naming the desktop network, and the impression's revenue reported to Firebase.</summary>
    private static void AssertAdReported(string publisherCall, string placement, string impressionFormat)
    {
        var network = Platform.Services.DesktopAdMediationService.NetworkName;
        var call = Assert.Single(AnalyticsFileLines(Platform.Services.DesktopPublisherAnalytics.ConsumerName, publisherCall));
        Assert.Equal((placement, network), ((string?)call["properties"]!["placement"], (string?)call["properties"]!["network"]));
        Assert.Contains(AnalyticsFileLines(Platform.Services.DesktopFirebaseAnalytics.ConsumerName, "ad_impression"),
            l => (string?)l["properties"]!["ad_format"] == impressionFormat && (string?)l["properties"]!["ad_source"] == network
                && (string?)l["properties"]!["currency"] == "USD");
    }

    [SkippableFact]
    public void A_claimed_goal_is_followed_by_an_interstitial_and_a_watched_video_credits_ad_tokens()
    {
        using var window = WindowSession.Open("interstitial");
        var script = new TapScript(window.StartGame(), new Vector2(270, 20));
        var closed = new Closed();
        script.Until("the main screen", () => Find<MainScreenView>() is { isLoaded: true }, 900);
        script.Until("a loaded interstitial and rewarded video", () => AdvertisementService.isInterstitialAvailable && AdvertisementService.isRewardedVideoAvailable, 240);
        script.At(() =>
        {
            var variables = (OrphanVariables)ServiceProvider.DefaultProvider.GetService<IVariableProvider>();
            variables.OrphanValues[OrphanConstants.interstitialsFromGoals] = 1L;
            variables.OrphanValues[OrphanConstants.interstitialMinimumDelaySeconds] = 2.0;
            variables.OrphanValues[OrphanConstants.adTokensPerAdWatch] = (long)TokensPerVideo;
            variables.OrphanValues["daysBeforeInterstitials"] = 1L;
            // A player on the fourth day: past the grace days of both groups of the A/B test.
            ContinuousTimeTracker.instance!.uniqueDaysPlayed = 4;
            // Long enough that the player's close, not the countdown, ends it.
            Overlay!.Network.interstitialSeconds = 30;
            Overlay.Network.videoSeconds = 1.5;
            Messenger.RegisterObserver(AdvertisementService.MESSAGE_INTERSTITIAL_CLOSED, closed,
                p => closed.interstitial = p.GetValue<InterstitialResponse?>(AdvertisementService.PARAM_RESPONSE, null));
            var airport = GameState.current.currentAirport!;
            Assert.True(airport.goalsCompleted + 1 < airport.rankModel!.minimumNonStoryGoals, "the claim would make a rank-up due");
            airport.activeGoals.First(g => g is not null)!.ForceComplete();
        });
        script.Step(40);

        script.Tap("a finished goal on the belt", () => ReadyGoal()?.SceneObject);
        script.Until("the goal details", () => Find<GoalDetailsPopup>() is not null, 30);
        script.Tap("the goal details' claim button", () => Find<GoalDetailsPopup>()?.button?.SceneObject);
        script.Until("the goal's reward popup", () => Find<RewardPopup>() is not null, 60);
        script.Step(60);
        script.At(() => Assert.False(Overlay!.isPlaying, "the interstitial cut into the reward popup"));
        script.Shot("interstitial-1-goal-rewards.png");
        Rewards.RewardPopupTaps.StepThrough(script);

        script.Until("the interstitial on the main screen", () => Playing(Platform.Services.DesktopAdMediationService.Kind.Interstitial), 240);
        script.Step(20);
        script.At(() => Assert.Null(Find<RewardPopup>()));
        script.Shot("interstitial-2-playing.png");
        script.Tap("the interstitial's close button", () => Overlay?.SceneObject.FindChild("Ad/Close"));
        script.Until("the closed interstitial's message", () => closed.interstitial is not null, 60);
        script.Step(10);
        script.At(() =>
        {
            Assert.False(Overlay!.isPlaying);
            Assert.True(closed.interstitial!.wasSuccessful, "the closed interstitial was not reported as shown");
            Assert.Equal((InterstitialPresenter.ORIGIN_GOAL_CLAIMED, InterstitialPresenter.REASON_FORCED_AD),
                (closed.interstitial.request.analyticsOrigin, closed.interstitial.request.analyticsReason));
            AssertAdReported("interstitialShown", InterstitialPresenter.ORIGIN_GOAL_CLAIMED, "INTER");
            AssertAdReported("interstitialEnded", InterstitialPresenter.ORIGIN_GOAL_CLAIMED, "INTER");
        });
        script.Shot("interstitial-3-closed.png");

        double tokensBefore = 0;
        script.At(() => tokensBefore = AdTokens);
        script.Tap("the main screen's boost button", () =>
            EngineObject.FindObjectsOfType<Engine.UI.Widgets.Button>().FirstOrDefault(b => b.SceneObject.Name == "Boost Button" && b.SceneObject.ActiveInHierarchy)?.SceneObject);
        script.Until("the boost screen", () => Find<BoostScreen>() is { watchAdBoostButton.Interactable: true }, 90);
        script.Step(20);
        script.Tap("the boost screen's watch button", () => Find<BoostScreen>()?.watchAdBoostButton?.SceneObject);
        script.Until("the rewarded video", () => Playing(Platform.Services.DesktopAdMediationService.Kind.Rewarded), 60);
        script.Step(20);
        script.Shot("interstitial-4-rewarded-video.png");
        script.Until("the ad tokens credited", () => AdTokens > tokensBefore, 240);
        script.Step(20);
        script.At(() =>
        {
            Assert.Equal(tokensBefore + TokensPerVideo, AdTokens);
            var video = Assert.Single(AnalyticsFileLines(Platform.Services.DesktopPublisherAnalytics.ConsumerName, "rewardedVideoEnded"));
            Assert.Equal(Platform.Services.DesktopAdMediationService.NetworkName, (string?)video["properties"]!["network"]);
            Assert.Contains(AnalyticsFileLines(Platform.Services.DesktopFirebaseAnalytics.ConsumerName, "ad_impression"),
                l => (string?)l["properties"]!["ad_format"] == "REWARDED");
            Messenger.RemoveObserver(closed);
        });
        script.Shot("interstitial-5-tokens-credited.png");

        script.Capture(window);
    }
}
