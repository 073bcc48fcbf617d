namespace Engine.Assets;

/// <summary>
/// The JSON beside a PNG ("icon.png" + "icon.json"), all members optional: how the image becomes a sprite
/// (pivot 0..1 with y up, pixels per unit, 9-slice borders left, bottom, right, top in pixels), or, with
/// "sprites", the index of a packed atlas: each sprite's name and rectangle [x, y, width, height] in
/// pixels from the image's top-left corner, with its own pivot, pixels per unit and borders.
/// </summary>
internal sealed class SpriteSheetInfo
{
    public float[]? Pivot { get; set; }
    public float? PixelsPerUnit { get; set; }
    public float[]? Border { get; set; }
    public List<SpriteInfo>? Sprites { get; set; }
}

internal sealed class SpriteInfo
{
    public string? Name { get; set; }
    public float[]? Rect { get; set; }
    public float[]? Pivot { get; set; }
    public float? PixelsPerUnit { get; set; }
    public float[]? Border { get; set; }
}
