using System.Collections;
using Engine.Diagnostics;
using Engine.Device;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The shop's staff section: one tile per slot of the current airport's rotating staff-card shop, the
/// countdown to the next rotation and a restock button that buys a fresh rotation at once. Its tiles come
/// from the rotation, not from the catalogue's visible items, and are rebuilt at every restock.
/// </summary>
public class StaffShopCategoryView : ShopCategoryView
{
    public const string MESSAGE_FORCE_ROTATE_STAFF = "force_rotate_staff";
    public const string MESSAGE_FORCE_CHANGE_STAFF_PRICE = "force_change_staff_price";
    public const string CATEGORY = "Staff";
    public const string RESTOCK_SHOP_ITEM_ID = "restock";
    public const string TILE_NAME_FORMAT = "rotating_shop_entry_{0}";

    public string baseShopItem = "Staff.rotating_shop_entry";
    public string restockPurchasableID = "rotational_cards_restock";
    public string emptyPurchasableID = "rotational_cards_restock.Empty";
    public CostUIView? restockButton;
    public Label? nextRotationTimeLabel;
    public Purchasable? restockPurchasable, emptyRestockPurchasable;
    public Purchasable? purchase;
    public DateTime nextUpdateTime;

    /// <summary>The restock request last started; its success is matched by this id, as the controller may pay from a copy.</summary>
    public Guid? purchaseRequestID { get; private set; }

    private readonly NumberReplacer numbers = new();

    private static AirportController? Airport => GameState.current?.currentAirport;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (PurchaseSystem.exists)
        {
            restockPurchasable = PurchaseSystem.instance!.GetPurchasable(restockPurchasableID);
            emptyRestockPurchasable = PurchaseSystem.instance!.GetPurchasable(emptyPurchasableID);
        }
        restockButton?.Initialize(restockPurchasable?.cost);
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, OnPurchaseResult);
        Messenger.RegisterObserver(RotationalCardClock.MESSAGE_ROTATIONAL_CARDS_RESTOCKED, this, _ => Initialize(shopController!));
        // Free restocks and forced prices are developer tools: a player's build never hears them.
        if (ApplicationInfo.IsProductionBuild) return;
        Messenger.RegisterObserver(MESSAGE_FORCE_ROTATE_STAFF, this, _ => FreeRestock());
        Messenger.RegisterObserver(MESSAGE_FORCE_CHANGE_STAFF_PRICE, this, _ => DebugForceStaffPrice());
    }

    public override void Initialize(OrviaShopController controller)
    {
        nextUpdateTime = DateTime.MinValue;
        shopController = controller;
        DestoryAllShopItems();
        var templates = Engine.Hosting.EngineRuntime.Current?.Templates;
        foreach (var (item, slot) in CreateShopItems())
        {
            var path = TEMPLATE_PREFIX + item.viewTemplateID;
            var tileObject = templates is not null && templates.Contains(path) ? EngineObject.Instantiate(path, shopItemContainer ?? SceneObject) : null;
            if (tileObject?.GetComponent<RotatingShopItemView>() is not { } tile)
            {
                Log.Error($"[ShopCategoryView] No shop item template \"{item.viewTemplateID}\"");
                if (tileObject is not null) EngineObject.Destroy(tileObject);
                continue;
            }
            tile.Initialize(item, controller, this, slot);
            shopItemEntries.Add(tile);
            if (pipTemplate is not null && pipContainer is not null)
            {
                var pip = pipTemplate(pipContainer);
                pip.SceneObject.SetActive(true);
                pips.Add(pip);
            }
        }
        restockButton?.SceneObject.SetAsLastSibling();
        RefreshRestockButton();
        SceneObject.SetActive(shopItemEntries.Count > 0);
    }

    /// <summary>The tiles come from the rotation: the catalogue's refreshes after each purchase leave them as they are.</summary>
    public override void RefreshShopEntries()
    {
    }

    public void DestoryAllShopItems()
    {
        foreach (var tile in shopItemEntries)
        {
            if (EngineObject.IsLive(tile)) EngineObject.Destroy(tile.SceneObject);
        }
        shopItemEntries.Clear();
    }

    /// <summary>A copy of the slot template per slot, named by its place and selling the slot's own purchasable.</summary>
    public IEnumerable<(ShopItemModel, RotationalShopEntry)> CreateShopItems()
    {
        var template = ShopSystem.exists ? ShopSystem.instance!.GetShopItemModel(baseShopItem) : null;
        if (template is null || Airport is not { } airport) yield break;
        var rotation = airport.currentShopRotation;
        for (var i = 0; i < rotation.Count; i++)
        {
            var copy = template.CopyForOffer();
            copy.name = string.Format(System.Globalization.CultureInfo.InvariantCulture, TILE_NAME_FORMAT, i);
            copy.purchasableOverride = rotation[i].GetPurchasable();
            copy.Prepare();
            yield return (copy, rotation[i]);
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (TimeSystem.trustedTime is not { } now || now <= nextUpdateTime || Airport is not { } airport) return;
        var span = UtcTime.Ensure(airport.rotationalShopExpireTime) - UtcTime.Ensure(now);
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        numbers.AddDefaultTimeSpanKeys(span);
        var key = span.TotalDays >= 1 ? "shop/rotating_card/timer_days" : "shop/rotating_card/timer_hours";
        if (nextRotationTimeLabel is not null) nextRotationTimeLabel.Text = LocalizationSystem.localizer.Localize(key, numbers);
        nextUpdateTime = now.AddSeconds(10);
    }

    public void RefreshRestockButton() => restockButton?.SceneObject.SetActive(true);

    /// <summary>The restock button: asks first, then restocks on yes.</summary>
    public void ConfirmRestockPurchase()
    {
        var localizer = LocalizationSystem.localizer;
        ShopSounds.Play(StaffShopSounds.RestockConfirmation);
        GameUI.SpawnQuestion(UIConstants.popup_simple_yes_no, new SmartDictionary
        {
            [OrviaShopController.PARAM_TITLE] = localizer.Localize("shop/rotation_card/restock_confirmation_title"),
            [OrviaShopController.PARAM_DESC] = localizer.Localize("shop/rotation_card/restock_confirmation_body"),
        }, yes =>
        {
            if (!yes)
            {
                ShopSounds.Play(StaffShopSounds.RestockDecline);
                return;
            }
            if (IsAlive) Restock();
            ShopSounds.Play(StaffShopSounds.RestockAccept);
        });
    }

    /// <summary>Buys a fresh rotation: the cheaper "Empty" restock when every slot is bought.</summary>
    public void Restock()
    {
        if (TimeSystem.trustedTime is null || shopController is null) return;
        var allBought = Airport?.currentShopRotation.All(e => e.hasPurchased) ?? true;
        purchase = allBought ? emptyRestockPurchasable : restockPurchasable;
        if (purchase is null)
        {
            Log.Error($"[StaffShopCategoryView] No restock purchasable \"{(allBought ? emptyPurchasableID : restockPurchasableID)}\"");
            return;
        }
        var request = new PurchaseRequest(purchase, shopController.OnPurchaseCallback)
        {
            shopItemCategory = CATEGORY,
            shopItemID = RESTOCK_SHOP_ITEM_ID,
        };
        purchaseRequestID = request.guid;
        shopController.StartPurchase(request);
    }

    public void OnPurchaseResult(SmartDictionary parameters) => StartRoutine(WaitForPurchaseResult(parameters));

    public IEnumerator WaitForPurchaseResult(SmartDictionary parameters)
    {
        yield return null;
        if (parameters.GetValue<PurchaseResult?>(PurchaseSystem.PARAM_RESULT, null) is not { isSuccessful: true } result) yield break;
        if (IsRestock(result.request)) RotationalCardClock.RestockRotatingShop();
        else RefreshRestockButton();
    }

    /// <summary>
    /// Whether the finished request is the restock this section started: by its request id, or by the
    /// restock purchasable's id for a later purchase of the same restock. The controller pays an
    /// airport-currency price from a copy, so the very object is not what comes back.
    /// </summary>
    public bool IsRestock(PurchaseRequest request)
    {
        if (purchaseRequestID is { } id && request.guid == id) return true;
        return purchase?.id is { } purchasableID && request.purchasable?.id == purchasableID;
    }

    public void FreeRestock()
    {
        if (TimeSystem.trustedTime is not null) RotationalCardClock.RestockRotatingShop();
    }

    public void DebugForceStaffPrice()
    {
        for (var k = 0; k < shopItemEntries.Count; k++)
        {
            if (shopItemEntries[k] is RotatingShopItemView tile) tile.ForceChangePrice(45 * (k + 1));
        }
    }
}
