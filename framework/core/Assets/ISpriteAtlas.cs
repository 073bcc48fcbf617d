namespace Vantor;

/// <summary>A sheet of named sprites, as <see cref="AssetLoaderUIExtensions.LoadSprite{TSprite}"/> reads it.</summary>
public interface ISpriteAtlas<out TSprite> where TSprite : class
{
    TSprite? GetSprite(string name);
}
