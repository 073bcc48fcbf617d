using Engine.Scenes;

namespace Vantor;

/// <summary>A shop item shown only while another item is (or is not) visible.</summary>
public record struct ExternalShopItemRequirement(string? shopItemID, ExternalShopItemRequirement.Visibility requiredVisibility)
{
    public enum Visibility
    {
        isNotVisible = 0,
        isVisible = 1,
    }

    /// <summary>A full item id: a category, ".", then the item's name, neither part empty.</summary>
    public readonly bool hasValidID =>
        !string.IsNullOrEmpty(shopItemID) && shopItemID.Contains('.') && !shopItemID.StartsWith('.') && !shopItemID.EndsWith('.');

    /// <summary>Not satisfied when the id is malformed, there is no shop or it does not know the item.</summary>
    public readonly bool IsSatisfied()
    {
        if (!hasValidID || !EngineObject.IsLive(ShopSystem.instance)) return false;
        var other = ShopSystem.instance!.GetShopItemModel(shopItemID!);
        if (other is null) return false;
        var visible = other.IsVisible();
        return requiredVisibility == Visibility.isVisible ? visible : !visible;
    }
}
