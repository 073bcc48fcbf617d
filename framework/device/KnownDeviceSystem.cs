using Engine.Device;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Recognises the devices named on a built-in list by their advertising id, so analytics can name them.
/// A developer aid: a missing or empty list, or a device that gives no id, leaves the system ready with
/// no match instead of stopping the game's start.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
public class KnownDeviceSystem : BehaviourSystemWithExplicitDependencies<KnownDeviceSystem>
{
    public string resourcePath = "StaticData/KnownDevices";

    public Dictionary<HashedString, KnownDeviceModel> knownDevices { get; private set; } = [];

    public KnownDeviceModel? currentDeviceInfo { get; private set; }

    public bool isKnownDevice => currentDeviceInfo is not null;

    public override void InitializeSystem()
    {
        knownDevices = Index(AssetLoader.instance?.LoadJson<List<KnownDeviceModel?>>(resourcePath));
        if (knownDevices.Count == 0)
        {
            Log.Info($"[KnownDeviceSystem] No known devices in \"{resourcePath}\"; no device will be recognised");
            systemStatus = SystemStatus.ready;
            return;
        }
        if (ServiceProvider.DefaultProvider.TryGetService<IAdvertisingIdSource>(out var source) && source is not null
            && source.RequestAdvertisingId(OnAdvertisingIdFound))
            return;
        systemStatus = SystemStatus.ready;
        Log.Info("[KnownDeviceSystem] This device does not allow Ad ID tracking");
    }

    /// <summary>Later entries replace earlier ones with the same id in any letter case.</summary>
    private static Dictionary<HashedString, KnownDeviceModel> Index(IEnumerable<KnownDeviceModel?>? models)
    {
        var map = new Dictionary<HashedString, KnownDeviceModel>();
        foreach (var model in models ?? [])
            if (!string.IsNullOrEmpty(model?.id)) map[model.id.ToLowerInvariant()] = model;
        return map;
    }

    public KnownDeviceModel? GetKnownDeviceModel(string? id) =>
        string.IsNullOrEmpty(id) ? null : knownDevices.GetValueOrDefault(id.ToLowerInvariant());

    public void OnAdvertisingIdFound(string? advertisingId, bool trackingEnabled, string? errorMsg)
    {
        currentDeviceInfo = GetKnownDeviceModel(advertisingId);
        systemStatus = SystemStatus.ready;
        if (!ApplicationInfo.IsProductionBuild)
            Log.Info($"[KnownDeviceSystem] Ad ID is \"{advertisingId}\". Tracking is set to {trackingEnabled}. Device analytic name is: {currentDeviceInfo?.analyticName ?? ""}\nError is: \"{errorMsg}\"");
    }
}
