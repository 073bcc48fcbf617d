using Engine.Mathematics;
using static Orvia.FacilityPen;

namespace Orvia;

/// <summary>
/// The facilities outside the terminal, seen from above: the car park with its booth and barrier, the
/// fuel farm's tanks, and the control tower whose cab stands higher (a longer shadow) with every rank.
/// </summary>
public static class AirsideFacilityPainters
{
    private static readonly Color Asphalt = Hex(0x5A606A);
    private static readonly Color Marking = Hex(0xF4F6F8);
    private static readonly Color Concrete = Hex(0xC9CED6);
    private static readonly Color ConcreteDark = Hex(0x9AA2AD);
    private static readonly Color Yellow = Hex(0xF59F00);
    private static readonly Color YellowLight = Hex(0xFFE066);
    private static readonly Color Red = Hex(0xE03131);
    private static readonly Color Solar = Hex(0x1E3A66);
    private static readonly Color Glass = Hex(0x66D9E8);
    private static readonly Color GlassDark = Hex(0x1098AD);

    /// <summary>A lot of marked bays with a booth and barrier; fuller from rank 1, a solar canopy at 2, a parking deck at 3.</summary>
    public static void Parking(FacilityPen pen, int rank)
    {
        float w = pen.Width, h = pen.Height;
        pen.Rect(Rim, Rim, w - (2f * Rim), h - (2f * Rim), Asphalt, 6f);
        pen.Rect(Rim, Rim, w - (2f * Rim), 1.5f, ConcreteDark, 1f);
        // The booth and its striped barrier at the entrance, bottom left.
        var boothY = h - Rim - 13f;
        pen.Block(Rim + 3f, boothY, 10f, 9f, 2f, White, SteelLight, 2f);
        pen.Rect(Rim + 4.5f, boothY + 1.5f, 7f, 3f, Hex(0x9FD3F2), 1f);
        for (var i = 0; i < 6; i++) pen.Rect(Rim + 14f + (i * 3f), boothY + 4f, 3f, 1.6f, i % 2 == 0 ? Red : Marking);

        var bayLeft = rank >= 3 ? Rim + 34f : Rim + 8f;
        var bayRight = w - Rim - 4f;
        var bays = (int)((bayRight - bayLeft) / 9f);
        var filled = rank switch { 0 => 3, 1 => 6, 2 => 9, _ => 12 };
        var parked = 0;
        foreach (var rowTop in new[] { Rim + 4f, Rim + 20f })
        {
            for (var b = 0; b <= bays; b++) pen.Rect(bayLeft + (b * 9f), rowTop, 0.8f, 13f, Marking);
            for (var b = 0; b < bays; b++)
            {
                if ((b * 5 + (int)rowTop) % 3 == 2 || parked >= filled) continue;
                pen.Car(bayLeft + (b * 9f) + 4.9f, rowTop + 6.5f, Bright[(b + parked) % Bright.Length]);
                parked++;
            }
        }

        if (rank >= 2)
        {
            // Chargers at the head of the front row's bays.
            for (var b = 0; b < bays; b++)
            {
                pen.Rect(bayLeft + (b * 9f) + 3.4f, Rim + 34.5f, 3f, 2f, Hex(0x2F9E44), 0.6f);
                pen.Rect(bayLeft + (b * 9f) + 4.4f, Rim + 35f, 1f, 1f, Hex(0xB2F2BB));
            }
        }

        if (rank == 2)
        {
            // Solar panels roofing the back row.
            pen.Rect(bayLeft, Rim + 3f, bayRight - bayLeft, 10f, new Color(0.12f, 0.23f, 0.4f, 0.85f), 1f);
            for (var x = bayLeft + 4f; x < bayRight; x += 4f) pen.Rect(x, Rim + 3f, 0.4f, 10f, Hex(0x4C6EF5));
            pen.Rect(bayLeft, Rim + 7.8f, bayRight - bayLeft, 0.4f, Hex(0x4C6EF5));
        }

        if (rank >= 3)
        {
            // The parking deck: a concrete block with cars on its roof and the ramp up its side.
            var deckX = Rim + 3f;
            var deckY = Rim + 3f;
            var deckWidth = 28f;
            var deckHeight = h - (2f * Rim) - 20f;
            pen.Block(deckX, deckY, deckWidth, deckHeight, 2f, Concrete, ConcreteDark, 4f);
            pen.Rect(deckX + 2f, deckY + 2f, deckWidth - 4f, deckHeight - 4f, Asphalt, 1.5f);
            for (var y = deckY + 3f; y < deckY + deckHeight - 8f; y += 9f)
            {
                pen.Rect(deckX + 3f, y, deckWidth - 6f, 0.6f, Marking);
                pen.Car(deckX + 9f, y + 4.5f, Bright[(int)y % Bright.Length], upright: false);
            }

            pen.Rect(deckX + deckWidth - 8f, deckY + deckHeight - 8f, 5f, 6f, YellowLight, 1f);
            pen.Polygon(Concrete, (deckX + deckWidth, deckY + 4f), (deckX + deckWidth + 4f, deckY + 8f), (deckX + deckWidth + 4f, deckY + deckHeight), (deckX + deckWidth, deckY + deckHeight));
        }

        // A pay machine by the barrier from rank 1.
        if (rank >= 1) pen.Block(Rim + 33f, boothY + 1f, 4f, 6f, 1f, YellowLight, Yellow, 1.5f);
    }

    /// <summary>Round fuel tanks inside a bund wall: one, two, three, then three and the tanker.</summary>
    public static void Fuel(FacilityPen pen, int rank)
    {
        float w = pen.Width, h = pen.Height;
        // The bund: a low concrete wall round a gravel floor.
        pen.Block(Rim, Rim, w - (2f * Rim), h - (2f * Rim), 5f, Concrete, ConcreteDark, 1.5f);
        pen.Rect(Rim + 2.5f, Rim + 2.5f, w - (2f * Rim) - 5f, h - (2f * Rim) - 5f, Hex(0xD8CFC0), 4f);
        var tanks = Math.Min(3, rank + 1);
        var radius = tanks == 1 ? Math.Min(w, h) * 0.26f : Math.Min(w / 4.4f, h / 4.4f);
        var places = tanks switch
        {
            1 => new[] { (0.5f, 0.42f) },
            2 => [(0.3f, 0.38f), (0.7f, 0.38f)],
            _ => [(0.27f, 0.3f), (0.73f, 0.3f), (0.5f, 0.64f)],
        };

        if (rank >= 3) places = [(0.27f, 0.27f), (0.73f, 0.27f), (0.27f, 0.62f)];
        // The pipes joining the tanks to the stand at the front.
        var standX = w * 0.5f;
        var standY = h - Rim - 6f;
        foreach (var (px, py) in places) pen.Line(w * px, h * py, standX, standY, 1.2f, Yellow);
        foreach (var (px, py) in places) Tank(pen, w * px, h * py, radius);
        pen.Block(standX - 5f, standY - 2.5f, 10f, 5f, 1f, YellowLight, Yellow, 1f);
        // Hazard stripes across the gate.
        for (var i = 0; i < 6; i++) pen.Rect(Rim + 3f + (i * 3f), h - Rim - 2.4f, 1.6f, 2f, i % 2 == 0 ? Ink : YellowLight);
        if (rank >= 3) Tanker(pen, w * 0.73f, h * 0.63f);
    }

    /// <summary>A fuel tank seen from above: its shadow, the white drum, the yellow band and the roof's hatch.</summary>
    private static void Tank(FacilityPen pen, float x, float y, float radius)
    {
        pen.Circle(x + (radius * 0.25f), y + (radius * 0.35f), radius, Shade);
        pen.Circle(x, y, radius, Hex(0xE9ECEF));
        pen.Circle(x, y, radius * 0.86f, Yellow);
        pen.Circle(x, y, radius * 0.74f, White);
        pen.Circle(x - (radius * 0.2f), y - (radius * 0.2f), radius * 0.4f, Hex(0xFFFFFF));
        pen.Rect(x + (radius * 0.2f), y - (radius * 0.15f), radius * 0.3f, radius * 0.3f, Steel, 1f);
        pen.Line(x + (radius * 0.74f), y, x + radius, y, 1f, Steel);
    }

    /// <summary>The fuel tanker parked by the farm, nose up.</summary>
    private static void Tanker(FacilityPen pen, float x, float y)
    {
        pen.Rect(x - 4.4f + 1f, y - 9f + 1.4f, 8.8f, 20f, Shade, 2f);
        pen.Gradient(x - 4.4f, y - 4f, 8.8f, 15f, 4f, White, SteelLight);
        pen.Rect(x - 4.4f, y + 1f, 8.8f, 1.4f, Yellow);
        pen.Rect(x - 4f, y - 9f, 8f, 5f, Red, 1.6f);
        pen.Rect(x - 3f, y - 8.4f, 6f, 1.8f, Hex(0x9FD3F2), 0.6f);
    }

    /// <summary>A radar seen from above: its turntable and the bar of its antenna.</summary>
    private static void Radar(FacilityPen pen, float x, float y)
    {
        pen.Circle(x + 1f, y + 1.2f, 4f, Shade);
        pen.Circle(x, y, 4f, White);
        pen.Line(x - 3.5f, y - 1.4f, x + 3.5f, y + 1.4f, 1.4f, Steel);
        pen.Circle(x, y, 1f, Red);
    }

    /// <summary>The control tower from above: a base building, the cab's glass ring and roof, aerials; taller each rank.</summary>
    public static void Tower(FacilityPen pen, int rank)
    {
        float w = pen.Width, h = pen.Height;
        // The paved plaza the tower stands on.
        pen.Rect(Rim, Rim, w - (2f * Rim), h - (2f * Rim), Hex(0xD5DAE0), 6f);
        for (var y = Rim + 8f; y < h - Rim - 2f; y += 8f) pen.Rect(Rim + 2f, y, w - (2f * Rim) - 4f, 0.5f, Hex(0xC3C9D1));
        // The base building, larger each rank, with roof units.
        var baseTop = h * (0.58f - (rank * 0.03f));
        pen.Block(Rim, baseTop, w - (2f * Rim), h - baseTop - Rim, 3f, Concrete, ConcreteDark, 2f);
        pen.Rect(Rim + 2f, baseTop + 2f, w - (2f * Rim) - 4f, h - baseTop - Rim - 4f, Hex(0xDEE2E6), 2f);
        for (var i = 0; i <= rank; i++) pen.Block(Rim + 4f + (i * 8f), h - Rim - 9f, 6f, 5f, 1f, White, SteelLight, 1f);
        // Skylights over the offices, one more per rank, each with its glazing bars.
        var skylights = 2 + rank;
        var lightWidth = (w - (2f * Rim) - 22f) / skylights;
        for (var i = 0; i < skylights; i++)
        {
            var lx = Rim + 16f + (i * lightWidth);
            pen.Gradient(lx, baseTop + 4f, lightWidth - 2f, 7f, 1f, Hex(0x9FD3F2), Hex(0x4DABF7));
            pen.Rect(lx + ((lightWidth - 2f) / 2f) - 0.3f, baseTop + 4f, 0.6f, 7f, White);
        }
        if (rank >= 2)
        {
            // A helipad on the base's roof.
            var hx = w - Rim - 11f;
            var hy = h - Rim - 10f;
            pen.Circle(hx, hy, 6f, Hex(0x495057));
            pen.Circle(hx, hy, 5.2f, Hex(0x5C636B));
            pen.Rect(hx - 2.2f, hy - 2.5f, 0.9f, 5f, Marking);
            pen.Rect(hx + 1.3f, hy - 2.5f, 0.9f, 5f, Marking);
            pen.Rect(hx - 2.2f, hy - 0.45f, 4.4f, 0.9f, Marking);
        }

        // The shaft's shadow: the taller the tower, the further it reaches.
        var cx = w / 2f;
        var cy = h * 0.3f;
        var cab = Math.Min(w * 0.32f, 14f + rank);
        if (rank >= 1)
        {
            // The glazed link from the offices to the tower's foot.
            pen.Block(cx - 3.5f, cy, 7f, baseTop - cy + 1f, 1.5f, White, SteelLight, 1.5f);
            pen.Rect(cx - 1.5f, cy, 3f, baseTop - cy, Hex(0x74C0FC), 1f);
        }

        var reach = 6f + (rank * 3f);
        var shaft = new Color(0f, 0f, 0f, 0.14f);
        pen.Line(cx, cy, cx + (reach * 0.7f), cy + reach, cab * 0.7f, shaft);
        pen.Circle(cx + (reach * 0.7f), cy + reach, cab * 0.75f, shaft);
        // The cab: a gallery, the tilted glass, and its roof with the aerials.
        pen.Circle(cx, cy, cab, Hex(0xADB5BD));
        pen.Gradient(cx - (cab * 0.88f), cy - (cab * 0.88f), cab * 1.76f, cab * 1.76f, cab * 0.88f, Glass, GlassDark);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            pen.Line(cx + (MathF.Cos(a) * cab * 0.55f), cy + (MathF.Sin(a) * cab * 0.55f), cx + (MathF.Cos(a) * cab * 0.88f), cy + (MathF.Sin(a) * cab * 0.88f), 0.8f, Hex(0xE9ECEF));
        }

        pen.Circle(cx, cy, cab * 0.55f, Hex(0xF1F3F5));
        pen.Circle(cx, cy, cab * 0.4f, SteelLight);
        pen.Line(cx, cy, cx + 1.5f, cy - (cab * 0.35f), 1f, Ink);
        pen.Circle(cx, cy, 1.4f, Red);
        // A radar on the base's roof, a second one at the top rank.
        Radar(pen, Rim + 8f, baseTop + 6f);
        if (rank >= 3) Radar(pen, w - Rim - 8f, baseTop + 6f);
        // The controllers' cars by the plaza's edge, and a weather mast from rank 1.
        for (var i = 0; i < Math.Min(rank + 1, 2); i++) pen.Car(Rim + 6f + (i * 9f), Rim + 9f, Bright[i + 1]);
        if (rank >= 1)
        {
            var mx = w - Rim - 7f;
            var my = Rim + 8f;
            // Satellite dishes on the plaza below the mast.
            foreach (var dy in new[] { 9f, 16f })
            {
                pen.Circle(mx + 0.8f, my + dy + 0.8f, 3f, Shade);
                pen.Circle(mx, my + dy, 3f, White);
                pen.Circle(mx, my + dy, 1.9f, SteelLight);
                pen.Circle(mx + 0.6f, my + dy - 0.6f, 0.7f, Ink);
            }

            pen.Line(mx - 3f, my, mx + 3f, my, 0.8f, Steel);
            pen.Line(mx, my - 3f, mx, my + 3f, 0.8f, Steel);
            foreach (var (dx, dy) in new[] { (-3f, 0f), (3f, 0f), (0f, -3f), (0f, 3f) }) pen.Circle(mx + dx, my + dy, 1.1f, White);
            pen.Circle(mx, my, 1f, Red);
        }

        if (rank >= 3)
        {
            // Beacons round the gallery.
            for (var i = 0; i < 4; i++)
            {
                var a = (i * MathF.Tau / 4f) + 0.4f;
                pen.Circle(cx + (MathF.Cos(a) * cab * 0.95f), cy + (MathF.Sin(a) * cab * 0.95f), 1.1f, Red);
            }
        }
    }
}
