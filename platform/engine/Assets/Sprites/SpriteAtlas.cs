namespace Engine.Assets;

/// <summary>Named sprites cut from one packed texture or gathered from a folder of images.</summary>
public sealed class SpriteAtlas
{
    private readonly Sprite[] sprites;

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        Name = name ?? "";
        this.sprites = sprites.ToArray();
    }

    public string Name { get; }

    public IReadOnlyList<Sprite> Sprites => sprites;

    public int SpriteCount => sprites.Length;

    /// <summary>The sprite of exactly that name (case-sensitive), or null.</summary>
    public Sprite? GetSprite(string name) => Array.Find(sprites, s => string.Equals(s.Name, name, StringComparison.Ordinal));

    public override string ToString() => Name;
}
