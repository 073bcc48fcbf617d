/*
 * Turns a purchase priced with RewardedVideoCost into a video request and passes the outcome to
 * the purchase callback. A missing cost or one of another type is answered before ProcessPurchase
 * returns; otherwise the answer waits for the advertisement service's response, which gives
 * success or AD_FAILED. The display model allows the press only while a video is available and
 * names the message on which CostUIView asks again.
 */
using Engine.Assets;

namespace Vantor;

/// <summary>Pays rewarded-video costs through the advertisement service; answers when the video ends.</summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public class RewardedVideoPurchaseProcessor : BehaviourSingleton<RewardedVideoPurchaseProcessor>, IPurchaseProcessor, IMessageObserver
{
    public string costLocalizationKey = "cost_rewarded_video";
    public Texture? costIcon;

    public virtual bool CanProcessPurchase(ICost? cost) => cost is RewardedVideoCost;

    public virtual void ProcessPurchase(PurchaseRequest request, PurchaseCallback callback)
    {
        if (request.purchasable?.cost is not RewardedVideoCost cost)
        {
            callback(new PurchaseResult(request, PurchaseErrors.UNEXPECTED_COST_TYPE));
            return;
        }
        // Captured by the response callback below, so each purchase has its own flag.
        var answered = false;
        AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest
        {
            placementID = cost.placementID,
            analyticsOrigin = cost.analyticsOrigin,
            analyticsReason = cost.analyticsReason,
            callback = response =>
            {
                // A provider that reports twice must not pay for the purchase twice.
                if (answered) return;
                // Set before the callback runs, so a second report arriving from inside it is
                // ignored too.
                answered = true;
                callback(response.wasSuccessful
                    ? new PurchaseResult(request)
                    : new PurchaseResult(request, PurchaseErrors.AD_FAILED));
            },
        });
    }

    public virtual CostUIModel GetCostUIModel(ICost? cost) =>
        new(costIcon,
            LocalizationSystem.localizer.Localize(costLocalizationKey),
            isPurchasable: AdvertisementService.isRewardedVideoAvailable,
            isTextLocKey: false,
            refreshMessage: AdvertisementService.MESSAGE_REWARDED_VIDEO_AVAILABILITY_CHANGED.originalString);
}
