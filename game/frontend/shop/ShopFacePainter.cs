using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>
/// Rounded vertical gradients for the shop's faces and ribbons, painted once per size and colour pair and
/// shared by every tile that wears them: a gradient image would paint its own copy for each tile, which
/// made the first frame of a full shop slow.
/// </summary>
public static class ShopFacePainter
{
    private static readonly Dictionary<(int, int, int, Color, Color), Sprite> painted = [];
    private static readonly object gate = new();

    /// <summary>An image on the object showing the gradient from <paramref name="bottom"/> to <paramref name="top"/> with rounded corners.</summary>
    public static Image Face(SceneObject obj, float width, float height, float radius, Color bottom, Color top)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = Sprite(width, height, radius, bottom, top);
        image.RaycastTarget = false;
        return image;
    }

    public static Sprite Sprite(float width, float height, float radius, Color bottom, Color top)
    {
        var w = Math.Clamp((int)MathF.Round(width), 1, 1024);
        var h = Math.Clamp((int)MathF.Round(height), 1, 1024);
        var r = Math.Clamp((int)MathF.Round(radius), 0, Math.Min(w, h) / 2);
        var key = (w, h, r, bottom, top);
        lock (gate)
        {
            if (painted.TryGetValue(key, out var sprite)) return sprite;
            sprite = Painted(w, h, r, bottom, top);
            painted[key] = sprite;
            return sprite;
        }
    }

    // Painted again if its pixels are ever read after the renderer took its copy. Apart from Sprite, so
    // that its captures are made only when painting.
    private static Sprite Painted(int width, int height, int radius, Color bottom, Color top) =>
        new(Paint(width, height, radius, bottom, top).WithPixelSource(() => Paint(width, height, radius, bottom, top).Pixels));

    private static Texture Paint(int width, int height, int radius, Color bottom, Color top)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Rows are stored top first; the gradient runs from the bottom colour up.
            var colour = Color.Lerp(bottom, top, 1f - ((y + 0.5f) / height));
            for (var x = 0; x < width; x++)
            {
                var dx = MathF.Max(MathF.Abs(x + 0.5f - (width / 2f)) - ((width / 2f) - radius), 0f);
                var dy = MathF.Max(MathF.Abs(y + 0.5f - (height / 2f)) - ((height / 2f) - radius), 0f);
                var coverage = Math.Clamp(radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                var i = (y * width + x) * 4;
                pixels[i] = (byte)MathF.Round(colour.R * 255f);
                pixels[i + 1] = (byte)MathF.Round(colour.G * 255f);
                pixels[i + 2] = (byte)MathF.Round(colour.B * 255f);
                pixels[i + 3] = (byte)MathF.Round(colour.A * coverage * 255f);
            }
        }
        return new Texture(width, height, pixels, $"shop face {width}x{height}");
    }
}
