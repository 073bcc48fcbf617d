using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The general view of one reward item: icon, name, description, quantity, rarity and background colour,
/// the "new" badge and a tooltip. A tap opens a staff card's or an aircraft's details.
/// </summary>
public class RewardWidget : BaseBehaviour, IRewardWidget
{
    public const string LOC_KEY_PREFIX = "reward_tooltip/";
    public const string HANGAR_CONTENT = "tutorial/hangar";
    public const string TOOLTIP_AIRCRAFT_LOCKED = "tooltip_tab_aircraft";

    public Label? nameLabel, descriptionLabel, quantityLabel, rarityLabel;
    public Image? iconImage;
    public GradientImage? backgroundImage;
    public SceneObject? newContentObject, gachaponToolTipButton;
    public RarityView? rarityView;

    /// <summary>A square over the icon where an aircraft item's plane is drawn in code; optional.</summary>
    public SceneObject? aircraftArt;

    /// <summary>
    /// The tooltip's element: a bubble with its text, or the anchor of a tooltip spawner that opens one when
    /// asked; shown only for a key the localiser knows.
    /// </summary>
    public SceneObject? tooltipHandler;
    public Label? tooltipLabel;
    public bool recolorQuantity, preserveOriginalColor, scaleIcon = true, enableTooltip = true;

    public Awardable item { get; protected set; }
    public IRewardContext? RewardContext { get; protected set; }
    public event Action<RewardWidget>? onClicked;
    public int assetsLoading { get; private set; }
    public HashedString referencerGuid { get; } = Guid.NewGuid().ToString();
    public RewardWidgetModel rewardWidgetModel { get; private set; }
    public string gachaponDetailTitle { get; private set; } = "";

    /// <summary>The tooltip key in use, or none while the tooltip is hidden.</summary>
    public string? tooltipKey { get; private set; }

    private Action? initializationCallback;
    private Vantor.UI.TooltipSpawner? soundedSpawner;

    public virtual void Initialize(Awardable reward, Action? callback, IRewardContext? context)
    {
        initializationCallback = callback;
        RewardContext = context;
        onClicked = null;
        item = reward;
        if (OrviaRewardSystem.Awarder?.GetHandlerForAwardable(reward) is not TerminalAwardableHandler handler) return;
        rewardWidgetModel = handler.GetRewardWidgetModel(reward);
        var rarity = handler.GetRarity(reward);
        OwnedFacilityView.SetText(nameLabel, handler.GetNameText(reward) ?? "");
        OwnedFacilityView.SetText(descriptionLabel, handler.GetDescriptionText(reward) ?? "");
        OwnedFacilityView.SetText(quantityLabel, handler.GetQuantityText(reward) ?? "");
        rarityView?.SetRarity(rarity?.id);
        if (quantityLabel is not null)
            quantityLabel.Color = recolorQuantity ? ParseColor(rewardWidgetModel.textColor) : preserveOriginalColor ? quantityLabel.Color : Color.White;
        if (rarityLabel is not null)
        {
            rarityLabel.Text = rarity is null ? "" : StaffView.Localize(rarity.nameLocalizationKey);
            if (rarity is not null) rarityLabel.Color = ParseColor(rarity.colorHexCode);
        }
        if (backgroundImage is not null)
        {
            var colour = ParseColor(rewardWidgetModel.gradientColor);
            backgroundImage.Color = colour;
            backgroundImage.SecondColor = Color.Lerp(colour, Color.White, 0.3f);
        }
        EnableNewContentObject(false);
        SetupTooltip(null, null, null);
        if (gachaponToolTipButton is not null)
        {
            var gacha = reward.kind == "gachaponPull";
            gachaponToolTipButton.SetActive(gacha);
            if (gacha) tooltipHandler?.SetActive(false);
        }
        assetsLoading = 1;
        if (iconImage is null)
        {
            FinishedLoadingAsyncAsset();
            return;
        }
        // Without an icon asset the picture is drawn in code, so the image is never left blank.
        iconImage.Sprite = IconFor(reward);
        DrawAircraftArt(reward);
        handler.GetIcon(reward, referencerGuid, texture => OnIconLoaded(texture is null ? null : new Engine.Assets.Sprite(texture)));
    }

    /// <summary>The drawn icon of an item: a staff member's portrait, else its currency's or kind's picture.</summary>
    public static Engine.Assets.Sprite IconFor(Awardable reward)
    {
        if (reward.kind == "staffCard" && StaffCardAwardableHandler.ParseAwardable(reward).workerModel?.iconKey is { } icon
            && FrontendDataSystem.instance?.LoadStaffIcon(icon) is { } portrait) return portrait;
        return CurrencyIcons.ForReward(reward, 96f);
    }

    /// <summary>
    /// An aircraft item shows its plane, drawn after its data, in place of the icon; any other item, or an
    /// aircraft without a known variant, shows the icon.
    /// </summary>
    private void DrawAircraftArt(Awardable reward)
    {
        // A template without a holder keeps its icon as it is.
        if (aircraftArt is null) return;
        var variant = reward.kind == "aircraft" ? AircraftAwardableHandler.GetAircraftVariantModel(reward) : null;
        aircraftArt.SetActive(variant is not null);
        if (iconImage is not null) iconImage.Color = variant is null ? Color.White : Color.Clear;
        if (variant is { } drawn) AircraftIconArt.Draw(aircraftArt, AircraftAwardableHandler.Parse(reward).aircraftModel, drawn);
    }

    public virtual void EnableNewContentObject(bool isEnabled) => newContentObject?.SetActive(isEnabled);

    public virtual void OnIconLoaded(Engine.Assets.Sprite? sprite)
    {
        if (iconImage is not null)
        {
            if (sprite is not null && item.kind != "staffCard")
            {
                iconImage.Sprite = sprite;
                // A picture of the item's own takes the place of the plane drawn in code.
                if (aircraftArt is { ActiveSelf: true })
                {
                    iconImage.Color = Color.White;
                    aircraftArt.SetActive(false);
                }
            }
            if (scaleIcon)
            {
                var s = rewardWidgetModel.iconScale == 0f ? 1f : rewardWidgetModel.iconScale;
                iconImage.SceneObject.RequireRectTransform().LocalScale = new System.Numerics.Vector3(s, s, 1f);
            }
        }
        FinishedLoadingAsyncAsset();
    }

    public virtual void FinishedLoadingAsyncAsset()
    {
        assetsLoading--;
        if (assetsLoading > 0 || initializationCallback is not { } callback) return;
        initializationCallback = null;
        callback();
    }

    public void SetupTooltip(string? locKey, NumberReplacer? numberReplacer, TextReplacer? textReplacer)
    {
        tooltipKey = null;
        if (tooltipHandler is null) return;
        tooltipHandler.SetActive(enableTooltip);
        if (!enableTooltip) return;
        if (tooltipHandler.GetComponent<Vantor.UI.TooltipSpawner>() is { } spawner && !ReferenceEquals(spawner, soundedSpawner))
        {
            // Once per spawner: the widget is set up again on every item it shows.
            spawner.onTooltipShown += OnTooltipShown;
            soundedSpawner = spawner;
        }
        var key = locKey ?? TooltipKeyFor(item);
        var localizer = LocalizationSystem.localizer;
        if (item.kind != "staffCard" && !string.IsNullOrEmpty(key) && localizer.ContainsKey(key))
        {
            tooltipKey = key;
            var formatters = new List<ITextFormatter>();
            if (numberReplacer is not null) formatters.Add(numberReplacer);
            if (textReplacer is not null) formatters.Add(textReplacer);
            var text = localizer.Localize(key, [.. formatters]);
            OwnedFacilityView.SetText(tooltipLabel, text);
            // A spawner on the element opens the text as a bubble of its own when asked.
            tooltipHandler.GetComponent<Vantor.UI.TooltipSpawner>()?.SetLocalizationKey(text, false);
            return;
        }
        tooltipHandler.SetActive(false);
    }

    /// <summary>The tooltip key an item derives when the caller gives none; none for a currency without a component.</summary>
    public static string? TooltipKeyFor(Awardable reward)
    {
        var first = reward.components is { Length: > 0 } c ? c[0] : null;
        switch (reward.kind?.originalString)
        {
            case "currency":
                if (string.IsNullOrEmpty(first)) return null;
                var global = CurrencyAwardableHandler.CastAirportToGlobalCurrencyIfApplicable(first);
                var key = LOC_KEY_PREFIX + global;
                return LocalizationSystem.localizer.ContainsKey(key) ? key : LOC_KEY_PREFIX + CurrencyAwardableHandler.CastGlobalToAirportCurrencyIfApplicable(global);
            case "inventoryItem":
                return first?.StartsWith("timewarp", StringComparison.Ordinal) == true ? LOC_KEY_PREFIX + "timewarp" : LOC_KEY_PREFIX + first;
            case "visualOnly" when !string.IsNullOrEmpty(first):
                return $"{LOC_KEY_PREFIX}{reward.kind}/{first}";
            default:
                return OrviaRewardSystem.Awarder?.GetHandlerForAwardable(reward) is TerminalAwardableHandler handler
                    ? handler.GetTooltipLocalizationKey(reward)
                    : LOC_KEY_PREFIX + reward.kind;
        }
    }

    public void SetGachaponDetailTitle(string title) => gachaponDetailTitle = title;

    /// <summary>The tooltip's sound as it appears.</summary>
    public void OnTooltipPopUp() => TooltipSounds.Play(TooltipSounds.Open);

    private void OnTooltipShown(Vantor.UI.TooltipSpawner _) => OnTooltipPopUp();

    /// <summary>Opens the gachapon details beside this widget, for a gachapon pull only.</summary>
    public void ShowTooltip()
    {
        if (item.kind != "gachaponPull" || item.components is not [{ Length: > 0 } gachaID, ..]) return;
        Vantor.UISystem.instance?.Spawn(UIConstants.overlay_gachapon_details, new SmartDictionary
        {
            [GachaponDetailTooltip.ARG_GACHA_ID] = gachaID,
            [GachaponDetailTooltip.ARG_AMOUNT] = (int)item.quantity,
            [GachaponDetailTooltip.ARG_ANCHOR_OBJECT] = SceneObject,
            [GachaponDetailTooltip.ARG_TITLE] = gachaponDetailTitle,
        });
    }

    public virtual void Click()
    {
        onClicked?.Invoke(this);
        if (item.kind == "aircraft")
        {
            OpenAircraftPreview();
            return;
        }
        if (item.kind != "staffCard") return;
        var (airport, worker) = StaffCardAwardableHandler.ParseAwardable(item);
        if (worker is null || airport is null || airport != GameState.current.currentAirport?.model) return;
        Vantor.UISystem.instance?.Spawn(UIConstants.popup_staff_details, new SmartDictionary
        {
            [StaffDetailsPopup.ARG_WORKER_MODEL] = worker,
            [StaffDetailsPopup.ARG_CAN_UPGRADE] = false,
            [StaffDetailsPopup.ARG_REWARD_CONTEXT] = RewardContext,
        });
    }

    /// <summary>
    /// The aircraft's details as a preview: the aircraft at the item's rank and premium form, level 1, not
    /// added to the airport. Before the hangar is open the tooltip says so instead; an aircraft of another
    /// airport opens nothing.
    /// </summary>
    private void OpenAircraftPreview()
    {
        var details = AircraftAwardableHandler.Parse(item);
        if (!OwnedFacilityView.IsUnlocked(HANGAR_CONTENT))
        {
            SetupTooltip(TOOLTIP_AIRCRAFT_LOCKED, null, null);
            tooltipHandler?.GetComponent<Vantor.UI.TooltipSpawner>()?.StartShowRoutine();
            return;
        }
        if (details.aircraftModel is not { } model || model.airportID != GameState.current.currentAirportID) return;
        var preview = new AircraftController(model) { rawRank = details.rank, rawLevel = 1, isPremiumVariant = details.isPremium };
        preview.RecalculateCarriedOverOutput();
        Vantor.UISystem.instance?.Spawn(UIConstants.popup_aircraft_popup, new SmartDictionary
        {
            [AircraftPopup.ARG_AIRCRAFT_CONTROLLER] = preview,
            [AircraftPopup.ARG_AIRCRAFT_VARIANT] = preview.variantModel,
            [AircraftPopup.ARG_IS_PREVIEW] = true,
        });
    }

    /// <summary>
    /// An HTML colour: "#" with RGB, RGBA, RRGGBB or RRGGBBAA digits, the last digit or pair being alpha.
    /// No text, or one that does not parse, gives opaque white.
    /// </summary>
    public static Color ParseColor(string? hex) =>
        hex is { Length: > 1 } && hex[0] == '#' && ColorUtility.TryParseHtmlString(hex, out var colour) ? colour : Color.White;

    /// <summary>The colour with its value (HSV) multiplied by <paramref name="multiply"/>, alpha 1.</summary>
    public static Color AdjustLuminosity(Color colour, float multiply)
    {
        var max = Math.Max(colour.R, Math.Max(colour.G, colour.B));
        if (max <= 0f) return colour with { A = 1f };
        // Scaling all channels by the same factor keeps hue and saturation and scales the value.
        var value = Math.Clamp(max * multiply, 0f, 1f);
        var f = value / max;
        return new Color(colour.R * f, colour.G * f, colour.B * f, 1f);
    }

    public void AdjustLuminosity(float multiply)
    {
        if (backgroundImage is null || iconImage is null || rarityView?.graphic is null) return;
        backgroundImage.Color = AdjustLuminosity(backgroundImage.Color, multiply);
        backgroundImage.SecondColor = AdjustLuminosity(backgroundImage.SecondColor, multiply);
        iconImage.Color = AdjustLuminosity(iconImage.Color, multiply);
        rarityView.graphic.Color = AdjustLuminosity(rarityView.graphic.Color, multiply);
        foreach (var label in new[] { quantityLabel, nameLabel, descriptionLabel, rarityLabel }) AdjustLuminosity(label, multiply);
    }

    public void AdjustLuminosity_half() => AdjustLuminosity(0.5f);

    public static void AdjustLuminosity(Label? label, float multiply)
    {
        if (label is not null) label.Color = AdjustLuminosity(label.Color, multiply);
    }
}
