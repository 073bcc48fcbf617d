namespace Vantor;

/// <summary>The shop's catalogue: its categories in display order.</summary>
public class ShopSettings
{
    public List<ShopCategoryModel> categories = [];
}
