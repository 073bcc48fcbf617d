/*
 * Imitates an ad provider whose three kinds all become available together. Availability hangs on
 * hasStartedUp alone, which StartupDelay sets when it is run as a coroutine.
 * OnOfferwallWindowClosed announces the closing and hands the earned credits to the event's
 * subscribers, while the three Show methods throw.
 */
using System.Collections;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// A pretend provider of all three ad kinds for a development editor. This build has no such editor: nothing
/// starts its start-up delay or registers it, so it stays unavailable, and showing through it is refused.
/// </summary>
public class EditorAdvertisementProvider : BehaviourSystem<EditorAdvertisementProvider>, IRewardedVideoProvider, IOfferwallProvider, IInterstitialProvider
{
    public float responseDelay = 2f;
    /// <summary>
    /// Seconds that StartupDelay waits before the ads count as available.
    /// </summary>
    public float startupDelay = 5f;

    public bool hasStartedUp { get; private set; }

    /// <summary>
    /// Replaced as a whole by compare-and-swap in the event accessors, so a subscription made on
    /// another thread at the same moment is not lost.
    /// </summary>
    private OfferwallCreditsEarned? creditsEarned;

    public event OfferwallCreditsEarned onOfferwallCreditsEarned
    {
        add
        {
            OfferwallCreditsEarned? seen;
            do seen = Volatile.Read(ref creditsEarned);
            while (Interlocked.CompareExchange(ref creditsEarned, (OfferwallCreditsEarned?)Delegate.Combine(seen, value), seen) != seen);
        }
        remove
        {
            OfferwallCreditsEarned? seen;
            do seen = Volatile.Read(ref creditsEarned);
            while (Interlocked.CompareExchange(ref creditsEarned, (OfferwallCreditsEarned?)Delegate.Remove(seen, value), seen) != seen);
        }
    }

    public SdkInfo sdkInfo => new("Development editor", VantorInfo.gameVersion);

    /// <summary>
    /// The system is ready at once, while its ads are not: systems depending on it do not wait for
    /// the start-up delay.
    /// </summary>
    public override void InitializeSystem() => systemStatus = SystemStatus.ready;

    public bool isRewardedVideoAvailable => hasStartedUp;
    public bool isOfferwallAvailable => hasStartedUp;
    public bool isInterstitialAvailable => hasStartedUp;

    public IEnumerator StartupDelay()
    {
        yield return new WaitForSeconds(startupDelay);
        // Set before the messages go out, so a listener that responds by asking for availability
        // already gets true.
        hasStartedUp = true;
        Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_AVAILABILITY_CHANGED);
        Messenger.Dispatch(AdvertisementService.MESSAGE_OFFERWALL_AVAILABILITY_CHANGED);
    }

    public void OnOfferwallWindowClosed(int creditsEarned)
    {
        Messenger.Dispatch(AdvertisementService.MESSAGE_OFFERWALL_CLOSED);
        // The parameter hides the field of the same name, hence the "this". Subscribers hear of
        // the credits after the closed message.
        Volatile.Read(ref this.creditsEarned)?.Invoke(creditsEarned);
    }

    /// <summary>
    /// Throws instead of answering, so the request's callback is not called.
    /// </summary>
    public void ShowRewardedVideo(RewardedVideoRequest request) => throw NotInEditor();
    public void ShowInterstitial(InterstitialRequest request) => throw NotInEditor();
    public void ShowOfferwall(OfferwallRequest request) => throw NotInEditor();

    private static NotSupportedException NotInEditor() =>
        new("The editor advertisement provider can only be used from within the development editor");
}
