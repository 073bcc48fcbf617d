/*
 * Splits ad display by format, each pairing an availability flag with a show call.
 */
namespace Vantor;

public delegate void OfferwallCreditsEarned(int newCredits);

public interface IRewardedVideoProvider
{
    bool isRewardedVideoAvailable { get; }

    void ShowRewardedVideo(RewardedVideoRequest request);
}

public interface IInterstitialProvider
{
    bool isInterstitialAvailable { get; }

    void ShowInterstitial(InterstitialRequest request);
}

public interface IOfferwallProvider
{
    bool isOfferwallAvailable { get; }

    /// <summary>
    /// Reports earned credits, since ShowOfferwall returns nothing and OfferwallRequest has no
    /// callback.
    /// </summary>
    event OfferwallCreditsEarned onOfferwallCreditsEarned;

    void ShowOfferwall(OfferwallRequest request);
}
