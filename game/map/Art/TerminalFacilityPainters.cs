using Engine.Mathematics;
using static Orvia.FacilityPen;

namespace Orvia;

/// <summary>
/// The passenger path through the terminal, seen from above: check-in desks with their queue, security
/// lanes with scanners and arches, and baggage carousels with bags going round.
/// </summary>
public static class TerminalFacilityPainters
{
    private static readonly Color Blue = Hex(0x1C7ED6);
    private static readonly Color BlueLight = Hex(0x74C0FC);
    private static readonly Color Red = Hex(0xE03131);
    private static readonly Color Orange = Hex(0xF76707);
    private static readonly Color Board = Hex(0x212529);
    private static readonly Color Amber = Hex(0xFFD43B);
    private static readonly Color Go = Hex(0x40C057);
    private static readonly Color Belt = Hex(0x495057);
    private static readonly Color Glass = new(0.55f, 0.8f, 0.95f, 0.55f);

    /// <summary>A row of desks under the airline's band, one more per rank, with a roped queue in front.</summary>
    public static void CheckIn(FacilityPen pen, int rank)
    {
        float w = pen.Width, h = pen.Height;
        pen.Floor(Hex(0xE7EEF6), Hex(0xD0DCE8));
        pen.SignBand(Blue, BlueLight, 8f);
        // Departure boards on the band: one, then one each side.
        var boards = rank >= 2 ? new[] { 0.22f, 0.78f } : [0.5f];
        foreach (var at in boards)
        {
            var bx = (w * at) - 10f;
            pen.Rect(bx, Rim + 1f, 20f, 6f, Board, 1f);
            for (var line = 0; line < 2; line++) pen.Rect(bx + 2f, Rim + 2.2f + (line * 2.2f), 16f, 0.8f, line == 0 ? Amber : White);
        }

        var desks = rank + 2;
        var left = Rim + 5f;
        var span = (w - (2f * left)) / desks;
        for (var i = 0; i < desks; i++)
        {
            var x = left + (i * span);
            var cx = x + (span / 2f);
            pen.Person(cx, Rim + 12.5f, Blue);
            // The desk, its blue front, the scale and the belt behind it.
            pen.Block(x + 1.5f, Rim + 15f, span - 3f, 8f, 2f, White, SteelLight);
            pen.Rect(x + 1.5f, Rim + 20.5f, span - 3f, 2.5f, BlueLight, 1f);
            pen.Rect(x + 2.5f, Rim + 24f, 6f, 4f, Ink, 1f);
            pen.Rect(x + 3.2f, Rim + 24.6f, 4.6f, 2.8f, Steel, 0.6f);
        }

        // The queue: posts joined by blue tape in a snake, a row more from rank 2.
        var rows = rank >= 2 ? 3 : 2;
        var top = Rim + 32f;
        var gap = Math.Min(8f, (h - top - Rim - 4f) / rows);
        var postLeft = left + 4f;
        var postRight = w - left - 4f;
        for (var row = 0; row <= rows; row++)
        {
            var y = top + (row * gap);
            // The front and back tapes run the whole way; those between leave a gap at alternate ends, so the line winds through.
            var inner = row > 0 && row < rows;
            var from = postLeft + (inner && row % 2 == 1 ? 10f : 0f);
            var to = postRight - (inner && row % 2 == 0 ? 10f : 0f);
            pen.Line(from, y, to, y, 1f, Blue);
            for (var x = from; x <= to + 0.1f; x += 10f)
            {
                pen.Circle(x + 0.5f, y + 0.7f, 1.6f, Shade);
                pen.Circle(x, y, 1.5f, Ink);
                pen.Circle(x - 0.3f, y - 0.3f, 0.6f, SteelLight);
            }
        }

        // Passengers with their cases, more as the desks multiply.
        var waiting = 2 + (rank * 2);
        for (var i = 0; i < waiting; i++)
        {
            var row = i % rows;
            var x = postLeft + 6f + (((i * 23) + (row * 9)) % Math.Max(1f, postRight - postLeft - 12f));
            var y = top + (row * gap) + (gap / 2f);
            pen.Person(x, y, Bright[(i + 3) % Bright.Length]);
            pen.Bag(x + 3.5f, y - 1.5f, 3f, 4f, Bright[(i + 5) % Bright.Length]);
        }

        if (rank >= 1)
        {
            pen.Plant(Rim + 4f, h - Rim - 4f);
            pen.Plant(w - Rim - 4f, h - Rim - 4f);
        }
    }

    /// <summary>Screening lanes side by side, one more per rank: belt, X-ray tunnel, trays and a walk-through arch.</summary>
    public static void Security(FacilityPen pen, int rank)
    {
        float w = pen.Width, h = pen.Height;
        pen.Floor(Hex(0xEDEFF2), Hex(0xDADFE5), 7f);
        pen.SignBand(Red, Hex(0xFFC9C9), 6f);
        var lanes = rank + 1;
        var left = Rim + 2f;
        var laneWidth = (w - (2f * left)) / lanes;
        var top = Rim + 9f;
        var bottom = h - Rim - (rank >= 3 ? 9f : 4f);
        var middle = (top + bottom) / 2f;
        for (var i = 0; i < lanes; i++)
        {
            var x = left + (i * laneWidth);
            var beltX = x + (laneWidth * 0.12f);
            var beltWidth = laneWidth * 0.4f;
            // The belt with its rollers.
            pen.Rect(beltX, top, beltWidth, bottom - top, Belt, 1.5f);
            for (var y = top + 1.5f; y < bottom - 1f; y += 2.2f) pen.Rect(beltX + 0.8f, y, beltWidth - 1.6f, 0.6f, Steel);
            // Trays waiting and trays through.
            pen.Rect(beltX + 1f, top + 2f, beltWidth - 2f, 5f, Hex(0x4DABF7), 1f);
            pen.Rect(beltX + 1.8f, top + 2.8f, beltWidth - 3.6f, 3.4f, Hex(0xA5D8FF), 0.8f);
            pen.Bag(beltX + 1.5f, bottom - 8f, beltWidth - 3f, 5f, Bright[i % Bright.Length]);
            // The X-ray machine over the belt: a housing with a dark tunnel and its curtain.
            pen.Block(beltX - 1.5f, middle - 7f, beltWidth + 3f, 14f, 2.5f, Hex(0xF1F3F5), SteelLight, 2.5f);
            pen.Rect(beltX + 0.5f, middle - 4f, beltWidth - 1f, 8f, Ink, 1f);
            for (var s = 0; s < 3; s++) pen.Rect(beltX + 1f + (s * (beltWidth - 2f) / 3f), middle - 4f, 0.5f, 8f, Steel);
            pen.Rect(beltX + (beltWidth / 2f) - 2f, middle - 6.3f, 4f, 1.4f, Go, 0.6f);
            // The walk-through arch beside it, seen from above: two posts and the header between.
            var archX = x + (laneWidth * 0.6f);
            var archWidth = laneWidth * 0.32f;
            pen.Rect(archX + 1f, middle - 1.5f + 2.5f, archWidth, 4f, Shade, 1f);
            pen.Rect(archX, middle - 1.5f, archWidth, 3.2f, Hex(0xADB5BD), 1f);
            pen.Rect(archX, middle - 2.5f, 2f, 5.2f, Steel, 0.8f);
            pen.Rect(archX + archWidth - 2f, middle - 2.5f, 2f, 5.2f, Steel, 0.8f);
            pen.Circle(archX + (archWidth / 2f), middle + 0.1f, 0.9f, i % 2 == 0 ? Go : Red);
            // An officer by the arch, and a passenger walking through at the busier ranks.
            pen.Person(archX + (archWidth / 2f), middle + 8f, Hex(0x343A40));
            if (rank >= 1) pen.Person(archX + (archWidth / 2f), top + 3.5f, Bright[(i + 2) % Bright.Length]);
            // Red rope between lanes.
            if (i > 0) pen.Rect(x - 0.5f, top, 1f, bottom - top, Hex(0xFF8787), 0.5f);
        }

        if (rank >= 2)
        {
            // The glass screen that closes the checked side.
            pen.Rect(Rim + 1f, top - 1.5f, w - (2f * Rim) - 2f, 1.2f, Glass);
        }

        if (rank >= 3)
        {
            // A body scanner by the exit, its round booth and its glass.
            var y = h - Rim - 4.5f;
            for (var i = 0; i < 2; i++)
            {
                var cx = (w * (0.3f + (0.4f * i)));
                pen.Circle(cx + 0.8f, y + 1f, 3.6f, Shade);
                pen.Circle(cx, y, 3.6f, SteelLight);
                pen.Circle(cx, y, 2.4f, Hex(0x99E9F2));
            }
        }
    }

    /// <summary>Baggage carousels with cases riding round: one, a longer one, then two side by side, then trolleys and a chute.</summary>
    public static void Baggage(FacilityPen pen, int rank)
    {
        float w = pen.Width, h = pen.Height;
        pen.Floor(Hex(0xEEEBE6), Hex(0xDDD7CE));
        pen.SignBand(Orange, Hex(0xFFD8A8), 6f);
        if (rank >= 3)
        {
            // Arrival screens on the band, naming the flight on each belt.
            foreach (var at in new[] { 0.2f, 0.8f })
            {
                pen.Rect((w * at) - 8f, Rim + 0.8f, 16f, 4.4f, Board, 1f);
                pen.Rect((w * at) - 6.5f, Rim + 1.8f, 13f, 0.8f, Amber);
                pen.Rect((w * at) - 6.5f, Rim + 3.4f, 9f, 0.8f, White);
            }
        }

        var top = Rim + 10f;
        var bottom = h - Rim - 6f;
        var carousels = rank >= 2 ? 2 : 1;
        var area = w - (2f * Rim) - 8f;
        var length = rank == 0 ? area * 0.72f : area;
        var each = (length - ((carousels - 1) * 6f)) / carousels;
        var x = (w - length) / 2f;
        for (var i = 0; i < carousels; i++)
        {
            Carousel(pen, x + (i * (each + 6f)), top, each, bottom - top, 5 + (rank * 2), i);
        }

        // Travellers waiting round the belts.
        var inset = rank >= 3 ? 20f : 6f;
        for (var i = 0; i < 2 + rank; i++) pen.Person(x + inset + (i * (length - (2f * inset)) / (1 + rank)), bottom + 3f, Bright[(i + 1) % Bright.Length]);
        if (rank >= 3)
        {
            // A rank of trolleys in each bottom corner.
            foreach (var from in new[] { Rim + 2f, w - Rim - 17f })
            {
                for (var i = 0; i < 5; i++)
                {
                    var tx = from + (i * 3f);
                    pen.Rect(tx, h - Rim - 6.5f, 2.4f, 5f, Steel, 0.8f);
                    pen.Rect(tx + 0.4f, h - Rim - 6f, 1.6f, 2.8f, SteelLight, 0.5f);
                }
            }
        }
    }

    /// <summary>One carousel: a steel rim round a belt of slats, a centre island and cases along the belt.</summary>
    private static void Carousel(FacilityPen pen, float x, float y, float width, float height, int bags, int seed)
    {
        var radius = height / 2f;
        pen.Rect(x + 1.5f, y + 2f, width, height, Shade, radius);
        pen.Gradient(x, y, width, height, radius, SteelLight, Steel);
        pen.Rect(x + 2f, y + 2f, width - 4f, height - 4f, Belt, radius - 2f);
        // Slats across the straight runs.
        for (var sx = x + radius; sx < x + width - radius; sx += 2.5f)
        {
            pen.Rect(sx, y + 2f, 0.5f, 4.5f, Hex(0x5C636B));
            pen.Rect(sx, y + height - 6.5f, 0.5f, 4.5f, Hex(0x5C636B));
        }

        pen.Gradient(x + 7f, y + 7f, width - 14f, height - 14f, radius - 7f, White, SteelLight);
        pen.Rect(x + 9f, y + (height / 2f) - 0.6f, width - 18f, 1.2f, Steel, 0.6f);
        // The cases, spaced round the loop (straight runs and the two bends).
        var straight = width - (2f * radius);
        var loop = (2f * straight) + (MathF.PI * (radius - 4.2f) * 2f);
        for (var i = 0; i < bags; i++)
        {
            var along = ((i + 0.3f) / bags * loop) + (seed * 7f);
            along %= loop;
            var (bx, by) = PointOnLoop(x, y, width, height, radius - 4.2f, straight, along);
            var colour = Bright[((i * 3) + seed) % Bright.Length];
            pen.Bag(bx - 2f, by - 1.6f, 4f, 3.2f, colour);
        }
    }

    /// <summary>A point at <paramref name="along"/> round a stadium loop, clockwise from the top-left of its straight.</summary>
    private static (float x, float y) PointOnLoop(float x, float y, float width, float height, float r, float straight, float along)
    {
        var cy = y + (height / 2f);
        var leftX = x + (height / 2f);
        var rightX = leftX + straight;
        if (along < straight) return (leftX + along, cy - r);
        along -= straight;
        var bend = MathF.PI * r;
        if (along < bend)
        {
            var a = (-MathF.PI / 2f) + (along / r);
            return (rightX + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }

        along -= bend;
        if (along < straight) return (rightX - along, cy + r);
        along -= straight;
        var b = (MathF.PI / 2f) + (along / r);
        return (leftX + (MathF.Cos(b) * r), cy + (MathF.Sin(b) * r));
    }
}
