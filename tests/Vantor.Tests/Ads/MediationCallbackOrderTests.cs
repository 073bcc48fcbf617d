using Engine.Mathematics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Ads;

/// <summary>
/// The mediation service's callbacks in any order and repeated (hidden twice, revenue before display, a display
/// failure after the hide, stray callbacks with no ad shown): every request is answered exactly once, and no
/// current ad is left behind to refuse the next one.
/// </summary>
public sealed class MediationCallbackOrderTests : EngineFixture
{
    private const string Rewarded = "rv-unit", Interstitial = "is-unit";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_request_is_answered_exactly_once_whatever_the_order_of_the_callbacks(int seed)
    {
        var mediation = new ScriptedMediation();
        AddLoader();
        var api = Add<AppLovinMaxApi>(configure: a =>
        {
            a.sdkKey = "key";
            a.defaultAndroidRewardedVideoAdUnit = Rewarded;
            a.defaultAndroidInterstitialAdUnit = Interstitial;
            a.shouldSaveBeforeShowingAd = false;
            a.mediation = mediation;
        });
        Host.RunUntil(() => mediation.listener is not null, 120);
        var listener = mediation.listener!;
        listener.OnSdkInitialized();
        mediation.readyRewarded.Add(Rewarded);
        mediation.readyInterstitials.Add(Interstitial);
        var random = new UniformRandom(seed);
        var answers = new Dictionary<int, int>();
        var asked = 0;

        for (var round = 0; round < 40; round++)
        {
            var rewarded = random.Range(0, 2) == 0;
            var id = asked++;
            answers[id] = 0;
            if (rewarded) AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest { callback = _ => answers[id]++ });
            else AdvertisementService.ShowInterstitial(new InterstitialRequest { callback = _ => answers[id]++ });

            // The events an ad may bring, shuffled, some of them twice; an ad always ends in a hide or a display failure.
            var events = new List<Action>
            {
                () => listener.OnRewardedAdDisplayed(Rewarded), () => listener.OnRewardedAdClicked(Rewarded),
                () => listener.OnRewardedAdReceivedReward(Rewarded), () => listener.OnRewardedAdRevenuePaid(new AdImpression(0.01, "n", Rewarded, "REWARDED", null)),
                () => listener.OnInterstitialDisplayed(Interstitial), () => listener.OnInterstitialClicked(Interstitial),
                () => listener.OnInterstitialRevenuePaid(new AdImpression(0.01, "n", Interstitial, "INTER", null)),
                () => listener.OnRewardedAdLoaded(Rewarded), () => listener.OnInterstitialLoaded(Interstitial),
            };
            var endings = new List<Action>
            {
                () => listener.OnRewardedAdHidden(Rewarded), () => listener.OnRewardedAdDisplayFailed(Rewarded, -23),
                () => listener.OnInterstitialHidden(Interstitial), () => listener.OnInterstitialDisplayFailed(Interstitial, -23),
            };
            var script = new List<Action>();
            for (var i = 0; i < 8; i++) script.Add(events[random.Range(0, events.Count)]);
            script.Add(rewarded ? endings[random.Range(0, 2)] : endings[2 + random.Range(0, 2)]);
            for (var i = 0; i < 3; i++) script.Add(endings[random.Range(0, endings.Count)]);
            for (var i = script.Count - 1; i > 0; i--)
            {
                var j = random.Range(0, i + 1);
                (script[i], script[j]) = (script[j], script[i]);
            }
            foreach (var step in script) step();
            // Whatever came, the kind's own ending closes it last.
            (rewarded ? endings[0] : endings[2])();

            Assert.Null(api.currentRewardedVideoResponse);
            Assert.Null(api.currentInterstitialResponse);
        }

        Assert.All(answers, pair => Assert.True(pair.Value == 1, $"request {pair.Key} was answered {pair.Value} times"));
    }
}
