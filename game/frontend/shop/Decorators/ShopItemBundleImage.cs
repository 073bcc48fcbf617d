namespace Orvia.Frontend;

/// <summary>As the airport preview picture, with the bundle also named by an item property (or its fallback).</summary>
public class ShopItemBundleImage : ShopItemAirportPreviewImage
{
    public string? bundlePropertyKey;
    public string? fallbackBundlePropertyKey;

    protected override string? GetBundleID() => Property(bundlePropertyKey, fallbackBundlePropertyKey);
}
