using System.Globalization;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// One pooled card of the hangar: a variant's collection number and icon, dimmed and padlocked until the player
/// owns it, with a "new" mark and an event badge. A tap on an owned card opens the aircraft's details; on an
/// unowned one it gets the variant where that is one step, or slides up how it is got.
/// </summary>
public class HangarCollectionEntryView : PoolableObject, IMessageObserver
{
    public const string EVENT_TAG_PREFIX = "lte_";
    public const string EVENT_ICON = "event_icon";
    public const string EVENT_BUNDLE_FORMAT = "airports/{0}_preview";
    public const string ICON_BUNDLE_FORMAT = "airports/{0}";
    public const string NUMBER_FORMAT = "000.#";
    public const string KEY_REACH_RANK = "tooltip_aircraft_reach_rank";
    public const string KEY_PLAY_EVENT = "tooltip_aircraft_play_event";
    public const string AIRPORT_RANK_LHS = "AirportRank";

    public Label? numberLabel;
    public SceneObject? newIndicator, lockedRoot;
    /// <summary>Holders the variant's icon is drawn into.</summary>
    public List<SceneObject> aircraftImages = [];
    public List<SceneObject> ownedRoots = [], unownedRoots = [];
    public Color normalNumberColor = Color.White, newNumberColor = Color.White;
    public SceneObject? eventBadgeRoot;
    public AssetBundledImage? eventIconImage;
    public TooltipSpawner? eventTooltipSpawner;
    /// <summary>Where the owned side's control (details) and the unowned side's (how to get it) are made.</summary>
    public SceneObject? detailsTarget, getTarget;
    public Button? detailsButton { get; private set; }
    public Button? getButton { get; private set; }

    public AircraftModel? aircraftModel { get; private set; }
    public AircraftVariantModel variantModel { get; private set; }
    public bool isOwned { get; private set; }
    public bool isLocked { get; private set; }
    public bool isNew { get; private set; }
    public AircraftController? aircraftController { get; private set; }
    public int rank { get; private set; }
    public AircraftAcquirer? acquirer { get; private set; }

    /// <summary>The bundle the event icon was asked from; none when the aircraft has no known event airport.</summary>
    public string? requestedEventBundle { get; private set; }

    private IReadOnlyList<ShopItemModel>? visibleShopItemModels;
    private NumberReplacer? numbers;
    private TextReplacer? replacements;
    private bool observing;
    // The icon drawn last, so a reused card showing the same variant is not drawn again.
    private (AircraftModel? model, AircraftVariantModel variant)? drawnIcon;

    protected override void OnStart()
    {
        base.OnStart();
        if (observing) return;
        observing = true;
        // Made by each card: a copy of the pool's template would share the template's click event, and so its listeners.
        detailsButton = detailsTarget?.AddComponent<Button>();
        detailsButton?.OnClick.AddListener(OpenInCollectionPopup);
        getButton = getTarget?.AddComponent<Button>();
        getButton?.OnClick.AddListener(ShowAcquisitionMethod);
        Messenger.RegisterObserver(Orvia.DynamicNumbers.NumberMessages.AIRCRAFT_VARIATION_UPGRADED, this, RefreshOwnedState);
        Messenger.RegisterObserver(Orvia.Economy.AircraftAwardableHandler.MESSAGE_AIRCRAFT_UNLOCKED, this, RefreshOwnedState);
        Messenger.RegisterObserver(Orvia.DynamicNumbers.NumberMessages.AIRCRAFT_AWARDED, this, RefreshOwnedState);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    public void Initialize(AircraftModel model, AircraftVariantModel variant, IReadOnlyList<ShopItemModel>? shopItems)
    {
        aircraftModel = model;
        variantModel = variant;
        visibleShopItemModels = shopItems;
        aircraftController = CurrentAirport.instance?.aircrafts.GetGeneratorController(model.id);
        rank = GetRank(model, variant);
        OwnedFacilityView.SetText(numberLabel, FormatNumber(variant.collectionNumber));
        RefreshOwnedState();
        InitializeEventBadge();
        if (drawnIcon is { } drawn && ReferenceEquals(drawn.model, model) && drawn.variant.Equals(variant)) return;
        drawnIcon = (model, variant);
        foreach (var holder in aircraftImages) AircraftIconArt.Draw(holder, model, variant);
    }

    /// <summary>At least three digits with leading zeros: 7 is "007", 1234 stays "1234".</summary>
    public static string FormatNumber(int collectionNumber) =>
        LocalizationSystem.localizer?.FormatNumber(collectionNumber, NUMBER_FORMAT) ?? collectionNumber.ToString(NUMBER_FORMAT, CultureInfo.InvariantCulture);

    public void RefreshOwnedState()
    {
        if (aircraftModel is not { } model) return;
        isOwned = IsOwned(model, variantModel);
        var locked = false;
        if (!isOwned)
        {
            if (acquirer is null)
            {
                acquirer = new AircraftAcquirer(model, model.ranks[rank], variantModel, visibleShopItemModels);
                acquirer.onUpgradePopupClosed += OnAircraftUpgradePreviewClosed;
            }
            locked = !acquirer.IsAcquirable();
        }
        isLocked = locked;
        lockedRoot?.SetActive(locked);
        InitializeNewIndicator();
        foreach (var root in ownedRoots) root.SetActive(isOwned);
        foreach (var root in unownedRoots) root.SetActive(!isOwned);
    }

    public void InitializeNewIndicator()
    {
        isNew = aircraftController is { } owned && owned.IsVariantUnseen(variantModel.isPremium, rank);
        newIndicator?.SetActive(isNew);
        if (numberLabel is not null) numberLabel.Color = isNew ? newNumberColor : normalNumberColor;
    }

    /// <summary>
    /// The badge of the event that gives the aircraft. Its icon is asked only of a preview bundle on the device
    /// (built in or downloaded), so a mistyped or unsafe tag loads nothing; the badge shows once an icon came.
    /// </summary>
    public void InitializeEventBadge()
    {
        eventBadgeRoot?.SetActive(false);
        requestedEventBundle = null;
        if (aircraftModel is null || GetEventAirportForAircraft(aircraftModel) is not { } eventAirport) return;
        if (eventTooltipSpawner is not null) eventTooltipSpawner.localizationTooltipLabelKey = CreateGetTooltipTextFromEvent();
        var bundle = string.Format(CultureInfo.InvariantCulture, EVENT_BUNDLE_FORMAT, eventAirport);
        if (!ShopItemView.IsPlainAssetName(eventAirport.originalString) || !EventIconLoader.IsBundleOnDevice(bundle) || eventIconImage is null) return;
        requestedEventBundle = bundle;
        eventIconImage.LoadImage(bundle, EVENT_ICON, null, sprite =>
        {
            if (IsAlive && aircraftModel is not null) eventBadgeRoot?.SetActive(sprite is not null);
        });
    }

    /// <summary>"Reach airport rank N" for the first airport-rank requirement of a linear aircraft's rank.</summary>
    public string? CreateGetTooltipTextFromRankUp()
    {
        if (aircraftModel is not { isLinear: true } model) return null;
        foreach (var init in model.ranks[rank].conditionInits)
        {
            if (init.lhsType != AIRPORT_RANK_LHS) continue;
            if (!int.TryParse(init.rhsArguments, NumberStyles.Integer, CultureInfo.InvariantCulture, out var required)) return null;
            numbers ??= new NumberReplacer();
            numbers["rank"] = required + 1;
            return OwnedFacilityView.Localize(KEY_REACH_RANK, numbers);
        }
        return null;
    }

    public string? CreateGetTooltipTextFromEvent()
    {
        if (aircraftModel is null || GetEventAirportForAircraft(aircraftModel) is not { } eventAirport) return null;
        replacements ??= new TextReplacer();
        replacements["eventName"] = OwnedFacilityView.Localize("airport_name/" + eventAirport);
        return OwnedFacilityView.Localize(KEY_PLAY_EVENT, replacements);
    }

    public void OpenInCollectionPopup()
    {
        if (aircraftModel is null) return;
        AircraftSounds.Play(AircraftSounds.OwnedEntryTap);
        UISystem.instance?.Spawn(UIConstants.popup_aircraft_popup, new SmartDictionary
        {
            [AircraftPopup.ARG_AIRCRAFT_CONTROLLER] = aircraftController,
            [AircraftPopup.ARG_AIRCRAFT_MODEL] = aircraftModel,
            [AircraftPopup.ARG_AIRCRAFT_VARIANT] = variantModel,
            [AircraftPopup.ARG_IS_PREVIEW] = false,
        });
    }

    public void ShowAcquisitionMethod()
    {
        if (acquirer is null) return;
        AircraftSounds.Play(AircraftSounds.UnownedEntryTap);
        var method = acquirer.acquireMethod;
        var direct = acquirer.IsAcquirable()
            && (method == AcquireMethod.regularBuyable && acquirer.IsUpgradeAvailable() || method is AcquireMethod.shopPurchase or AcquireMethod.aircraftDeal);
        if (direct) acquirer.Acquire();
        else OpenInSlideUpOverlay();
    }

    public void OpenInSlideUpOverlay()
    {
        if (aircraftModel is null) return;
        UISystem.instance?.Spawn(UIConstants.overlay_aircraft_slideup, new SmartDictionary
        {
            [AircraftSlideUpOverlay.ARG_AIRCRAFT_VARIANT] = variantModel,
            [AircraftSlideUpOverlay.ARG_AIRCRAFT_RANK_MODEL] = aircraftModel.ranks[rank],
            [AircraftSlideUpOverlay.ARG_AIRCRAFT_MODEL] = aircraftModel,
        });
    }

    /// <summary>A bought upgrade opens the collection on the aircraft, and the card turns owned.</summary>
    public void OnAircraftUpgradePreviewClosed(bool result)
    {
        if (!result || aircraftModel is null) return;
        UISystem.instance?.Spawn(UIConstants.popup_aircraft_collection, new SmartDictionary { [AircraftCollectionPopup.ARG_HIGHLIGHT_AIRCRAFT_MODEL] = aircraftModel });
        RefreshOwnedState();
    }

    public override void OnEnterPool()
    {
        base.OnEnterPool();
        visibleShopItemModels = null;
        aircraftModel = null;
        variantModel = default;
        aircraftController = null;
        if (acquirer is not null)
        {
            acquirer.onUpgradePopupClosed -= OnAircraftUpgradePreviewClosed;
            acquirer = null;
        }
        eventIconImage?.ReplaceImage(null);
        eventBadgeRoot?.SetActive(false);
        foreach (var root in ownedRoots) root.SetActive(false);
        foreach (var root in unownedRoots) root.SetActive(false);
    }

    public static bool IsOwned(AircraftModel model, AircraftVariantModel variant)
    {
        if (CurrentAirport.instance?.aircrafts.GetGeneratorController(model.id) is not { } owned) return false;
        var r = GetRank(model, variant);
        return variant.isPremium ? owned.premiumVariantionsOwned.Contains(r) : owned.DoesOwnRankNormalVariant(r);
    }

    /// <summary>The rank row whose normal (or, for a premium variant, premium) variant is this one.</summary>
    public static int GetRank(AircraftModel model, AircraftVariantModel variant)
    {
        for (var i = 0; i < model.ranks.Count; i++)
        {
            var row = model.ranks[i];
            if ((variant.isPremium ? row.premiumVariant : row.normalVariant).Equals(variant)) return i;
        }
        throw new ArgumentException($"[HangarCollectionEntryView] {model.id} has no rank with the variant {variant.portraitID}", nameof(variant));
    }

    /// <summary>Every rank's normal variant from the lowest up, each followed by its premium twin when that differs notably.</summary>
    public static IEnumerable<AircraftVariantModel> GetAllVariantsForRoute(AircraftModel model)
    {
        foreach (var row in model.ranks)
        {
            yield return row.normalVariant;
            if (row.premiumVariant.HasNotableChanges(row.normalVariant)) yield return row.premiumVariant;
        }
    }

    public static HashedString? GetEventAirportForAircraft(AircraftModel model)
    {
        foreach (var tag in model.tags)
        {
            if (tag?.originalString is { } text && text.StartsWith(EVENT_TAG_PREFIX, StringComparison.Ordinal)) return tag;
        }
        return null;
    }
}
