using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>Credits the remote number of ad tokens after every successfully watched rewarded video.</summary>
public sealed class AdTokenGiver : BaseBehaviour, IMessageObserver
{
    protected override void OnStart() =>
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_REWARDED_VIDEO_CLOSED, this, OnRewardedVideoClosed);

    public void OnRewardedVideoClosed(SmartDictionary parameters)
    {
        if (parameters?.GetValue<RewardedVideoResponse?>(AdvertisementService.PARAM_RESPONSE, null) is not { wasSuccessful: true }) return;
        var perVideo = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetInt(OrphanConstants.adTokensPerAdWatch, 0) : 0;
        // A credit in any case: the wallet's positive add takes a negative value in the data as its size.
        GameState.current.wallet.AddPositive(Currency.adTokens, perVideo);
    }
}
