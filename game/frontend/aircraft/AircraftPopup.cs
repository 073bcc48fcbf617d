/*
 * Shows one aircraft variant in detail. OnStart reads the arguments, settles the controller, model
 * and variant the other methods work on, draws the portrait with its background copies, then fills
 * the labels and the primary button. The Refresh methods work from those fields and can run again
 * after a change, while the drawing in OnStart multiplies scales and must run once. MakePrimary
 * stores the choice on the controller and announces it through Messenger, which makes an open
 * AircraftScreen rebuild its list.
 */
using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The "popup_aircraft_popup" entity: one aircraft variant in detail — its large portrait with copies of the
/// plane behind it (one more for each level the aircraft has), the names and rarity, the customers and stars
/// per hour and the capacity it adds. Not in preview, it makes the shown variant the aircraft's primary one.
/// </summary>
public class AircraftPopup : UIEntityView, IMessageObserver
{
    public const string ARG_AIRCRAFT_CONTROLLER = "airController";
    public const string ARG_AIRCRAFT_MODEL = "airModel";
    public const string ARG_AIRCRAFT_SCREEN = "aircraftScreen";
    public const string ARG_AIRCRAFT_VARIANT = "aircraftPortrait";
    public const string ARG_IS_PREVIEW = "isPreview";
    public const string FLAG_UNLOAD_IMAGE = "UnloadImage";
    /// <summary>
    /// The number counts from 1, so the first entry of backgroundAircraftIcons goes with
    /// "BGPlane1Lock".
    /// </summary>
    public const string FLAG_BG_PLANE_LOCK = "BGPlane{0}Lock";

    public SceneObject? aircraftIcon;
    public List<SceneObject> backgroundAircraftIcons = [];
    public Label? aircraftNameLabel, routeNameLabel, aircraftRarity;
    public RewardWidget? aircraftRewardWidget;
    public Button? makePrimaryAircraftButton;
    public Image? makePrimaryAircraftImage;
    public Label? makePrimaryAircraftLabel;
    public SceneObject? aircraftStarAmountObj, aircraftPassengerCapObj;
    public Label? customerPerCycle, upgradeCurrencyPerCycle, customerCapIncrease, cycleDurationLabel;

    public AircraftController? airController;
    public AircraftModel? model;
    public AircraftVariantModel variantModel;
    public AircraftScreen? screen;
    /// <summary>
    /// True is also the fallback for a missing argument, so the primary button stays hidden unless
    /// the caller passes false.
    /// </summary>
    public bool isPreview = true;

    /// <summary>The animator's flags the popup sets: "UnloadImage" and the background planes' locks.</summary>
    public readonly Dictionary<string, bool> animatorFlags = [];
    public string? lastSound { get; private set; }

    private readonly NumberReplacer numberReplacer = new();
    private readonly ShortNumberReplacer shortNumbers = new();
    private readonly TextReplacer textReplacer = new();

    public bool isPrimaryAircraft => airController is not null && airController.GetPrimaryVariant() == variantModel;

    protected override void OnStart()
    {
        base.OnStart();
        var args = arguments;
        isPreview = args.GetValue(ARG_IS_PREVIEW, true);
        airController = args.GetValue<AircraftController?>(ARG_AIRCRAFT_CONTROLLER, null);
        model = airController?.model ?? args.GetValue<AircraftModel?>(ARG_AIRCRAFT_MODEL, null);
        variantModel = args.GetValue(ARG_AIRCRAFT_VARIANT, default(AircraftVariantModel));
        // Needs model to be set first, as the lookup goes by its id. The controller can still be
        // null afterwards; the level and rank then count as 0.
        if (airController is null && model is not null) airController = CurrentAirport.instance?.aircrafts.GetGeneratorController(model.id);
        if (args.ContainsKey(ARG_AIRCRAFT_SCREEN)) screen = args.GetValue<AircraftScreen?>(ARG_AIRCRAFT_SCREEN, null);

        // Without a portrait id or a model nothing is drawn, no flags are set and no sound plays.
        if (aircraftIcon is not null && !string.IsNullOrEmpty(variantModel.portraitID) && model is not null)
        {
            AircraftIconArt.Draw(aircraftIcon, model, variantModel);
            var level = airController?.rawLevel ?? 0;
            var scale = GetPlaneScaleFactor(CurrentRow()?.aircraftSize ?? AircraftSize.small);
            for (var k = 1; k <= backgroundAircraftIcons.Count; k++)
            {
                var copy = backgroundAircraftIcons[k - 1];
                if (copy is null) continue;
                var rect = copy.RequireRectTransform();
                // Multiplies the scale the copy already has, so copies laid out at different sizes
                // keep their proportions; a second pass would scale them again.
                rect.LocalScale *= scale;
                AircraftIconArt.Draw(copy, model, variantModel);
                // True goes with a visible copy: at raw level 3 copies 1 and 2 appear, at level 1
                // or 0 none do.
                var locked = k < level;
                animatorFlags[string.Format(CultureInfo.InvariantCulture, FLAG_BG_PLANE_LOCK, k)] = locked;
                // A copy shows once the aircraft's level has reached it.
                copy.SetActive(locked);
            }
            OnAircraftSpriteLoaded();
        }
        aircraftRewardWidget?.Initialize(AircraftAwardable(), null, null);
        RefreshLabels();
        RefreshPrimaryButton();
    }

    /// <summary>The aircraft as a reward item, in the query form the aircraft handler reads.</summary>
    public Awardable AircraftAwardable() => new(nameof(AwardableKind.aircraft), 1, null,
        string.Format(CultureInfo.InvariantCulture, "{0}={1}&{2}={3}&{4}={5}",
            AircraftAwardableHandler.ARG_AIRCRAFT_ID, model?.id, AircraftAwardableHandler.ARG_RANK, airController?.rawRank ?? 0,
            AircraftAwardableHandler.ARG_IS_PREMIUM, (airController?.isPremiumVariant ?? false) ? "True" : "False"));

    /// <summary>
    /// Takes the rank from the current airport's own controller and falls back to the first rank
    /// when there is none. Without a model or ranks it gives null, so callers supply a default.
    /// </summary>
    private AircraftRankModel? CurrentRow()
    {
        if (model is not { ranks.Count: > 0 } m) return null;
        var owned = CurrentAirport.instance?.aircrafts.GetGeneratorController(m.id);
        return owned?.rankModel ?? m.ranks[0];
    }

    public static float GetPlaneScaleFactor(AircraftSize size) => size switch
    {
        AircraftSize.small => 1.5f,
        AircraftSize.medium => 1f,
        AircraftSize.large => 0.5f,
        _ => 1f,
    };

    public void RefreshLabels()
    {
        OwnedFacilityView.SetText(aircraftNameLabel, variantModel.nameLocalizationKey is { } name ? OwnedFacilityView.Localize(name) : "");
        if (model is not null) OwnedFacilityView.SetText(routeNameLabel, OwnedFacilityView.Localize(model.routeNameLocalizationKey));
        RefreshCustomerOutput();
        RefreshUpgradeOutput();
        RefreshCustomerCap();
        // An unknown rarity leaves the label as it was. A colour code that fails to parse still
        // lets the text change but keeps the label's colour.
        if (variantModel.rarityID?.originalString is { } rarityID && FrontendDataSystem.instance?.rarityModels.TryGetValue(rarityID, out var rarity) == true && rarity is not null)
        {
            textReplacer["rarity"] = OwnedFacilityView.Localize(rarity.nameLocalizationKey ?? "");
            OwnedFacilityView.SetText(aircraftRarity, OwnedFacilityView.Localize("staff_details/rarity", textReplacer));
            if (aircraftRarity is not null && ColorUtility.TryParseHtmlString(rarity.colorHexCode, out var colour)) aircraftRarity.Color = colour;
        }
    }

    /// <summary>
    /// Turns an amount per cycle into one per hour: 5 every 40 seconds is 5 * 3600 / 40 = 450.
    /// Halves go to the even number, so 1 every 1440 seconds, 2.5 an hour, gives 2. A duration of
    /// zero or less gives 0.
    /// </summary>
    private double PerHour(double perCycle) => variantModel.cycleDuration > 0 ? Math.Round(perCycle * 3600 / variantModel.cycleDuration, MidpointRounding.ToEven) : 0;

    public void RefreshCustomerOutput() =>
        OwnedFacilityView.SetText(customerPerCycle, PerHour(variantModel.primaryOutput).ToString("F0", CultureInfo.CurrentCulture));

    public void RefreshUpgradeOutput()
    {
        var perHour = PerHour(variantModel.secondaryOutput);
        OwnedFacilityView.SetText(upgradeCurrencyPerCycle, perHour.ToString("F0", CultureInfo.CurrentCulture));
        // Tests the rounded rate, so the stars are hidden whenever the label would read 0: one
        // star every 10,000 seconds is 0.36 an hour and rounds to 0.
        aircraftStarAmountObj?.SetActive(perHour > 0);
    }

    public void RefreshCustomerCap()
    {
        var cap = Math.Round(variantModel.customerCapacityIncrease, MidpointRounding.ToEven);
        OwnedFacilityView.SetText(customerCapIncrease, cap.ToString("F0", CultureInfo.CurrentCulture));
        aircraftPassengerCapObj?.SetActive(cap > 0);
    }

    public void RefreshPrimaryButton()
    {
        if (makePrimaryAircraftButton is null) return;
        makePrimaryAircraftButton.SceneObject.SetActive(!isPreview);
        if (isPreview) return;
        var primary = isPrimaryAircraft;
        makePrimaryAircraftButton.Interactable = !primary;
        // The disabled look when it is already primary, the action look otherwise.
        if (makePrimaryAircraftImage is not null) makePrimaryAircraftImage.Color = primary ? Color.FromBytes(150, 158, 172) : AircraftViewTemplate.Upgrade;
        OwnedFacilityView.SetText(makePrimaryAircraftLabel, OwnedFacilityView.Localize(primary ? "aircraft_popup_already_primary" : "aircraft_popup_make_primary"));
    }

    /// <summary>Makes the shown variant the one the route card and the aircraft's icon show.</summary>
    public void MakePrimary()
    {
        if (airController is null || model is null) return;
        // Looks for the rank the shown variant belongs to, and the first match wins. With no match
        // the override stays as it was, but the refresh and the message still follow.
        for (var r = 0; r < model.ranks.Count; r++)
        {
            var row = model.ranks[r];
            // False stands for the rank's normal variant, true for its premium one, and null for
            // neither, which moves the search on to the next rank.
            bool? premium = row.normalVariant == variantModel ? false : row.premiumVariant == variantModel ? true : null;
            if (premium is not { } isPremium) continue;
            airController.primaryAircraftOverride = new PrimaryAircraftOverride { rank = r, isPremium = isPremium };
            break;
        }
        RefreshPrimaryButton();
        // Sent after the override is set, so an observer that reads the controller finds the new
        // choice there.
        Messenger.DispatchWithNamedParameters(AircraftController.MESSAGE_PRIMARY_AIRCRAFT_CHANGED, AircraftAwardableHandler.PARAM_AIRCRAFT_CONTROLLER, airController);
    }

    public void OnAircraftSpriteLoaded()
    {
        if (!IsAlive) return;
        animatorFlags[FLAG_UNLOAD_IMAGE] = false;
        PlayPlaneSFX();
    }

    public void PlayPlaneSFX()
    {
        var type = CurrentRow()?.aircraftType ?? AircraftType.propeller;
        // The second argument is true when OnStart ended without a controller.
        lastSound = AircraftSounds.ForPlane(type, airController is null);
        AircraftSounds.Play(lastSound);
    }
}
