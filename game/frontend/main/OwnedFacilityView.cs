using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The card of an opened facility: icon, name, level and output, the running cycle with its countdown,
/// the run button of a manual facility, the price of the next levels with the buy button (or the way to
/// the map when the next rank is due), the level bar between milestones and the milestone claim.
/// Every purchase goes through the facility's producer.
/// </summary>
public class OwnedFacilityView : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_USER_CLAIM_MILESTONE = "userClaimMilestone";
    public const string MESSAGE_USER_CHANGED_OUTPUT_DISPLAY = "userChangedOutputDisplay";
    public const string MESSAGE_MILESTONE_FLIGHT = "currencyRewardParticleAnimator:facilityMilestoneTrigger";
    public const string MESSAGE_GO_TO_THE_MAP = "goToTheMap";
    public const string PARAM_MAP_OPEN_FACILITY_ID = "map_open_facility_id";
    public const string MILESTONES_CONTENT_LOCK = "tutorial/milestones";

    public Label? nameLabel, levelLabel, outputLabel, progressLabel, critLabel;
    public Label? levelCostLabel, buyLabel, upgradeCostLabel, upgradeCustomerCostLabel, goToLabel, goToPriceLabel, milestoneAwardLabel;
    public SceneObject? goToPrice;

    /// <summary>A bare amount beside its currency icon: the icon says which currency.</summary>
    public const string PriceKey = "price_amount";
    public ProgressBar? progressFill, levelProgressFill;
    public Button? buyLevelButton, goToButton, runButton, milestoneClaimButton;
    public SceneObject? customerMark;
    public SceneObject? cantAffordRaycastTarget, goToArrow, runButtonObj, activeRoot, maxedRoot, tileGradient, icon, outputPop;
    public List<SceneObject> milestoneObjs = [];
    public FacilityStaffPanel? staffPanel;

    public FacilityController? controller { get; private set; }
    public Color canAffordCash, canAffordCustomer;
    public double minVisibleDuration;
    public bool isButtonDepressed, isMouseOverButton;
    public Action? onMilestoneCurrencyAnimationClaimed;

    public readonly ShortNumberReplacer shortNumberReplacer = new();
    public readonly TextReplacer textReplacer = new();

    private double cashBefore, customersBefore;
    private bool couldAffordCash, couldAffordCustomers, wasMaxedOut;
    private int buyMultiplierBefore = -40;
    private readonly CooldownTracker updateLabelsCooldown = new();
    private string? shownIconID;
    private float outputPopTime = -1f;
    private readonly CountdownText countdown = new();
    // "+$<amount>" with at most two decimals of the shortened amount.
    private readonly ShortNumberText outputText = new(decimals: 2);
    private AirportController? staffAirport;

    public bool isContinuouslyProducing => controller is { } c && c.cycleDuration <= Variable("generatorCashFlyAnimMin", 0);

    public static int buyMultiplier => BuyMultiplierWidget.instance?.buyMultiplier ?? 1;

    public void Initialize(FacilityController facility)
    {
        controller = facility;
        facility.onOutputProduced += OnOutputProduced;
        minVisibleDuration = Variable("minVisibleFacilityDuration", 0);
        canAffordCash = levelCostLabel?.Color ?? MainScreenPalette.Cash;
        canAffordCustomer = upgradeCustomerCostLabel?.Color ?? MainScreenPalette.Customers;
        RefreshLabels();
        RefreshCosts();
        RefreshRank();
        RefreshMileStone();
        SetupFacilityIcon();
        ShowGradientTile();
        if (staffPanel is not null) staffPanel.controller = facility;
        staffPanel?.SetupStaffViews();
        RefreshManagerAndStaffArrow();
        staffAirport = CurrentAirport.instance;
        if (staffAirport is not null) staffAirport.staffCardWallet.onCurrencyUpdated += OnStaffCardsChanged;
        GameState.current.wallet.onCurrencyUpdated += OnWalletChanged;
        Messenger.RegisterObserver(BuyMultiplierWidget.MESSAGE_BUY_MULTIPLIER_CHANGED, this, RefreshCosts);
        Messenger.RegisterObserver(AirportController.MESSAGE_MODIFIERS_BUILT, this, () => { RefreshCosts(); RefreshLabels(); staffPanel?.SetupStaffViews(); RefreshMileStone(); ShowGradientTile(); });
        Messenger.RegisterObserver(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, this, () => { RefreshCosts(); RefreshMileStone(); });
        Messenger.RegisterObserver(FacilityController.MESSAGE_FACILITY_RANK_UPGRADED, this, () => { RefreshCosts(); RefreshLabels(); RefreshRank(); SetupFacilityIcon(); });
        Messenger.RegisterObserver(MESSAGE_USER_CHANGED_OUTPUT_DISPLAY, this, RefreshLabels);
        Messenger.RegisterObserver(FacilityController.MESSAGE_FACILITY_LEVELS_BOUGHT, this, RefreshRank);
        if (facility.isRunning) DepressButton();
        TagButtons(facility);
        PrepareOutputPop();
    }

    // The widest amount a pop shows: two decimals and a two-letter power's name.
    private const double WidestOutput = 999.99e15;

    /// <summary>
    /// Lays the pop's widest texts out now, plain and critical (wrapped, as it shows them), so a session's first
    /// pop grows neither the label nor its text on the frame it shows.
    /// </summary>
    private void PrepareOutputPop()
    {
        if (critLabel is null) return;
        var wrapped = critLabel.WordWrap;
        shortNumberReplacer["critOutput"] = WidestOutput;
        foreach (var critical in (ReadOnlySpan<bool>)[!wrapped, wrapped])
        {
            critLabel.WordWrap = critical;
            critLabel.Prepare(outputText.Write(OutputPopKey(critical), WidestOutput, 0, shortNumberReplacer).ToString());
        }
    }

    private static string OutputPopKey(bool critical) => critical ? "facility_critical_output" : "facility_cash_fly";

    public const string TAG_RUN_BUTTON = "facility_run_button";
    public const string TAG_BUY_BUTTON = "facility_buy_button";
    public const string TAG_STAFF_BUTTON = "facility_staff_button";
    public const string TAG_CLAIM_TARGET = "facility_claim_target";
    public const string TAG_MILESTONE_CLAIM_BUTTON = "facility_milestone_claim_button";
    public const string TAG_ARG_FACILITY = "facility";
    public const string TAG_ARG_CHEAPEST = "cheapest", TAG_ARG_INTERACTABLE = "interactable", TAG_ARG_CAN_UPGRADE = "canUpgrade";

    /// <summary>Where the milestone's reward is shown as claimable, for a guidance pointer.</summary>
    public SceneObject? milestoneClaimTarget;

    // The live arguments of the buy, run and staff tags: guidance queries match what they say now.
    public readonly SmartDictionary tagArguments = [], runButtonTagArguments = [], staffButtonTagArguments = [];
    private readonly CooldownTracker updateTagsCooldown = new();

    // The tutorial finds a card's controls by facility, in the cards' order; the buy button also by whether it is the cheapest.
    private void TagButtons(FacilityController facility)
    {
        tagArguments[TAG_ARG_FACILITY] = facility.id;
        foreach (var copy in (ReadOnlySpan<SmartDictionary>)[runButtonTagArguments, staffButtonTagArguments]) copy[TAG_ARG_FACILITY] = facility.id;
        var order = facility.model?.sortOrder ?? 0;
        Tag(runButton?.SceneObject, TAG_RUN_BUTTON, order, runButtonTagArguments);
        Tag(staffPanel?.SceneObject, TAG_STAFF_BUTTON, order, staffButtonTagArguments);
        Tag(milestoneClaimTarget, TAG_CLAIM_TARGET, order, new SmartDictionary { [TAG_ARG_FACILITY] = facility.id });
        Tag(milestoneClaimButton?.SceneObject, TAG_MILESTONE_CLAIM_BUTTON, order, new SmartDictionary { [TAG_ARG_FACILITY] = facility.id });
        tagArguments[TAG_ARG_CHEAPEST] = false;
        Tag(buyLevelButton?.SceneObject, TAG_BUY_BUTTON, order, tagArguments);
    }

    private static void Tag(SceneObject? obj, string tag, int order, SmartDictionary arguments)
    {
        if (obj is null || obj.GetComponents<Vantor.UI.GameObjectTag>().Any(t => t.tag == tag)) return;
        Vantor.UI.GameObjectTag.AddTag(obj, tag, order, arguments);
    }

    /// <summary>Once a second: whether this is the cheapest facility to level, its run button can be tapped, and its staff can be upgraded.</summary>
    private void RefreshTagArguments(FacilityController c)
    {
        if (!updateTagsCooldown.IsCooled(1f)) return;
        var cheapest = GameState.current.currentAirport?.GetCheapestFacilityToBuyLevel() is { } id && id == c.id;
        if (!Equals(tagArguments.GetValue<object?>(TAG_ARG_CHEAPEST, null), cheapest)) tagArguments[TAG_ARG_CHEAPEST] = cheapest;
        Write(runButtonTagArguments, TAG_ARG_INTERACTABLE, runButton?.Interactable == true);
        Write(staffButtonTagArguments, TAG_ARG_CAN_UPGRADE, staffPanel?.workerUpgradeArrow?.ActiveInHierarchy == true);

        static void Write(SmartDictionary arguments, string key, bool value)
        {
            if (!arguments.TryGetValue(key, out var was) || !Equals(was, value)) arguments[key] = value;
        }
    }

    public void RefreshLabels()
    {
        if (controller is not { } c) return;
        shortNumberReplacer["outputPerCycle"] = c.outputPerCycle;
        shortNumberReplacer["outputPerSecond"] = c.outputPerSecond;
        shortNumberReplacer["outputPerMin"] = c.outputPerSecond * 60;
        shortNumberReplacer["outputPerHour"] = c.outputPerSecond * 3600;
        shortNumberReplacer["level"] = c.level;
        textReplacer["levelPhrase"] = Localize($"facility_level_phrase/{c.id}");
        SetText(nameLabel, c.nameLocalizationKey is { } name ? Localize(name, textReplacer) : "");
        SetText(levelLabel, Localize("facility_level", shortNumberReplacer, textReplacer));
        SetText(outputLabel, Localize(OutputKey(c), shortNumberReplacer, textReplacer));
    }

    private string OutputKey(FacilityController c)
    {
        var display = c.isAutomated ? GameState.current.facilityOutputState : FacilityOutputState.cycle;
        return display switch
        {
            FacilityOutputState.hour => "facility_output_per_hour",
            FacilityOutputState.minute => "facility_output_per_min",
            _ => isContinuouslyProducing ? "facility_output_per_sec" : "facility_output",
        };
    }

    public void RefreshCosts()
    {
        if (controller is not { } c) return;
        var m = buyMultiplier;
        var cash = c.GetCashCostToBuyLevels(m);
        var customers = c.GetCustomerCostToBuyLevels(m);
        var state = GameState.current;
        var haveCash = state.GetCurrency(AirportCurrency.cash);
        var haveCustomers = state.GetCurrency(AirportCurrency.customer);
        if (buyLevelButton is not null) buyLevelButton.Interactable = CanBuy(c, cash, customers, haveCash, haveCustomers);

        var goTo = !c.isMaxRank && c.areNextRankConditionsMet && haveCash >= c.upgradeRankCost;
        if (goToButton is not null) goToButton.Interactable = goTo;
        goToArrow?.SetActive(goTo);
        // The cards are repriced as the wallet moves; their texts change only with the prices and states they show.
        CostTexts shown = new(cash, customers, c.ConvertBuyMultiplierToCount(m), c.upgradeRankCost, goTo, c.isMaxLevel, c.isMaxRank, c.level, c.id, LocalizationSystem.localizer.currentLocale);
        var textsCurrent = shownCosts == shown;
        shownCosts = shown;
        if (!textsCurrent)
        {
            shortNumberReplacer["buyLevelCost"] = cash;
            shortNumberReplacer["buyCustomerCost"] = customers;
            shortNumberReplacer["buyCount"] = shown.BuyCount;
            shortNumberReplacer["upgradeRankCost"] = c.upgradeRankCost;
            textReplacer["levelPhrase"] = Localize($"facility_level_phrase/{c.id}");
            shortNumberReplacer["cost"] = cash > 0 ? cash : c.upgradeRankCost;
            // Short of cash the button still says what it does, with its price under the action.
            SetText(goToLabel, Localize(goTo ? "facility_go_to_upgrade" : "facility_go_to_upgrade_action"));
            SetText(goToPriceLabel, Localize(PriceKey, shortNumberReplacer));
        }
        goToPrice?.SetActive(!goTo);
        PriceTag.ShowAffordable(goToPriceLabel, goTo, Color.White);

        if (levelCostLabel is not null)
        {
            PriceTag.ShowAffordable(levelCostLabel, cash <= haveCash, canAffordCash);
            PriceTag.Of(levelCostLabel)?.ShowIcon(cash != 0);
            if (!textsCurrent) SetText(levelCostLabel, Localize(cash == 0 ? "facility_level_maxed" : "facility_level_cost", shortNumberReplacer, textReplacer));
        }
        if (!textsCurrent)
        {
            shortNumberReplacer["number"] = customers;
            // At the top level there is nothing to count: the price line alone says "maxed".
            SetText(buyLabel, c.isMaxLevel ? "" : Localize("facility_level_phrase_mutliplier", shortNumberReplacer, textReplacer));
        }
        if (upgradeCustomerCostLabel is not null)
        {
            PriceTag.ShowAffordable(upgradeCustomerCostLabel, customers <= haveCustomers, canAffordCustomer);
            // A level that costs no passengers shows no passenger price, and the top level says "maxed" once, on the cash line.
            if (!textsCurrent) SetText(upgradeCustomerCostLabel, customers != 0 ? Localize("shorten_number_int", shortNumberReplacer, textReplacer) : "");
            customerMark?.SetActive(upgradeCustomerCostLabel.Text.Length > 0);
        }
        if (!textsCurrent) SetText(upgradeCostLabel, Localize(c.isMaxRank ? "facility_upgrade_maxed" : "facility_upgrade_cost", shortNumberReplacer, textReplacer));

        buyLevelButton?.SceneObject.SetActive(!c.areNextRankConditionsMet);
        goToButton?.SceneObject.SetActive(c.areNextRankConditionsMet);
        activeRoot?.SetActive(!c.isMaxLevel);
        maxedRoot?.SetActive(c.isMaxLevel);
        runButtonObj?.SetActive(!c.isAutomated);
        staffPanel?.staffObject?.SetActive(c.isAutomated && c.hasEquippedStaff);
        cantAffordRaycastTarget?.SetActive(buyLevelButton is { Interactable: false });
    }

    // What the cost texts show; while it stays, they read the same.
    private readonly record struct CostTexts(double Cash, double Customers, int BuyCount, double UpgradeRankCost, bool GoTo, bool MaxLevel, bool MaxRank, int Level, HashedString? Id, string? Locale);

    private CostTexts? shownCosts;

    /// <summary>
    /// Whether the levels on offer can be bought: below the top level, priced (a cash price of 0 means past
    /// the maximum), and both prices covered. A level that costs no passengers is buyable for its cash.
    /// </summary>
    public static bool CanBuy(FacilityController c, double cash, double customers, double haveCash, double haveCustomers) =>
        !c.isMaxLevel && cash != 0 && cash <= haveCash && customers <= haveCustomers;

    /// <summary>A tap on the disabled buy button: the price that is short swells, cash or passengers or both.</summary>
    public void ShowCantAffordCurrency()
    {
        if (controller is not { } c) return;
        var state = GameState.current;
        var m = buyMultiplier;
        if (c.GetCashCostToBuyLevels(m) > state.GetCurrency(AirportCurrency.cash)) PriceTag.Of(levelCostLabel)?.Nudge();
        if (c.GetCustomerCostToBuyLevels(m) > state.GetCurrency(AirportCurrency.customer)) PriceTag.Of(upgradeCustomerCostLabel)?.Nudge();
    }

    public void RefreshRank()
    {
        if (controller is not { } c || levelProgressFill is null) return;
        var last = c.GetLastMilestoneLevel();
        var next = c.GetNextMilestoneLevel();
        levelProgressFill.Value = ProgressRatio.Between(c.level, last, next);
    }

    public void RefreshMileStone()
    {
        if (controller is not { } c || !IsUnlocked(MILESTONES_CONTENT_LOCK)) return;
        var unclaimed = c.GetUnclaimedMilestoneCurrency();
        foreach (var obj in milestoneObjs) obj.SetActive(unclaimed > 0);
        if (milestoneClaimButton is not null) milestoneClaimButton.Interactable = unclaimed > 0;
        shortNumberReplacer["number"] = unclaimed;
        SetText(milestoneAwardLabel, Localize("shorten_number_int", shortNumberReplacer));
    }

    public void SetupFacilityIcon()
    {
        var iconID = MapVariantIDs.Choose(controller?.rankModel?.facilityIcon);
        if (icon is null || iconID == shownIconID) return;
        shownIconID = iconID;
        FacilityIconArt.Draw(icon, iconID);
    }

    public void ShowGradientTile() => tileGradient?.SetActive(isContinuouslyProducing);

    /// <summary>The buy button: buys the multiplier's levels through the producer.</summary>
    public void BuyLevel()
    {
        if (controller is not { } c) return;
        // The button's look is refreshed every half second: a tap just after spending must not try a
        // purchase the wallet no longer covers.
        RefreshCosts();
        if (buyLevelButton is { Interactable: false } || !c.BuyLevels(buyMultiplier)) return;
        RefreshLabels();
        RefreshCosts();
        RefreshMileStone();
    }

    /// <summary>The run button went down: the press look shows until the cycle's output arrives.</summary>
    public void DepressButton()
    {
        if (isButtonDepressed) return;
        isButtonDepressed = true;
        if (runButton?.TargetGraphic is { } face) face.SceneObject.RequireRectTransform().LocalScale = new System.Numerics.Vector3(0.94f, 0.94f, 1f);
    }

    public void UnDepressButton()
    {
        if (!isButtonDepressed || isMouseOverButton) return;
        ReleaseLook();
    }

    private void ReleaseLook()
    {
        isButtonDepressed = false;
        if (runButton?.TargetGraphic is { } face) face.SceneObject.RequireRectTransform().LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>The run button was released: starts one manual cycle, unless released off the button.</summary>
    public void Run()
    {
        if (controller is not { } c || c.isRunning) return;
        if (!isMouseOverButton)
        {
            UnDepressButton();
            return;
        }
        c.isRunning = true;
    }

    /// <summary>A click on the run button (a tap passed on by a tutorial overlay, say) starts a cycle as a release on it does.</summary>
    public void RunByClick()
    {
        if (controller is { isRunning: false } c) c.isRunning = true;
    }

    public void MouseOnEnter() => isMouseOverButton = true;

    public void MouseOnExit() => isMouseOverButton = false;

    private void OnOutputProduced(GeneratorProduceResult result, FacilityModel? model)
    {
        if (controller is not { } c || c.cycleDuration <= minVisibleDuration || c.cycleDuration < Variable("generatorCashFlyAnimMin", 0)) return;
        ReleaseLook();
        // A facility makes the same amount cycle after cycle: the text is made again only when the shown amount changes.
        var key = OutputPopKey(result.criticalCycles >= 1);
        var amount = result.primaryCurrencyProduced;
        shortNumberReplacer["critOutput"] = amount;
        SetText(critLabel, outputText.Write(key, amount, 0, shortNumberReplacer));
        // Only "CRIT" takes its own line; a plain amount shrinks rather than breaking before its "K".
        if (critLabel is not null) critLabel.WordWrap = result.criticalCycles >= 1;
        critLabel?.SceneObject.SetActive(true);
        outputPopTime = 0f;
    }

    /// <summary>The milestone claim: records the claim and flies the upgrade currency to the wallet.</summary>
    public void ClaimMilestone()
    {
        if (controller is not { } c) return;
        var unclaimed = c.GetUnclaimedMilestoneCurrency();
        if (unclaimed <= 0)
        {
            c.ClaimMilestoneCurrency(false);
            RefreshMileStone();
            RefreshRank();
            return;
        }
        onMilestoneCurrencyAnimationClaimed = () => { RefreshMileStone(); RefreshRank(); };
        Messenger.Dispatch(MESSAGE_MILESTONE_FLIGHT, new SmartDictionary
        {
            ["startTransform"] = icon?.Transform,
            ["rewardType"] = AirportCurrency.upgrade.ToString(),
            ["quantity"] = unclaimed,
            ["source"] = string.Format("{0}", c.id),
            ["actionOnAwardClaimed"] = onMilestoneCurrencyAnimationClaimed,
        });
        c.ClaimMilestoneCurrency(true);
        Messenger.Dispatch(MESSAGE_USER_CLAIM_MILESTONE);
        foreach (var obj in milestoneObjs) obj.SetActive(false);
        if (milestoneClaimButton is not null) milestoneClaimButton.Interactable = false;
    }

    /// <summary>The go-to button: the facility's next rank is bought on the map.</summary>
    public void GoToMap()
    {
        if (controller?.model?.id is not { } id) return;
        Messenger.Dispatch(MESSAGE_GO_TO_THE_MAP, new SmartDictionary { [PARAM_MAP_OPEN_FACILITY_ID] = id });
    }

    protected override void OnUpdate()
    {
        if (controller is not { } c) return;
        if (progressFill is not null) progressFill.Value = c.isRunning ? ProgressRatio.Of(c.elapsedCycle, c.cycleDuration) : 0f;
        if (runButton is not null) runButton.Interactable = !c.isRunning;
        if (updateLabelsCooldown.IsCooled(0.3f)) RefreshTimer(c);
        RefreshTagArguments(c);
        UpdateAffordability(c);
        AnimateOutputPop();
    }

    private void RefreshTimer(FacilityController c)
    {
        if (isContinuouslyProducing)
        {
            SetText(progressLabel, "");
            return;
        }
        // Whole seconds rounded up, so the last part of a second reads "1s", never "0s" while running.
        var remaining = TimeSpan.FromSeconds(Math.Ceiling(Math.Max(0, c.cycleDuration - (c.isRunning ? c.elapsedCycle : 0))));
        SetText(progressLabel, countdown.Write(TimerKey(remaining), remaining));
    }

    /// <summary>The countdown's text key: days and hours, hours and minutes, minutes and seconds, or seconds.</summary>
    public static string TimerKey(TimeSpan remaining) =>
        remaining.TotalDays >= 1 ? "timer_dh" : remaining.TotalHours >= 1 ? "timer_hm" : remaining.TotalMinutes >= 1 ? "timer_ms" : "timer_s";

    private void UpdateAffordability(FacilityController c)
    {
        var state = GameState.current;
        var cash = state.GetCurrency(AirportCurrency.cash);
        var customers = state.GetCurrency(AirportCurrency.customer);
        var m = buyMultiplier;
        var cashChanged = m != buyMultiplierBefore || (cash < cashBefore && couldAffordCash) || (cash > cashBefore && !couldAffordCash);
        var customersChanged = m != buyMultiplierBefore || (customers < customersBefore && couldAffordCustomers) || (customers > customersBefore && !couldAffordCustomers);
        if (wasMaxedOut && c.isMaxLevel) cashChanged = customersChanged = false;
        if (!cashChanged && !customersChanged && wasMaxedOut == c.isMaxLevel) return;
        cashBefore = cash;
        customersBefore = customers;
        buyMultiplierBefore = m;
        var cashPrice = c.GetCashCostToBuyLevels(m);
        var customerPrice = c.GetCustomerCostToBuyLevels(m);
        couldAffordCash = cashPrice != 0 && cash >= cashPrice;
        // A free passenger price counts as affordable while the levels are priced at all.
        couldAffordCustomers = customers >= customerPrice && (customerPrice != 0 || cashPrice != 0);
        wasMaxedOut = c.isMaxLevel;
        if (buyLevelButton is not null) buyLevelButton.Interactable = couldAffordCash && couldAffordCustomers;
        cantAffordRaycastTarget?.SetActive(buyLevelButton is { Interactable: false });
    }

    /// <summary>The produced amount rises from the icon and fades over a second.</summary>
    private void AnimateOutputPop()
    {
        if (outputPopTime < 0f || critLabel is null) return;
        outputPopTime += Engine.Time.DeltaTime;
        var t = Math.Min(1f, outputPopTime / 0.9f);
        var rect = critLabel.SceneObject.RequireRectTransform();
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = -20f + 36f * t };
        critLabel.Color = critLabel.Color with { A = 1f - t * t };
        if (t >= 1f)
        {
            outputPopTime = -1f;
            critLabel.SceneObject.SetActive(false);
        }
    }

    public void Dispose()
    {
        Messenger.RemoveObserver(this);
        if (controller is not null) controller.onOutputProduced -= OnOutputProduced;
        if (staffAirport is not null) staffAirport.staffCardWallet.onCurrencyUpdated -= OnStaffCardsChanged;
        staffAirport = null;
        GameState.current.wallet.onCurrencyUpdated -= OnWalletChanged;
    }

    public void RefreshManagerAndStaffArrow() => staffPanel?.RefreshManagerAndStaffArrow();

    public void OpenStaffEditPopup() => staffPanel?.OpenStaffEditPopup();

    private void OnStaffCardsChanged(Wallet<HashedString> wallet, HashedString key, double amount) => RefreshManagerAndStaffArrow();

    // Only the airport's upgrade currency decides whether staff can be upgraded.
    private void OnWalletChanged(Wallet<HashedString> wallet, HashedString key, double amount)
    {
        if (CurrentAirport.instance?.model?.upgradeCurrency == key) RefreshManagerAndStaffArrow();
    }

    protected override void OnDestroy()
    {
        Dispose();
        base.OnDestroy();
    }

    internal static double Variable(string key, double fallback) =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetDouble(key, fallback) : fallback;

    internal static int IntVariable(string key, int fallback) =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetInt(key, fallback) : fallback;

    internal static bool IsUnlocked(string contentID) =>
        !LockedContentSystem.exists || LockedContentSystem.instance!.IsContentUnlocked(contentID);

    internal static string Localize(string key, params ITextFormatter[] formatters) => LocalizationSystem.localizer.Localize(key, formatters);

    internal static void SetText(Label? label, string text)
    {
        if (label is not null && label.IsAlive && label.Text != text) label.Text = text;
    }

    /// <summary>Shows these characters, copied by the label: a text written in place reaches it without a string.</summary>
    internal static void SetText(Label? label, ReadOnlySpan<char> characters)
    {
        if (label is not null && label.IsAlive) label.SetText(characters);
    }

    /// <summary>
    /// Shows a number in that format, written into a span the label copies: a figure set every frame
    /// allocates nothing, whether its digits change or not.
    /// </summary>
    internal static void SetNumber(Label? label, double value, string format, IFormatProvider culture)
    {
        if (label is null || !label.IsAlive) return;
        Span<char> digits = stackalloc char[64];
        if (value.TryFormat(digits, out var written, format, culture))
        {
            label.SetText(digits[..written]);
            return;
        }
        SetText(label, value.ToString(format, culture));
    }
}
