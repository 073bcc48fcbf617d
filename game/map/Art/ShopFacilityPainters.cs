using Engine.Mathematics;
using static Orvia.FacilityPen;

namespace Orvia;

/// <summary>
/// The terminal's places to wait and spend, seen from above: the café with its counter and tables, the
/// duty-free shop with its shelves, the lounge with its sofas and bar, and the gate's rows of seats.
/// </summary>
public static class ShopFacilityPainters
{
    private static readonly Color Wood = Hex(0x9C6644);
    private static readonly Color WoodLight = Hex(0xE6B991);
    private static readonly Color Pink = Hex(0xD6336C);
    private static readonly Color PinkLight = Hex(0xFCC2D7);
    private static readonly Color Purple = Hex(0x7048E8);
    private static readonly Color PurpleLight = Hex(0xB197FC);
    private static readonly Color Teal = Hex(0x0CA678);
    private static readonly Color TealLight = Hex(0x63E6BE);
    private static readonly Color Glass = Hex(0x6FB7E6);
    private static readonly Color GlassDark = Hex(0x3F8CC4);

    /// <summary>A counter with the espresso machine and cakes, and round tables with chairs: more tables and an awning as it grows.</summary>
    public static void Cafe(FacilityPen pen, int rank)
    {
        float w = pen.Width, h = pen.Height;
        pen.Floor(Hex(0xF3E3CC), Hex(0xE3CCAA), 6f);
        if (rank >= 2)
        {
            // A striped awning over the counter.
            var stripes = 8 + rank;
            var stripe = (w - (2f * Rim)) / stripes;
            for (var i = 0; i < stripes; i++) pen.Rect(Rim + (i * stripe), Rim, stripe + 0.2f, 4f, i % 2 == 0 ? Hex(0xC0392B) : White);
        }

        // The barista stands between the back wall and the counter.
        var counterTop = Rim + (rank >= 2 ? 10f : 7f);
        pen.Person(Rim + 14f, counterTop - 2.6f, Hex(0x2B2B2B));
        if (rank >= 1) pen.Person(w - Rim - 30f, counterTop - 2.6f, Hex(0x2B2B2B));
        pen.Block(Rim + 4f, counterTop, w - (2f * Rim) - 8f, 8f, 2f, WoodLight, Wood);
        // The espresso machine, the cake case and the cups.
        pen.Rect(Rim + 20f, counterTop + 1.5f, 9f, 5f, Ink, 1f);
        pen.Circle(Rim + 22.5f, counterTop + 4f, 1f, SteelLight);
        pen.Circle(Rim + 26.5f, counterTop + 4f, 1f, SteelLight);
        pen.Rect(w - Rim - 24f, counterTop + 1.5f, 14f, 5f, Hex(0xD0EBFF), 1f);
        for (var i = 0; i < 4; i++) pen.Circle(w - Rim - 21.5f + (i * 3f), counterTop + 4f, 1.1f, Bright[(i + 4) % Bright.Length]);

        // Tables: two, then three, four, six.
        var tables = rank switch { 0 => 2, 1 => 3, 2 => 4, _ => 6 };
        var columns = tables > 3 ? (tables + 1) / 2 : tables;
        var rows = tables > 3 ? 2 : 1;
        var areaTop = counterTop + 12f;
        var areaHeight = h - Rim - 2f - areaTop;
        for (var i = 0; i < tables; i++)
        {
            var column = i % columns;
            var row = i / columns;
            var cx = Rim + ((column + 0.5f) * (w - (2f * Rim)) / columns);
            var cy = areaTop + ((row + 0.5f) * areaHeight / rows);
            foreach (var (dx, dy) in new[] { (-5.5f, 0f), (5.5f, 0f), (0f, -5.5f), (0f, 5.5f) }) pen.Circle(cx + dx, cy + dy, 2f, Wood);
            pen.Circle(cx + 0.8f, cy + 1.1f, 4f, Shade);
            pen.Circle(cx, cy, 4f, White);
            pen.Circle(cx - 1f, cy - 0.6f, 1f, Hex(0x6F4E37));
            if (i % 2 == 0) pen.Person(cx + 5.5f, cy, Bright[i % Bright.Length]);
        }

        if (rank >= 1) pen.Plant(w - Rim - 4f, h - Rim - 4f, 3f);
        if (rank >= 3) pen.Plant(Rim + 4f, h - Rim - 4f, 3f);
    }

    /// <summary>Shelves of goods in rows, a till and a perfume stand: more shelves as the shop grows.</summary>
    public static void DutyFree(FacilityPen pen, int rank)
    {
        float w = pen.Width, h = pen.Height;
        pen.Floor(Hex(0xFFF0F6), Hex(0xF8D9E6));
        pen.SignBand(Pink, PinkLight, 6f);
        // Wall shelves along the back, then free-standing ones in rows.
        var shelves = 1 + rank;
        var top = Rim + 9f;
        var shelfWidth = w - (2f * Rim) - 30f;
        for (var i = 0; i < shelves; i++)
        {
            var y = top + (i * Math.Min(9f, (h - top - Rim - 8f) / Math.Max(shelves, 2)));
            pen.Block(Rim + 4f, y, shelfWidth, 5f, 1.5f, White, SteelLight);
            for (var g = 0; g < (int)(shelfWidth / 3.2f) - 1; g++)
            {
                pen.Rect(Rim + 5.5f + (g * 3.2f), y + 1f, 2.2f, 3f, Bright[((g / 2) + i) % Bright.Length], 0.6f);
            }
        }

        // The till with a cashier and a shopper.
        var tillX = w - Rim - 22f;
        pen.Block(tillX, h - Rim - 16f, 16f, 7f, 2f, WoodLight, Wood);
        pen.Rect(tillX + 2f, h - Rim - 14.5f, 4f, 3f, Ink, 0.6f);
        pen.Person(tillX + 10f, h - Rim - 19f, Pink);
        pen.Person(tillX + 8f, h - Rim - 5f, Bright[1]);
        // The perfume stand: a round table of bottles.
        var standX = w - Rim - 13f;
        var standY = top + 6f;
        var radius = rank >= 2 ? 7f : 5f;
        pen.Circle(standX + 1f, standY + 1.4f, radius, Shade);
        pen.Circle(standX, standY, radius, White);
        pen.Circle(standX, standY, radius - 1.2f, PinkLight);
        for (var i = 0; i < 6 + (rank * 2); i++)
        {
            var a = i * MathF.Tau / (6 + (rank * 2));
            pen.Circle(standX + (MathF.Cos(a) * (radius - 2.6f)), standY + (MathF.Sin(a) * (radius - 2.6f)), 0.9f, Bright[i % Bright.Length]);
        }

        if (rank >= 1) pen.Person(Rim + 12f + (rank * 6f), h - Rim - 6f, Bright[4]);
        if (rank >= 3)
        {
            // A red carpet along the aisle and a plant by the door.
            pen.Rect(Rim + 4f, h - Rim - 3f, shelfWidth, 2f, Hex(0xE03131), 1f);
            pen.Plant(Rim + 4f, h - Rim - 6f, 2.6f);
        }
    }

    /// <summary>Sofas round low tables on a deep carpet, a bar along the back: more seating and a second bar as it grows.</summary>
    public static void Lounge(FacilityPen pen, int rank)
    {
        float w = pen.Width, h = pen.Height;
        pen.Floor(Hex(0xE5DBFF), Hex(0xD0BFFF), 10f);
        // The bar with its bottles.
        var barWidth = rank >= 2 ? w - (2f * Rim) - 8f : w * 0.55f;
        pen.Block(Rim + 4f, Rim + 3f, barWidth, 7f, 2f, Hex(0x5F3DC4), Hex(0x402A8F));
        for (var i = 0; i < (int)(barWidth / 4f) - 1; i++) pen.Circle(Rim + 7f + (i * 4f), Rim + 5f, 0.9f, Bright[(i + 2) % Bright.Length]);
        pen.Person(Rim + 10f, Rim + 13f, Hex(0x212529));
        if (rank >= 2)
        {
            // Stools along the longer bar.
            for (var x = Rim + 20f; x < Rim + barWidth; x += 6f)
            {
                pen.Circle(x + 0.5f, Rim + 12.8f, 1.8f, Shade);
                pen.Circle(x, Rim + 12.3f, 1.8f, Hex(0x5F3DC4));
                pen.Circle(x, Rim + 12.3f, 1f, PurpleLight);
            }
        }

        // Sitting groups: a sofa each side of a low table.
        var groups = rank switch { 0 => 2, 1 => 3, 2 => 4, _ => 6 };
        var columns = groups switch { 4 => 2, 6 => 3, _ => groups };
        var rows = groups > 3 ? 2 : 1;
        var areaTop = Rim + 15f;
        var areaHeight = h - Rim - 3f - areaTop;
        for (var i = 0; i < groups; i++)
        {
            var cx = Rim + ((i % columns + 0.5f) * (w - (2f * Rim)) / columns);
            var cy = areaTop + ((i / columns + 0.5f) * areaHeight / rows);
            var sofaWidth = Math.Min(20f, ((w - (2f * Rim)) / columns) - 8f);
            // Two rows of groups sit closer round smaller tables, so the rows stay apart.
            var spread = rows == 2 ? 5f : 6.5f;
            var depth = rows == 2 ? 4f : 5.2f;
            foreach (var dy in new[] { -spread, spread })
            {
                pen.Block(cx - (sofaWidth / 2f), cy + dy - (depth / 2f), sofaWidth, depth, 2f, PurpleLight, Purple, 1.2f);
                for (var c = 0; c < 3; c++) pen.Rect(cx - (sofaWidth / 2f) + 1.2f + (c * (sofaWidth - 2.4f) / 3f), cy + dy - (depth / 2f) + 0.9f, ((sofaWidth - 2.4f) / 3f) - 0.8f, depth - 1.8f, Lighter(PurpleLight, 0.4f), 0.9f);
            }

            pen.Block(cx - 5f, cy - (depth / 2f) + 0.4f, 10f, depth - 0.8f, 1.5f, WoodLight, Wood, 1f);
            pen.Circle(cx - 2f, cy, 0.9f, White);
            if (i % 2 == 0) pen.Person(cx + 3f, cy - spread, Bright[(i + 6) % Bright.Length]);
        }

        pen.Plant(w - Rim - 5f, Rim + 6f, rank >= 1 ? 3.6f : 3f);
        if (rank >= 3) pen.Plant(Rim + 5f, h - Rim - 5f, 3.6f);
    }

    /// <summary>The gate's waiting room under the apron windows: its desk and rows of seats, a row more per rank.</summary>
    public static void Gates(FacilityPen pen, int rank)
    {
        float w = pen.Width, h = pen.Height;
        pen.Floor(Hex(0xE6FCF5), Hex(0xC3FAE8), 10f);
        // The windows onto the apron along the top, with their mullions.
        pen.Gradient(Rim, Rim, w - (2f * Rim), 6f, 3f, GlassDark, Glass);
        for (var x = Rim + 10f; x < w - Rim - 4f; x += 12f) pen.Rect(x, Rim, 0.8f, 6f, White);

        // The gate desk with its sign, and a second gate from rank 3.
        var desks = rank >= 3 ? 2 : 1;
        for (var d = 0; d < desks; d++)
        {
            var dx = d == 0 ? Rim + 4f : w - Rim - 22f;
            pen.Block(dx, Rim + 9f, 18f, 6f, 2f, White, SteelLight);
            pen.Rect(dx + 3f, Rim + 10f, 7f, 3.6f, Teal, 0.8f);
            pen.Rect(dx + 4.5f, Rim + 10.8f, 1.2f, 2f, White);
            pen.Rect(dx + 6.8f, Rim + 10.8f, 1.8f, 2f, White);
            pen.Person(dx + 14f, Rim + 17.5f, Teal);
        }

        // Rows of seats, back to back in pairs, wider and more of them as the gate grows.
        var rows = rank + 2;
        var seatsTop = Rim + 21f;
        var rowGap = (h - Rim - 3f - seatsTop) / rows;
        var seatLeft = Rim + (rank >= 3 ? 8f : 30f);
        var seatRight = w - Rim - 8f;
        var seats = (int)((seatRight - seatLeft) / 5f);
        for (var r = 0; r < rows; r++)
        {
            var y = seatsTop + (r * rowGap);
            pen.Rect(seatLeft + 0.8f, y + 1.2f, seats * 5f, 4f, Shade, 1f);
            pen.Rect(seatLeft - 0.5f, y + (r % 2 == 0 ? 3f : 0f), (seats * 5f) + 1f, 1f, Steel);
            for (var s = 0; s < seats; s++)
            {
                var sx = seatLeft + (s * 5f);
                pen.Rect(sx + 0.4f, y, 4.2f, 4f, TealLight, 1f);
                pen.Rect(sx + 0.4f, r % 2 == 0 ? y + 2.6f : y, 4.2f, 1.4f, Teal, 0.6f);
                // Some seats are taken.
                if ((s * 7 + r * 3) % 5 == 0) pen.Person(sx + 2.5f, y + 2f, Bright[(s + r) % Bright.Length]);
            }
        }

        if (rank >= 2)
        {
            // Plants at the ends of the rows.
            pen.Plant(Rim + 5f, h - Rim - 5f, 3f);
            pen.Plant(w - Rim - 4.5f, h - Rim - 5f, 3f);
        }
    }
}
