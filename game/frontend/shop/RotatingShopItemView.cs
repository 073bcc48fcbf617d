/*
 * Draws one slot of the rotating shop as a tile and records when that slot is bought. Initialize
 * stores the slot's entry, listens for finished purchases and then runs the base setup, during
 * which the picture component can read the entry. StartPurchase raises a flag, and
 * OnPurchaseResult uses it to tell this tile's own purchase from others before it sets
 * hasPurchased on the entry. Refresh then derives the whole bought look from that one value, and
 * the same value blocks further purchases and confirmations.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A tile of the shop's staff section: one slot of the rotating staff-card shop, with the card's picture and
/// name, its price, its bought look, and purchase sounds that follow the price. A bought slot ignores taps.
/// </summary>
public class RotatingShopItemView : ShopItemView
{
    /// <summary>
    /// Refresh keeps exactly one of the two active when both are assigned.
    /// </summary>
    public SceneObject? boughtRoot, notBoughtRoot;
    public Label? boughtLabel;
    public Image? externalFrameImage, internalFrameImage;
    /// <summary>
    /// True from StartPurchase until the next purchase result of any kind arrives.
    /// </summary>
    public bool startedPurchase;
    /// <summary>
    /// The slot behind the tile; while it is null the tile draws as not bought.
    /// </summary>
    public RotationalShopEntry? rotatingEntry;
    public StaffCardView? staffCard;

    /// <summary>The frame's three material values, not bought then bought (internal, external).</summary>
    public static readonly float[] NotBoughtInternal = [0f, 1f, 1.65f], NotBoughtExternal = [0f, 1f, 1.8f], BoughtFrame = [0f, 1.2f, 1.1f];

    public virtual void Initialize(ShopItemModel shopItem, OrviaShopController? shopController, ShopCategoryView? categoryView, RotationalShopEntry rotatingEntry)
    {
        // Stored before base.Initialize so that a component set up there, such as
        // RotatingStaffCardPicture, finds the entry on the view.
        this.rotatingEntry = rotatingEntry;
        isFixedShopItem = true;
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, OnPurchaseResult);
        base.Initialize(shopItem, shopController, categoryView);
        // The item is the slot's own copy: the catalogue never replaces it.
        this.shopItem = shopItem;
        // Set again so that it holds whatever the base setup did with it.
        isFixedShopItem = true;
        // Takes the last picture component that has a card; with none, staffCard stays null and
        // the card steps are skipped.
        staffCard = oneTimeComponents.OfType<RotatingStaffCardPicture>().LastOrDefault(c => c.card is not null)?.card;
        if (staffCard is not null)
        {
            // Cleared before the card's Refresh so that the redraw already uses the new value.
            staffCard.hasBeenAwardedQuantity = false;
            staffCard.Refresh();
        }
        Refresh();
    }

    public override void Refresh()
    {
        base.Refresh();
        var bought = rotatingEntry?.hasPurchased == true;
        boughtRoot?.SetActive(bought);
        notBoughtRoot?.SetActive(!bought);
        // A currency or in-app price gives the plain bought text; every other cost, a missing one
        // included, gives the free text.
        if (boughtLabel is not null)
            boughtLabel.Text = StaffView.Localize(purchasable?.cost is Vantor.SingleCurrencyCost or InAppPurchaseCost ? "shop/rotating_card/bought" : "shop/rotating_card/bought_free");
        // Both frames take the same values once bought; before that they differ only in the third,
        // 1.65 inside and 1.8 outside.
        internalFrameImage?.SetMaterialProperties(bought ? BoughtFrame : NotBoughtInternal);
        externalFrameImage?.SetMaterialProperties(bought ? BoughtFrame : NotBoughtExternal);
    }

    /// <summary>
    /// A staff card award that resolves to a worker shows the worker's name; anything else falls
    /// back to the item's own name.
    /// </summary>
    public override string GetLocalizedName()
    {
        if (rotatingEntry?.award is { kind: { } kind } award && kind == "staffCard" && StaffCardAwardableHandler.ParseAwardable(award).workerModel is { } worker)
            return StaffView.Localize(worker.nameLocalizationKey, numbers, shortNumbers);
        return base.GetLocalizedName();
    }

    public override void StartPurchase()
    {
        if (rotatingEntry?.hasPurchased == true) return;
        // Raised before the base call, so a result delivered during that call is still recognised
        // as this tile's.
        startedPurchase = true;
        base.StartPurchase();
    }

    public override void ShowShopConfirmation(string popupID)
    {
        if (rotatingEntry?.hasPurchased == true) return;
        base.ShowShopConfirmation(popupID);
    }

    /// <summary>
    /// Passes the slot's entry along with the shop item, so the popup can tell which slot it
    /// confirms. Gives null when there is no UI system.
    /// </summary>
    public override UIEntityController? OpenConfirmationPopup(string popupID) =>
        Vantor.UISystem.instance?.Spawn(popupID, new SmartDictionary
        {
            [ARG_SHOP_ITEM_MODEL] = shopItem,
            ["rotationalItem"] = rotatingEntry,
        });

    /// <summary>Marks the slot bought when this tile started the purchase that finished, for the same purchasable and card.</summary>
    public void OnPurchaseResult(SmartDictionary parameters)
    {
        var result = parameters.GetValue<PurchaseResult?>(PurchaseSystem.PARAM_RESULT, null);
        if (result is { isSuccessful: true } && rotatingEntry is not null && startedPurchase
            && result.request.purchasable is { } paid && purchasable is { } mine
            && paid.id == mine.id && FirstComponent(paid) == FirstComponent(mine))
            rotatingEntry.hasPurchased = true;
        // Redraws on any result, failed or from another tile, since the message is not addressed
        // to one tile.
        if (result is not null) Refresh();
        // Cleared after failures too, so a later purchase started elsewhere cannot mark this slot
        // as bought.
        startedPurchase = false;
    }

    /// <summary>
    /// Null for a purchasable without items or components. Two nulls compare equal, so such
    /// purchasables are matched by id alone.
    /// </summary>
    private static string? FirstComponent(Purchasable purchasable) =>
        purchasable.items is { Count: > 0 } items && items[0].components is { Length: > 0 } components ? components[0] : null;

    /// <summary>The developer's price change: this tile sells its card for that many diamonds.</summary>
    public void ForceChangePrice(double amount)
    {
        if (purchasable is null) return;
        // Changes a copy, so other holders of the earlier purchasable keep the old price. The copy
        // goes to both the tile and the item's override, which keeps the two in step.
        var copy = new Purchasable(purchasable) { cost = new Vantor.SingleCurrencyCost(nameof(Currency.diamonds), amount) };
        costView?.Initialize(copy.cost);
        purchasable = copy;
        if (shopItem is not null) shopItem.purchasableOverride = copy;
        Refresh();
    }

    public override string? GetBuyEventSFX()
    {
        var chosen = base.GetBuyEventSFX();
        // The limits are inclusive: 100 diamonds play the large cue, 99 and 50 the medium one, 49
        // the small one. Costs not listed, such as in-app purchases, keep the base choice.
        return purchasable?.cost switch
        {
            Vantor.SingleCurrencyCost { currencyID: { } id } cost when id == nameof(Currency.diamonds) =>
                cost.currencyAmount >= 100 ? StaffShopSounds.DiamondsLarge : cost.currencyAmount >= 50 ? StaffShopSounds.DiamondsMedium : StaffShopSounds.DiamondsSmall,
            Vantor.SingleCurrencyCost { currencyID: { } id } cost when id == OrviaRotationalShop.UPGRADE =>
                cost.currencyAmount >= 1000 ? StaffShopSounds.StarsLarge : cost.currencyAmount >= 500 ? StaffShopSounds.StarsMedium : StaffShopSounds.StarsSmall,
            Vantor.FreeCost => ShopSounds.Free,
            _ => chosen,
        };
    }
}

/// <summary>The staff shop's sound cues, by role.</summary>
public static class StaffShopSounds
{
    public const string DiamondsLarge = "event:/UI/Shop/Buy_StaffCard_Diamonds_Large";
    public const string DiamondsMedium = "event:/UI/Shop/Buy_StaffCard_Diamonds_Medium";
    public const string DiamondsSmall = "event:/UI/Shop/Buy_StaffCard_Diamonds_Small";
    /// <summary>
    /// The Stars cues belong to prices in OrviaRotationalShop.UPGRADE, with steps at 500 and 1000.
    /// </summary>
    public const string StarsLarge = "event:/UI/Shop/Buy_StaffCard_Stars_Large";
    public const string StarsMedium = "event:/UI/Shop/Buy_StaffCard_Stars_Medium";
    public const string StarsSmall = "event:/UI/Shop/Buy_StaffCard_Stars_Small";
    public const string RestockConfirmation = "event:/UI/Shop/Restock_Confirmation";
    public const string RestockAccept = "event:/UI/Shop/Restock_Accept";
    public const string RestockDecline = "event:/UI/Shop/Restock_Decline";
}

/// <summary>A staff tile's card picture: the slot's card drawn by a staff card view.</summary>
public class RotatingStaffCardPicture : ShopItemComponent
{
    /// <summary>
    /// Also picked up by RotatingShopItemView.Initialize as the tile's staffCard; null makes this
    /// component draw nothing.
    /// </summary>
    public StaffCardView? card;

    public override void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        // On a tile of another type, or one without an entry, the card is left uninitialized.
        if (card is not null && view is RotatingShopItemView { rotatingEntry: { } entry }) card.Initialize(entry.award, null, null);
    }

    public override void Refresh() => card?.Refresh();
}
