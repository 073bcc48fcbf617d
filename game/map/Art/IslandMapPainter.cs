using Engine.Assets;
using Engine.Mathematics;
using static Orvia.AirportMapPainter;

namespace Orvia;

/// <summary>
/// Paints an event island's map in code, on the home map's grid so the items and the landing planes stand
/// where they do at home: the sea with its waves and shallows, the island with a sandy shore, the runway
/// across its top, a paved pad under every facility, a jetty, palms and a small islet.
/// </summary>
public static class IslandMapPainter
{
    private static readonly Color Foam = new(1f, 1f, 1f, 0.55f);
    private static readonly Color Wave = new(1f, 1f, 1f, 0.22f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.16f);
    private static readonly Color Asphalt = Colour("#4B5059");
    private static readonly Color AsphaltEdge = Colour("#3C4048");
    private static readonly Color Marking = Colour("#F4F6F8");
    private static readonly Color Guide = Colour("#F5C84B");
    private static readonly Color Wood = Colour("#A9774B");
    private static readonly Color WoodDark = Colour("#7E5533");
    private static readonly Color Trunk = Colour("#8B6239");
    private static readonly Color Frond = Colour("#2F9E44");
    private static readonly Color FrondLight = Colour("#51CF66");

    /// <summary>The island's outline: its centre and half sizes in pixels, and the shore's gentle wobble.</summary>
    private const float CentreX = PixelWidth / 2f, CentreY = 500f, HalfWidth = 236f, HalfHeight = 430f;

    /// <param name="pads">Facility positions in map units (from the centre, y up): each gets a paved pad.</param>
    public static Texture Paint(MapLook look, IEnumerable<(float x, float y)> pads)
    {
        var ground = Colour(look.ground);
        var groundLight = Colour(look.groundLight);
        var sand = Colour(look.sand);
        var sea = Colour(look.sea);
        var seaDeep = Colour(look.seaDeep);
        var pad = Colour(look.pad);
        var canvas = new PixelCanvas(PixelWidth, PixelHeight);

        PaintSea(canvas, sea, seaDeep);
        // The shallows around the shore, then the beach, then the island's ground.
        Island(canvas, CentreX, CentreY + 10f, HalfWidth + 26f, HalfHeight + 26f, Colour(look.shallows));
        Island(canvas, CentreX, CentreY, HalfWidth, HalfHeight, sand);
        Island(canvas, CentreX, CentreY - 4f, HalfWidth - 22f, HalfHeight - 24f, ground);
        // Soft patches of lighter grass so the ground is not one flat colour.
        var random = new Random(23);
        for (var i = 0; i < 18; i++)
        {
            var x = CentreX + (((float)random.NextDouble() * 2f) - 1f) * (HalfWidth - 70f);
            var y = CentreY + (((float)random.NextDouble() * 2f) - 1f) * (HalfHeight - 90f);
            canvas.FillCircle(x, y, 18f + ((float)random.NextDouble() * 22f), groundLight.WithAlpha(0.55f));
        }

        PaintRunway(canvas);
        foreach (var (x, y) in pads) Pad(canvas, x, y, pad);
        PaintJetty(canvas);
        Islet(canvas, 470f, 1240f, sand, ground);
        Islet(canvas, 92f, 1330f, sand, ground);
        PaintPalms(canvas, random);
        return canvas.ToTexture("island map");
    }

    private static void PaintSea(PixelCanvas canvas, Color sea, Color seaDeep)
    {
        canvas.FillGradient(0, 0, PixelWidth, PixelHeight, 0f, sea, seaDeep);
        // Rows of short wave crests, shifted row by row.
        for (var row = 0; row < PixelHeight / 36; row++)
        {
            var y = 18f + (row * 36f);
            for (var x = ((row % 2) * 40f) - 20f; x < PixelWidth; x += 80f) canvas.FillRoundedRect(x, y, 30f, 3f, 1.5f, Wave);
        }
    }

    /// <summary>A rounded island shape: a squarish ellipse (wide enough at the top for the runway) whose shore wobbles a little.</summary>
    private static void Island(PixelCanvas canvas, float cx, float cy, float rx, float ry, Color colour)
    {
        const int Points = 96;
        const float Squareness = 2f / 3.2f;
        var outline = new (float x, float y)[Points];
        for (var i = 0; i < Points; i++)
        {
            var angle = i * MathF.Tau / Points;
            var wobble = 1f + (0.025f * MathF.Sin(angle * 5f)) + (0.015f * MathF.Sin((angle * 9f) + 1.3f));
            var (cos, sin) = (MathF.Cos(angle), MathF.Sin(angle));
            var dx = MathF.Sign(cos) * MathF.Pow(MathF.Abs(cos), Squareness);
            var dy = MathF.Sign(sin) * MathF.Pow(MathF.Abs(sin), Squareness);
            outline[i] = (cx + (dx * rx * wobble), cy + (dy * ry * wobble));
        }

        canvas.FillPolygon(colour, outline);
    }

    private static void PaintRunway(PixelCanvas canvas)
    {
        const float top = RunwayTop, height = RunwayHeight, left = 50f, right = PixelWidth - 50f;
        canvas.FillRoundedRect(left, top + 4, right - left, height, 6f, Shade);
        canvas.FillRoundedRect(left, top, right - left, height, 6f, Asphalt);
        canvas.FillRect(left + 4, top, right - left - 8, 3, AsphaltEdge);
        canvas.FillRect(left + 4, top + height - 3, right - left - 8, 3, AsphaltEdge);
        for (var x = left + 40f; x < right - 50f; x += 44f) canvas.FillRect(x, top + (height / 2f) - 2, 24, 4, Marking);
        for (var i = 0; i < 5; i++)
        {
            canvas.FillRect(left + 8, top + 14 + (i * 8), 20, 4, Marking);
            canvas.FillRect(right - 28, top + 14 + (i * 8), 20, 4, Marking);
        }

        // The taxiway down to the pads.
        canvas.FillRect(CentreX - 13f, top + height, 26f, 240f, Asphalt);
        canvas.FillRect(CentreX - 1f, top + height, 2f, 240f, Guide);
    }

    /// <summary>A paved pad with a light rim, where one facility stands.</summary>
    private static void Pad(PixelCanvas canvas, float mapX, float mapY, Color pad)
    {
        var (x, y) = ToPixel(mapX, mapY);
        const float width = 150f, height = 96f;
        canvas.FillRoundedRect(x - (width / 2f) + 3f, y - (height / 2f) + 5f, width, height, 22f, Shade);
        canvas.FillRoundedRect(x - (width / 2f), y - (height / 2f), width, height, 22f, Marking.WithAlpha(0.85f));
        canvas.FillRoundedRect(x - (width / 2f) + 5f, y - (height / 2f) + 5f, width - 10f, height - 10f, 18f, pad);
        for (var i = 1; i < 4; i++) canvas.FillRect(x - (width / 2f) + 5f + (i * (width - 10f) / 4f), y - (height / 2f) + 5f, 1f, height - 10f, Shade);
    }

    /// <summary>A wooden jetty from the south shore out into the lagoon, with a float at its end.</summary>
    private static void PaintJetty(PixelCanvas canvas)
    {
        const float x = 300f, top = CentreY + HalfHeight - 20f, length = 150f;
        canvas.FillRect(x + 3f, top, 26f, length, Shade);
        canvas.FillRect(x, top, 26f, length, Wood);
        for (var y = top + 6f; y < top + length; y += 10f) canvas.FillRect(x, y, 26f, 2f, WoodDark);
        canvas.FillRoundedRect(x - 30f, top + length - 6f, 86f, 30f, 6f, Wood);
        canvas.FillRoundedRect(x - 34f, top + length + 24f, 94f, 4f, 2f, Foam);
    }

    private static void Islet(PixelCanvas canvas, float cx, float cy, Color sand, Color ground)
    {
        Island(canvas, cx, cy, 56f, 34f, Foam);
        Island(canvas, cx, cy, 50f, 29f, sand);
        Island(canvas, cx - 4f, cy - 4f, 30f, 16f, ground);
        Palm(canvas, cx + 6f, cy - 6f, 13f);
    }

    private static void PaintPalms(PixelCanvas canvas, Random random)
    {
        // Along the shore, clear of the runway and the pads.
        foreach (var angle in new[] { 0.5f, 0.85f, 1.25f, 1.95f, 2.3f, 2.7f, 3.6f, 5.85f })
        {
            var x = CentreX + (MathF.Cos(angle) * (HalfWidth - 26f));
            var y = CentreY + (MathF.Sin(angle) * (HalfHeight - 30f));
            Palm(canvas, x, y, 14f + ((float)random.NextDouble() * 6f));
        }

        foreach (var (x, y) in new[] { (70f, 430f), (470f, 430f), (80f, 760f), (460f, 760f), (150f, 860f), (390f, 880f) }) Palm(canvas, x, y, 16f);
    }

    /// <summary>A palm seen from above: its shadow, a ring of fronds and a light crown.</summary>
    private static void Palm(PixelCanvas canvas, float x, float y, float radius)
    {
        canvas.FillCircle(x + 4f, y + 5f, radius, Shade);
        for (var i = 0; i < 7; i++)
        {
            var angle = (i * MathF.Tau / 7f) + 0.3f;
            var (tipX, tipY) = (x + (MathF.Cos(angle) * radius * 1.1f), y + (MathF.Sin(angle) * radius * 1.1f));
            canvas.FillLine(x, y, tipX, tipY, radius * 0.5f, Frond);
            canvas.FillLine(x, y, (x + tipX) / 2f, (y + tipY) / 2f, radius * 0.18f, FrondLight);
        }

        canvas.FillCircle(x, y, radius * 0.45f, FrondLight);
        canvas.FillCircle(x, y, radius * 0.18f, Trunk);
    }

    private static Color Colour(string html) => ColorUtility.TryParseHtmlString(html, out var colour) ? colour : Color.White;
}
