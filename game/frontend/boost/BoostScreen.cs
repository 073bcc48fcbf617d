using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The profit-boost screen: shows how long the current airport's ad boost still runs and extends it by
/// a fixed number of hours for a rewarded video, or for the free watch the main screen grants. A player
/// with an ad remover has the boost for good, so the screen closes itself for them.
/// </summary>
public class BoostScreen : UIEntityView, IMessageObserver
{
    public const string MESSAGE_AD_BOOSTS_RESCHEDULED = "adBoostsRescheduled";
    public const string PARAM_IS_BOOST_ACTIVE = "IsBoostActive";
    public const string TRIGGER_AD_BOOST_SUCCESSFUL = "AdBoostSuccessful";
    public const string KEY_BOOST_DURATION = "boost_screen/boost_duration";
    public const string KEY_AD_LOADING = "boost_screen/ad_loading";
    public const string ANALYTICS_ORIGIN = "BoostScreen";
    public const string ANALYTICS_REASON = "airportProfitBoost";
    public const string DEFAULT_AD_REMOVAL_ITEM = "Bundles.ad_removal_bundle";
    public const string PROPERTY_CONFIRMATION_POPUP = "confirmationPopup";
    public const string PROPERTY_IS_FIXED_SHOP_ITEM = "isFixedShopItem";
    public const string PARAM_SHOP_ITEM_MODEL = "shopItemModel";
    public const string PARAM_PROMPT_REASON = "promptReason";
    public const string PROMPT_REASON = ".boost_screen";

    public static readonly Color IconUsable = Color.White;
    public static readonly Color IconGreyed = new(0.55f, 0.55f, 0.6f, 0.6f);

    public AnyTextLabel? adBoostRemainingLabel;
    public Image? adBoostRemainingProgressFill;
    public Button? watchAdBoostButton;
    public Button? noAdsButton;
    public Image? watchAdIcon;
    public List<SceneObject> boostActiveObjects = [];
    public List<SceneObject> boostInactiveObjects = [];
    public Animator? animator;
    public Image? backgroundImage;
    public Image? ductImage;

    public TimeSpan adDuration;
    public TimeSpan maxDuration;
    public TimeSpan maxDurationBeforeAnyBoost;
    public NumberReplacer numbers = new();
    public bool? wasBoostActive;
    public bool animatorActiveState;

    private static AirportController? Airport => GameState.current.currentAirport;

    /// <summary>The main screen's free watch: no video is needed.</summary>
    public bool isFree => GameState.current.hasFreeBoostWatch;

    protected override void OnStart()
    {
        base.OnStart();
        // The boost screen shares the rewards' music section.
        OrviaAudioSystem.SetBackgroundMusic(BgmConstants.BGM_VALUE_REWARDS);
        var variables = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var provider) ? provider : null;
        adDuration = TimeSpan.FromHours(variables?.GetDouble(OrphanConstants.adBoostDuration, 0) ?? 0);
        maxDuration = TimeSpan.FromHours(variables?.GetDouble(OrphanConstants.adBoostMaximumDuration, 0) ?? 0);
        maxDurationBeforeAnyBoost = TimeSpan.FromHours(variables?.GetDouble(OrphanConstants.adBoostMaxHoursForNewBoost, 0) ?? 0);
        if (TimeSystem.trustedTime is null)
        {
            wasBoostActive = false;
            ShowBoostObjects(active: false);
        }
        UpdateBoost();
        UpdateNoAdsButton();
        Messenger.RegisterObserver(AirportGameClockUpdater.MESSAGE_AD_REMOVER_STATE_CHANGED, this, UpdateNoAdsButton);
    }

    protected override void OnUpdate() => UpdateBoost();

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    /// <summary>The per-frame refresh: the button, then the state, fill and text of the time left.</summary>
    public void UpdateBoost()
    {
        RefreshAdButtonState();
        if (TimeSystem.trustedTime is not { } now || Airport is not { } airport) return;
        var expiry = UtcTime.Ensure(airport.adBoostExpireTime);
        var active = expiry > now;
        var remaining = active ? expiry - now : TimeSpan.Zero;
        if (EngineObject.IsLive(adBoostRemainingProgressFill))
            adBoostRemainingProgressFill!.FillAmount = active && maxDuration.Ticks > 0 ? Math.Clamp((float)((double)remaining.Ticks / maxDuration.Ticks), 0f, 1f) : 0f;
        if (wasBoostActive != active)
        {
            wasBoostActive = active;
            ShowBoostObjects(active);
        }
        if (animatorActiveState != active)
        {
            animatorActiveState = active;
            if (EngineObject.IsLive(animator)) animator!.SetBool(PARAM_IS_BOOST_ACTIVE, active);
        }
        SetDurationNumbers(numbers, remaining);
        adBoostRemainingLabel?.LocalizeIfNotNull(KEY_BOOST_DURATION, numbers);
    }

    /// <summary>"hours" is the hours part (0 to 23), "totalHours" the whole span in hours, then the minutes and seconds parts.</summary>
    public static void SetDurationNumbers(NumberReplacer numbers, TimeSpan remaining)
    {
        numbers["hours"] = remaining.Hours;
        numbers["totalHours"] = remaining.TotalHours;
        numbers["minutes"] = remaining.Minutes;
        numbers["seconds"] = remaining.Seconds;
    }

    /// <summary>A watch is offered while the time left is at most the limit; a paid one also needs a video and a trusted time.</summary>
    public void RefreshAdButtonState()
    {
        var now = TimeSystem.trustedTime;
        var left = Airport is { } airport && now is { } time ? UtcTime.Ensure(airport.adBoostExpireTime) - time : TimeSpan.Zero;
        var usable = left <= maxDurationBeforeAnyBoost;
        if (!isFree) usable = usable && AdvertisementService.isRewardedVideoAvailable && now is not null;
        if (EngineObject.IsLive(watchAdBoostButton)) watchAdBoostButton!.Interactable = usable;
        if (EngineObject.IsLive(watchAdIcon))
        {
            var look = usable ? IconUsable : IconGreyed;
            if (watchAdIcon!.Color != look) watchAdIcon.Color = look;
            if (watchAdIcon.SceneObject.ActiveSelf == isFree) watchAdIcon.SceneObject.SetActive(!isFree);
        }
    }

    /// <summary>The watch button: a free watch extends at once, otherwise a rewarded video plays first.</summary>
    public void WatchAdBoost()
    {
        if (isFree)
        {
            StopAllRoutines();
            StartRoutine(GrantAdBoostWhenReady());
            return;
        }
        var request = new RewardedVideoRequest { analyticsOrigin = ANALYTICS_ORIGIN, analyticsReason = ANALYTICS_REASON, callback = OnAdBoostResponse };
        GameUI.Spawn(OrviaShopController.POPUP_WAIT_SHADE, new SmartDictionary
        {
            [OrviaShopController.PARAM_DESC] = LocalizationSystem.localizer.Localize(KEY_AD_LOADING),
        });
        AdvertisementService.ShowRewardedVideo(request);
    }

    public void OnAdBoostResponse(RewardedVideoResponse response)
    {
        if (response.wasSuccessful && EngineObject.IsLive(this))
        {
            StopAllRoutines();
            StartRoutine(GrantAdBoostWhenReady());
        }
        RefreshAdButtonState();
        GameUI.DespawnID(OrviaShopController.POPUP_WAIT_SHADE);
    }

    /// <summary>Extends the boost once the time is trusted; the extension stacks on the time left.</summary>
    public IEnumerator GrantAdBoostWhenReady()
    {
        while (TimeSystem.trustedTime is null) yield return null;
        var now = TimeSystem.trustedTime!.Value;
        if (Airport is { } airport)
        {
            var expiry = UtcTime.Ensure(airport.adBoostExpireTime);
            airport.adBoostExpireTime = (expiry < now ? now : expiry) + adDuration;
        }
        GameState.current.hasFreeBoostWatch = false;
        if (EngineObject.IsLive(animator)) animator!.SetTrigger(TRIGGER_AD_BOOST_SUCCESSFUL);
        Messenger.Dispatch(MESSAGE_AD_BOOSTS_RESCHEDULED);
    }

    /// <summary>The no-ads offer is shown only to a player without an ad remover; for one with it the screen closes.</summary>
    public void UpdateNoAdsButton()
    {
        var hasRemover = GameState.current.hasAdRemover;
        if (EngineObject.IsLive(noAdsButton)) noAdsButton!.SceneObject.SetActive(!hasRemover);
        if (hasRemover) Despawn(animate: true);
    }

    public void NoAdsButtonClick() => OpenAdRemovalOffer(PROMPT_REASON, "[BoostScreen]");

    /// <summary>Offers the first visible ad-removal item of the remote list, else the bundle, in its confirmation popup.</summary>
    public static void OpenAdRemovalOffer(string promptReason, string logTag)
    {
        var shop = ShopSystem.instance;
        if (!EngineObject.IsLive(shop)) return;
        var item = shop!.GetShopItemModel(DEFAULT_AD_REMOVAL_ITEM);
        foreach (var id in ReadShowList())
        {
            if (shop.GetShopItemModel(id) is { } candidate && candidate.IsVisible())
            {
                item = candidate;
                break;
            }
        }
        if (item is null)
        {
            Engine.Diagnostics.Log.Error($"{logTag} There is no shop item \"{DEFAULT_AD_REMOVAL_ITEM}\" to offer");
            return;
        }
        var copy = item.CopyForOffer();
        copy.properties![PROPERTY_IS_FIXED_SHOP_ITEM] = true;
        var popupID = copy.properties.GetValue<string?>(PROPERTY_CONFIRMATION_POPUP, null);
        if (string.IsNullOrEmpty(popupID) || !UISystem.exists) return;
        var record = UISystem.instance!.GetEntityData(popupID);
        record.requiredCurrentViews = [];
        UISystem.instance.Spawn(record, new SmartDictionary { [PARAM_SHOP_ITEM_MODEL] = copy, [PARAM_PROMPT_REASON] = promptReason });
    }

    private static IEnumerable<string> ReadShowList()
    {
        var text = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables)
            ? variables!.GetString(OrphanConstants.adRemovalShowList, null)
            : null;
        if (string.IsNullOrEmpty(text)) return [];
        try
        {
            return JsonSerializer.DeserializeObject<List<string>?>(text) ?? [];
        }
        catch (Exception exception)
        {
            Engine.Diagnostics.Log.Error($"[BoostScreen] Could not read \"{OrphanConstants.adRemovalShowList}\": {exception.Message}");
            return [];
        }
    }

    private void ShowBoostObjects(bool active)
    {
        foreach (var obj in boostActiveObjects) if (EngineObject.IsLive(obj)) obj.SetActive(active);
        foreach (var obj in boostInactiveObjects) if (EngineObject.IsLive(obj)) obj.SetActive(!active);
    }
}
