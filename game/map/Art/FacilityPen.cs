using Engine.Mathematics;

namespace Orvia;

/// <summary>
/// Draws a facility's picture in the map's UI units from the picture's top-left (y down), on a canvas
/// <see cref="Scale"/> times finer, with the small things every facility is furnished with: floors,
/// people seen from above, bags, plants and cars. Light falls from the top-left, as on the map, so
/// shadows fall to the bottom-right.
/// </summary>
public sealed class FacilityPen
{
    /// <summary>Canvas pixels per UI unit: the map is drawn at one UI unit per screen pixel or finer.</summary>
    public const float Scale = 2f;

    /// <summary>How far the lot's rim shows around the facility's own floor, in UI units.</summary>
    public const float Rim = 3f;

    public static readonly Color Shade = new(0f, 0f, 0f, 0.2f);
    public static readonly Color Ink = Hex(0x343A40);
    public static readonly Color Steel = Hex(0x868E96);
    public static readonly Color SteelLight = Hex(0xCED4DA);
    public static readonly Color White = Hex(0xF8F9FA);
    private static readonly Color Skin = Hex(0xF1C27D);
    private static readonly Color Hair = Hex(0x5C4033);
    private static readonly Color Leaf = Hex(0x40A347);
    private static readonly Color LeafLight = Hex(0x69C96B);
    private static readonly Color Pot = Hex(0xB0704A);
    private static readonly Color Windscreen = Hex(0x9FD3F2);

    /// <summary>Colours of the bags, shirts and cars, picked in turn.</summary>
    public static readonly Color[] Bright = [Hex(0xF76707), Hex(0x1C7ED6), Hex(0xE03131), Hex(0x2F9E44), Hex(0xFAB005), Hex(0x845EF7), Hex(0x0CA678), Hex(0xD6336C)];

    private readonly PixelCanvas canvas;

    public FacilityPen(float width, float height)
    {
        Width = width;
        Height = height;
        canvas = new PixelCanvas((int)MathF.Ceiling(width * Scale), (int)MathF.Ceiling(height * Scale));
    }

    /// <summary>The picture's size in UI units.</summary>
    public float Width { get; }

    public float Height { get; }

    /// <summary>The painted pixels, top row first.</summary>
    public byte[] Pixels => canvas.ToTexture("").Pixels;

    public int PixelWidth => canvas.Width;

    public int PixelHeight => canvas.Height;

    public static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public void Rect(float x, float y, float width, float height, Color colour, float radius = 0f) =>
        canvas.FillRoundedRect(x * Scale, y * Scale, width * Scale, height * Scale, radius * Scale, colour);

    public void Gradient(float x, float y, float width, float height, float radius, Color top, Color bottom) =>
        canvas.FillGradient(x * Scale, y * Scale, width * Scale, height * Scale, radius * Scale, top, bottom);

    public void Circle(float x, float y, float radius, Color colour) => canvas.FillCircle(x * Scale, y * Scale, radius * Scale, colour);

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color colour) =>
        canvas.FillLine(x0 * Scale, y0 * Scale, x1 * Scale, y1 * Scale, thickness * Scale, colour);

    public void Polygon(Color colour, params (float x, float y)[] points) =>
        canvas.FillPolygon(colour, points.Select(p => (p.x * Scale, p.y * Scale)).ToArray());

    /// <summary>A block with its shadow cast to the bottom-right by <paramref name="lift"/> (how tall it stands).</summary>
    public void Block(float x, float y, float width, float height, float radius, Color top, Color bottom, float lift = 2f)
    {
        Rect(x + (lift * 0.7f), y + lift, width, height, Shade, radius);
        Gradient(x, y, width, height, radius, top, bottom);
    }

    /// <summary>The facility's own floor inside the lot's rim, with a fine grid of tiles.</summary>
    public void Floor(Color floor, Color joints, float tile = 8f)
    {
        Rect(Rim, Rim, Width - (2f * Rim), Height - (2f * Rim), floor, 7f);
        for (var x = Rim + tile; x < Width - Rim - 2f; x += tile) Rect(x, Rim + 2f, 0.5f, Height - (2f * Rim) - 4f, joints);
        for (var y = Rim + tile; y < Height - Rim - 2f; y += tile) Rect(Rim + 2f, y, Width - (2f * Rim) - 4f, 0.5f, joints);
    }

    /// <summary>A band across the floor's top in the facility's colour, with a light sign panel in its middle.</summary>
    public void SignBand(Color band, Color sign, float height = 7f)
    {
        Gradient(Rim, Rim, Width - (2f * Rim), height, 4f, band, Darker(band));
        Rect((Width / 2f) - 12f, Rim + 1.5f, 24f, height - 3f, sign, 1.5f);
    }

    /// <summary>A person seen from above: shoulders in their shirt and a head.</summary>
    public void Person(float x, float y, Color shirt)
    {
        Rect(x - 3.2f + 0.6f, y - 1.8f + 1f, 6.4f, 3.8f, Shade, 1.9f);
        Rect(x - 3.2f, y - 1.8f, 6.4f, 3.8f, shirt, 1.9f);
        Circle(x, y, 1.7f, Hair);
        Circle(x + 0.3f, y + 0.4f, 1.1f, Skin);
    }

    /// <summary>A suitcase seen from above, with its handle.</summary>
    public void Bag(float x, float y, float width, float height, Color colour)
    {
        Rect(x + 0.6f, y + 0.8f, width, height, Shade, 1f);
        Rect(x, y, width, height, colour, 1f);
        Rect(x + (width * 0.3f), y + (height * 0.4f), width * 0.4f, Math.Max(0.6f, height * 0.16f), Darker(colour), 0.3f);
    }

    /// <summary>A potted plant: a clay rim with leaves over it.</summary>
    public void Plant(float x, float y, float radius = 3.4f)
    {
        Circle(x + 0.8f, y + 1.1f, radius, Shade);
        Circle(x, y, radius, Pot);
        Circle(x, y, radius * 0.8f, Leaf);
        Circle(x - (radius * 0.25f), y - (radius * 0.25f), radius * 0.45f, LeafLight);
    }

    /// <summary>A car seen from above, nose up when <paramref name="upright"/>, else nose to the right.</summary>
    public void Car(float x, float y, Color body, bool upright = true)
    {
        var (w, h) = upright ? (7f, 12f) : (12f, 7f);
        Rect(x - (w / 2f) + 0.8f, y - (h / 2f) + 1.2f, w, h, Shade, 2f);
        Rect(x - (w / 2f), y - (h / 2f), w, h, body, 2f);
        if (upright)
        {
            Rect(x - 2.6f, y - 3.6f, 5.2f, 2.4f, Windscreen, 0.8f);
            Rect(x - 2.6f, y + 2.2f, 5.2f, 1.6f, Windscreen, 0.6f);
            Rect(x - 2.4f, y - 1f, 4.8f, 3f, Lighter(body), 0.8f);
        }
        else
        {
            Rect(x + 1.2f, y - 2.6f, 2.4f, 5.2f, Windscreen, 0.8f);
            Rect(x - 3.8f, y - 2.6f, 1.6f, 5.2f, Windscreen, 0.6f);
            Rect(x - 2f, y - 2.4f, 3f, 4.8f, Lighter(body), 0.8f);
        }
    }

    public static Color Darker(Color c, float by = 0.25f) => new(c.R * (1f - by), c.G * (1f - by), c.B * (1f - by), c.A);

    public static Color Lighter(Color c, float by = 0.3f) => new(c.R + ((1f - c.R) * by), c.G + ((1f - c.G) * by), c.B + ((1f - c.B) * by), c.A);
}
