using System.Globalization;
using Engine.Assets;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// The shop catalogue: loads the shop settings from an asset bundle, asks its item providers in
/// priority order (itself at 0, offers below it) and lists the visible items of a category. It also
/// remembers, across sessions, when each item's time window was first evaluated, so relative windows
/// keep counting from the first day.
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
[DependsOnSystem(typeof(AssetBundleSystem))]
[DependsOnSystem(typeof(PurchaseSystem))]
[DependsOnSystem(typeof(SaveSystem))]
public class ShopSystem : BehaviourSystem<ShopSystem>, IShopItemProvider, IPersistentDataSource
{
    public const string MESSAGE_IAP_VIEWED = "IAPViewed";
    public const string PARAM_PURCHASE_REQUEST = "purchaseRequest";
    public const string SAVE_KEY_EVALUATED_TIMES = "shopItemEvaluatedTimes";
    public const string REFERENCER = "ShopSettings";

    public string _assetBundleID = "shop";
    public string _shopSettingsAssetID = "ShopSettings";

    private readonly List<IShopItemProvider> providers = [];
    private readonly Dictionary<HashedString, DateTime> shopItemEvaluatedTimes = [];

    public ShopSettings? settings { get; protected set; }

    public IReadOnlyList<IShopItemProvider> itemProviders => providers;

    public virtual int providerPriority => 0;

    public virtual string assetBundleID => _assetBundleID;

    public virtual string shopSettingsAssetID => _shopSettingsAssetID;

    public override void InitializeSystem()
    {
        RegisterProvider(this);
        LoadShopSettings(loaded => systemStatus = loaded is null ? SystemStatus.failed : SystemStatus.ready);
    }

    /// <summary>Inserts before the first provider of the same or a greater priority, so the later registration is asked first among equals.</summary>
    public void RegisterProvider(IShopItemProvider provider)
    {
        if (providers.Contains(provider)) providers.Remove(provider);
        var index = providers.FindIndex(p => p.providerPriority >= provider.providerPriority);
        if (index < 0) providers.Add(provider);
        else providers.Insert(index, provider);
    }

    /// <summary>Loads the settings asset; a missing one is logged and keeps the earlier settings. The callback gets what arrived.</summary>
    public virtual void LoadShopSettings(Action<ShopSettings?>? callback)
    {
        var bundles = AssetBundleSystem.instance;
        var bundleID = assetBundleID;
        var assetID = shopSettingsAssetID;
        if (bundles is null)
        {
            ReportMissingSettings(assetID, bundleID);
            callback?.Invoke(null);
            return;
        }
        bundles.LoadAsset<DataAsset>(bundleID, assetID, REFERENCER, asset =>
        {
            var loaded = asset is null ? null : ShopSettingsReader.Read(asset.Text, $"{assetID}@{bundleID}");
            if (loaded is null) ReportMissingSettings(assetID, bundleID);
            else settings = loaded;
            callback?.Invoke(loaded);
        });
    }

    public ShopItemModel? GetShopItemModel(HashedString? id)
    {
        if (HashedString.IsNullOrEmpty(id)) return null;
        foreach (var provider in providers)
        {
            if (provider.GetShopItemModel(id!) is { } item) return item;
        }
        return null;
    }

    /// <summary>The visible items of a category from every provider; the first provider to offer an id decides it.</summary>
    public virtual IEnumerable<ShopItemModel> GetVisibleItems(HashedString categoryID)
    {
        var seen = new HashSet<HashedString>();
        foreach (var provider in providers.ToList())
        {
            foreach (var item in provider.GetShopItemModels())
            {
                if (HashedString.IsNullOrEmpty(item.id) || !seen.Add(item.id!)) continue;
                if (!string.IsNullOrEmpty(item.category) && new HashedString(item.category) == categoryID && item.IsVisible())
                    yield return item;
            }
        }
    }

    public ShopCategoryModel? GetCategoryModel(HashedString categoryID) =>
        settings?.categories.FirstOrDefault(c => c.id == categoryID);

    public DateTime? GetShopItemFirstEvaluatedTime(HashedString? id)
    {
        if (HashedString.IsNullOrEmpty(id)) return null;
        foreach (var provider in providers)
        {
            if (provider.GetShopItemFirstEvaluatedTime(id!) is { } time) return time;
        }
        return null;
    }

    public void SetShopItemFirstEvaluatedTime(HashedString id, DateTime time)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ShopSystem] Setting first evaluated time of {0} to {1}", id, time));
        shopItemEvaluatedTimes[id] = time;
    }

    /// <summary>This system's own record, without asking other providers; the minimum date when there is none.</summary>
    public DateTime GetOwnFirstEvaluatedTime(HashedString id) => shopItemEvaluatedTimes.GetValueOrDefault(id, DateTime.MinValue);

    ShopItemModel? IShopItemProvider.GetShopItemModel(HashedString id)
    {
        ShopItemModel? found = null;
        foreach (var category in settings?.categories ?? [])
        {
            // A later category's item of the same id wins; within a category the first does.
            var inCategory = category.items.FirstOrDefault(i => i.id == id);
            if (inCategory is not null) found = inCategory;
        }
        return found;
    }

    IEnumerable<ShopItemModel> IShopItemProvider.GetShopItemModels()
    {
        foreach (var category in settings?.categories ?? [])
        {
            foreach (var item in category.items) yield return item;
        }
    }

    DateTime? IShopItemProvider.GetShopItemFirstEvaluatedTime(HashedString id) => GetOwnFirstEvaluatedTime(id);

    public virtual void SaveData(PersistentData persistentData) =>
        persistentData.SaveObject(SAVE_KEY_EVALUATED_TIMES, shopItemEvaluatedTimes.ToDictionary(p => p.Key.originalString, p => p.Value));

    public virtual PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        shopItemEvaluatedTimes.Clear();
        var stored = persistentData.LoadObject<Dictionary<string, DateTime>?>(SAVE_KEY_EVALUATED_TIMES, null);
        foreach (var (key, time) in stored ?? []) shopItemEvaluatedTimes[key] = UtcTime.Ensure(time);
        return PersistentLoadResolution.successful;
    }

    private static void ReportMissingSettings(string assetID, string bundleID) =>
        Log.Error($"[ShopSystem] Unable to load the shop settings asset \"{assetID}\" from asset bundle \"{bundleID}\"");
}
