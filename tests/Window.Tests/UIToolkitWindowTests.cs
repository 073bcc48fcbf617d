/*
 * Draws one 540 × 960 canvas holding a sample of each UI feature, captures it as an image and
 * checks chosen pixels against the colours the layout implies. BuildScene places the panels and
 * the test method probes them, so the two share their numbers: moving or resizing a panel means
 * recomputing its probes. Both measure x from the left and y from the bottom, in units that fall
 * one to one on the captured pixels. The engine has to be started before the scene is built, and
 * the capture comes after both.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static TestSupport.UIPlacement;

namespace Window.Tests;

/// <summary>Draws a UI test scene through the real renderer and checks its regions by pixel.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class UIToolkitWindowTests
{
    private static readonly Color background = new(0.1f, 0.1f, 0.15f);
    private static readonly Color teal = new(0f, 0.6f, 0.6f);
    private static readonly Color red = new(1f, 0f, 0f);
    private static readonly Color blue = new(0f, 0f, 1f);
    private static readonly Color green = new(0f, 0.8f, 0f);
    private static readonly Color orange = new(1f, 0.5f, 0f);
    private static readonly Color gold = new(1f, 0.84f, 0f);

    /// <summary>16 × 16: a 4-pixel white frame around a blue centre.</summary>
    private static Sprite FrameSprite()
    {
        // Four bytes a pixel, row after row: pixel (x, y) starts at (y * 16 + x) * 4, so the array
        // holds 1024 bytes.
        var pixels = new byte[16 * 16 * 4];
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                // Columns and rows 0–3 and 12–15 are frame, which leaves an 8 × 8 centre from 4 to
                // 11.
                var edge = x < 4 || y < 4 || x >= 12 || y >= 12;
                var i = (y * 16 + x) * 4;
                // Only red and green depend on the edge. Blue and alpha stay at 255, so a pixel is
                // either white or pure blue, both opaque.
                pixels[i] = edge ? (byte)255 : (byte)0;
                pixels[i + 1] = edge ? (byte)255 : (byte)0;
                pixels[i + 2] = 255;
                pixels[i + 3] = 255;
            }
        }
        // The border has to equal the painted frame's width of 4, or slicing would cut through the
        // white or stretch some of it with the centre.
        return new Sprite(new Texture(16, 16, pixels, "frame"), border: new SpriteBorder(4, 4, 4, 4));
    }

    private static void BuildScene()
    {
        var canvas = UIObject.Create("Canvas").With<Canvas>().With<CanvasScaler>();
        // Placed first so that the other panels draw over it; it also gives the probes a known
        // colour wherever nothing else should show.
        Place("Background", canvas, 0, 0, 540, 960).With<Image>(i => i.Color = background);

        Place("Rounded", canvas, 20, 760, 240, 180).With<Image>(i => { i.Color = teal; i.CornerRadius = 24; });
        Place("Gradient", canvas, 280, 760, 240, 180).With<GradientImage>(g => { g.Mode = GradientMode.Horizontal; g.Color = red; g.SecondColor = blue; });
        // The white tint leaves the sprite's own white and blue unchanged.
        Place("Sliced", canvas, 20, 560, 240, 180).With<Image>(i => { i.Sprite = FrameSprite(); i.Type = ImageType.Sliced; i.Color = Color.White; });
        Place("Text", canvas, 280, 560, 240, 180).With<Label>(l =>
        {
            l.Text = "Wrapped text with <b>bold</b> words and <color=#FFD700>golden ones</color> that runs over several lines.";
            l.FontSize = 24;
            l.Color = Color.White;
        });

        // Three columns take 3 × 70 + 2 × 10 = 230 of the 240 units, so they fit with 10 left over
        // on the right.
        var grid = Place("Grid", canvas, 20, 300, 240, 240).With<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(70, 70);
            g.Spacing = new Vector2(10, 10);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
        });
        for (var i = 0; i < 9; i++)
        {
            // With an odd column count, alternating by index gives a checkerboard: the cell below
            // an orange one is green.
            var colour = i % 2 == 0 ? orange : green;
            UIObject.Create($"Cell{i}", grid).With<Image>(image => image.Color = colour);
        }

        // The viewport covers x 280–520 and y 300–540. Its content covers x 400–800 and y 200–400,
        // so it sticks out below and to the right, and only x 400–520, y 300–400 may show.
        var viewport = Place("Viewport", canvas, 280, 300, 240, 240).With<Image>(i => i.Color = new Color(0.3f, 0.3f, 0.3f)).With<RectMask>();
        Place("Content", viewport, 120, -100, 400, 200).With<Image>(i => i.Color = green);

        Place("Bar", canvas, 20, 100, 500, 40).With<Image>(i =>
        {
            i.Color = orange;
            i.Type = ImageType.Filled;
            i.FillAmount = 0.6f;
        });
    }

    [SkippableFact]
    public void A_ui_scene_of_panels_text_grid_and_mask_renders_where_its_layout_says()
    {
        using var window = WindowSession.Open("ui");
        var runtime = window.StartEngine();
        BuildScene();
        var screen = window.Capture("ui-toolkit.png", runtime);

        // Rounded panel: filled in the middle, background in its cut-off corner.
        screen.AssertNear(teal, 140, 850, "rounded panel");
        // The corner's arc has its centre at (44, 916) and radius 24. This pixel is about 32 away
        // from that centre, so it shows the background only if the corner is really cut.
        screen.AssertNear(background, 21, 939, "rounded panel's cut corner");

        // Horizontal gradient: red on the left, blue on the right.
        var left = screen.At(285, 850);
        var right = screen.At(515, 850);
        // A straight blend 5 units in from either end of the 240 is about 2 % mixed, roughly 250
        // against 5, well within these limits.
        Assert.True(left.R8 > 200 && left.B8 < 60 && right.B8 > 200 && right.R8 < 60, $"gradient {left} → {right}");

        // 9-slice: the 4-unit white frame keeps its width along the long edges, the centre is blue.
        screen.AssertNear(Color.White, 22, 650, "frame's left edge");
        screen.AssertNear(Color.White, 140, 738, "frame's top edge");
        screen.AssertNear(blue, 140, 650, "frame's centre");
        // Tells slicing from plain stretching: scaled with the panel, the 4-pixel frame would be
        // 60 units wide and this point, 10 units in, would be white.
        screen.AssertNear(blue, 30, 650, "inside the frame's left edge");

        // Wrapped rich text: several lines of white text, some of it gold.
        var textBox = Area(280, 520, 560, 740);
        var bright = screen.Count(textBox, c => c.R8 > 200 && c.G8 > 200 && c.B8 > 200);
        // The tag's colour is (255, 215, 0). Its missing blue keeps gold out of the white count,
        // and white's full blue keeps white out of this one.
        var golden = screen.Count(textBox, c => c.R8 > 200 && c.G8 > 150 && c.B8 < 80);
        // Cuts the box into six strips of 28 from its top at 740 down to 572, and counts a strip
        // as a line when more than 20 pixels have strong red, which white and gold both have.
        var lines = Enumerable.Range(0, 6).Count(line => screen.Count(Area(280, 520, 740 - (line + 1) * 28, 740 - line * 28), c => c.R8 > 150) > 20);
        Assert.True(bright > 200, $"{bright} white text pixels");
        Assert.True(golden > 30, $"{golden} gold text pixels");
        Assert.True(lines >= 3, $"{lines} text lines");
        // The text box ends at y 560, so light pixels in this band would be text running out of
        // it. The grey viewport underneath is too dark to count.
        Assert.Equal(0, screen.Count(Area(281, 519, 400, 555), c => c.R8 > 150 && c.B8 > 150 && c.G8 > 150));

        // Grid: 3 × 3 cells of 70 with 10 between, from the top-left, alternating colours.
        screen.AssertNear(orange, 55, 505, "grid cell 1");
        screen.AssertNear(green, 135, 505, "grid cell 2");
        screen.AssertNear(orange, 215, 505, "grid cell 3");
        screen.AssertNear(green, 55, 425, "grid cell 4");
        screen.AssertNear(orange, 215, 345, "grid cell 9");
        screen.AssertNear(background, 95, 505, "gap between grid cells");

        // Mask: the content shows inside the viewport only.
        screen.AssertNear(green, 450, 350, "content inside the viewport");
        screen.AssertNear(new Color(0.3f, 0.3f, 0.3f), 300, 500, "viewport");
        // This point and the next lie within the content's own rectangle, so they would be green
        // if the mask did not clip.
        screen.AssertNear(background, 450, 290, "below the viewport");
        screen.AssertNear(background, 530, 350, "right of the viewport");

        // Filled bar: 60 % of 500 from the left.
        screen.AssertNear(orange, 310, 120, "filled part of the bar");
        screen.AssertNear(background, 330, 120, "empty part of the bar");
    }

    /// <summary>The pixels from x0 up to x1 and y0 up to y1.</summary>
    private static Rect Area(int x0, int x1, int y0, int y1) => new(x0, y0, x1 - x0, y1 - y0);
}
