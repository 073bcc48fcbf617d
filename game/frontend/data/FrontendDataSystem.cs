using Engine.Assets;
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The front-end data several screens share: the reward widget and rarity tables, the staff portraits
/// and shop icons, the current airport's reward-popup art and the world map and passport templates.
/// It also teaches every localised text the currency and airport name tokens. The airport switcher
/// runs the initialisation again for each new airport and waits until the system is ready.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
[DependsOnSystem(typeof(AssetBundleSystem))]
[DependsOnSystem(typeof(SaveSystem))]
public class FrontendDataSystem : BehaviourSystem<FrontendDataSystem>, IMessageObserver
{
    public const string REFERENCER = "FrontendDataSystem";
    public const string EVENT_GENERAL_BUNDLE = "event general";
    public const string REGIONAL_SHOP_BUNDLE = "airports/1_regional_shop";
    public const string SHOP_BUNDLE_FORMAT = "airports/{0}_shop";
    public const string AIRPORT_BUNDLE_PREFIX = "airports/";
    public const string STAFF_ATLAS = "staff";
    public const string SHOP_ATLAS = "ShopAtlas";
    public const string REWARD_BACKGROUND = "reward_background";
    public const string REWARD_DUCT = "duct";
    public const string LUGGAGE_CONTENTS = "luggage_contents";
    public const string WORLD_MAP = "World Map";
    public const string LOCKED_PASSPORTS = "locked passports";
    public const int BASE_REQUESTS = 7;

    public string rewardWidgetsPath = "StaticData/Reward Widgets";
    public string raritiesPath = "StaticData/Rarity";

    public Dictionary<HashedString, RewardWidgetModel> rewardWidgetModels = [];
    public Dictionary<HashedString, RarityModel> rarityModels = [];
    public List<HashedString> rarityOrder = [];

    public ISpriteAtlas<Sprite>? staffAtlas;
    public ISpriteAtlas<Sprite>? eventShopAtlas;
    public ISpriteAtlas<Sprite>? regionalShopAtlas;
    public int requestsPending = BASE_REQUESTS;

    private bool formattersInstalled;

    public Sprite? rewardPopupBackground { get; private set; }
    public Sprite? rewardPopupDuct { get; private set; }
    public ISpriteAtlas<Sprite>? rewardPopupLuggageContents { get; private set; }

    /// <summary>The world map screen's template: the layout it builds itself from.</summary>
    public DataAsset? worldMap { get; private set; }

    /// <summary>The template of the locked passport slots.</summary>
    public DataAsset? passportSlotsTemplate { get; private set; }

    private static HashedString? CurrentAirportID => GameState.current?.currentAirportID;

    private static string AirportBundle(HashedString? airportID) => AIRPORT_BUNDLE_PREFIX + airportID;

    public override void InitializeSystem()
    {
        systemStatus = SystemStatus.initializing;
        var loader = AssetLoader.instance ?? throw new InvalidOperationException("[FrontendDataSystem] No asset loader");
        rewardWidgetModels = [];
        foreach (var model in loader.LoadJson<List<RewardWidgetModel>>(rewardWidgetsPath) ?? throw MissingTable(rewardWidgetsPath))
            if (!HashedString.IsNullOrEmpty(model.id)) rewardWidgetModels[model.id!] = model;
        rarityModels = [];
        rarityOrder = [];
        foreach (var model in loader.LoadJson<List<RarityModel>>(raritiesPath) ?? throw MissingTable(raritiesPath))
        {
            if (model is null || HashedString.IsNullOrEmpty(model.id)) continue;
            rarityModels[model.id!] = model;
            rarityOrder.Add(model.id!);
        }

        var bundles = AssetBundleSystem.instance!;
        var airportID = CurrentAirportID;
        var airportBundle = AirportBundle(airportID);
        requestsPending = BASE_REQUESTS;
        bundles.LoadAsset<ISpriteAtlas<Sprite>>(airportBundle, STAFF_ATLAS, REFERENCER, atlas => { staffAtlas = atlas; RequestFinished(); });
        LoadPopupArt(bundles, airportBundle, RequestFinished);
        bundles.LoadAsset<DataAsset>(EVENT_GENERAL_BUNDLE, WORLD_MAP, REFERENCER, map => { worldMap = map; RequestFinished(); });
        if (airportID != GameState.DefaultAirportID)
        {
            requestsPending++;
            bundles.LoadOptionalAsset<ISpriteAtlas<Sprite>>(REGIONAL_SHOP_BUNDLE, SHOP_ATLAS, null, REFERENCER, atlas => { regionalShopAtlas = atlas; RequestFinished(); });
        }
        // An airport's shop icons override the luggage drawn in code: a shop bundle without them is normal (the home airport's).
        bundles.LoadOptionalAsset<ISpriteAtlas<Sprite>>(string.Format(SHOP_BUNDLE_FORMAT, airportID), SHOP_ATLAS, null, REFERENCER, atlas => { eventShopAtlas = atlas; RequestFinished(); });
        bundles.LoadAsset<DataAsset>(EVENT_GENERAL_BUNDLE, LOCKED_PASSPORTS, REFERENCER, slots => { passportSlotsTemplate = slots; RequestFinished(); });

        if (formattersInstalled) return;
        formattersInstalled = true;
        LocalizationSystem.localizer.defaultTextFormatters.Add(new CurrencyNameReplacer());
        LocalizationSystem.localizer.defaultTextFormatters.Add(new AirportNameReplacer());
        Messenger.RegisterObserver(AirportSwitchMessages.CHANGING_AIRPORT, this, OnChangingWorld);
        Messenger.RegisterObserver(AirportSwitchMessages.CHANGED_AIRPORT, this, OnChangedWorld);
    }

    private static InvalidDataException MissingTable(string path) => new($"[FrontendDataSystem] Could not read the table \"{path}\"");

    /// <summary>The reward popup's three pieces of art from the airport's bundle; each answer calls <paramref name="answered"/>.</summary>
    private void LoadPopupArt(AssetBundleSystem bundles, string airportBundle, Action? answered)
    {
        bundles.LoadAsset<Sprite>(airportBundle, REWARD_BACKGROUND, REFERENCER, sprite => { rewardPopupBackground = sprite; answered?.Invoke(); });
        bundles.LoadAsset<Sprite>(airportBundle, REWARD_DUCT, REFERENCER, sprite => { rewardPopupDuct = sprite; answered?.Invoke(); });
        bundles.LoadAsset<ISpriteAtlas<Sprite>>(airportBundle, LUGGAGE_CONTENTS, REFERENCER, atlas => { rewardPopupLuggageContents = atlas; answered?.Invoke(); });
    }

    private void RequestFinished()
    {
        if (--requestsPending > 0) return;
        systemStatus = staffAtlas is not null && worldMap is not null ? SystemStatus.ready : SystemStatus.failed;
        if (systemStatus == SystemStatus.failed)
            Log.Error($"[FrontendDataSystem] The staff atlas or the world map template of \"{CurrentAirportID}\" did not load");
    }

    /// <summary>The portrait of that name, or none while the staff atlas is not loaded.</summary>
    public Sprite? LoadStaffIcon(string iconID) => staffAtlas?.GetSprite(iconID);

    /// <summary>The shop icon of that name from the airport's shop atlas, else from the home airport's.</summary>
    public Sprite? LoadShopIcon(string iconID) => eventShopAtlas?.GetSprite(iconID) ?? regionalShopAtlas?.GetSprite(iconID);

    /// <summary>Lets go of the old airport's popup art while its id is still current.</summary>
    public void OnChangingWorld()
    {
        if (AssetBundleSystem.instance is { } bundles)
        {
            var airportBundle = AirportBundle(CurrentAirportID);
            bundles.ReleaseAsset(airportBundle, REWARD_BACKGROUND, REFERENCER);
            bundles.ReleaseAsset(airportBundle, REWARD_DUCT, REFERENCER);
            bundles.ReleaseAsset(airportBundle, LUGGAGE_CONTENTS, REFERENCER);
        }
        rewardPopupBackground = null;
        rewardPopupDuct = null;
        rewardPopupLuggageContents = null;
    }

    /// <summary>Loads the new airport's popup art; these answers do not count towards readiness.</summary>
    public void OnChangedWorld()
    {
        if (AssetBundleSystem.instance is { } bundles) LoadPopupArt(bundles, AirportBundle(CurrentAirportID), null);
    }
}
