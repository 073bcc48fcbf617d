using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// One slot of a collection page: the portrait of one variant of one aircraft, dimmed with a badge until the
/// player owns it, and a tap that does what the variant needs (details, upgrade, event, shop). When the
/// variant becomes owned while the collection is open, its plane flies into the slot.
/// </summary>
public class AircraftCollectionEntry : BaseBehaviour, IMessageObserver
{
    public const string STATE_IDLE = "Idle";
    public const string STATE_FLY_IN = "Fly In Plane";
    public const string ACTION_FLY_IN = "Fly In New Plane";
    public const int FLY_IN_PRIORITY = int.MaxValue;
    /// <summary>Seconds the plane takes to fly into its slot.</summary>
    public const float FlyInSeconds = 0.7f;

    public SceneObject? aircraftPortrait;
    /// <summary>Fades the portrait: the owned look is opaque, the unowned one half seen.</summary>
    public CanvasGroup? portraitTint;
    public SceneObject? buyPremiumCTA, upgradeCTA, lockMark;
    public Label? nameLabel;
    public Vantor.UI.AnimationBob? bobber;
    public float minDelay;
    public float maxDelay = 0.25f;
    public bool startAnimatorFlow = true;
    public bool showAnim;
    public Action? callback;
    public bool? wasOwned;
    public AircraftCollectionPopup? popup;
    public AircraftCollectionPage? page;
    public AircraftController? aircraftController;
    public AircraftModel? aircraftModel;
    public AircraftVariantModel variantModel;

    /// <summary>The state the portrait's animation is in: "Idle" or "Fly In Plane" (empty before it appears).</summary>
    public string animatorState { get; private set; } = "";
    /// <summary>The portrait's tint parameters, (0, 1, 1) owned and (0, 0.5, 0.7) not.</summary>
    public Vector3 effectParameters { get; private set; }
    public bool flyInQueued { get; private set; }
    public int flyIns { get; private set; }

    private Vector2 portraitHome;

    public bool isPremiumVariant =>
        aircraftModel?.ranks is { } rows && variantModel.rank >= 0 && variantModel.rank < rows.Count && variantModel != rows[variantModel.rank].normalVariant;

    public bool isUpgrade => !isPremiumVariant && aircraftModel is { isLinear: true };

    public bool isEvent => aircraftModel?.tags.Contains(AircraftCollectionPopup.AIRCRAFT_TAG_EVENT) == true;

    public SceneObject? ctaRoot => isUpgrade || isEvent ? upgradeCTA : buyPremiumCTA;

    public void Initialize(AircraftCollectionPage owner, AircraftController controller, AircraftVariantModel variant, bool animate, Action? onLoaded)
    {
        aircraftController = controller;
        if (controller.model is { } model) Initialize(owner, model, variant, animate, onLoaded);
    }

    public void Initialize(AircraftCollectionPage owner, AircraftModel model, AircraftVariantModel variant, bool animate, Action? onLoaded)
    {
        page = owner;
        aircraftModel = model;
        variantModel = variant;
        callback = onLoaded;
        showAnim = animate;
        popup = UISystem.instance?.GetEntityByID(UIConstants.popup_aircraft_collection)?.entity as AircraftCollectionPopup;
        if (showAnim) maxDelay = 0f;
        OwnedFacilityView.SetText(nameLabel, variant.nameLocalizationKey is { } name ? OwnedFacilityView.Localize(name) : "");
        if (aircraftPortrait is not null)
        {
            portraitHome = aircraftPortrait.RequireRectTransform().AnchoredPosition;
            aircraftPortrait.SetActive(false);
        }
        Refresh();
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, Refresh);
        Messenger.RegisterObserver(AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED, this, Refresh);
        // The picture is drawn in code, so it is there at once: the loaded step follows straight away.
        OnSpriteChanged();
    }

    /// <summary>Owned as the hangar counts it: the collection and the hangar share one answer.</summary>
    public bool IsOwnedOrPreviouslyOwned() => aircraftModel is { } model && HangarCollectionEntryView.IsOwned(model, variantModel);

    /// <summary>
    /// Whether the player can get this variant now, as the hangar's card and slide-up judge it: only then does
    /// the entry offer it ("GET IT", or the upgrade). A variant nothing sells shows no call to action.
    /// </summary>
    public bool CanBeGotNow() =>
        aircraftModel is { } model && !IsOwnedOrPreviouslyOwned()
        && CanGetNow(model, variantModel, popup?.visibleShopItemModels ?? AircraftAcquirer.GetVisibleShopItemsForAircraft().ToList());

    /// <summary>Whether the hangar's acquirer would let the player get that variant now.</summary>
    public static bool CanGetNow(AircraftModel model, AircraftVariantModel variant, IReadOnlyList<ShopItemModel> shopItems)
    {
        var rank = HangarCollectionEntryView.GetRank(model, variant);
        return rank >= 0 && rank < model.ranks.Count && new AircraftAcquirer(model, model.ranks[rank], variant, shopItems).IsAcquirable();
    }

    /// <summary>Binds an aircraft bought since, redraws the owned or unowned look, and flies the plane in when it has just become owned.</summary>
    public void Refresh()
    {
        if (aircraftModel is null) return;
        if (aircraftController is null && CurrentAirport.instance?.aircrafts.GetGeneratorController(aircraftModel.id) is { } found)
        {
            aircraftController = found;
            if (page?.aircraftForHeader is { } header && !header.Contains(found)) header.Add(found);
        }
        var owned = IsOwnedOrPreviouslyOwned();
        ctaRoot?.SetActive(CanBeGotNow());
        lockMark?.SetActive(!owned);
        if (portraitTint is not null) portraitTint.Alpha = owned ? 1f : 0.5f;
        effectParameters = owned ? new Vector3(0f, 1f, 1f) : new Vector3(0f, 0.5f, 0.7f);
        if (aircraftPortrait is not null) AircraftIconArt.Draw(aircraftPortrait, aircraftModel, variantModel, locked: !owned);
        if (wasOwned == false && owned) FlyInPlaneWhenReady(true);
        wasOwned = owned;
    }

    /// <summary>The portrait is ready: the badge for what the variant still needs, the plane's sound on the shown page, then the appearance.</summary>
    public void OnSpriteChanged()
    {
        aircraftPortrait?.SetActive(false);
        var onLoaded = callback;
        callback = null;
        onLoaded?.Invoke();
        buyPremiumCTA?.SetActive(false);
        upgradeCTA?.SetActive(false);
        ctaRoot?.SetActive(CanBeGotNow());
        if (aircraftController?.rankModel is { } row && page is { isActivePage: true }) AircraftSounds.Play(GetFlyInAudioGUID(row, false));
        if (startAnimatorFlow) StartRoutine(EnableWithRandomDelay());
    }

    public static string GetFlyInAudioGUID(AircraftRankModel rankModel, bool isNewAircraft) => AircraftSounds.ForPlane(rankModel.aircraftType, isNewAircraft);

    public void StartAnimatorFlowOutsideOfEntry() => StartRoutine(EnableWithRandomDelay());

    public IEnumerator EnableWithRandomDelay()
    {
        var delay = UniformRandom.Shared.Range(minDelay, Math.Max(minDelay, maxDelay));
        if (delay > 0f) yield return new WaitForSeconds(delay);
        if (!showAnim && page is { isActivePage: false }) animatorState = STATE_IDLE;
        else if (animatorState.Length == 0) animatorState = STATE_IDLE;
        aircraftPortrait?.SetActive(true);
    }

    /// <summary>Hides the plane and waits its turn in the collection's queue, behind everything else, to fly it in.</summary>
    public void FlyInPlaneWhenReady(bool isNewAircraft)
    {
        if (portraitTint is null) return;
        portraitTint.Alpha = 0f;
        animatorState = STATE_IDLE;
        flyInQueued = true;
        OrviaDistractionMonitors.instance?.secondaryDistractionMonitor?.EnqueueAttentionAction(FLY_IN_PRIORITY, () =>
        {
            if (IsAlive) StartRoutine(FlyIn(isNewAircraft));
        }, ACTION_FLY_IN, [UIConstants.popup_aircraft_collection]);
    }

    private IEnumerator FlyIn(bool isNewAircraft)
    {
        flyInQueued = false;
        animatorState = STATE_FLY_IN;
        aircraftPortrait?.SetActive(true);
        yield return null;
        if (portraitTint is not null) portraitTint.Alpha = 1f;
        flyIns++;
        if (aircraftController?.rankModel is { } row && page is { isActivePage: true }) AircraftSounds.Play(GetFlyInAudioGUID(row, isNewAircraft));
        if (aircraftPortrait?.GetRectTransform() is not { } rect) yield break;
        // From the lower left, climbing into the slot and settling.
        var from = portraitHome + new Vector2(-260f, -120f);
        var elapsed = 0f;
        while (elapsed < FlyInSeconds)
        {
            elapsed += Time.DeltaTime;
            var t = Math.Clamp(elapsed / FlyInSeconds, 0f, 1f);
            var eased = 1f - ((1f - t) * (1f - t) * (1f - t));
            rect.AnchoredPosition = Vector2.Lerp(from, portraitHome, eased);
            rect.LocalScale = new Vector3(0.6f + (0.4f * eased), 0.6f + (0.4f * eased), 1f);
            yield return null;
        }
        rect.AnchoredPosition = portraitHome;
        rect.LocalScale = Vector3.One;
        animatorState = STATE_IDLE;
    }

    public void Click()
    {
        if (IsOwnedOrPreviouslyOwned())
        {
            AircraftSounds.Play(AircraftSounds.OwnedEntryTap);
            ClickOnOwned();
            return;
        }
        if (aircraftModel is null) return;
        if (isUpgrade)
        {
            ClickOnUpgrade();
            return;
        }
        if (isEvent)
        {
            AircraftSounds.Play(AircraftSounds.EventEntryTap);
            ClickOnEvent();
            return;
        }
        AircraftSounds.Play(AircraftSounds.UnownedEntryTap);
        ClickOnUnowned();
    }

    public void ClickOnOwned() => UISystem.instance?.Spawn(UIConstants.popup_aircraft_popup, new SmartDictionary
    {
        [AircraftPopup.ARG_AIRCRAFT_CONTROLLER] = aircraftController,
        [AircraftPopup.ARG_AIRCRAFT_SCREEN] = UISystem.instance.GetEntityByID(UIConstants.screen_aircraft)?.entity as AircraftScreen,
        [AircraftPopup.ARG_AIRCRAFT_VARIANT] = variantModel,
        [AircraftPopup.ARG_IS_PREVIEW] = false,
    });

    public void ClickOnUpgrade()
    {
        if (aircraftController is null) return;
        UISystem.instance?.Spawn(UIConstants.popup_aircraft_upgrade_preview, new SmartDictionary { [AircraftAcquirer.ARG_AIRCRAFT_CONTROLLER] = aircraftController });
    }

    public void ClickOnEvent()
    {
        if (aircraftModel is null) return;
        var eventData = AircraftAcquirer.GetEventRequirement(aircraftModel);
        if (eventData is not null && GameState.current.FindParticipatingEventForAirportID(eventData.airportID) is not null)
        {
            OrviaEventTagCategory.PromptAndSwitchAirportIfCan(eventData);
            return;
        }
        UISystem.instance?.DespawnID(UIConstants.popup_aircraft_collection);
        UINavigator.OpenScreen(UIConstants.screen_world_map, AircraftAcquirer.WORLD_MAP_UI_NAME, UIConstants.screen_aircraft, null);
    }

    public void ClickOnUnowned()
    {
        if (aircraftModel is null) return;
        var item = AircraftAcquirer.GetShopItemForAircraftPurchase(aircraftModel, variantModel, popup?.visibleShopItemModels ?? [], "collection");
        AircraftAcquirer.OpenAircraftDealPopup(item,
            string.Format(CultureInfo.InvariantCulture, "{0}.{1}", UIConstants.popup_aircraft_collection, aircraftModel.id), ".collection_popup");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        callback = null;
        popup = null;
        page = null;
        aircraftController = null;
        aircraftModel = null;
    }
}
