namespace Orvia.Frontend;

/// <summary>What the navigator asks of the open shop screen's view.</summary>
public interface IShopCategoryView
{
    /// <summary>Scrolls the shop to that category.</summary>
    void ChangeCategory(string category);
}
