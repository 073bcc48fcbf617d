using System.Numerics;
using Engine.Desktop.Fonts;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Text;

namespace Window.Tests;

/// <summary>Draws text in several scripts, sizes and weights in a real window and checks each line left ink where it was measured.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class TextWindowTests
{
    private const float Left = 20f;
    private static readonly Color background = new(0.1f, 0.1f, 0.15f);

    private sealed record Line(string Name, string Text, string? Font, float Size, float Top);

    private sealed class TextRunner(IReadOnlyList<Line> lines) : IFrameRunner
    {
        public bool QuitRequested => false;

        public Dictionary<string, Vector2> Measured { get; } = [];

        public void RunFrame(in FrameInput input, IRenderer renderer)
        {
            renderer.DrawRect(new Rect(0, 0, renderer.ScreenSize.X, renderer.ScreenSize.Y), background);
            foreach (var line in lines)
            {
                Measured[line.Name] = renderer.MeasureText(line.Text, line.Font, line.Size);
                renderer.DrawText(line.Text, new Vector2(Left, line.Top), line.Font, line.Size, Color.White);
            }
        }
    }

    [SkippableFact]
    public void Latin_accented_greek_cyrillic_cjk_and_bold_text_draw_where_they_were_measured()
    {
        using var window = WindowSession.Open("text");
        var cjk = HasCjkFont();
        var specs = new List<(string Name, string Text, string? Font, float Size)>
        {
            ("latin", "Orvia Airport, Gate 12", null, 28),
            ("accented", "Café déjà vu — Ærø Straße ñ", null, 28),
            ("greek", "Καλημέρα κόσμε, Ωμέγα", null, 28),
            ("cyrillic", "Привет, аэропорт Жёлтый", null, 28),
            ("regular", "Départ Ωμέγα", null, 32),
            ("bold", "Départ Ωμέγα", FontStyles.Bold(null), 32),
            ("small", "Small print at twelve units", null, 12),
            ("large", "Big Ж", null, 72),
            ("missing", "No glyph: \U000F0000", null, 28),
        };
        if (cjk)
        {
            specs.Add(("cjk", "机场空港出发", null, 32));
            specs.Add(("cjk pair", "机场", null, 28));
            specs.Add(("mixed", "Gate 3 → 机场 Ж", null, 28));
        }

        var lines = new List<Line>();
        var top = 940f;
        foreach (var (name, text, font, size) in specs)
        {
            lines.Add(new Line(name, text, font, size, top));
            top -= size * 1.2f + 12f;
        }

        var runner = new TextRunner(lines);
        var screen = window.Capture("text.png", runner);

        foreach (var line in lines)
        {
            var size = runner.Measured[line.Name];
            var ink = InkBounds(screen, line, out var count);
            Assert.True(count > 20, $"{line.Name}: only {count} ink pixels");
            // Drawing and measuring walk the same advances: the ink ends where the measured width ends.
            Assert.True(ink.XMax <= Left + size.X + 2f, $"{line.Name}: ink reaches {ink.XMax}, measured to {Left + size.X}");
            Assert.True(ink.XMax >= Left + size.X - line.Size * 0.5f, $"{line.Name}: ink stops at {ink.XMax}, measured to {Left + size.X}");
            Assert.True(ink.Y >= line.Top - line.Size * 1.2f && ink.YMax <= line.Top + 1f, $"{line.Name}: ink rows {ink.Y}..{ink.YMax} outside the line");
        }

        // The bold face is heavier and wider than the regular one.
        Assert.True(runner.Measured["bold"].X > runner.Measured["regular"].X * 1.05f, $"bold {runner.Measured["bold"].X}, regular {runner.Measured["regular"].X}");
        InkBounds(screen, lines.Single(l => l.Name == "regular"), out var regularInk);
        InkBounds(screen, lines.Single(l => l.Name == "bold"), out var boldInk);
        Assert.True(boldInk > regularInk * 1.2f, $"bold ink {boldInk}, regular ink {regularInk}");

        // CJK ideographs come from a fallback face, a full em wide, not as narrower missing-glyph boxes.
        if (!cjk) return;
        Assert.InRange(runner.Measured["cjk"].X / 6f, 32f * 0.7f, 32f * 1.05f);
        // Each ideograph drew and fills its cell: a glyph lost from the atlas would leave the cell
        // empty, or holding a narrow missing-glyph box, while the line as a whole still has ink.
        foreach (var name in new[] { "cjk", "cjk pair" })
        {
            var line = lines.Single(l => l.Name == name);
            var cells = line.Text.Length;
            var cell = runner.Measured[name].X / cells;
            for (var i = 0; i < cells; i++)
            {
                var bounds = InkBounds(screen, line, out var ink, Left + i * cell, Left + (i + 1) * cell);
                Assert.True(ink > 30 && bounds.Width > 0.6f * cell, $"{name}: {line.Text[i]} drew {ink} pixels {bounds.Width} wide in a {cell} cell");
            }
        }
    }

    private static bool HasCjkFont() =>
        FontLocator.FallbackFaceNames.Select(FontLocator.FindFace).OfType<string>().Any(path =>
        {
            try { return TrueTypeFile.Load(path).Covers(0x673A); }
            catch (InvalidDataException) { return false; }
        });

    /// <summary>The box of bright pixels (between two x, if given) in the band between this line's top and the next line's top, in engine space.</summary>
    private static Rect InkBounds(ScreenPixels screen, Line line, out int count, float fromX = 0f, float toX = float.MaxValue)
    {
        count = 0;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        var bandBottom = (int)(line.Top - line.Size * 1.2f - 6f);
        for (var y = Math.Max(0, bandBottom); y < (int)line.Top + 6; y++)
        {
            for (var x = (int)fromX; x < Math.Min(screen.Width, toX); x++)
            {
                if (screen.At(x, y).R8 < 128) continue;
                count++;
                x0 = MathF.Min(x0, x);
                x1 = MathF.Max(x1, x + 1);
                y0 = MathF.Min(y0, y);
                y1 = MathF.Max(y1, y + 1);
            }
        }
        return count == 0 ? default : new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
