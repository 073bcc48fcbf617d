using Engine.Assets;
using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;
using Vantor.Offers;

namespace Orvia.Frontend;

/// <summary>
/// A shop item shown full size in a popup of its own (also used as an offer interstitial), from which the
/// player buys with a controller of the popup's own. A store-priced item reports "IAPViewed" once per
/// opening; the popup closes itself when the item dies or the offer behind it is replaced or revoked, and
/// when the player is sent to the shop (short of the price), so the section they go to is not covered.
/// </summary>
public class ShopConfirmationPopup : UIEntityView, IMessageObserver
{
    public const string ARG_SHOP_ITEM_MODEL = ShopItemView.ARG_SHOP_ITEM_MODEL;
    public const string ARG_MAIN_ICON = ShopItemView.ARG_MAIN_ICON;
    public const string ARG_ROTATIONAL_ITEM = "rotationalItem";
    public const string ARG_OFFER = "offer";
    public const string ARG_PROMPT_REASON = "promptReason";

    public ShopItemView? shopItemView;
    public AssetBundledImage? icon;
    public ContextualWallet? contextualWallet;
    public Offer? offer;
    public string? promptReason;

    public OrviaShopController? shopController { get; private set; }

    private bool opened;
    private bool closing;

    protected override void OnStart()
    {
        base.OnStart();
        var model = arguments.GetValue<ShopItemModel?>(ARG_SHOP_ITEM_MODEL, null);
        if (model is null || shopItemView is null) return;
        shopController = new OrviaShopController();
        offer = arguments.GetValue<Offer?>(ARG_OFFER, null);
        promptReason = arguments.GetValue<string?>(ARG_PROMPT_REASON, null);
        shopItemView.promptReason = promptReason;
        shopItemView.Initialize(model, shopController, null);
        if (arguments.GetValue<Sprite?>(ARG_MAIN_ICON, null) is { } sprite && icon is not null) icon.ReplaceImage(sprite);
        if (contextualWallet is not null && shopItemView.purchasable?.cost is Vantor.SingleCurrencyCost currency) contextualWallet.Initialize(currency);
        if (shopItemView.purchasable?.cost is Vantor.InAppPurchaseCost) ReportViewed(model);
        Messenger.RegisterObserver(OrviaShopController.MESSAGE_OPEN_SHOP_SCREEN, this, () =>
        {
            if (!closing && CanDespawn) Close();
        });
        opened = true;
    }

    private void ReportViewed(ShopItemModel model)
    {
        var reason = string.IsNullOrEmpty(promptReason) ? ShopItemView.DEFAULT_PROMPT_REASON : promptReason;
        var request = new PurchaseRequest(shopItemView!.purchasable)
        {
            shopItemID = model.name + reason,
            shopItemCategory = model.category,
            purchaseOffer = shopController!.GetOfferForPurchase(model) ?? string.Empty,
        };
        Messenger.Dispatch(ShopSystem.MESSAGE_IAP_VIEWED, new SmartDictionary { [ShopSystem.PARAM_PURCHASE_REQUEST] = request });
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!opened || closing || !CanDespawn) return;
        if (offer is not null && OfferService.exists && !ReferenceEquals(OfferService.instance!.FindActiveOffer(offer.id), offer))
        {
            Log.Info("Offer is no longer the same or has been revoked. Closing interstitial.");
            Close();
        }
        else if (shopItemView is { isDead: true })
        {
            Close();
        }
    }

    private void Close()
    {
        closing = true;
        Despawn(true);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        shopController?.Dispose();
        base.OnDestroy();
    }
}
