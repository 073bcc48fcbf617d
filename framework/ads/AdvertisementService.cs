/*
 * Routes each ad request to a provider and each provider's offerwall credits back to the game.
 * AddProvider sorts an object into one list per ad kind, and the Find methods walk those lists in
 * order of registration, asking each provider afresh whether it is ready. The availability
 * properties and the Show methods both rest on these searches, so a request goes to the same
 * provider that made the kind available. Credits travel the other way: a listed offerwall provider
 * raises its event, OnOfferwallCreditsEarned receives it and passes it to the service's own
 * subscribers. Everything is static, so state lasts until RemoveProvider or ResetService takes it
 * away.
 */
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// The single entry point for showing ads: holds the registered providers of each kind and hands a
/// request to the first one that is ready. Providers show the ad, answer and dispatch the messages.
/// Main thread only.
/// </summary>
public static class AdvertisementService
{
    /// <summary>
    /// Listeners match on these texts, so changing one cuts off whoever subscribes by the literal.
    /// The service only defines the names; the dispatching is done in the providers.
    /// </summary>
    public static readonly HashedString MESSAGE_REWARDED_VIDEO_OPENED = "vantor:rewardedVideoOpened";
    public static readonly HashedString MESSAGE_REWARDED_VIDEO_CLOSED = "vantor:rewardedVideoClosed";
    public static readonly HashedString MESSAGE_REWARDED_VIDEO_AVAILABILITY_CHANGED = "vantor:rewardedVideoAvailabilityChanged";
    public static readonly HashedString MESSAGE_INTERSTITIAL_OPENED = "vantor:interstitialOpened";
    public static readonly HashedString MESSAGE_INTERSTITIAL_CLOSED = "vantor:interstitialClosed";
    public static readonly HashedString MESSAGE_INTERSTITIAL_AVAILABILITY_CHANGED = "vantor:interstitialAvailabilityChanged";
    public static readonly HashedString MESSAGE_OFFERWALL_OPENED = "vantor:offerwallOpened";
    public static readonly HashedString MESSAGE_OFFERWALL_CLOSED = "vantor:offerwallClosed";
    public static readonly HashedString MESSAGE_OFFERWALL_AVAILABILITY_CHANGED = "vantor:offerwallAvailabilityChanged";
    /// <summary>
    /// Keys into a message's data. AppLovinMaxApi sends request, sdkInfo and network with an opened
    /// message, and response with a closed one.
    /// </summary>
    public static readonly HashedString PARAM_REQUEST = "request";
    public static readonly HashedString PARAM_RESPONSE = "response";
    public static readonly HashedString PARAM_SDK_INFO = "sdkInfo";
    public static readonly HashedString PARAM_NETWORK = "network";
    public static readonly HashedString SAVE_REASON_ADVERTISEMENT_SHOWN = "advertisementShown";

    /// <summary>
    /// Position in these lists is priority: a provider added earlier wins whenever it is ready.
    /// </summary>
    private static readonly List<IRewardedVideoProvider> rewardedVideoProviders = [];
    private static readonly List<IInterstitialProvider> interstitialProviders = [];
    private static readonly List<IOfferwallProvider> offerwallProviders = [];
    /// <summary>
    /// Read and written only through the event accessors, ResetService and
    /// OnOfferwallCreditsEarned, because delegates are immutable and a change means swapping the
    /// whole reference.
    /// </summary>
    private static OfferwallCreditsEarned? offerwallCreditsEarned;

    /// <summary>Subscribed with a compare-and-swap loop so handlers added from other threads are not lost.</summary>
    public static event OfferwallCreditsEarned onOfferwallCreditsEarned
    {
        add
        {
            OfferwallCreditsEarned? seen, next;
            do
            {
                // The swap succeeds only if the field still holds what was read here. If it was
                // null and another thread stored handler A meanwhile, the exchange returns A,
                // which differs from null, and the next round combines A with the new handler.
                seen = offerwallCreditsEarned;
                next = (OfferwallCreditsEarned?)Delegate.Combine(seen, value);
            }
            while (Interlocked.CompareExchange(ref offerwallCreditsEarned, next, seen) != seen);
        }
        remove
        {
            OfferwallCreditsEarned? seen, next;
            do
            {
                seen = offerwallCreditsEarned;
                // Delegate.Remove gives null once the last handler goes, and gives the same
                // delegate back when the handler was not subscribed, so that swap changes nothing.
                next = (OfferwallCreditsEarned?)Delegate.Remove(seen, value);
            }
            while (Interlocked.CompareExchange(ref offerwallCreditsEarned, next, seen) != seen);
        }
    }

    /// <summary>
    /// Asks the providers on each read and caches nothing, so the answer can change between this
    /// check and a later show; ShowRewardedVideo therefore searches again.
    /// </summary>
    public static bool isRewardedVideoAvailable => FindFirstReadyRewardedVideoProvider() is not null;

    public static bool isInterstitialAvailable => FindFirstReadyInterstitialProvider() is not null;

    public static bool isOfferwallAvailable => FindFirstReadyOfferwallProvider() is not null;

    /// <summary>
    /// With A not ready, B ready and C ready, registered in that order, this returns B; C gets a
    /// turn only while both A and B are not ready. An empty list gives null.
    /// </summary>
    public static IRewardedVideoProvider? FindFirstReadyRewardedVideoProvider() =>
        rewardedVideoProviders.FirstOrDefault(p => p.isRewardedVideoAvailable);

    public static IInterstitialProvider? FindFirstReadyInterstitialProvider() =>
        interstitialProviders.FirstOrDefault(p => p.isInterstitialAvailable);

    public static IOfferwallProvider? FindFirstReadyOfferwallProvider() =>
        offerwallProviders.FirstOrDefault(p => p.isOfferwallAvailable);

    /// <summary>Lists the object under every kind it provides; duplicates are not checked.</summary>
    public static void AddProvider(object provider)
    {
        // Separate tests rather than an else chain, since one object may provide several kinds, as
        // AppLovinMaxApi does with two. An object of no known kind is ignored.
        if (provider is IRewardedVideoProvider rewarded) rewardedVideoProviders.Add(rewarded);
        if (provider is IInterstitialProvider interstitial) interstitialProviders.Add(interstitial);
        if (provider is IOfferwallProvider offerwall)
        {
            offerwallProviders.Add(offerwall);
            // One subscription goes with each listing. An object added twice is subscribed twice,
            // and its credits then reach the game twice.
            offerwall.onOfferwallCreditsEarned += OnOfferwallCreditsEarned;
        }
    }

    /// <summary>Removes the first listing under every kind; an unlisted object changes nothing.</summary>
    public static void RemoveProvider(object provider)
    {
        if (provider is IRewardedVideoProvider rewarded) rewardedVideoProviders.Remove(rewarded);
        // Remove returns true only when a listing was really taken out, which keeps subscriptions
        // and listings paired: an object listed twice and removed once stays listed and subscribed
        // once.
        if (provider is IOfferwallProvider offerwall && offerwallProviders.Remove(offerwall))
            offerwall.onOfferwallCreditsEarned -= OnOfferwallCreditsEarned;
        if (provider is IInterstitialProvider interstitial) interstitialProviders.Remove(interstitial);
    }

    /// <summary>
    /// Empties the lists and drops the credit subscribers, so providers and listeners must register
    /// again before ads or credits flow through the service.
    /// </summary>
    public static void ResetService()
    {
        rewardedVideoProviders.Clear();
        interstitialProviders.Clear();
        offerwallProviders.Clear();
        // An add or remove that had read the old delegate now fails its swap and retries against
        // null, so it cannot bring the dropped handlers back.
        Volatile.Write(ref offerwallCreditsEarned, null);
    }

    /// <summary>
    /// Shows through the first ready provider. With none ready, the callback hears at once that it
    /// failed, and the failure is logged.
    /// </summary>
    public static void ShowRewardedVideo(RewardedVideoRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var provider = FindFirstReadyRewardedVideoProvider();
        if (provider is not null)
        {
            // From here the provider owns the request, including its callback; the service does
            // not look at the outcome.
            provider.ShowRewardedVideo(request);
            return;
        }
        // The SdkInfo is blank because no provider took part. The callback runs before the log
        // line and on the caller's stack, so callers must expect an answer before this method
        // returns.
        request.callback?.Invoke(new RewardedVideoResponse(false, request, new SdkInfo(null, null)));
        Log.Error("[AdvertisementService] Could not show rewarded video because none of the providers are ready");
    }

    /// <summary>As <see cref="ShowRewardedVideo"/>, through the first ready interstitial provider.</summary>
    public static void ShowInterstitial(InterstitialRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var provider = FindFirstReadyInterstitialProvider();
        if (provider is not null)
        {
            provider.ShowInterstitial(request);
            return;
        }
        // The request travels back inside the response, so one callback can serve several requests
        // and still tell them apart.
        request.callback?.Invoke(new InterstitialResponse(false, request, new SdkInfo(null, null)));
        Log.Error("[AdvertisementService] Could not show interstitial because none of the providers are ready");
    }

    /// <summary>Through the first ready offerwall provider; with none ready the failure is only logged.</summary>
    public static void ShowOfferwall(OfferwallRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var provider = FindFirstReadyOfferwallProvider();
        if (provider is not null)
        {
            provider.ShowOfferwall(request);
            return;
        }
        Log.Error("[AdvertisementService] Could not show offerwall because none of the providers are ready");
    }

    /// <summary>
    /// AddProvider hands this method to each offerwall provider as its handler. The delegate is
    /// read once, so the null test and the call act on the same snapshot even if a subscriber
    /// leaves in between; with no subscribers the credits go unheard.
    /// </summary>
    public static void OnOfferwallCreditsEarned(int newCredits) => Volatile.Read(ref offerwallCreditsEarned)?.Invoke(newCredits);
}
