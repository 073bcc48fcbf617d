using System.Collections;
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The panel that slides up over the map when the player taps a facility that can be opened or ranked up:
/// its name, level, what the purchase brings, its price and one buy button, which follows the purchase test
/// every frame. A purchase, the close button, the back key or "map_closse_popup" slides it away again.
/// </summary>
public class MapSlidePopup : UIEntityView, IMessageObserver
{
    public const string MESSAGE_SLIDE_UP_ANIMATION_OVER = "map_popup_animation_over";
    public const string MESSAGE_UPGRADED_ITEM_ON_MAP = "map_item_upgraded";
    public const string MESSAGE_CLOSE_POPUP_MAP_POPUP = "map_closse_popup";
    public const string PARAM_FACILITY_MAP_CONTROLLER = FacilityMapController.PARAM_FACILITY_MAP_CONTROLLER;
    public const float SlideDuration = 0.3f;

    public static readonly Color UnlockColor1Cash = Hex("#FFCA40"), UnlockColor2Cash = Hex("#FF9300");
    public static readonly Color UpgradeColor1Cash = Hex("#CDFF00"), UpgradeColor2Cash = Hex("#0BCC79");
    public static readonly Color Color1Diamonds = Hex("#07C8F5"), Color2Diamonds = Hex("#A24EFF");
    public static readonly Color DisabledColor = Hex("#7D989A");

    public Label? nameLabel, levelLabel, upgradeUnlockLabel, upgradeCostLabel;
    public Label? titleBody, subTitle1, subTitle2, levelFromText, levelToText, earningsFromText, earningsToText, cycleFromText, cycleToText;
    public Label? currentCashPerHour, nextCashPerHour, earningText, cycleText;
    public SceneObject? facilityUnlockBody, facilityUpgradeBody, popupBlocker;
    public GradientImage? positiveButtonColor;
    public Button? upgradeUnlockLevelButton;
    public OrviaCostUIView? price;
    public RectTransform? baseContent;

    public FacilityMapController? facilityMapController;
    public bool isAnimating, canBuy, previousCanBuy, freezeRequirementBar;

    private readonly TextReplacer textReplacer = new();
    private readonly ShortNumberReplacer shortNumberReplacer = new();
    private readonly NumberReplacer numberReplacer = new();

    /// <summary>Raised when closing starts, so the map can move back.</summary>
    public event Action? OnStarClosing;

    /// <summary>L: the facility's current rank index.</summary>
    private int Level => facilityMapController?.CurrentLevel ?? 0;

    private bool ItemUnlocked => facilityMapController is { } f && f.IsEnabled() && f.Unlocked();

    protected override void OnStart()
    {
        base.OnStart();
        facilityMapController = arguments.GetValue<FacilityMapController?>(PARAM_FACILITY_MAP_CONTROLLER, null);
        if (facilityMapController is not null)
        {
            FillHeader();
            FillFacilityBody();
        }

        DrawButtonColours();
        Messenger.RegisterObserver(MESSAGE_CLOSE_POPUP_MAP_POPUP, this, () => StartClosing());
        StartRoutine(Slide(show: true));
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        canBuy = PurchaseTest();
        if (canBuy == previousCanBuy) return;
        previousCanBuy = canBuy;
        DrawButtonColours();
    }

    /// <summary>The back key is taken while the popup slides, and closes it once it rests.</summary>
    public override bool OnCustomBackAction()
    {
        if (!isAnimating) StartClosing();
        return true;
    }

    public void OnUpdateAction()
    {
        if (isAnimating || facilityMapController is not { } facility) return;
        freezeRequirementBar = true;
        facility.BuyUpgrade(facility.GetLevelCost(Level), OnBuyUpgradeCompleted);
    }

    public void OnCloseAction() => StartClosing();

    private void OnBuyUpgradeCompleted(bool success)
    {
        StartClosing();
        if (!success)
        {
            freezeRequirementBar = false;
            return;
        }

        facilityMapController?.UpdateCosmeticLevel();
        Messenger.Dispatch(MESSAGE_UPGRADED_ITEM_ON_MAP);
    }

    private bool closing;

    private void StartClosing()
    {
        if (closing) return;
        closing = true;
        OnStarClosing?.Invoke();
        StartRoutine(Slide(show: false));
    }

    private IEnumerator Slide(bool show)
    {
        isAnimating = true;
        popupBlocker?.SetActive(true);
        var height = baseContent?.SizeDelta.Y ?? 0f;
        var elapsed = 0f;
        while (elapsed < SlideDuration)
        {
            var t = Math.Min(1f, elapsed / SlideDuration);
            var eased = 1f - ((1f - t) * (1f - t));
            SetPanelOffset(height * (show ? 1f - eased : eased));
            yield return null;
            elapsed += Engine.Time.DeltaTime;
        }

        SetPanelOffset(show ? 0f : height);
        isAnimating = false;
        popupBlocker?.SetActive(false);
        if (show) Messenger.Dispatch(MESSAGE_SLIDE_UP_ANIMATION_OVER);
        else Despawn(true);
    }

    private void SetPanelOffset(float below)
    {
        if (baseContent is not null) baseContent.AnchoredPosition = new Vector2(baseContent.AnchoredPosition.X, -below);
    }

    /// <summary>The facility can be opened or ranked up now, and the cash and customers cover the price and the remaining levels.</summary>
    private bool PurchaseTest()
    {
        if (facilityMapController is not { } facility || facility.terminalMap?.airController is not { } airport) return false;
        bool conditions;
        if (facility.Unlocked())
        {
            var producer = facility.facilityController!;
            conditions = !producer.isMaxRank && airport.CanBuyFacilityRank(facility.facilityModel.ranks[Math.Min(Level + 1, facility.facilityModel.ranks.Count - 1)])
                && producer.level >= facility.GetRankMaxLevel(Level);
        }
        else
        {
            conditions = airport.CanOpenFacility(facility.facilityModel.id) && facility.facilityModel.ranks.Count > 0 && airport.CanBuyFacilityRank(facility.facilityModel.ranks[0]);
        }

        return conditions
            && GameState.current.GetCurrency(AirportCurrency.cash) >= facility.GetLevelCost(Level) + facility.GetCostToBuyRankLevels()
            && facility.GetCustomersToBuyRankLevels() <= GameState.current.GetCurrency(AirportCurrency.customer);
    }

    private void FillHeader()
    {
        var facility = facilityMapController!;
        var id = facility.GetItemID();
        textReplacer["itemMapName"] = Localize(facility.GetLocalizationNameKey());
        textReplacer["levelPhrase"] = Localize("facility_level_phrase/" + id);
        shortNumberReplacer["level"] = Level;
        OwnedFacilityView.SetText(nameLabel, Localize(facility.GetLocalizationNameKey(), textReplacer));
        OwnedFacilityView.SetText(levelLabel, LevelText(ItemUnlocked ? Level : -1));
        OwnedFacilityView.SetText(upgradeUnlockLabel, Localize(ItemUnlocked ? "map_item_upgrade" : "map_item_unlock"));
        shortNumberReplacer["upgradeRankCost"] = facility.GetLevelCost(Level);
        OwnedFacilityView.SetText(upgradeCostLabel, Localize(facility.isMaxOut ? "map_item_max_out" : "map_item_cost", shortNumberReplacer));
        price?.Initialize(new SingleCurrencyCost(AirportCurrencyKeys.Join(AirportCurrency.cash, facility.terminalMap?.airController?.id ?? GameState.DefaultAirportID), facility.GetLevelCost(Level) + facility.GetCostToBuyRankLevels()));
    }

    /// <summary>A rank index reads as the level one above it; -1 means the current rank.</summary>
    private string LevelText(int n)
    {
        if (n <= 0) n = Level;
        if (facilityMapController?.isMaxOut == true && n >= Level) return Localize("map_item_max_out");
        numberReplacer["level"] = n + 1;
        return Localize("map_item_level", numberReplacer);
    }

    private void FillFacilityBody()
    {
        var facility = facilityMapController!;
        var l = Level;
        numberReplacer["next_level"] = l + 2;
        textReplacer["facilityName"] = Localize(facility.GetLocalizationNameKey());
        textReplacer["itemName"] = Localize(facility.GetLevelNounLocalization());
        double Speed(int r) => facility.GetCycleDurationByRank(r) is > 0 and var d ? facility.GetCycleDurationByRank(0) / d : 1;
        numberReplacer["earnings_from"] = Speed(l);
        numberReplacer["earnings_to"] = Speed(l + 1);
        numberReplacer["cycle_from"] = facility.GetRankMaxLevel(l);
        numberReplacer["cycle_to"] = facility.GetRankMaxLevel(l + 1);
        facilityUnlockBody?.SetActive(!ItemUnlocked);
        facilityUpgradeBody?.SetActive(ItemUnlocked);
        OwnedFacilityView.SetText(subTitle1, Localize("map_subtitle1_facility_unlock", textReplacer));
        OwnedFacilityView.SetText(subTitle2, Localize("map_subtitle2_facility_unlock"));
        if (!ItemUnlocked)
        {
            OwnedFacilityView.SetText(titleBody, Localize("map_title_facility_unlock", numberReplacer, textReplacer));
            OwnedFacilityView.SetText(earningText, Localize("map_title_facility_max_rank_level_from", numberReplacer));
            OwnedFacilityView.SetText(cycleText, Localize("map_title_facility_earnings_from", numberReplacer));
            return;
        }

        var now = facility.GetOutputPerHour(l);
        shortNumberReplacer["current_cash_per_hour"] = now;
        shortNumberReplacer["next_cash_per_hour"] = facility.GetCycleDurationByRank(l + 1) is > 0 and var next ? now * facility.GetCycleDurationByRank(l) / next : now;
        OwnedFacilityView.SetText(currentCashPerHour, Localize("map_current_output_per_hour", shortNumberReplacer));
        OwnedFacilityView.SetText(nextCashPerHour, Localize("map_next_output_per_hour", shortNumberReplacer));
        OwnedFacilityView.SetText(titleBody, Localize("map_title_facility_upgrade", numberReplacer, textReplacer));
        if (Speed(l) == Speed(l + 1))
        {
            OwnedFacilityView.SetText(subTitle2, Localize("map_output_cash_name"));
            numberReplacer["earnings_from"] = facility.GetOutputByRank(l);
            numberReplacer["earnings_to"] = facility.GetOutputByRank(l + 1);
        }

        OwnedFacilityView.SetText(earningsFromText, Localize("map_title_facility_earnings_from", numberReplacer));
        OwnedFacilityView.SetText(earningsToText, Localize("map_title_facility_earnings_to", numberReplacer));
        OwnedFacilityView.SetText(cycleFromText, Localize("map_title_facility_max_rank_level_from", numberReplacer));
        OwnedFacilityView.SetText(cycleToText, Localize("map_title_facility_max_rank_level_to", numberReplacer));
        OwnedFacilityView.SetText(levelFromText, LevelText(l));
        OwnedFacilityView.SetText(levelToText, LevelText(l + 1));
    }

    /// <summary>Gold for opening, green for ranking up, grey and untappable while the purchase is out of reach.</summary>
    private void DrawButtonColours()
    {
        var (first, second) = !canBuy ? (DisabledColor, DisabledColor) : ItemUnlocked ? (UpgradeColor1Cash, UpgradeColor2Cash) : (UnlockColor1Cash, UnlockColor2Cash);
        if (positiveButtonColor is not null)
        {
            positiveButtonColor.Color = first;
            positiveButtonColor.SecondColor = second;
        }

        if (upgradeUnlockLevelButton is not null) upgradeUnlockLevelButton.Interactable = canBuy;
        if (price?.button is { } ticket) ticket.Interactable = canBuy;
    }

    private static string Localize(string key, params ITextFormatter[] formatters) => OwnedFacilityView.Localize(key, formatters);

    private static Color Hex(string html) => ColorUtility.TryParseHtmlString(html, out var colour) ? colour : Color.White;
}
