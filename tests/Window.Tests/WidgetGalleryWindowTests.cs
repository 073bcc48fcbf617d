/*
 * Draws a gallery of widgets in the test window, taps one button through a scripted pointer, and
 * compares a single screenshot with what the live layout says should be there. The test builds the
 * scene, captures it once, then passes the same picture and gallery to one check per widget group.
 * Those checks take their regions from world rectangles used directly as screenshot coordinates,
 * with y growing upwards, so YMax is a top edge. They only read, but they need the scene alive and
 * unmoved since the capture.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Window.Tests.Gallery;
using Palette = Window.Tests.Gallery.GalleryPalette;

namespace Window.Tests;

/// <summary>Every widget on one screen in the real window, a tap through the input path, and the screenshot checked by region.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class WidgetGalleryWindowTests
{
    [SkippableFact]
    public void The_widget_gallery_renders_each_widget_in_its_state_and_a_tap_reaches_the_button()
    {
        using var window = WindowSession.Open("gallery");
        var runtime = window.StartEngine();
        var gallery = new WidgetGallery();
        // Scrolling to the middle leaves rows hidden both above and below the viewport, which the
        // list check relies on when it counts inside, outside and cut rows.
        gallery.List.VerticalNormalizedPosition = 0.5f;
        // Rest on empty space; the second tap there clears the button's selection tint again.
        var rest = new Vector2(270, 954);
        var pointer = new ScriptedPointer(runtime, rest).Wait(2).Tap(gallery.TapButton.SceneObject).Wait(1).Tap(() => rest).Wait(3);
        // The script's own length is the frame count, so the tap, the second tap and the final
        // waits have all played before the picture is judged.
        var screen = window.Capture("widgets.png", pointer, pointer.Length);
        // The label's text is compared as source, tags included; whether it is drawn in green is
        // left to the pixel count in the button check.
        Assert.Equal("<b>Tapped</b>", gallery.Status.Text);

        // Checked while the scene is still alive: the regions come from its layout.
        AssertHeader(screen);
        AssertButtons(screen, gallery);
        AssertToggles(screen, gallery);
        AssertSlider(screen, gallery);
        AssertList(screen, gallery);
        AssertPager(screen, gallery);
        AssertGrid(screen, gallery);
        AssertFrameAndGradient(screen, gallery);
        AssertRichText(screen, gallery);
    }

    private static Rect RectOf(Component component) => component.SceneObject.RequireRectTransform().WorldRect;

    /// <summary>
    /// The default of 40 suits flat, well separated colours. List rows call the comparison directly
    /// with 6, because their colours must also be told from the panel.
    /// </summary>
    private static bool Similar(Color expected, Color actual, int tolerance = 40) => ScreenPixels.Near(expected, actual, tolerance);

    /// <summary>Straight alpha over an opaque background, as the renderer blends.</summary>
    private static Color Over(Color top, Color below) => Color.Lerp(below, top with { A = 1f }, top.A);

    private static void AssertHeader(ScreenPixels screen)
    {
        // Two samples on one row, near its two ends, so the direction of the gradient is checked
        // along with its colours.
        screen.AssertNear(Palette.Primary, 2, 958, "header gradient, left");
        screen.AssertNear(Palette.Violet, 537, 958, "header gradient, right");
    }

    private static void AssertButtons(ScreenPixels screen, WidgetGallery gallery)
    {
        // The tap went down and up on the first button: its click set the status in green.
        var status = RectOf(gallery.Status);
        // Pixels are counted over the whole label instead of sampled at a point, as the place of a
        // glyph's strokes depends on the font.
        var green = screen.Count(status, c => Similar(Palette.Green, c));
        Assert.True(green > 60, $"{green} green status pixels");

        var normal = RectOf(gallery.TapButton);
        screen.AssertNear(Palette.Primary, normal.X + 8, normal.Center.Y, "button");

        // Disabled: the graphic takes the disabled tint, half transparent over the panel.
        var disabled = RectOf(gallery.DisabledButton);
        // The expected colour takes two steps: the button's colour times its disabled tint, then
        // that result laid over the panel by its alpha. At alpha 0.5 it lies halfway between the
        // tinted colour and the panel.
        var tinted = Over(Palette.Primary * gallery.DisabledButton.Colors.Disabled, Palette.Panel);
        screen.AssertNear(tinted, disabled.X + 8, disabled.Center.Y, "disabled button");
        // The match above has a tolerance, so it alone could accept a button that was barely
        // tinted; this rules out the untinted colour at the same point.
        Assert.False(ScreenPixels.Near(Palette.Primary, screen.At(disabled.X + 8, disabled.Center.Y), 40), "the disabled button looks like the normal one");
    }

    private static void AssertToggles(ScreenPixels screen, WidgetGallery gallery)
    {
        Assert.True(gallery.ToggleOn.IsOn);
        Assert.False(gallery.ToggleOff.IsOn);
        // The target graphic is the box, with the check mark at its centre. The centre therefore
        // tells on from off, while a point 3 in from the left edge still shows the box beside the
        // mark.
        var on = RectOf(gallery.ToggleOn.TargetGraphic!);
        var off = RectOf(gallery.ToggleOff.TargetGraphic!);
        screen.AssertNear(Palette.Green, on.Center.X, on.Center.Y, "check mark of the toggle that is on");
        screen.AssertNear(Palette.Control, on.X + 3, on.Center.Y, "box around the check mark");
        screen.AssertNear(Palette.Control, off.Center.X, off.Center.Y, "empty box of the toggle that is off");
    }

    private static void AssertSlider(ScreenPixels screen, WidgetGallery gallery)
    {
        var track = RectOf(gallery.Slider.TargetGraphic!);
        var handle = gallery.Slider.HandleRect!.WorldRect;
        var y = track.Center.Y;
        // The fill should cover the slider's value as a share of the track: a 200 wide track at
        // 0.6 would end its fill 120 from the left. The layout is compared after rounding to one
        // decimal place.
        var fillEnd = track.X + track.Width * WidgetGallery.SliderValue;
        Assert.Equal(fillEnd, gallery.Slider.FillRect!.WorldRect.XMax, 1);

        // Along the track's middle: amber up to the handle, which sits on the end of the fill, then the bare track.
        var amber = Enumerable.Range((int)track.X, (int)track.Width).Count(x => Similar(Palette.Amber, screen.At(x, y)));
        // The handle hides the end of the fill, so visible amber stops at the handle's left edge,
        // not at the fill's end. With a handle starting 90 into the track, 88 to 91 amber pixels
        // pass, which leaves room for blended edges.
        Assert.InRange(amber, handle.X - track.X - 2, handle.X - track.X + 1);
        screen.AssertNear(Color.White, fillEnd, y, "slider handle");
        Assert.Equal(fillEnd, handle.Center.X, 1);
        screen.AssertNear(Palette.Control, track.XMax - 12, y, "track past the handle");
    }

    private static void AssertList(ScreenPixels screen, WidgetGallery gallery)
    {
        Assert.Equal(0.5f, gallery.List.VerticalNormalizedPosition, 2);
        var view = gallery.List.ViewRect!.WorldRect;
        // The tight tolerance matters most for the negative checks: a wider one could take the
        // bare panel for a row and fail the zero counts at the end.
        bool IsRow(Color c) => ScreenPixels.Near(Palette.RowEven, c, 6) || ScreenPixels.Near(Palette.RowOdd, c, 6);

        int inside = 0, outside = 0, straddling = 0;
        for (var i = 0; i < gallery.Rows.Count; i++)
        {
            var row = gallery.Rows[i].WorldRect;
            var colour = i % 2 == 0 ? Palette.RowEven : Palette.RowOdd;
            var x = row.XMax - 10;
            // Each row falls in one of three cases. For a viewport from 100 to 300, a row at
            // 120..150 is inside, one at 300..330 only touches the edge and counts as outside, and
            // one at 290..320 is cut.
            if (row.YMin >= view.YMin && row.YMax <= view.YMax)
            {
                inside++;
                screen.AssertNear(colour, x, row.Center.Y, $"row {i + 1} inside the viewport", 6);
            }
            else if (row.YMax <= view.YMin || row.YMin >= view.YMax)
            {
                outside++;
                Assert.False(IsRow(screen.At(x, row.Center.Y)), $"row {i + 1} shows outside the viewport");
            }
            else
            {
                // Cut by an edge: drawn up to the edge on the inside, nothing on the outside.
                straddling++;
                // The sign of the inward step follows the edge that is crossed. A row at 290..320
                // cut at 300 is sampled at 298, where it must show, and at 302, where it must not.
                var edge = row.YMax > view.YMax ? view.YMax : view.YMin;
                var inward = row.YMax > view.YMax ? -2f : 2f;
                screen.AssertNear(colour, x, edge + inward, $"row {i + 1} inside the edge it crosses", 6);
                Assert.False(IsRow(screen.At(x, edge - inward)), $"row {i + 1} shows past the viewport's edge");
            }
        }
        // These counts keep the loop from passing without testing anything: a layout that pushed
        // the rows to one side would leave a case unvisited.
        Assert.True(inside >= 4 && outside >= 10 && straddling == 2, $"rows: {inside} inside, {outside} outside, {straddling} cut");

        // Just above and below the viewport there is only the panel.
        var above = new Rect(view.X, view.YMax + 1, view.Width, 6);
        // The strip is 6 high and ends 1 short of the viewport: with a lower edge at 100 it spans
        // 93 to 99, so a blended edge pixel is not counted.
        var below = new Rect(view.X, view.YMin - 7, view.Width, 6);
        Assert.Equal(0, screen.Count(above, IsRow));
        Assert.Equal(0, screen.Count(below, IsRow));
    }

    private static void AssertPager(ScreenPixels screen, WidgetGallery gallery)
    {
        // Pages count from zero, so 1 is the second page, the same index used for the content's
        // child and for the white dot below.
        Assert.Equal(1, gallery.Pager.CurrentPage);
        var view = gallery.Pager.ViewRect!.WorldRect;
        var second = gallery.Pager.Content!.SceneObject.GetChild(1).RequireRectTransform().WorldRect;
        // The second page's left edge must meet the viewport's, which shows the pager is at rest
        // on the page and not part way through a slide.
        Assert.Equal(view.X, second.X, 1);

        // The second page's gradient fills the viewport; its neighbours stay clipped away.
        screen.AssertNear(Palette.Violet, view.Center.X, view.YMax - 2, "top of page 2", 16);
        screen.AssertNear(Palette.Panel, view.X - 4, view.Center.Y, "left of the pager");
        screen.AssertNear(Palette.Panel, view.XMax + 4, view.Center.Y, "right of the pager");
        // Counts the neighbours' colours in a 12 wide strip on each side, so a page leaking at any
        // height is caught, not just at the two points sampled above.
        var neighbours = screen.Count(new Rect(view.X - 12, view.Y, 12, view.Height), c => Similar(Palette.Teal, c) || Similar(Palette.Rose, c))
            + screen.Count(new Rect(view.XMax, view.Y, 12, view.Height), c => Similar(Palette.Teal, c) || Similar(Palette.Rose, c));
        Assert.Equal(0, neighbours);

        for (var i = 0; i < gallery.Dots.Count; i++)
        {
            var dot = RectOf(gallery.Dots[i]);
            screen.AssertNear(i == 1 ? Color.White : Palette.Control, dot.Center.X, dot.Center.Y, $"page dot {i + 1}");
        }
    }

    private static void AssertGrid(ScreenPixels screen, WidgetGallery gallery)
    {
        // Four columns of 44 with 8 between, filled from the top-left.
        var first = gallery.Icons[0].WorldRect;
        for (var i = 0; i < gallery.Icons.Count; i++)
        {
            var icon = gallery.Icons[i].WorldRect;
            // The step of 52 is an icon's 44 plus the gap of 8. Index 5 is column 1, row 1, so it
            // sits 52 right of the first icon and 52 below it.
            Assert.Equal(first.X + (i % 4) * 52, icon.X, 1);
            Assert.Equal(first.YMax - (i / 4) * 52, icon.YMax, 1);
            var colour = gallery.Icons[i].SceneObject.GetComponent<Image>()!.Color;
            screen.AssertNear(colour, icon.Center.X, icon.Center.Y, $"icon {i + 1}");
        }
        // Four past the first icon's right edge is the middle of the 8 wide gap.
        screen.AssertNear(Palette.Panel, first.XMax + 4, first.Center.Y, "gap between icons");
    }

    private static void AssertFrameAndGradient(ScreenPixels screen, WidgetGallery gallery)
    {
        // The 9-slice keeps its 3-pixel ring along the stretched edges, its dark centre and its cut corners.
        var frame = gallery.Frame.WorldRect;
        // This colour is written out here and not taken from a palette name, so a change to the
        // frame's centre has to be repeated here.
        var centre = Palette.Hex("#2A2416");
        // An inset of 1.5 is the middle of the 3-pixel ring. The later insets of 6 and 12 lie past
        // it, where a ring scaled up with the frame would show as gold.
        screen.AssertNear(Palette.Gold, frame.Center.X + 30, frame.YMax - 1.5f, "frame's top edge", 20);
        screen.AssertNear(Palette.Gold, frame.X + 1.5f, frame.Center.Y, "frame's left edge", 20);
        screen.AssertNear(centre, frame.X + 6, frame.Center.Y, "inside the frame's ring");
        screen.AssertNear(centre, frame.X + 12, frame.Y + 12, "frame's centre");
        screen.AssertNear(Palette.Panel, frame.X + 0.5f, frame.YMax - 0.5f, "frame's cut corner", 20);

        var gradient = gallery.Gradient.WorldRect;
        screen.AssertNear(Palette.Amber, gradient.Center.X, gradient.YMax - 1, "top of the gradient", 16);
        screen.AssertNear(Palette.Rose, gradient.Center.X, gradient.Y + 1, "bottom of the gradient", 16);
    }

    private static void AssertRichText(ScreenPixels screen, WidgetGallery gallery)
    {
        var box = RectOf(gallery.RichText);
        Assert.True(gallery.RichText.Layout.Lines.Count >= 3, $"{gallery.RichText.Layout.Lines.Count} lines");
        var bright = screen.Count(box, c => c.R8 > 200 && c.G8 > 200 && c.B8 > 200);
        var amber = screen.Count(box, c => Similar(Palette.Amber, c));
        var green = screen.Count(box, c => Similar(Palette.Green, c));
        // All three colours must appear, so text that lost its colour markup and was drawn in a
        // single colour fails.
        Assert.True(bright > 300 && amber > 30 && green > 30, $"text pixels: {bright} light, {amber} amber, {green} green");

        // Ink on three separate lines, all of it inside the label's box.
        var lines = 0;
        var wasInked = false;
        // Walks down the label one pixel row at a time: with a top at 200, the first strip covers
        // 199 to 200. More than 3 lit pixels make a row inked, so stray ones don't count.
        for (var dy = 0; dy < box.Height; dy++)
        {
            var hasInk = screen.Count(new Rect(box.X, box.YMax - dy - 1, box.Width, 1), c => c.R8 > 150) > 3;
            // Only the change from blank to inked adds a line: rows blank, ink, ink, blank, ink
            // count as two.
            if (hasInk && !wasInked) lines++;
            wasInked = hasInk;
        }
        Assert.True(lines >= 3, $"{lines} lines of ink");
        var panel = RectOf(gallery.RichText.SceneObject.Parent!.GetComponent<Image>()!);
        // The strip runs from the panel's bottom up to the label's bottom, where text too tall for
        // its box would spill.
        Assert.Equal(0, screen.Count(new Rect(panel.X, panel.Y, panel.Width, box.Y - panel.Y), c => c.R8 > 150));
    }
}
