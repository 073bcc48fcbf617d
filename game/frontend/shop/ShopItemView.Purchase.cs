using System.Collections;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

public partial class ShopItemView
{
    private bool reportedConfirmationPopup;

    /// <summary>The buy button's action.</summary>
    public virtual void StartPurchase()
    {
        if (GetTimesCanBuy() <= 0 || shopItem is null) return;
        if (openConfirmation && GetConfirmationPopupID() is { } popupID)
        {
            ShowShopConfirmation(popupID);
            return;
        }
        // Short of the currency there is nothing to confirm: the purchase goes straight to the offer of more.
        if (shopItem.GetPurchasable()?.cost is SingleCurrencyCost cost && allowCurrencyPurchaseConfirmation && CanAffordNow(cost))
        {
            ShowSecondConfirmationPopup();
            return;
        }
        PerformPurchase();
    }

    /// <summary>
    /// The item's own confirmation popup. Item properties can come from offer data, so only entity records
    /// tagged as shop confirmation popups may be opened; any other id is refused (logged once per tile)
    /// and the tile sells as an item without a popup.
    /// </summary>
    public string? GetConfirmationPopupID()
    {
        var id = shopItem?.properties?.GetValue<string?>(ARG_CONFIRMATION_POPUP_KEY, null);
        if (string.IsNullOrEmpty(id)) return null;
        if (IsShopConfirmationPopup(id)) return id;
        if (!reportedConfirmationPopup)
        {
            reportedConfirmationPopup = true;
            Log.Error($"[ShopItemView] Refusing the confirmation popup \"{id}\" of \"{shopItem!.id}\": it is not a shop confirmation popup");
        }
        return null;
    }

    public static bool IsShopConfirmationPopup(string id) =>
        UISystem.exists && UISystem.instance!.GetEntityData(id) is { } record && record.id == id && record.HasTag(TAG_SHOP_CONFIRMATION_POPUP);

    public virtual void ShowShopConfirmation(string popupID) => OpenConfirmationPopup(popupID);

    public virtual UIEntityController? OpenConfirmationPopup(string popupID) =>
        UISystem.instance?.Spawn(popupID, new SmartDictionary
        {
            [ARG_SHOP_ITEM_MODEL] = shopItem,
            [ARG_MAIN_ICON] = icon?.image?.Sprite,
        });

    /// <summary>Whether the wallet holds the price now, an airport currency read at the current airport.</summary>
    public static bool CanAffordNow(SingleCurrencyCost cost)
    {
        var key = AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(cost.currencyID?.originalString);
        return !string.IsNullOrEmpty(key) && GameState.current.wallet[key] >= cost.currencyAmount;
    }

    public virtual void ShowSecondConfirmationPopup()
    {
        var body = PurchaseQuestionText.Body(GetLocalizedName(), displayedCost);
        GameUI.SpawnQuestion(UIConstants.popup_simple_yes_no, new SmartDictionary { [OrviaShopController.PARAM_DESC] = body }, yes =>
        {
            if (yes && IsAlive) PerformPurchase();
        });
    }

    public virtual void PerformPurchase()
    {
        if (shopItem is null || shopController is null) return;
        var item = shopItem;
        GetRewardSequenceLuggageSprite(sprite =>
        {
            if (!IsAlive || shopController is null) return;
            shopController.onPurchaseFailed += OnPurchaseFailed;
            shopController.onPurchaseSuccessful += OnPurchaseSuccessful;
            shopController.StartPurchase(item, string.IsNullOrEmpty(promptReason) ? DEFAULT_PROMPT_REASON : promptReason, sprite);
        });
    }

    public virtual void OnPurchaseFailed(PurchaseResult result) => Unsubscribe();

    public virtual void OnPurchaseSuccessful(PurchaseResult result)
    {
        Unsubscribe();
        var sound = GetBuyEventSFX();
        if (!string.IsNullOrEmpty(sound)) ShopSounds.Play(sound);
        if (cooldownDuration != TimeSpan.Zero && shopItem?.id is { } id && PurchaseSystem.exists)
            PurchaseSystem.instance!.StartRoutine(CooldownUpdate(id, cooldownDuration, maxStacksBeforeCooldown));
        var paid = result.request.purchasable;
        if (paid?.cost is RewardedVideoCost or FreeCost && paid.items.Count > 0 && paid.items[0].kind == nameof(AwardableKind.gachaponPull)
            && TimeSystem.trustedTime is { } now && GameState.current.currentAirport is { } airport)
            airport.nextTimeFreeGachapon = now.AddHours(FreeGachaponCooldownHours());
    }

    private void Unsubscribe()
    {
        if (shopController is null) return;
        shopController.onPurchaseFailed -= OnPurchaseFailed;
        shopController.onPurchaseSuccessful -= OnPurchaseSuccessful;
    }

    private static double FreeGachaponCooldownHours() =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables)
            ? variables!.GetDouble(OrphanConstants.freeGachaponCooldownHour, 0)
            : 0;

    /// <summary>
    /// Takes one stack: the new base leaves the stacks held before the purchase less one, and a full
    /// cooldown for the next. The free gachapon bought with its only stack keeps the time accrued towards the
    /// next, when that is less than one cooldown.
    /// </summary>
    public static IEnumerator CooldownUpdate(HashedString id, TimeSpan duration, int maxStacks)
    {
        while (TimeSystem.trustedTime is null) yield return null;
        var now = TimeSystem.trustedTime!.Value;
        var airport = GameState.current.currentAirport;
        if (airport is null) yield break;
        var oldBase = CooldownBase(id);
        var elapsed = now - oldBase;
        var held = (int)Math.Min(Math.Floor(elapsed / duration), maxStacks);
        var isFreePack = id == FREE_GACHA_ID;
        // The free pack keeps the time accrued towards the next one, but only while that is less than a cooldown:
        // beyond it the pack sat taken-able, and a base kept from long ago (or never set) would make it free forever.
        var keepsAccrued = isFreePack && held == 1 && elapsed - duration < duration;
        var newBase = keepsAccrued ? now - (elapsed - duration) : now - duration * (held - 1);
        airport.shopCooldowns[id] = newBase;
        if (isFreePack && held <= 1)
        {
            Messenger.Dispatch(MESSAGE_FREE_GACHA_COOLDOWN_UPDATED, new SmartDictionary { [PARAM_FREE_GACHA_READY_TIME] = newBase + duration });
        }
        Messenger.Dispatch(MESSAGE_SHOP_ITEM_STACKS_OR_COOLDOWN_UPDATED, new SmartDictionary { [PARAM_SHOP_ITEM_ID] = id });
    }

    // ---- Purchase sound ----

    public virtual string? GetBuyEventSFX()
    {
        if (isPurchaseSFXBasedOnCost) return ShopSounds.ForPrice(displayedCost) ?? defaultBuyEventReference;
        var property = shopItem?.properties?.GetValue<string?>(ARG_BUY_SFX_EVENT, null);
        return ShopSounds.IsEventReference(property) ? property : defaultBuyEventReference;
    }

    // ---- Luggage picture ----

    /// <summary>
    /// The picture the reward popup shows for this item, or none. Its bundle must be one the bundle
    /// catalogue lists and its atlas and sprite plain asset names, since the ids may come from offer data:
    /// any other id loads nothing and is logged.
    /// </summary>
    public virtual void GetRewardSequenceLuggageSprite(Action<Sprite?> callback)
    {
        var properties = shopItem?.properties;
        var spriteID = properties?.GetValue<string?>(ARG_REWARD_LUGGAGE_SPRITE_KEY, null);
        if (string.IsNullOrEmpty(spriteID))
        {
            callback(null);
            return;
        }
        var bundleID = properties!.GetValue<string?>(ARG_REWARD_LUGGAGE_BUNDLE_KEY, null);
        var atlasID = properties.GetValue<string?>(ARG_REWARD_LUGGAGE_ATLAS_KEY, null);
        if (!IsPlainAssetName(spriteID) || (!string.IsNullOrEmpty(atlasID) && !IsPlainAssetName(atlasID)))
        {
            Log.Error($"[ShopItemView] Refusing the luggage picture \"{atlasID}/{spriteID}\" of \"{shopItem!.id}\": not an asset name");
            callback(null);
            return;
        }
        if (string.IsNullOrEmpty(bundleID))
        {
            callback(AssetLoader.exists ? AssetLoader.instance!.LoadSprite<Sprite>(spriteID) : null);
            return;
        }
        if (!IsCataloguedBundle(bundleID))
        {
            Log.Error($"[ShopItemView] Refusing the luggage bundle \"{bundleID}\" of \"{shopItem!.id}\": the bundle catalogue does not list it");
            callback(null);
            return;
        }
        var bundles = AssetBundleSystem.instance!;
        if (string.IsNullOrEmpty(atlasID)) bundles.LoadAsset<Sprite>(bundleID, spriteID, null, callback);
        else bundles.LoadAsset<Sprite>(bundleID, atlasID, spriteID, null, callback);
    }

    /// <summary>A name inside one bundle or resource folder: no separators, no parent steps, no rooted path.</summary>
    public static bool IsPlainAssetName(string? id) =>
        !string.IsNullOrWhiteSpace(id) && ResourcePath.TryNormalize(id, out var normalized, out _) && !normalized.Contains('/') && !normalized.Contains(':');

    public static bool IsCataloguedBundle(string bundleID) =>
        AssetBundleSystem.exists && ResourcePath.TryNormalize(bundleID, out var normalized, out _)
        && AssetBundleSystem.instance!.manifest?.GetAllAssetBundles().Contains(normalized, StringComparer.Ordinal) == true;
}
