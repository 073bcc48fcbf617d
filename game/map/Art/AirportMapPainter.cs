/*
 * Draws the airport picture as simple shapes on a PixelCanvas and returns it as a texture. Paint
 * calls one method per area in a fixed order, and later shapes cover earlier ones, so seams and
 * shadows depend on that order. The drawing methods work in texture pixels with y running down
 * from the top, while ToPixel converts from centred map units with y up. Most positions are
 * literals that have to agree between methods, so moving one area means checking its neighbours.
 */
using Engine.Assets;
using Engine.Mathematics;

namespace Orvia;

/// <summary>
/// Paints the home airport's map picture in code: grass, the runway with its markings, taxiways, the
/// apron, the terminal, the forecourt, the road and the car park, with trees between them. One texture
/// pixel is two map units; the picture is 1080 × 2880 map units, top row first.
/// </summary>
public static class AirportMapPainter
{
    public const float MapWidth = 1080f;
    public const float MapHeight = 2880f;
    /// <summary>
    /// Must stay half of MapWidth and MapHeight, because ToPixel divides by a fixed 2. For example,
    /// map position (0, 0) becomes pixel (270, 720), the middle of the picture.
    /// </summary>
    public const int PixelWidth = 540;
    public const int PixelHeight = 1440;
    /// <summary>
    /// Given in pixels from the top, so the runway covers 160 to 224 and RunwayCentreY is 720 - 160
    /// - 32 = 528. The taxiways start at a literal 224 and do not follow a change here.
    /// </summary>
    public const float RunwayTop = 160f, RunwayHeight = 64f;

    /// <summary>The runway's centre line in the map's UI units, up from the map's centre (a pixel is a UI unit).</summary>
    public const float RunwayCentreY = (PixelHeight / 2f) - RunwayTop - (RunwayHeight / 2f);

    private static readonly Color Grass = Hex(0x78C257);
    private static readonly Color GrassLight = Hex(0x86CC62);
    private static readonly Color Asphalt = Hex(0x4B5059);
    private static readonly Color AsphaltEdge = Hex(0x3C4048);
    private static readonly Color Concrete = Hex(0xB8BEC6);
    private static readonly Color ConcreteDark = Hex(0xA3AAB3);
    private static readonly Color Paving = Hex(0xE8DDC0);
    private static readonly Color PavingDark = Hex(0xD7C9A5);
    private static readonly Color Marking = Hex(0xF4F6F8);
    private static readonly Color Guide = Hex(0xF5C84B);
    private static readonly Color TerminalWall = Hex(0xEEF2F6);
    private static readonly Color TerminalFloor = Hex(0xDCE4EC);
    private static readonly Color Glass = Hex(0x6FB7E6);
    private static readonly Color GlassDark = Hex(0x3F8CC4);
    /// <summary>
    /// Mostly transparent, so it darkens what is already painted. It has to be drawn after the
    /// ground and before the object that casts it.
    /// </summary>
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.18f);
    private static readonly Color TreeDark = Hex(0x3F8F3A);
    private static readonly Color TreeMid = Hex(0x52A548);
    private static readonly Color TreeLight = Hex(0x6DBE5C);

    /// <summary>Map position (map units from the centre, y up) to a texture pixel.</summary>
    public static (float x, float y) ToPixel(float mapX, float mapY) => ((mapX + (MapWidth / 2f)) / 2f, ((MapHeight / 2f) - mapY) / 2f);

    /// <summary>
    /// Each call paints a new canvas from scratch and returns a new texture, so a caller that needs
    /// the picture repeatedly should keep the result.
    /// </summary>
    public static Texture Paint()
    {
        var canvas = new PixelCanvas(PixelWidth, PixelHeight);
        PaintGrass(canvas);
        PaintRunway(canvas, RunwayTop);
        PaintTaxiways(canvas);
        PaintApron(canvas);
        PaintTerminal(canvas);
        PaintForecourt(canvas);
        PaintRoad(canvas, 896f);
        PaintParking(canvas);
        PaintTrees(canvas);
        return canvas.ToTexture("airport map");
    }

    /// <summary>
    /// Fills the whole canvas, so it has to run first or it would wipe out the other areas.
    /// </summary>
    private static void PaintGrass(PixelCanvas canvas)
    {
        canvas.Fill(Grass);
        // Mowing stripes give the lawn some life without drawing the eye.
        for (var y = 0; y < PixelHeight; y += 48) canvas.FillRect(0, y, PixelWidth, 24, GrassLight.WithAlpha(0.35f));
    }

    private static void PaintRunway(PixelCanvas canvas, float top)
    {
        const float height = RunwayHeight;
        // The asphalt drawn next covers all of this but the lowest 4 pixels, which remain as a
        // shadow along the runway's lower edge.
        canvas.FillRect(0, top + 4, PixelWidth, height, Shadow);
        canvas.FillRect(0, top, PixelWidth, height, Asphalt);
        canvas.FillRect(0, top, PixelWidth, 3, AsphaltEdge);
        canvas.FillRect(0, top + height - 3, PixelWidth, 3, AsphaltEdge);
        canvas.FillRect(0, top + 6, PixelWidth, 2, Marking);
        canvas.FillRect(0, top + height - 8, PixelWidth, 2, Marking);
        // Dashes of 24 with gaps of 20. The last one starts at 536 and would end at 560, so this
        // relies on FillRect cutting off what lies outside the canvas.
        for (var x = 8f; x < PixelWidth; x += 44f) canvas.FillRect(x, top + (height / 2f) - 2, 24, 4, Marking);
        // Threshold bars at both ends.
        for (var i = 0; i < 5; i++)
        {
            // The five bars run from 14 pixels below the top edge to 14 above the bottom one. The
            // second set starts at PixelWidth - 28, so both ends keep a margin of 6.
            canvas.FillRect(6, top + 14 + (i * 8), 22, 4, Marking);
            canvas.FillRect(PixelWidth - 28, top + 14 + (i * 8), 22, 4, Marking);
        }
    }

    private static void PaintTaxiways(PixelCanvas canvas)
    {
        foreach (var x in new[] { 120f, 396f })
        {
            // Reaches from the runway's edge at 224 down to 260, two pixels past the apron's top
            // at 258. The apron is painted afterwards and covers the overlap, so no grass shows in
            // the joint.
            canvas.FillRect(x, 224, 26, 36, Asphalt);
            canvas.FillRect(x + 12, 224, 2, 36, Guide);
        }
    }

    private static void PaintApron(PixelCanvas canvas)
    {
        canvas.FillRoundedRect(28, 258, 484, 180, 18, Concrete);
        // Expansion joints of the concrete slabs.
        for (var x = 28f + 40f; x < 512f; x += 40f) canvas.FillRect(x, 258, 1, 180, ConcreteDark);
        // Starts one slab in and stops before the lower edge, giving joints at 303, 348 and 393
        // and thus four rows of 45 pixels.
        for (var y = 258f + 45f; y < 438f; y += 45f) canvas.FillRect(28, y, 484, 1, ConcreteDark);
        canvas.FillRect(40, 300, 460, 2, Guide);
        // These stand lines share their centres with the jet bridges in PaintTerminal: 150 + 1 and
        // 142 + 9 are both 151. Move the two lists together.
        foreach (var x in new[] { 150f, 270f, 390f }) canvas.FillRect(x, 300, 2, 120, Guide);
    }

    private static void PaintTerminal(PixelCanvas canvas)
    {
        // Lies 6 pixels right of and 8 below the wall, so a strip of shadow stays visible on those
        // two sides.
        canvas.FillRoundedRect(36, 452, 476, 280, 26, Shadow);
        canvas.FillRoundedRect(30, 444, 480, 280, 26, TerminalWall);
        canvas.FillRoundedRect(42, 470, 456, 240, 18, TerminalFloor);
        // The glazed front towards the forecourt and the airside windows.
        canvas.FillGradient(30, 700, 480, 18, 8, Glass, GlassDark);
        for (var x = 50f; x < 500f; x += 36f) canvas.FillRect(x, 700, 2, 18, TerminalWall);
        canvas.FillGradient(30, 444, 480, 12, 6, GlassDark, Glass);
        // Floor tiles.
        for (var x = 42f + 38f; x < 498f; x += 38f) canvas.FillRect(x, 470, 1, 240, new Color(1f, 1f, 1f, 0.45f));
        for (var y = 470f + 40f; y < 710f; y += 40f) canvas.FillRect(42, y, 456, 1, new Color(1f, 1f, 1f, 0.45f));
        // Jet bridges out to the apron.
        foreach (var x in new[] { 142f, 262f, 382f }) canvas.FillRoundedRect(x, 404, 18, 48, 4, TerminalWall);
    }

    private static void PaintForecourt(PixelCanvas canvas)
    {
        canvas.FillRect(0, 730, PixelWidth, 160, Paving);
        for (var y = 730f; y < 890f; y += 20f)
        {
            // Shifts alternate courses by half a slab: y = 730 gives 36 and no offset, y = 750
            // gives 37 and an offset of 20. Starting at -offset keeps the left edge filled in the
            // shifted rows.
            var offset = ((int)(y / 20f) % 2) * 20f;
            for (var x = -offset; x < PixelWidth; x += 40f) canvas.FillRect(x, y, 1, 20, PavingDark);
            canvas.FillRect(0, y, PixelWidth, 1, PavingDark);
        }

        // Grass beds beside the plaza.
        canvas.FillRoundedRect(8, 752, 90, 120, 16, Grass);
        canvas.FillRoundedRect(PixelWidth - 98, 752, 90, 120, 16, Grass);
    }

    private static void PaintRoad(PixelCanvas canvas, float top)
    {
        const float height = 58f;
        canvas.FillRect(0, top - 4, PixelWidth, 4, ConcreteDark);
        canvas.FillRect(0, top, PixelWidth, height, Asphalt);
        // Drawn before the entrance, which then cuts through this kerb. With top = 896 the
        // entrance runs from 954 to 1004, exactly where the car park begins, so the two must move
        // together.
        canvas.FillRect(0, top + height, PixelWidth, 4, ConcreteDark);
        for (var x = 6f; x < PixelWidth; x += 36f) canvas.FillRect(x, top + (height / 2f) - 1.5f, 20, 3, Marking);
        // The car park's entrance.
        canvas.FillRect(250, top + height, 40, 50, Asphalt);
    }

    private static void PaintParking(PixelCanvas canvas)
    {
        canvas.FillRoundedRect(48, 1004, 444, 300, 18, Asphalt);
        for (var row = 0; row < 3; row++)
        {
            var y = 1024f + (row * 96f);
            // The inclusive limit matters: lines run from 64 to 472, 13 in all, enclosing 12 bays.
            // The last one ends at 474, level with the end of the cross line (64 + 410).
            for (var x = 64f; x <= 472f; x += 34f) canvas.FillRect(x, y, 2, 40, Marking);
            canvas.FillRect(64, y + 40, 410, 2, Marking);
        }
    }

    private static void PaintTrees(PixelCanvas canvas)
    {
        // The fixed seed gives the same trees on each run. The draws are taken in the order x, y,
        // radius, so adding or removing one changes all the random trees after it.
        var random = new Random(11);
        // One strip lies above the runway and the other below the car park, which ends at 1304.
        var bands = new (float top, float bottom)[] { (14f, 146f), (1316f, 1430f) };
        foreach (var (top, bottom) in bands)
        {
            for (var i = 0; i < 14; i++)
            {
                var x = 14f + (float)random.NextDouble() * (PixelWidth - 28f);
                var y = top + (float)random.NextDouble() * (bottom - top);
                Tree(canvas, x, y, 9f + (float)random.NextDouble() * 7f);
            }
        }

        // Placed by hand: the first four stand in the two forecourt beds, mirrored left to right
        // (30 and 510, 70 and 470), and the last two stand on either side of the car park.
        foreach (var (x, y) in new[] { (30f, 770f), (70f, 850f), (510f, 770f), (470f, 850f), (24f, 1100f), (516f, 1200f) })
        {
            Tree(canvas, x, y, 12f);
        }
    }

    private static void Tree(PixelCanvas canvas, float x, float y, float radius)
    {
        // The shadow falls to the lower right and the lighter circles shift to the upper left, so
        // the light appears to come from there. The circles go from large to small, because each
        // one covers part of the one before.
        canvas.FillCircle(x + 3, y + 4, radius, Shadow);
        canvas.FillCircle(x, y, radius, TreeDark);
        canvas.FillCircle(x - (radius * 0.15f), y - (radius * 0.15f), radius * 0.8f, TreeMid);
        canvas.FillCircle(x - (radius * 0.35f), y - (radius * 0.35f), radius * 0.35f, TreeLight);
    }

    /// <summary>
    /// Splits a 0xRRGGBB value by shifting, and the byte casts drop the higher bits: 0x78C257
    /// becomes 120, 194, 87.
    /// </summary>
    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
