namespace Vantor;

/// <summary>A wallet panel that also lists every purchasable as a row that buys it through an ordinary purchase.</summary>
public class ShopPanel : WalletPanel
{
    public const string CATEGORY_PURCHASABLES = "Purchasables";
    public const string SHOP_ITEM_CATEGORY = "Debug UI";
    public const string SHOP_ITEM_ID_FORMAT = "debugui.{0}";

    public override string defaultDisplayName => "Shop";

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!PurchaseSystem.exists) return;
        var purchases = PurchaseSystem.instance!;
        foreach (var purchasable in purchases.GetPurchasables())
        {
            if (purchasable.id is not { } id) continue;
            // Bound anew at every opening; rows of purchasables gone since stay.
            GetActionView(CATEGORY_PURCHASABLES, id.ToString()).action = () => purchases.StartPurchase(new PurchaseRequest(purchasable)
            {
                shopItemCategory = SHOP_ITEM_CATEGORY,
                shopItemID = string.Format(System.Globalization.CultureInfo.InvariantCulture, SHOP_ITEM_ID_FORMAT, id),
            });
        }
        OnFilterChanged(lastFilter);
    }
}
