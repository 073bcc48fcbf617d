using Engine.Assets;
using Engine.Diagnostics;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A picture from the built-in resources named by an item property: a sprite id, or "sprite@atlas" for a
/// sprite of an atlas. The id can come from offer data: only safe relative resource paths are loaded, and the
/// image keeps its sprite when nothing loads.
/// </summary>
public class ShopItemResourceImage : ShopItemComponent
{
    public string? propertyKey;
    public Image? image;

    public override void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        if (image is null || string.IsNullOrEmpty(propertyKey)) return;
        var id = shopItem.properties?.GetValue<string?>(propertyKey, null);
        if (string.IsNullOrEmpty(id)) return;
        if (!IsResourceID(id))
        {
            Log.Error($"[ShopItemResourceImage] Refusing the picture \"{id}\" of \"{shopItem.id}\": not a resource id");
            return;
        }
        if ((AssetLoader.exists ? AssetLoader.instance!.LoadSprite<Sprite>(id) : null) is not { } sprite)
        {
            Log.Warning($"[ShopItemResourceImage] The picture \"{id}\" of \"{shopItem.id}\" did not load");
            return;
        }
        image.Sprite = sprite;
        // The template keeps an image without a sprite clear, so a picture that never loads shows no blank box.
        if (image.Color.A <= 0f) image.Color = Engine.Mathematics.Color.White;
    }

    public override void Refresh()
    {
    }

    /// <summary>A relative resource path, or two of them joined by one "@" (sprite and atlas).</summary>
    public static bool IsResourceID(string id)
    {
        var parts = id.Split('@');
        return parts.Length <= 2 && parts.All(part => ResourcePath.TryNormalize(part, out _, out _));
    }
}
