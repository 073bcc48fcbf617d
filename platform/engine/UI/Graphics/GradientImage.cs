using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How a gradient image blends its two colours; the numbers are stored in templates.</summary>
public enum GradientMode
{
    Plain = 0,
    Horizontal = 1,
    Vertical = 2,
}

/// <summary>
/// A panel in one colour or a two-colour gradient: horizontal from <see cref="Graphic.Color"/> on the left
/// to <see cref="SecondColor"/> on the right, vertical from the bottom to the top.
/// </summary>
public sealed class GradientImage : Graphic
{
    public GradientMode Mode { get; set; } = GradientMode.Vertical;

    public Color SecondColor { get; set; } = Color.White;

    /// <summary>Rounds the corners by this many screen units; a rounded gradient is drawn as a texture made for its size.</summary>
    public float CornerRadius { get; set; }

    private Texture? rounded;
    private (Color from, Color to, GradientMode mode, int width, int height, float radius) roundedKey;
    // The frame since which the rectangle has had another size than the texture was painted for; -1 while it has not.
    private long resizedSince = -1;

    /// <summary>
    /// How long, in frames, a texture is stretched over a rectangle of a nearby size before it is painted
    /// again at that size: a bump or a pulse in scale lasts less, and returns to the painted size.
    /// </summary>
    internal const int StretchFrames = 60;

    /// <summary>How far (as a share of the painted size, either way) a texture is stretched rather than painted again.</summary>
    internal const float StretchShare = 0.25f;

    protected internal override void Populate(UIDrawList list, in GraphicDrawContext context)
    {
        var from = context.Tint(Color);
        if (CornerRadius > 0f)
        {
            if (Mode == GradientMode.Plain || Color == SecondColor)
            {
                list.AddRoundedRect(context.ScreenRect, CornerRadius, from);
                return;
            }

            var texture = RoundedTexture(context.ScreenRect);
            if (texture is not null)
            {
                list.AddTexture(texture, new Rect(0, 0, texture.Width, texture.Height), context.ScreenRect, new Color(1f, 1f, 1f, context.Alpha));
                return;
            }
        }


        switch (Mode)
        {
            case GradientMode.Horizontal:
                list.AddGradient(context.ScreenRect, from, context.Tint(SecondColor), GradientDirection.Horizontal);
                break;
            case GradientMode.Vertical:
                list.AddGradient(context.ScreenRect, from, context.Tint(SecondColor), GradientDirection.Vertical);
                break;
            default:
                list.AddRect(context.ScreenRect, from);
                break;
        }
    }

    /// <summary>The gradient with rounded, smoothed corners at the rectangle's pixel size; remade when it changes.</summary>
    private Texture? RoundedTexture(Rect rect)
    {
        var width = Math.Clamp((int)MathF.Round(rect.Width), 1, 1024);
        var height = Math.Clamp((int)MathF.Round(rect.Height), 1, 1024);
        var key = (Color, SecondColor, Mode, width, height, CornerRadius);
        if (rounded is not null && roundedKey == key)
        {
            resizedSince = -1;
            return rounded;
        }
        if (rounded is not null && roundedKey with { width = width, height = height } == key && Near(width, roundedKey.width) && Near(height, roundedKey.height))
        {
            // A passing change of size (an animated scale) is drawn by stretching what was painted: painting
            // it anew each frame would make a pixel buffer and a texture upload a frame for the whole animation.
            if (resizedSince < 0) resizedSince = Time.FrameCount;
            if (Time.FrameCount - resizedSince < StretchFrames) return rounded;
        }
        resizedSince = -1;

        var radius = Math.Min(CornerRadius, Math.Min(width, height) / 2f);
        // A new look at the same size (a fading or pulsing colour) repaints the texture in place: no new
        // pixel buffer, and the renderer updates its copy rather than making another.
        var reuse = rounded is not null && rounded.Width == width && rounded.Height == height;
        var pixels = reuse ? rounded!.PixelsToOverwrite() : new byte[width * height * 4];
        var (from, to, mode) = (Color, SecondColor, Mode);
        Paint(pixels, width, height, radius, from, to, mode);

        roundedKey = key;
        if (reuse)
        {
            rounded!.MarkChanged();
            return rounded;
        }
        return rounded = Painted(pixels, width, height, radius, from, to, mode);
    }

    /// <summary>
    /// A look painted once can be painted again, so the renderer need not keep its pixels in memory; one
    /// repainted in place keeps them (the repaints write into that buffer). Apart from the caller so that
    /// its captures are made only here, not on every frame's call.
    /// </summary>
    private static Texture Painted(byte[] pixels, int width, int height, float radius, Color from, Color to, GradientMode mode) =>
        new Texture(width, height, pixels, "rounded gradient").WithPixelSource(() =>
        {
            var again = new byte[width * height * 4];
            Paint(again, width, height, radius, from, to, mode);
            return again;
        });

    private static void Paint(byte[] pixels, int width, int height, float radius, Color from, Color to, GradientMode mode)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Vertical runs from the bottom (first colour) to the top; rows are stored top first.
                var t = mode == GradientMode.Horizontal ? (x + 0.5f) / width : 1f - ((y + 0.5f) / height);
                var dx = MathF.Max(MathF.Abs(x + 0.5f - (width / 2f)) - ((width / 2f) - radius), 0f);
                var dy = MathF.Max(MathF.Abs(y + 0.5f - (height / 2f)) - ((height / 2f) - radius), 0f);
                var coverage = Math.Clamp(radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                var i = ((y * width) + x) * 4;
                pixels[i] = Channel(from.R, to.R, t);
                pixels[i + 1] = Channel(from.G, to.G, t);
                pixels[i + 2] = Channel(from.B, to.B, t);
                pixels[i + 3] = (byte)Math.Clamp((from.A + ((to.A - from.A) * t)) * coverage * 255f + 0.5f, 0f, 255f);
            }
        }
    }

    private static bool Near(int size, int painted) => MathF.Abs(size - painted) <= painted * StretchShare;

    private static byte Channel(float from, float to, float t) => (byte)Math.Clamp((from + ((to - from) * t)) * 255f + 0.5f, 0f, 255f);
}
