using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The "overlay_aircraft_slideup" entity: slides up for one variant of one rank of an aircraft and says how
/// it is got, with the one action that gets it where there is one. The state is chosen once on opening from
/// the acquirer's method, the rank the player owns and the rank's conditions; only a buyable variant's button
/// follows the wallet afterwards.
/// </summary>
public class AircraftSlideUpOverlay : SlideUpOverlayView
{
    public const string ARG_AIRCRAFT_VARIANT = "aircraftVariant";
    public const string ARG_AIRCRAFT_RANK_MODEL = "aircraftRankModel";
    public const string ARG_AIRCRAFT_MODEL = "aircraftModel";
    public const string KEY_ACQUISITION_PREFIX = "aircraft_slide_up/acquisition/";
    public const string KEY_CTA_PREFIX = "aircraft_slide_up/cta/";
    public const string KEY_LOCKED_CTA_PREFIX = "aircraft_slide_up/locked_cta/";
    public const string KEY_LOCKED = "aircraft_slide_up/locked";
    public const string KEY_UNLOCKED = "aircraft_slide_up/unlocked";
    public const string KEY_REQUIREMENTS_PROGRESS = "aircraft_requirements_progress";
    public const string SOUND_CLOSE = "{3b7f0c2e-91a4-4d6e-8c15-7e2a9b4d0f63}";

    /// <summary>The six ways the overlay presents a variant; <see cref="none"/> until it is filled.</summary>
    public enum Presentation { none, regularBuyable, lockedByPreviousAircraft, lockedByRequirements, playableEvent, notPlayableEvent, unknown }

    /// <summary>Holder the variant's picture is drawn into.</summary>
    public SceneObject? aircraftImage;
    public Label? aircraftNameLabel, rarityLabel;
    public List<RarityView> rarityViews = [];
    public float lockedOverlayAmount = 0.5f;
    public Label? acquisitionHeaderLabel, acquisitionLabel, buttonCtaLabel;
    public List<SceneObject> lockedObjects = [];
    public Button? acquireButton;
    public GradientImage? acquireButtonImage;
    public OrviaCostUIView? costView;
    public SceneObject? requirementsRoot;
    public Label? requirementsProgressLabel;
    public RectTransform? requiresmentsProgressFill;

    /// <summary>The resting button of the locked states (one of <see cref="lockedObjects"/>): what blocks the variant, and its price.</summary>
    public Button? lockedButton;
    public Label? lockedCtaLabel;
    public OrviaCostUIView? lockedCostView;
    /// <summary>The card's margin under its lowest shown part, in the panel's units.</summary>
    public float contentBottomMargin = 54f;
    private float? restingButtonTop;

    public AircraftModel? aircraftModel { get; private set; }
    public AircraftRankModel? rankModel { get; private set; }
    public AircraftVariantModel variantModel { get; private set; }
    public AircraftAcquirer? acquirer { get; private set; }
    public Presentation presentation { get; private set; }

    /// <summary>The darkening the picture is drawn with: 0 lit, <see cref="lockedOverlayAmount"/> while locked by an earlier rank.</summary>
    public float pictureOverlayAmount { get; private set; }

    public (int completed, int total) requirementsProgress { get; private set; }

    private readonly TextReplacer replacements = new();
    private readonly NumberReplacer numbers = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        backAction = BackAction.custom;
    }

    protected override void OnStart()
    {
        base.OnStart();
        variantModel = arguments.GetValue(ARG_AIRCRAFT_VARIANT, default(AircraftVariantModel));
        aircraftModel = arguments.GetValue<AircraftModel?>(ARG_AIRCRAFT_MODEL, null);
        rankModel = arguments.GetValue<AircraftRankModel?>(ARG_AIRCRAFT_RANK_MODEL, null);
        if (aircraftModel is not null && rankModel is not null) acquirer = new AircraftAcquirer(aircraftModel, rankModel, variantModel, null);
        InitializeWithVariantModel();
    }

    public void InitializeWithVariantModel()
    {
        if (variantModel.Equals(default(AircraftVariantModel)) || aircraftModel is null || acquirer is null) return;
        replacements["routeName"] = OwnedFacilityView.Localize(aircraftModel.routeNameLocalizationKey);
        replacements["aircraftName"] = OwnedFacilityView.Localize(variantModel.nameLocalizationKey ?? "");
        OwnedFacilityView.SetText(aircraftNameLabel, replacements["aircraftName"]);
        DrawPicture(locked: false);
        if (FrontendDataSystem.instance?.rarityModels is { } rarities && variantModel.rarityID is { } rarityID && rarities.TryGetValue(rarityID, out var rarity))
        {
            OwnedFacilityView.SetText(rarityLabel, OwnedFacilityView.Localize(rarity.nameLocalizationKey ?? ""));
            foreach (var view in rarityViews) view.SetRarity(rarityID);
        }
        ChooseState();
        FitPanelToContent();
    }

    /// <summary>
    /// The card ends under its lowest shown part: a state without a button (an event not running now) or
    /// without the requirements bar leaves no empty band in the card.
    /// </summary>
    public void FitPanelToContent()
    {
        if (slidingContent is null) return;
        // Without the requirements bar the button moves up into its place, so no gap opens above the button.
        if (acquireButton is not null && requirementsRoot is not null)
        {
            restingButtonTop ??= -acquireButton.SceneObject.RequireRectTransform().AnchoredPosition.Y;
            var top = requirementsRoot.ActiveSelf ? restingButtonTop.Value : -requirementsRoot.RequireRectTransform().AnchoredPosition.Y;
            foreach (var button in new[] { acquireButton, lockedButton })
            {
                if (button is null) continue;
                var rect = button.SceneObject.RequireRectTransform();
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = -top };
            }
        }
        var depth = 0f;
        foreach (var child in slidingContent.SceneObject)
        {
            if (!child.ActiveSelf) continue;
            var rect = child.RequireRectTransform();
            // Only the parts hung from the top edge; the card's stretched face follows the height.
            if (rect.AnchorMin != rect.AnchorMax || rect.AnchorMin.Y != 1f) continue;
            depth = Math.Max(depth, -rect.AnchoredPosition.Y + (rect.SizeDelta.Y * rect.Pivot.Y));
        }
        if (depth > 0f) slidingContent.SizeDelta = slidingContent.SizeDelta with { Y = depth + contentBottomMargin };
    }

    private void ChooseState()
    {
        var method = acquirer!.acquireMethod;
        var met = rankModel!.areConditionsSatisfied;
        var owned = acquirer.FindAircraftController()?.rank ?? -1;
        var r = acquirer.rank;
        var premium = variantModel.isPremium;
        switch (method)
        {
            case AcquireMethod.playEvent:
                var eventID = acquirer.eventAirportId!;
                if (!acquirer.IsAcquirable()) InitializeAsLockedByPreviousAircraft();
                else if (IsEventPlayable(eventID) && AircraftScreen.areEventsUnlocked) InitializeAsPlayableEvent(eventID);
                else InitializeAsNotPlayableEvent(eventID);
                break;
            case AcquireMethod.regularBuyable:
                if (!premium && r == 0 && met) InitializeAsRegularBuyable();
                else if (premium ? owned == r : owned == r - 1) InitializeAsLockedByRequirements();
                else InitializeAsLockedByPreviousAircraft();
                break;
            default:
                InitializeAsUnknownAcquireMethod();
                break;
        }
    }

    /// <summary>Whether a live event of that airport runs now.</summary>
    public static bool IsEventPlayable(HashedString? eventAirportID)
    {
        if (HashedString.IsNullOrEmpty(eventAirportID) || Orvia.Backend.OrviaEventBackendSystem.instance is not { } backend) return false;
        foreach (var listed in backend.GetActiveEvents())
        {
            if (OrviaEventData.Of(listed) is { airportID: { } airportID } && airportID == eventAirportID) return true;
        }
        return false;
    }

    public void SetLockedState(bool locked)
    {
        OwnedFacilityView.SetText(acquisitionHeaderLabel, OwnedFacilityView.Localize(locked ? KEY_LOCKED : KEY_UNLOCKED));
        foreach (var obj in lockedObjects) obj.SetActive(locked);
    }

    public void InitializeAsRegularBuyable()
    {
        presentation = Presentation.regularBuyable;
        SetLockedState(false);
        requirementsRoot?.SetActive(false);
        if (rankModel!.cost is { } cost) costView?.Initialize(cost);
        SetAcquisitionText("connect_route");
        SetCta("connect_route");
        if (acquireButtonImage is not null) OrviaUITools.SetMoneyButtonGradient(acquireButtonImage);
        shownAffordable = null;
        RefreshAffordability();
    }

    public void InitializeAsLockedByPreviousAircraft()
    {
        presentation = Presentation.lockedByPreviousAircraft;
        SetLockedState(true);
        acquireButton?.SceneObject.SetActive(false);
        requirementsRoot?.SetActive(false);
        SetAcquisitionText("upgrade_route_for_aircraft_deal");
        FillLockedButton("upgrade_route_for_aircraft_deal", opensRequirements: false);
        DrawPicture(locked: true);
    }

    public void InitializeAsLockedByRequirements()
    {
        InitializeAsLockedByPreviousAircraft();
        presentation = Presentation.lockedByRequirements;
        requirementsRoot?.SetActive(true);
        var total = rankModel!.conditions?.conditions.Count ?? 0;
        var completed = rankModel.conditions?.conditions.Count(c => c?.isSatisfied == true) ?? 0;
        requirementsProgress = (completed, total);
        // The share of the parent's width through the right anchor, so it holds whenever the parent is laid out.
        if (requiresmentsProgressFill is { } fill)
        {
            fill.AnchorMax = fill.AnchorMax with { X = total > 0 ? (float)completed / total : 0f };
            fill.OffsetMax = fill.OffsetMax with { X = fill.OffsetMin.X };
        }
        numbers["completed"] = completed;
        numbers["total"] = total;
        OwnedFacilityView.SetText(requirementsProgressLabel, OwnedFacilityView.Localize(KEY_REQUIREMENTS_PROGRESS, replacements, numbers));
        SetAcquisitionText("requirements_not_met");
        FillLockedButton("requirements_not_met", opensRequirements: true);
    }

    public void InitializeAsPlayableEvent(HashedString eventAirportID)
    {
        presentation = Presentation.playableEvent;
        SetEventName(eventAirportID);
        SetLockedState(false);
        acquireButton?.SceneObject.SetActive(true);
        requirementsRoot?.SetActive(false);
        costView?.SceneObject.SetActive(false);
        SetAcquisitionText("play_event");
        SetCta("play_event");
        if (acquireButtonImage is not null) OrviaUITools.SetActionButtonGradient(acquireButtonImage);
    }

    public void InitializeAsNotPlayableEvent(HashedString eventAirportID)
    {
        presentation = Presentation.notPlayableEvent;
        SetEventName(eventAirportID);
        SetLockedState(false);
        acquireButton?.SceneObject.SetActive(false);
        requirementsRoot?.SetActive(false);
        costView?.SceneObject.SetActive(false);
        SetAcquisitionText("play_event");
    }

    public void InitializeAsUnknownAcquireMethod()
    {
        presentation = Presentation.unknown;
        SetLockedState(true);
        acquireButton?.SceneObject.SetActive(false);
        requirementsRoot?.SetActive(false);
        SetAcquisitionText("unknown");
        FillLockedButton("unknown", opensRequirements: false);
    }

    private bool? shownAffordable;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (acquirer?.acquireMethod == AcquireMethod.regularBuyable) RefreshAffordability();
    }

    /// <summary>The button is usable exactly while the wallet covers the rank's price.</summary>
    private void RefreshAffordability()
    {
        if (acquireButton is null || rankModel is null) return;
        var affordable = AircraftAcquirer.CanAfford(rankModel.cost);
        if (shownAffordable == affordable && acquireButton.Interactable == affordable) return;
        shownAffordable = affordable;
        acquireButton.Interactable = affordable;
        if (acquireButtonImage is null) return;
        if (affordable) OrviaUITools.SetMoneyButtonGradient(acquireButtonImage);
        else OrviaUITools.SetDisabledButtonGradient(acquireButtonImage);
    }

    /// <summary>The acquire button: gets the variant the one way it can be got, then slides away.</summary>
    public void Acquire()
    {
        if (acquirer is null || state != UIEntityState.visible) return;
        // A rank-0 purchase the airport refuses leads to the offer of more currency, inside the acquirer.
        if (acquirer.IsAcquirable()) acquirer.Acquire();
        Despawn(true);
    }

    public void ShowRequirements()
    {
        if (rankModel is null || requiresmentsProgressFill is null) return;
        GameUI.Spawn(UIConstants.overlay_requirements_block, new SmartDictionary
        {
            [RequirementsBlockTooltip.ARG_ANCHOR_OBJECT] = requiresmentsProgressFill.SceneObject,
            [RequirementsBlockTooltip.ARG_REQUIREMENTS] = rankModel.GetRequirements().ToList(),
        });
    }

    public override bool OnCustomBackAction()
    {
        AircraftSounds.Play(SOUND_CLOSE);
        Despawn(true);
        return true;
    }

    private void SetEventName(HashedString eventAirportID) =>
        replacements["eventName"] = OwnedFacilityView.Localize(string.Format(System.Globalization.CultureInfo.InvariantCulture, "airport_name/{0}", eventAirportID));

    private void SetAcquisitionText(string suffix) =>
        OwnedFacilityView.SetText(acquisitionLabel, OwnedFacilityView.Localize(KEY_ACQUISITION_PREFIX + suffix, replacements, numbers));

    private void SetCta(string suffix) =>
        OwnedFacilityView.SetText(buttonCtaLabel, OwnedFacilityView.Localize(KEY_CTA_PREFIX + suffix, replacements, numbers));

    /// <summary>
    /// The locked states leave no action, so the button's place says what stands in the way, with the rank's
    /// price when it has one; only the requirements' button is live, and it lists them.
    /// </summary>
    private void FillLockedButton(string suffix, bool opensRequirements)
    {
        OwnedFacilityView.SetText(lockedCtaLabel, OwnedFacilityView.Localize(KEY_LOCKED_CTA_PREFIX + suffix, replacements, numbers));
        if (lockedButton is not null) lockedButton.Interactable = opensRequirements;
        if (lockedCostView is null) return;
        var cost = rankModel?.cost;
        lockedCostView.SceneObject.SetActive(cost is not null);
        if (cost is not null) lockedCostView.Initialize(cost);
        // Without a price the text takes the button's middle.
        if (lockedCtaLabel?.SceneObject.RequireRectTransform() is { } cta) cta.AnchoredPosition = cta.AnchoredPosition with { Y = cost is null ? -29f : -4f };
    }

    private void DrawPicture(bool locked)
    {
        pictureOverlayAmount = locked ? lockedOverlayAmount : 0f;
        if (aircraftImage is not null) AircraftIconArt.Draw(aircraftImage, aircraftModel, variantModel, locked);
    }
}
