using Engine.Assets;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A texture shown through a UV rectangle (0..1 of the texture, y up). A UV rectangle beyond 0..1 repeats
/// the texture, so moving it scrolls a tiled pattern.
/// </summary>
public sealed class RawImage : Graphic
{
    private const int MaxTiles = 64;

    public Texture? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Populate(UIDrawList list, in GraphicDrawContext context)
    {
        var tint = context.Tint(Color);
        var rect = context.ScreenRect;
        if (Texture is not { } texture)
        {
            list.AddRect(rect, tint);
            return;
        }
        var uv = UvRect;
        if (!(uv.Width > 0f && uv.Height > 0f) || !float.IsFinite(uv.X + uv.Y + uv.Width + uv.Height)) return;

        // One draw per texture repeat the UV rectangle covers.
        var firstColumn = (int)MathF.Floor(uv.X);
        var firstRow = (int)MathF.Floor(uv.Y);
        var lastColumn = (int)MathF.Ceiling(uv.XMax) - 1;
        var lastRow = (int)MathF.Ceiling(uv.YMax) - 1;
        if ((long)(lastColumn - firstColumn + 1) * (lastRow - firstRow + 1) > MaxTiles) return;

        for (var row = firstRow; row <= lastRow; row++)
        {
            var v0 = MathF.Max(uv.Y, row);
            var v1 = MathF.Min(uv.YMax, row + 1);
            if (v1 <= v0) continue;
            for (var column = firstColumn; column <= lastColumn; column++)
            {
                var u0 = MathF.Max(uv.X, column);
                var u1 = MathF.Min(uv.XMax, column + 1);
                if (u1 <= u0) continue;
                var dest = new Rect(
                    rect.X + (u0 - uv.X) / uv.Width * rect.Width,
                    rect.Y + (v0 - uv.Y) / uv.Height * rect.Height,
                    (u1 - u0) / uv.Width * rect.Width,
                    (v1 - v0) / uv.Height * rect.Height);
                // Texture rows are y down: v (y up) 1 is the top row.
                var source = new Rect(
                    (u0 - column) * texture.Width,
                    (1f - (v1 - row)) * texture.Height,
                    (u1 - u0) * texture.Width,
                    (v1 - v0) * texture.Height);
                list.AddTexture(texture, source, dest, tint);
            }
        }
    }
}
