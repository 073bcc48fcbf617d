using System.Collections;
using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The welcome-back popup: what the airport earned while the game was closed, how long the player was
/// away and whether the vault ran full, with a ×2 cash bonus for a rewarded video or ×3 for diamonds
/// (an ad remover doubles the cash by itself). The airport clock has already credited the earnings;
/// collecting only shows them flying to the wallet, and a bonus is credited once, when it is won.
/// </summary>
public class WelcomeBackPopup : UIEntityView
{
    public const string MESSAGE_WELCOME_BACK_REWARD = "welcome_back_reward";
    public const string ARG_DIAMOND_WELCOME_REWARD_BOUGHT = "diamondWelcomeBackRewardBought";
    public const string ARG_WELCOME_BASE_REWARD = "baseWelcomeBackReward";
    public const string ARG_DIAMOND_COST = "welcomeBackDiamondCost";
    public const string ARG_WELCOME_BACK_ORIGIN = "WelcomeBackPopup";
    public const string ARG_WELCOME_BACK_REASON = "WelcomeBackPopupReason";
    public const bool SUPPORT_DOUBLING_OFFLINE_CASH = true;
    public const int AD_REWARD_MULTIPLIER = 2;
    public const int DIAMOND_REWARD_MULTIPLIER = 3;
    public const string ARG_OFFLINE_EARNINGS_CASH = AirportGameClockUpdater.PARAM_OFFLINE_EARNINGS_CASH;
    public const string ARG_OFFLINE_EARNINGS_CUSTOMERS = AirportGameClockUpdater.PARAM_OFFLINE_EARNINGS_CUSTOMERS;
    public const string ARG_OFFLINE_EARNINGS_UPGRADE_CURRENCY = AirportGameClockUpdater.PARAM_OFFLINE_EARNINGS_UPGRADE_CURRENCY;
    public const string ARG_TIME_OFFLINE = AirportGameClockUpdater.PARAM_TIME_OFFLINE;
    public const string VARIABLE_DIAMOND_COST = "welcomeBackDiamondBonusCost";
    public const string HOME_AIRPORT = "1_regional";
    public const string KEY_AD_ERROR = "welcome_back/ad_error";
    public const string KEY_TRIPLE_CONFIRM = "welcome_back/triple_diamond_confirm";
    public const string TRIGGER_SHOW_REWARDS = "Show Rewards";

    public double offlineEarningsCash;
    public double offlineEarningsCustomers;
    public double offlineEarningsUpgradeCurrency;
    public TimeSpan timeOffline;

    public AnyTextLabel? offlineTimeLabel;
    public AnyTextLabel? atCapacityLabel;
    public SceneObject? atCapacityRoot;
    public Image? offlineCapacityFillImage;
    public RewardAmountView? cashRewardWidget;
    public RewardAmountView? customerRewardWidget;
    public RewardAmountView? upgradeCurrencyRewardWidget;
    public SceneObject? upgradeCurrencyRoot;
    public Button? adWatchButton;
    public Button? _diamondPayButton;
    public AnyTextLabel? _diamondCostLabel;
    public SceneObject? _bonusRewardRoot;
    public AnyTextLabel? _bonusCashLabel;
    public SceneObject? _bonusButtonsRoot;
    public SceneObject? _adRemoverBonusNotificationRoot;
    public Engine.Animation.Animator? animator;
    public RectTransform? FireworkContainer;
    public int FireworkCount = 10;
    public float FireworkDelay = 1.5f;
    public readonly List<SceneObject> FireworkParticles = [];

    /// <summary>Where the fireworks come from; it lives in the popup and dies with it.</summary>
    public ObjectPool? fireworkPool;

    private bool fireworksStarted;

    /// <summary>The seeded source of the fireworks' places.</summary>
    public Random fireworkRandom = new();

    private static GameState State => GameState.current;

    private static bool IsHomeAirport => State.currentAirportID is { } id && id.originalString == HOME_AIRPORT;

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(StartSequence());
    }

    /// <summary>The start: reads the arguments, fills the labels and offers the bonuses this airport and player get.</summary>
    public IEnumerator StartSequence()
    {
        var args = arguments;
        offlineEarningsCash = args.GetValue(ARG_OFFLINE_EARNINGS_CASH, 0.0);
        offlineEarningsCustomers = args.GetValue(ARG_OFFLINE_EARNINGS_CUSTOMERS, 0.0);
        offlineEarningsUpgradeCurrency = args.GetValue(ARG_OFFLINE_EARNINGS_UPGRADE_CURRENCY, 0.0);
        timeOffline = args.GetValue(ARG_TIME_OFFLINE, TimeSpan.Zero);
        SetInteractable(adWatchButton, false);

        SetActive(atCapacityRoot, timeOffline.TotalHours >= State.vaultHoursCapacity);
        SetActive(upgradeCurrencyRoot, offlineEarningsUpgradeCurrency > 0 && State.autoClaimAircraftSecondaryOutput);
        RefreshLabels();

        if (!IsHomeAirport)
        {
            SetActive(_bonusButtonsRoot, false);
            SetActive(_bonusRewardRoot, false);
            yield break;
        }
        if (State.hasAdRemover)
        {
            HandleHasAdRemover();
            yield break;
        }
        DeactivateDiamondBonusButtonIfCantAfford();
        while (!AdvertisementService.isRewardedVideoAvailable) yield return null;
        SetInteractable(adWatchButton, true);
    }

    /// <summary>
    /// The remote diamond price of the ×3 bonus, or none when the variable is missing or negative: an
    /// unpriced offer is withdrawn rather than given away.
    /// </summary>
    public static int? ReadDiamondCost()
    {
        if (!ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables)) return null;
        var cost = variables!.GetInt(VARIABLE_DIAMOND_COST, int.MinValue);
        return cost >= 0 ? cost : null;
    }

    private static double Diamonds => State.wallet[Currency.diamonds];

    public void RefreshLabels()
    {
        var numbers = new NumberReplacer();
        FillDurationNumbers(numbers, timeOffline, State.vaultHoursCapacity);
        var localizer = LocalizationSystem.localizer;
        offlineTimeLabel?.SetTextIfNotNull(localizer.Localize(DurationKey(timeOffline), numbers));
        atCapacityLabel?.SetTextIfNotNull(localizer.Localize(CapacityKey(numbers["maxOfflineMinutes"]), numbers));
        if (ReadDiamondCost() is { } cost) _diamondCostLabel?.SetTextIfNotNull(localizer.FormatNumber(cost, "F0"));

        var model = State.currentAirport?.model;
        cashRewardWidget?.Initialize(CurrencyAward(model?.cashCurrency, offlineEarningsCash));
        customerRewardWidget?.Initialize(CurrencyAward(model?.customerCurrency, offlineEarningsCustomers));
        upgradeCurrencyRewardWidget?.Initialize(CurrencyAward(model?.upgradeCurrency, offlineEarningsUpgradeCurrency));
        if (EngineObject.IsLive(offlineCapacityFillImage)) offlineCapacityFillImage!.FillAmount = VaultFill(timeOffline.TotalHours, State.vaultHoursCapacity);
    }

    /// <summary>The share of the vault the absence filled, 0 to 1; an empty or unknown capacity shows an empty vault.</summary>
    public static float VaultFill(double hoursAway, double capacityHours)
    {
        if (!(capacityHours > 0) || double.IsNaN(hoursAway)) return 0f;
        return (float)Math.Clamp(hoursAway / capacityHours, 0, 1);
    }

    public static string DurationKey(TimeSpan away) => away.TotalDays >= 1 ? "welcome_back/duration_days" : "welcome_back/duration_hours";

    public static string CapacityKey(double maxOfflineMinutes) => maxOfflineMinutes != 0 ? "welcome_back/at_capacity_minutes" : "welcome_back/at_capacity";

    /// <summary>The span's totals and parts, and the vault's capacity as whole hours and minutes (2.5 h reads 2 h 30 min).</summary>
    public static void FillDurationNumbers(NumberReplacer numbers, TimeSpan away, double capacityHours)
    {
        numbers["totalDays"] = away.TotalDays;
        numbers["totalHours"] = away.TotalHours;
        numbers["totalMinutes"] = away.TotalMinutes;
        numbers["days"] = away.Days;
        numbers["hours"] = away.Hours;
        numbers["minutes"] = away.Minutes;
        numbers["seconds"] = away.Seconds;
        numbers["maxOfflineHours"] = Math.Truncate(capacityHours);
        numbers["maxOfflineMinutes"] = Math.Truncate(Math.Truncate(capacityHours * 100) % 100 * 0.01 * 60);
    }

    private static Awardable CurrencyAward(HashedString? currency, double quantity) =>
        new(nameof(AwardableKind.currency), quantity, null, currency?.originalString);

    public void ApplyMultiplierToCurrencyLabel(AnyTextLabel? label, double earnings, double multiplier)
    {
        var shortNumbers = new ShortNumberReplacer { ["number"] = multiplier * earnings };
        label?.SetTextIfNotNull(LocalizationSystem.localizer.Localize("short_x_number", shortNumbers));
    }

    public void HandleHasAdRemover()
    {
        SetActive(_bonusButtonsRoot, false);
        ApplyMultiplierToCurrencyLabel(_bonusCashLabel, offlineEarningsCash, AD_REWARD_MULTIPLIER);
        State.AddCurrency(AirportCurrency.cash, offlineEarningsCash);
    }

    public void DeactivateDiamondBonusButtonIfCantAfford()
    {
        var cost = ReadDiamondCost();
        if (cost is null || Diamonds < cost.Value) SetActive(_diamondPayButton?.SceneObject, false);
    }

    public void MultiplyOfflineEarnings(int multiplier)
    {
        var bonusFactor = multiplier - 1;
        if (bonusFactor <= 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[WelcomeBackPopup] Attempting to award with a multiplier of {0}. Aborting.", bonusFactor));
            return;
        }
        State.AddCurrency(AirportCurrency.cash, bonusFactor * offlineEarningsCash);
        SetActive(_bonusRewardRoot, true);
        ApplyMultiplierToCurrencyLabel(_bonusCashLabel, offlineEarningsCash, multiplier);
        SetActive(_bonusButtonsRoot, false);
    }

    public void OnWatchAdClick()
    {
        if (!AdvertisementService.isRewardedVideoAvailable)
        {
            SpawnRewardedVideoErrorPopup();
            return;
        }
        SetInteractable(adWatchButton, false);
        var request = new RewardedVideoRequest
        {
            analyticsOrigin = ARG_WELCOME_BACK_ORIGIN,
            analyticsReason = "DoubleOfflineEarnings",
            callback = OnRewardedVideoClosed,
        };
        GameUI.Spawn(OrviaShopController.POPUP_WAIT_SHADE);
        AdvertisementService.ShowRewardedVideo(request);
    }

    public void OnRewardedVideoClosed(RewardedVideoResponse response)
    {
        GameUI.DespawnID(OrviaShopController.POPUP_WAIT_SHADE);
        if (!EngineObject.IsLive(this)) return;
        if (response.wasSuccessful) MultiplyOfflineEarnings(AD_REWARD_MULTIPLIER);
        else SpawnRewardedVideoErrorPopup();
    }

    public void SpawnRewardedVideoErrorPopup() =>
        GameUI.Spawn(OrviaShopController.POPUP_OKAY, new SmartDictionary
        {
            [OrviaShopController.PARAM_DESC] = LocalizationSystem.localizer.Localize(KEY_AD_ERROR),
        });

    public void OnPayDiamondsForBonusClick()
    {
        if (ReadDiamondCost() is not { } cost) return;
        var shortNumbers = new ShortNumberReplacer { ["diamondCost"] = cost };
        GameUI.SpawnQuestion(OrviaShopController.POPUP_YES_NO, new SmartDictionary
        {
            [OrviaShopController.PARAM_DESC] = LocalizationSystem.localizer.Localize(KEY_TRIPLE_CONFIRM, shortNumbers),
        }, yes => { if (yes) BuyDiamondBonus(); });
    }

    /// <summary>
    /// Pays for the ×3 bonus with the price as it stands now, not as the confirmation showed it, and
    /// only when the wallet holds it: the diamonds never go below zero.
    /// </summary>
    public bool BuyDiamondBonus()
    {
        if (!EngineObject.IsLive(this) || !EngineObject.IsLive(_bonusButtonsRoot) || !_bonusButtonsRoot!.ActiveSelf) return false;
        if (ReadDiamondCost() is not { } cost)
        {
            Log.Warning("[WelcomeBackPopup] The diamond bonus has no price any more; nothing was charged");
            SetActive(_diamondPayButton?.SceneObject, false);
            return false;
        }
        if (Diamonds < cost)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[WelcomeBackPopup] The diamond bonus costs {0} but the wallet holds {1}; nothing was charged", cost, Diamonds));
            SetActive(_diamondPayButton?.SceneObject, false);
            return false;
        }
        State.wallet.AddNegative(Currency.diamonds, cost);
        MultiplyOfflineEarnings(DIAMOND_REWARD_MULTIPLIER);
        Messenger.Dispatch(MESSAGE_WELCOME_BACK_REWARD, new SmartDictionary
        {
            [ARG_WELCOME_BACK_REASON] = ARG_DIAMOND_WELCOME_REWARD_BOUGHT,
            [ARG_DIAMOND_COST] = cost,
        });
        return true;
    }

    /// <summary>
    /// Collect: the base earnings fly to the wallet from the main screen, and the popup closes. The
    /// airport clock credited them when it worked out the time away, so the flight only shows them;
    /// a bonus was credited when it was won.
    /// </summary>
    public void FlyRewardsAndDespawn()
    {
        var rewards = new List<Awardable>();
        if (cashRewardWidget?.awardable is { } cash) rewards.Add(cash);
        if (customerRewardWidget?.awardable is { } customers) rewards.Add(customers);
        if (upgradeCurrencyRewardWidget?.awardable is { quantity: > 0 } upgrade && State.autoClaimAircraftSecondaryOutput) rewards.Add(upgrade);
        RewardFlight.FlyRewards(rewards, Vantor.UISystem.instance?.GetEntityByID(UIConstants.screen_main)?.entity?.SceneObject.Transform,
            ARG_WELCOME_BACK_ORIGIN, ARG_WELCOME_BASE_REWARD, animationOnly: true);
        Despawn(true);
    }

    public void AnimateRewards()
    {
        if (EngineObject.IsLive(animator)) animator!.SetTrigger(TRIGGER_SHOW_REWARDS);
    }

    public void SpawnBonusNotificationIfAdRemover() =>
        SetActive(_adRemoverBonusNotificationRoot, State.hasAdRemover && IsHomeAirport);

    /// <summary>The first time the popup has settled on screen, one round of fireworks goes off.</summary>
    public override void OnBecomeVisible()
    {
        base.OnBecomeVisible();
        if (fireworksStarted) return;
        fireworksStarted = true;
        SpawnFireworksCoroutine();
    }

    public void SpawnFireworksCoroutine() => StartRoutine(SpawnFireworks());

    public IEnumerator SpawnFireworks()
    {
        for (var i = 0; i < FireworkCount; i++)
        {
            SpawnFirework();
            yield return new WaitForSeconds(FireworkDelay);
        }
    }

    public void SpawnFirework()
    {
        if (FireworkContainer is null || !EngineObject.IsLive(FireworkContainer.SceneObject)) return;
        var size = FireworkContainer.Rect.Size;
        // Over the title band and the corners beside it, where no figure is read.
        var x = -0.4f * size.X + (float)fireworkRandom.NextDouble() * 0.8f * size.X;
        var y = 0.3f * size.Y + (float)fireworkRandom.NextDouble() * 0.15f * size.Y;
        if (Firework.Launch(fireworkPool, FireworkContainer.SceneObject, new System.Numerics.Vector2(x, y)) is not { } firework) return;
        FireworkParticles.Add(firework.SceneObject);
    }

    /// <summary>Bursts still going go back to the pool (the popup's first child) first.</summary>
    protected override void OnDestroy()
    {
        Firework.ReturnAll(FireworkParticles);
        base.OnDestroy();
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (EngineObject.IsLive(obj) && obj!.ActiveSelf != active) obj.SetActive(active);
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (EngineObject.IsLive(button)) button!.Interactable = interactable;
    }
}
