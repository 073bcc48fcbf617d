namespace Vantor;

/// <summary>A source of shop items; lower priorities are asked first.</summary>
public interface IShopItemProvider
{
    int providerPriority { get; }

    ShopItemModel? GetShopItemModel(HashedString id);

    IEnumerable<ShopItemModel> GetShopItemModels();

    /// <summary>The first time the item's time window was evaluated, when this provider knows it.</summary>
    DateTime? GetShopItemFirstEvaluatedTime(HashedString id);
}
