using System.Globalization;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// One shop item on screen: the catalogue entry with the purchasable it sells. It shows the price on its
/// ticket, drives its decorators, counts the stacks its cooldown allows, and runs the purchase: the item's
/// own confirmation popup, a yes/no question for a currency price, or a direct purchase through the shop
/// controller. After a sale it plays the purchase sound and records the cooldown.
/// </summary>
public partial class ShopItemView : BaseBehaviour, IMessageObserver
{
    public const string ARG_IS_FIXED_SHOP_ITEM = "isFixedShopItem";
    public const string ARG_CONFIRMATION_POPUP_KEY = "confirmationPopup";
    public const string ARG_COOLDOWN_KEY = "cooldown";
    public const string ARG_MAX_STACKS_BEFORE_COOLDOWN = "maxStacksBeforeCooldown";
    public const string ARG_BUY_SFX_EVENT = "buySFXEvent";
    public const string ARG_REWARD_LUGGAGE_BUNDLE_KEY = "rewardLuggageBundle";
    public const string ARG_REWARD_LUGGAGE_ATLAS_KEY = "rewardLuggageAtlas";
    public const string ARG_REWARD_LUGGAGE_SPRITE_KEY = "rewardLuggageSprite";
    public const string ARG_NAME = "name";
    public const string ARG_REPLACEMENT_PRICE = "replacementPrice";

    public const string FREE_GACHA_ID = "Gachapon.free_pack";
    public const string MESSAGE_FREE_GACHA_COOLDOWN_UPDATED = "freeGachaCooldownUpdated";
    public const string PARAM_FREE_GACHA_READY_TIME = "freeGachaReadyTime";
    public const string MESSAGE_SHOP_ITEM_STACKS_OR_COOLDOWN_UPDATED = "shopItemStacksOrCooldownUpdated";
    public const string PARAM_SHOP_ITEM_ID = "shopItemID";

    /// <summary>The tag that every entity record a shop item may open as its confirmation carries.</summary>
    public const string TAG_SHOP_CONFIRMATION_POPUP = "ShopConfirmationPopup";

    public const string DEFAULT_PROMPT_REASON = ".shop_item";
    public const string KEY_CONFIRMATION_BODY = "shop/confirmation/body";
    public const string REPLACER_SHOP_ITEM_NAME = "shopItemName";
    public const string BUY_BUTTON_TAG_FORMAT = "{0}_buyButton";
    public const string ARG_SHOP_ITEM_MODEL = "shopItemModel";
    public const string ARG_MAIN_ICON = "mainIcon";

    // ---- Template fields ----

    public bool openConfirmation = true;
    public bool allowCurrencyPurchaseConfirmation = true;
    public bool isPurchaseSFXBasedOnCost;
    public CostUIView? costView;
    public List<ShopItemComponent> oneTimeComponents = [];
    public List<ShopItemComponent> updatingComponents = [];
    public TooltipSpawner? tooltipHandler;
    public SceneObject? guaranteedObject;
    public AssetBundledImage? icon;
    public string? promptReason;
    public string? defaultBuyEventReference;
    public string? nameOverride;

    // ---- Run-time fields ----

    public ShopItemModel? shopItem;
    public Purchasable? purchasable;
    public readonly TextReplacer replacements = new();
    public readonly ShortNumberReplacer shortNumbers = new();
    public readonly NumberReplacer numbers = new();
    public OrviaShopController? shopController;
    public ShopCategoryView? categoryView;
    public bool isFixedShopItem;
    public TimeSpan cooldownDuration;
    public int maxStacksBeforeCooldown = 1;

    private readonly FreeCost adRemoverCost = new();

    /// <summary>The item is gone, hidden, or sells nothing.</summary>
    public bool isDead => shopItem is null || !shopItem.IsVisible() || purchasable is null;

    /// <summary>The shop now holds another model for the id, or the model sells another purchasable (an offer replaced it).</summary>
    public bool isChanged
    {
        get
        {
            if (isFixedShopItem) return false;
            if (shopItem is null) return true;
            var current = ShopSystem.exists ? ShopSystem.instance!.GetShopItemModel(shopItem.id) : null;
            return !ReferenceEquals(current, shopItem) || !ReferenceEquals(shopItem.GetPurchasable(), purchasable);
        }
    }

    /// <summary>
    /// The price this tile shows and charges now. With the ad remover a video price is free for this view
    /// only: the purchasable record is shared by every tile, so it keeps its video price, and the tiles
    /// show it again as soon as a temporary ad remover runs out.
    /// </summary>
    public ICost? displayedCost =>
        purchasable?.cost is RewardedVideoCost && GameState.current.hasAdRemover ? adRemoverCost : purchasable?.cost;

    // ---- Set-up ----

    public virtual void Initialize(ShopItemModel? shopItem, OrviaShopController? shopController, ShopCategoryView? categoryView)
    {
        if (shopItem is null) return;
        isFixedShopItem = ReadProperty(shopItem, ARG_IS_FIXED_SHOP_ITEM, false);
        this.shopController = shopController;
        this.categoryView = categoryView;
        this.shopItem = isFixedShopItem ? shopItem : (ShopSystem.exists ? ShopSystem.instance!.GetShopItemModel(shopItem.id) : null);
        purchasable = shopItem.GetPurchasable();
        if (isDead) return;

        var id = shopItem.id!.originalString;
        GameObjectTag.AddTag(SceneObject, id);
        if (costView is not null) GameObjectTag.AddTag(costView.SceneObject, string.Format(CultureInfo.InvariantCulture, BUY_BUTTON_TAG_FORMAT, id));

        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, OnPurchaseFinished);
        Messenger.RegisterObserver(Vantor.Offers.OfferService.MESSAGE_OFFERS_UPDATED, this, Refresh);
        Messenger.RegisterObserver(AdRemoverAwardableHandler.MESSAGE_AD_REMOVER_STATE_CHANGED, this, Refresh);

        foreach (var component in oneTimeComponents) component?.Initialize(shopItem, this);
        foreach (var component in updatingComponents) component?.Initialize(shopItem, this);

        (cooldownDuration, maxStacksBeforeCooldown) = ReadCooldown(shopItem);
        // A popup id from offer data is checked when the tile appears, so a refused one is reported at once.
        if (openConfirmation) GetConfirmationPopupID();
        if (tooltipHandler is not null) tooltipHandler.shouldWaitForInit = true;
        if (guaranteedObject is not null) guaranteedObject.SetActive(GetGachaponModelForPurchase().gachapon is { } gachapon && HasGuaranteedRarities(gachapon));
        Refresh();
    }

    /// <summary>Redraws the price, the decorators and the buy button.</summary>
    public virtual void Refresh()
    {
        if (isDead) return;
        BuildReplacements();
        foreach (var component in oneTimeComponents) component?.Refresh();
        foreach (var component in updatingComponents) component?.Refresh();
        costView?.Initialize(displayedCost);
        if (costView is OrviaCostUIView { oldPriceUIView: { } oldPrice })
        {
            var old = GetOldCost();
            oldPrice.SceneObject.SetActive(old is not null);
            if (old is not null) oldPrice.Initialize(old);
        }
        if (GetTimesCanBuy() < 1 && costView is not null)
        {
            costView.ClearState();
            if (costView.button is { } button) button.Interactable = false;
            if (costView is OrviaCostUIView ticket) ticket.SetInactive(!GameState.current.hasAdRemover);
        }
        tooltipHandler?.SceneObject.SetActive(GetGachaponModelForPurchase().gachapon is not null);
    }

    // A purchase can start a cooldown: the tile shows it at once rather than at its cooldown's next timed check.
    private void OnPurchaseFinished()
    {
        foreach (var component in updatingComponents)
            if (component is ShopItemCooldown cooldown) cooldown.CheckAtNextRefresh();
        Refresh();
    }

    private bool? couldBuy;

    protected override void OnUpdate()
    {
        if (shopItem is null || purchasable is null) return;
        foreach (var component in updatingComponents) component?.Refresh();
        if (cooldownDuration != TimeSpan.Zero)
        {
            // A stack that comes back while the shop is open must make the price buyable again.
            var canBuy = GetTimesCanBuy() >= 1;
            if (couldBuy is { } before && before != canBuy) Refresh();
            couldBuy = canBuy;
        }
        if (shopItem.timeWindow is { } window && TimeSystem.trustedTime is { } now && !window.IsTimeValid(now))
            categoryView?.RefreshShopEntries();
    }

    // ---- Stacks and cooldown ----

    public virtual int GetTimesCanBuy() =>
        shopItem?.id is { } id ? TimesCanBuy(id, cooldownDuration, maxStacksBeforeCooldown) : 0;

    /// <summary>The stacks of any shop item by id, from its catalogue properties.</summary>
    public static int GetTimesCanBuy(HashedString? shopItemID)
    {
        var model = ShopSystem.exists ? ShopSystem.instance!.GetShopItemModel(shopItemID) : null;
        if (model?.id is null) return int.MaxValue;
        var (duration, max) = ReadCooldown(model);
        return TimesCanBuy(model.id, duration, max);
    }

    private static int TimesCanBuy(HashedString id, TimeSpan duration, int maxStacks)
    {
        if (duration == TimeSpan.Zero) return int.MaxValue;
        if (TimeSystem.trustedTime is not { } now) return 0;
        var elapsed = now - CooldownBase(id);
        return (int)Math.Min(Math.Floor(elapsed / duration), maxStacks);
    }

    public virtual TimeSpan GetTimeLeftInCooldown()
    {
        if (cooldownDuration == TimeSpan.Zero || shopItem?.id is null || TimeSystem.trustedTime is not { } now) return TimeSpan.Zero;
        var stacks = GetTimesCanBuy();
        if (stacks >= maxStacksBeforeCooldown) return TimeSpan.Zero;
        return CooldownBase(shopItem.id) - now + cooldownDuration * (stacks + 1);
    }

    /// <summary>When the item's cooldown started counting; the earliest time when it never did.</summary>
    public static DateTime CooldownBase(HashedString id) =>
        GameState.current.currentAirport?.shopCooldowns.GetValueOrDefault(id, DateTime.MinValue) ?? DateTime.MinValue;

    /// <summary>
    /// The item's cooldown and most stacks, as its properties give them. A text that is not a duration, a
    /// negative duration or a stack count below 1 is logged and read as no cooldown or one stack, so the
    /// tile still shows.
    /// </summary>
    public static (TimeSpan duration, int maxStacks) ReadCooldown(ShopItemModel model)
    {
        var text = model.properties?.GetValue<string?>(ARG_COOLDOWN_KEY, null);
        if (string.IsNullOrEmpty(text)) return (TimeSpan.Zero, 1);
        if (!TryParseCooldown(text, out var duration))
        {
            Log.Error($"[ShopItemView] The cooldown \"{text}\" of \"{model.id}\" is not a duration; the item has no cooldown");
            return (TimeSpan.Zero, 1);
        }
        var maxStacks = ReadProperty(model, ARG_MAX_STACKS_BEFORE_COOLDOWN, 1);
        if (maxStacks < 1)
        {
            Log.Error($"[ShopItemView] The stack count {maxStacks} of \"{model.id}\" is below 1; the item holds one stack");
            maxStacks = 1;
        }
        return (duration, maxStacks);
    }

    private static readonly string[] CooldownFormats =
        [@"h\:m", @"h\:m\:s", @"d\.h\:m", @"d\.h\:m\:s", @"hh\:mm", @"hh\:mm\:ss", @"d\.hh\:mm", @"d\.hh\:mm\:ss"];

    /// <summary>Hours and minutes with optional seconds, optionally after days and a point; never negative.</summary>
    public static bool TryParseCooldown(string? text, out TimeSpan duration) =>
        TimeSpan.TryParseExact(text?.Trim(), CooldownFormats, CultureInfo.InvariantCulture, out duration) && duration >= TimeSpan.Zero;

    /// <summary>A typed property; a value of the wrong type is logged and read as the fallback.</summary>
    public static T ReadProperty<T>(ShopItemModel model, string key, T fallback)
    {
        if (model.properties is not { } properties || !properties.TryGetValue(key, out var value) || value is null) return fallback;
        if (SmartDictionary.DynamicCast(value, typeof(T), out var converted) && converted is T typed) return typed;
        Log.Error($"[ShopItemView] The property \"{key}\" of \"{model.id}\" is not a {typeof(T).Name}: \"{value}\"");
        return fallback;
    }

    // ---- Texts ----

    public virtual void BuildReplacements()
    {
        var items = purchasable?.items ?? [];
        for (var i = 0; i < items.Count; i++)
        {
            var key = string.Format(CultureInfo.InvariantCulture, "quantity{0}", i);
            shortNumbers[key] = items[i].quantity;
            numbers[key] = items[i].quantity;
            if (items[i].kind == nameof(AwardableKind.inventoryItem) && items[i].components is [{ } warpID, ..]
                && EconomyDataSystem.instance?.timeWarpModels.GetValueOrDefault(warpID) is { } warp)
                numbers[string.Format(CultureInfo.InvariantCulture, "timeWarpHours{0}", i)] = warp.durationSeconds / 3600;
        }
    }

    public virtual string GetLocalizedName()
    {
        if (!string.IsNullOrEmpty(nameOverride)) return nameOverride;
        var key = shopItem?.properties?.GetValue(ARG_NAME, string.Empty) ?? string.Empty;
        return string.IsNullOrEmpty(key) ? string.Empty : LocalizationSystem.localizer.Localize(key, numbers, shortNumbers);
    }

    /// <summary>The struck-through earlier price from "replacementPrice"; none for other prices or a text that is no amount.</summary>
    public virtual ICost? GetOldCost()
    {
        var text = shopItem?.properties?.GetValue<string?>(ARG_REPLACEMENT_PRICE, null);
        if (string.IsNullOrEmpty(text)) return null;
        switch (purchasable?.cost)
        {
            case InAppPurchaseCost:
                return new InAppPurchaseCost(text);
            case SingleCurrencyCost currency:
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) && double.IsFinite(amount) && amount >= 0)
                    return new SingleCurrencyCost(currency.currencyID, amount);
                Log.Error($"[ShopItemView] The replacement price \"{text}\" of \"{shopItem!.id}\" is not an amount");
                return null;
            default:
                return null;
        }
    }

    // ---- Gachapon ----

    /// <summary>
    /// The first item of the purchasable whose first component names a known gachapon, with its quantity;
    /// (1, none) without one.
    /// </summary>
    public virtual (double quantity, GachaponModel? gachapon) GetGachaponModelForPurchase()
    {
        foreach (var item in purchasable?.items ?? [])
        {
            if (item.components is not [{ } gachaponID, ..]) continue;
            if (FindGachapon(gachaponID) is { } model) return (item.quantity, model);
        }
        return (1, null);
    }

    /// <summary>The gachapon of that id from the gachapon catalogue; none for an id it does not hold.</summary>
    protected virtual GachaponModel? FindGachapon(string id) =>
        GachaponData.instance.gachapons.TryGetValue(id, out var model) ? model : null;

    /// <summary>Whether a pull of the gachapon guarantees a rarity at the player's rank.</summary>
    protected virtual bool HasGuaranteedRarities(GachaponModel gachapon) => GachaponUtility.HasGuaranteedRaritiesFromPull(gachapon, -1);

    public virtual void OpenDetailsPopup()
    {
        tooltipHandler?.StartShowRoutine();
        InitializeTooltipInfo();
    }

    public virtual void InitializeTooltipInfo()
    {
        var (quantity, gachapon) = GetGachaponModelForPurchase();
        if (gachapon is null || tooltipHandler?.tipScript is not { } tip || tip.isInitialize) return;
        tip.Initialize(new List<object> { gachapon, quantity });
    }
}
