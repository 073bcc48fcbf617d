using Vantor;
using Vantor.Cloud;

namespace Orvia;

/// <summary>The game's player cloud data: its cloud limiter, told when the player contacts support so every save then reaches the cloud.</summary>
public class OrviaPlayerCloudDataSystem : PlayerCloudDataSystem, IMessageObserver
{
    public const string MESSAGE_PLAYER_CONTACTED_SUPPORT = "playerContactedSupport";

    public OrviaCloudDataStoreLimiter? limiter { get; private set; }

    public override void InitializeSystem()
    {
        Messenger.RegisterObserver(MESSAGE_PLAYER_CONTACTED_SUPPORT, this, OnPlayerContactedSupport);
        base.InitializeSystem();
    }

    public override IDataStoreLimiter CreateDataStoreLimiter() =>
        limiter = new OrviaCloudDataStoreLimiter(isCloudReasonFilterAllowList, cloudSaveReasonFilter.Select(r => (HashedString)r));

    private void OnPlayerContactedSupport() => limiter?.OnPlayerSoughtSupport();
}
