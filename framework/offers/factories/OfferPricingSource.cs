using Engine.Scenes;
using Vantor.Economy.RFM;

namespace Vantor.Offers;

/// <summary>
/// Where the scalable factories find the spending profile and the scaler. The offer service names the
/// scene components that serve both; until it does, the scene's spending-profile system, which answers
/// both, stands in for them. A provider that is a loader system counts only once it is ready.
/// </summary>
public static class OfferPricingSource
{
    /// <summary>The profile provider, or none when the scene has none.</summary>
    public static IRfmProvider? rfmProvider => EngineObject.IsLive(RfmSystem.instance) ? RfmSystem.instance : null;

    public static IPurchasableScalerProvider? purchasableScalerProvider => EngineObject.IsLive(RfmSystem.instance) ? RfmSystem.instance : null;

    /// <summary>A system still starting cannot answer yet; anything else can.</summary>
    public static bool IsReady(object? provider) =>
        provider is not null && (provider is not ILoadableSystem system || system.systemStatus == SystemStatus.ready);
}
