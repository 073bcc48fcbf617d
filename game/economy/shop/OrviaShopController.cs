using Engine.Assets;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// The game's shop controller: airport-currency prices paid from the current airport's wallet key,
/// time warps that must earn something, a wait shade while a purchase runs, the reward popup after it,
/// event-resettable purchases, the bundle-spender flag, the free gachapon rotation, and a popup for
/// every failure (the not-enough-currency one leads to the shop).
/// </summary>
public class OrviaShopController : ShopController, IMessageObserver
{
    public const string TAG_EVENT_RESETTABLE = "Event Resettable";
    public const string CATEGORY_BUNDLES = "Bundles";
    public const string CATEGORY_GACHAPON = "Gachapon";
    public const string HOME_AIRPORT_ID = GameState.DefaultAirportID;

    public const string POPUP_OKAY = "popup_simple_okay";
    public const string POPUP_YES_NO = "popup_simple_yes_no";
    public const string POPUP_WAIT_SHADE = "popup_simple_wait_shade";
    public const string POPUP_REWARD = "popup_reward";
    public const string PARAM_TITLE = "PARAM_TITLE";
    public const string PARAM_DESC = "PARAM_DESC";
    public const string PARAM_REWARDS = "rewards";
    public const string PARAM_LUGGAGE_SPRITE = "luggageSprite";

    public const string MESSAGE_OPEN_SHOP_SCREEN = "openShopScreen";
    public const string PARAM_CATEGORY = "category";
    public const string PARAM_UI_NAME = "uiName";
    public const string PARAM_UI_LOCATION = "uiLocation";

    public const string KEY_CANT_TIMEWARP = "shop/confirmation/cant_timewarp_body";
    public const string KEY_BUY_MORE_TITLE = "buy_more_currency_title";
    public const string KEY_BUY_MORE_BODY = "buy_more_currency_body";
    public const string KEY_PURCHASE_ERROR = "purchase_error_{0}";
    public const string KEY_PURCHASE_ERROR_WITH_CODE = "purchase_error_with_code";
    public const string REPLACER_CURRENCY_NAME = "currencyName";
    public const string REPLACER_ERROR_CODE = "errorCode";
    public const string ORIGIN_TIMEWARP = "timewarp";

    /// <summary>Where the player was when a purchase fell short; the shop that the not-enough-currency popup opens reports it.</summary>
    public static string? notEnoughCurrencyContext;

    public bool skipRewardsPopup;

    // The store purchase this controller has running, which it hears of again just before it is saved.
    private PurchaseRequest? storeRequest;
    public Sprite? rewardSequenceLuggageSprite;

    public override void StartPurchase(ShopItemModel item, string? placementIdSuffix) => StartPurchase(item, placementIdSuffix, null);

    public virtual void StartPurchase(ShopItemModel item, string? placementIdSuffix, Sprite? luggageSprite)
    {
        var purchasable = item.GetPurchasable();
        if (purchasable?.cost is RewardedVideoCost video)
        {
            video.analyticsOrigin = item.id?.originalString;
            if (purchasable.items.Count > 0) video.analyticsReason = purchasable.items[0].ToString();
        }
        rewardSequenceLuggageSprite = luggageSprite;
        base.StartPurchase(item, placementIdSuffix);
    }

    /// <summary>"{cascade id}:{offer id}" of the active offer that sells the item's purchasable; none without one.</summary>
    public override string? GetOfferForPurchase(ShopItemModel item)
    {
        var purchasable = item.GetPurchasable();
        var offer = Vantor.Offers.OfferService.exists ? Vantor.Offers.OfferService.instance!.FindActiveOfferForPurchasable(purchasable) : null;
        return offer is null ? null : $"{offer.orcID}:{offer.id}";
    }

    /// <summary>
    /// The price the player pays for the purchasable now: with the ad remover a video price is free. The
    /// catalogue's record is shared by every tile and screen, so it is never changed: a copy carries the
    /// free price, and the video price comes back by itself when a temporary ad remover runs out.
    /// </summary>
    public static Purchasable? WithAdRemoverPrice(Purchasable? purchasable) =>
        purchasable is { cost: RewardedVideoCost } && GameState.current.hasAdRemover
            ? new Purchasable(purchasable) { cost = new FreeCost() }
            : purchasable;

    public override void StartPurchase(PurchaseRequest request)
    {
        request.purchasable = WithAdRemoverPrice(request.purchasable);
        if (request.purchasable is { cost: SingleCurrencyCost cost } purchasable
            && AirportCurrencyKeys.TryParseAirportCurrency(cost.currencyID?.originalString ?? string.Empty, out _))
        {
            // A copy, so the catalogue's record keeps naming the bare airport currency.
            request.purchasable = new Purchasable(purchasable)
            {
                cost = new SingleCurrencyCost(AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(cost.currencyID!.originalString), cost.currencyAmount),
            };
        }
        if (GetTimeWarpModelForPurchaseRequest(request) is { } warp
            && !(GameState.current.currentAirport?.SimulateProduce(warp.durationSeconds, true) > 0))
        {
            SpawnOkayPopup(LocalizationSystem.localizer.Localize(KEY_CANT_TIMEWARP));
            return;
        }
        GameUI.Spawn(POPUP_WAIT_SHADE);
        // A store sale is saved before its callback: what this controller records of it must be in that save.
        if (request.purchasable?.cost is InAppPurchaseCost)
        {
            storeRequest = request;
            Messenger.RegisterObserver(PurchaseSystem.MESSAGE_STORE_PURCHASE_SAVING, this, OnStorePurchaseSaving);
        }
        base.StartPurchase(request);
    }

    private void OnStorePurchaseSaving(SmartDictionary parameters)
    {
        if (PurchaseMessages.SuccessfulResult(parameters) is not { } result || !ReferenceEquals(result.request, storeRequest)) return;
        RecordBundleSpender(result.request);
    }

    private static void RecordBundleSpender(PurchaseRequest request)
    {
        if (request.purchasable?.cost is InAppPurchaseCost && request.shopItemCategory == CATEGORY_BUNDLES) GameState.current.isBundleSpender = true;
    }

    public override void Dispose()
    {
        Messenger.RemoveObserver(this);
        base.Dispose();
    }

    /// <summary>The time warp a purchase sells: its one item is an inventory item naming a known warp.</summary>
    public static TimeWarpModel? GetTimeWarpModelForPurchaseRequest(PurchaseRequest? request)
    {
        if (request?.purchasable?.items is not [var item] || item.kind != nameof(AwardableKind.inventoryItem)) return null;
        var warpID = item.components is { Length: > 0 } components ? components[0] : null;
        var models = EconomyDataSystem.instance?.timeWarpModels;
        return string.IsNullOrEmpty(warpID) || models is null ? null : models.GetValueOrDefault(warpID);
    }

    public override void OnPurchaseCallback(PurchaseResult result)
    {
        GameUI.DespawnID(POPUP_WAIT_SHADE);
        Messenger.RemoveObserver(this);
        storeRequest = null;
        base.OnPurchaseCallback(result);
        if (!result.isSuccessful) return;

        var request = result.request;
        var purchasable = request.purchasable;
        var state = GameState.current;
        var airport = state.currentAirport;
        var rewards = result.itemsAwarded;

        if (airport is not null && purchasable?.id is { } purchasableID && airport.id != HOME_AIRPORT_ID
            && purchasable.tags.Contains(TAG_EVENT_RESETTABLE) && !airport.resettablePurchases.Contains(purchasableID))
            airport.resettablePurchases.Add(purchasableID);

        if (GetTimeWarpModelForPurchaseRequest(request) is { id: { } warpID })
        {
            var (cash, customers) = WorldService.instance?.UseTimewarp(warpID) ?? (0, 0);
            if (cash > 0)
            {
                rewards =
                [
                    new Awardable(nameof(AwardableKind.currency), cash, ORIGIN_TIMEWARP, AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(nameof(AirportCurrency.cash))),
                    new Awardable(nameof(AwardableKind.currency), customers, ORIGIN_TIMEWARP, AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(nameof(AirportCurrency.customer))),
                ];
            }
            if (purchasable?.cost is FreeCost && state.inventory[warpID] >= 1) state.inventory.AddNegative(warpID, -1);
        }

        if (!skipRewardsPopup && rewards.Any(r => !r.isHidden))
            GameUI.Spawn(POPUP_REWARD, new SmartDictionary { [PARAM_REWARDS] = rewards, [PARAM_LUGGAGE_SPRITE] = rewardSequenceLuggageSprite });

        RecordBundleSpender(request);

        var freeForAdRemover = state.hasAdRemover && purchasable?.cost is FreeCost;
        if ((purchasable?.cost is RewardedVideoCost || freeForAdRemover) && request.shopItemCategory == CATEGORY_GACHAPON)
            airport?.AdvanceFreeGachapon();
    }

    public override void OnNotEnoughCurrency(PurchaseResult result)
    {
        var currencyName = GetPurchasableCurrencyName(result.request.purchasable);
        if (currencyName is null)
        {
            base.OnNotEnoughCurrency(result);
            return;
        }
        SpawnNotEnoughCurrencyPopup(((SingleCurrencyCost)result.request.purchasable!.cost!).currencyID?.originalString, currencyName);
    }

    public override void OnUnhandledPurchaseError(PurchaseResult result)
    {
        var localizer = LocalizationSystem.localizer;
        var key = string.Format(System.Globalization.CultureInfo.InvariantCulture, KEY_PURCHASE_ERROR, result.errorCode);
        var text = localizer.ContainsKey(key)
            ? localizer.Localize(key)
            : localizer.Localize(KEY_PURCHASE_ERROR_WITH_CODE, new NumberReplacer { { REPLACER_ERROR_CODE, result.errorCode } });
        SpawnOkayPopup(text);
    }

    public string? GetPurchasableCurrencyName(Purchasable? purchasable) =>
        purchasable?.cost is SingleCurrencyCost cost
            ? GetCurrencyName(AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(cost.currencyID?.originalString))
            : null;

    /// <summary>The localised name of "cash", "diamonds" or "upgrade"; none for any other currency.</summary>
    public static string? GetCurrencyName(string? currencyID) => currencyID switch
    {
        nameof(AirportCurrency.cash) => LocalizationSystem.localizer.Localize(nameof(Currency.cash)),
        nameof(Currency.diamonds) => LocalizationSystem.localizer.Localize(nameof(Currency.diamonds)),
        nameof(AirportCurrency.upgrade) => LocalizationSystem.localizer.Localize(nameof(Currency.staffUpgradeCurrency)),
        _ => null,
    };

    /// <summary>
    /// Asks whether to buy more of the currency; yes opens the shop on the category that sells it.
    /// <paramref name="answered"/>, when given, hears the answer after that.
    /// </summary>
    public static void SpawnNotEnoughCurrencyPopup(string? currencyID, string? costName, Action<bool>? answered = null)
    {
        var replacer = new TextReplacer { [REPLACER_CURRENCY_NAME] = costName ?? GetCurrencyName(currencyID) ?? string.Empty };
        var localizer = LocalizationSystem.localizer;
        var arguments = new SmartDictionary
        {
            [PARAM_TITLE] = localizer.Localize(KEY_BUY_MORE_TITLE, replacer),
            [PARAM_DESC] = localizer.Localize(KEY_BUY_MORE_BODY, replacer),
        };
        ShopSounds.Play(ShopSounds.NotEnoughCurrency);
        GameUI.SpawnQuestion(POPUP_YES_NO, arguments, yes =>
        {
            OpenShopForMore(currencyID, yes);
            answered?.Invoke(yes);
        });
    }

    private static void OpenShopForMore(string? currencyID, bool yes)
    {
        if (!yes) return;
        var category = AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(currencyID) switch
        {
            nameof(AirportCurrency.cash) => "Speed",
            nameof(Currency.diamonds) => "Diamonds",
            nameof(AirportCurrency.upgrade) => "Upgrade",
            _ => null,
        };
        Messenger.Dispatch(MESSAGE_OPEN_SHOP_SCREEN, new SmartDictionary
        {
            [PARAM_CATEGORY] = category,
            [PARAM_UI_NAME] = "GetMore" + category,
            [PARAM_UI_LOCATION] = notEnoughCurrencyContext,
        });
        notEnoughCurrencyContext = null;
    }

    private static void SpawnOkayPopup(string text) => GameUI.Spawn(POPUP_OKAY, new SmartDictionary { [PARAM_DESC] = text });
}
