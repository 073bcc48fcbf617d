/*
 * Checks the helpers that snap a scroll view to one of its items, and the arrows that fade
 * according to how much content is hidden past an edge. The constructor builds one vertical and
 * one horizontal list from the same routine and runs a frame, so their geometry is settled before
 * a test moves anything. Snapping is judged by comparing world rectangles of the item and the
 * viewport, and by comparing content offsets between two ways of asking for the same alignment.
 * The vertical list can scroll 1000 - 300 = 700 units and the strip 800 - 240 = 560, which is the
 * range that snapping must stay within.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;
using static Vantor.UI.ScrollRectTools;

namespace Vantor.Tests.UI;

/// <summary>A vertical list of ten 100-unit rows in a 300-unit viewport, and a horizontal strip of ten 80-unit cells in a 240-unit one.</summary>
public sealed class ScrollHelperTests : UIFixture
{
    private readonly ScrollRect list;
    private readonly ScrollRect strip;

    public ScrollHelperTests()
    {
        list = BuildList("List", new Vector2(0, 100), new Vector2(540, 300), vertical: true, count: 10, size: 100);
        strip = BuildList("Strip", new Vector2(0, 600), new Vector2(240, 80), vertical: false, count: 10, size: 80);
        Host.RunFrame();
    }

    /// <summary>
    /// Builds a scroll view along one axis. The items are placed by hand with no layout group, so
    /// item i begins exactly i times the size along that axis and the expected offsets in the tests
    /// can be worked out from its index.
    /// </summary>
    private ScrollRect BuildList(string name, Vector2 at, Vector2 viewSize, bool vertical, int count, float size)
    {
        var view = Box(name, Canvas, at.X, at.Y, viewSize.X, viewSize.Y).With<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        var content = UIObject.Create("Content", view).RequireRectTransform();
        // Anchored at the top-left corner, growing down (rows) or right (cells).
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 1f);
        content.SizeDelta = vertical ? new Vector2(viewSize.X, count * size) : new Vector2(count * size, viewSize.Y);
        for (var i = 0; i < count; i++)
        {
            var cell = UIObject.Create($"Item {i}", content.SceneObject).With<Image>().RequireRectTransform();
            cell.AnchorMin = cell.AnchorMax = cell.Pivot = new Vector2(0f, 1f);
            cell.SizeDelta = vertical ? new Vector2(viewSize.X, size) : new Vector2(size, viewSize.Y);
            // Rows go down, which is negative y, so row 3 sits at (0, -300); cells go right, so
            // cell 3 sits at (240, 0).
            cell.AnchoredPosition = vertical ? new Vector2(0, -i * size) : new Vector2(i * size, 0);
        }
        scroll.Content = content;
        return scroll;
    }

    /// <summary>
    /// Uses the child index as the item number, so it relies on the content holding nothing but the
    /// items, in creation order.
    /// </summary>
    private static Rect Item(ScrollRect scroll, int i) => scroll.Content!.SceneObject.GetChild(i).RequireRectTransform().WorldRect;

    [Fact]
    public void Snapping_a_row_to_the_top_puts_its_top_edge_on_the_viewport_top_and_the_last_row_stops_at_the_end()
    {
        // Starts from a scrolled position with leftover speed, so the snap has to move the content
        // and also stop the motion; otherwise inertia would carry the row away again.
        list.Content!.AnchoredPosition = new Vector2(0, 450);
        list.Velocity = new Vector2(0, 900);
        SnapVerticalElement(list, 0, ScrollAlignment.Top);
        Assert.Equal(list.ViewRect!.WorldRect.YMax, Item(list, 0).YMax, 2);
        Assert.Equal(Vector2.Zero, list.Velocity);

        // Row 4 starts 400 units down, inside the range of 700, so it can reach the top exactly.
        SnapVerticalElement(list, 4, ScrollAlignment.Top);
        Assert.Equal(list.ViewRect!.WorldRect.YMax, Item(list, 4).YMax, 2);

        // Row 9 would need an offset of 900, but the list ends at 700. The snap stops there, and
        // the row's lower edge meets the bottom of the viewport instead.
        SnapVerticalElement(list, 9, ScrollAlignment.Top);
        Assert.Equal(0f, list.VerticalNormalizedPosition, 3);
        Assert.Equal(list.ViewRect!.WorldRect.Y, Item(list, 9).Y, 2);
    }

    [Fact]
    public void Snapping_to_the_middle_puts_the_centres_together()
    {
        // Row 5 has its centre at 550, and half the viewport is 150, so the offset is 400. For the
        // strip, cell 4 gives 360 - 120 = 240. Neither touches a limit, so the centres can really
        // meet.
        SnapVerticalElement(list, 5, ScrollAlignment.Middle);
        Assert.Equal(list.ViewRect!.WorldRect.Center.Y, Item(list, 5).Center.Y, 2);
        SnapHorizontalElement(strip, 4, ScrollAlignment.Center);
        Assert.Equal(strip.ViewRect!.WorldRect.Center.X, Item(strip, 4).Center.X, 2);
        // The right edge of cell 6 is at 560; less the viewport width of 240, the offset is 320.
        SnapHorizontalElement(strip, 6, ScrollAlignment.Right);
        Assert.Equal(strip.ViewRect!.WorldRect.XMax, Item(strip, 6).XMax, 2);
    }

    [Theory]
    [InlineData(VerticalJustification.top, 1f)]
    [InlineData(VerticalJustification.middle, 0.5f)]
    [InlineData(VerticalJustification.bottom, 0f)]
    public void Snapping_by_vertical_justification_equals_the_matching_alignment(VerticalJustification justification, float anchor)
    {
        Assert.Equal(new ScrollAlignment(anchor, anchor), ScrollAlignment.From(justification));
        // Row 3 needs an offset of 300 for the top, 200 for the middle and 100 for the bottom. The
        // three differ and lie inside the range, so a mixed-up alignment would show.
        SnapVerticalElement(list, 3, new ScrollAlignment(anchor, anchor));
        var expected = list.Content!.AnchoredPosition;
        // Back to the start, so that the second call has to do the move itself and can't pass on
        // the first one's result.
        list.Content.AnchoredPosition = Vector2.Zero;
        SnapElement(list, 3, justification);
        Assert.Equal(expected, list.Content.AnchoredPosition);
    }

    [Fact]
    public void Snapping_by_left_justification_equals_left()
    {
        // Cell 3 begins at 240, well short of the 560 limit, so its left edge can meet the
        // viewport's.
        SnapHorizontalElement(strip, 3, ScrollAlignment.Left);
        var expected = strip.Content!.AnchoredPosition;
        strip.Content.AnchoredPosition = Vector2.Zero;
        SnapElement(strip, 3, HorizontalJustification.left);
        Assert.Equal(expected, strip.Content.AnchoredPosition);
        Assert.Equal(strip.ViewRect!.WorldRect.X, Item(strip, 3).X, 2);
    }

    private ScrollRectMaskedContentIndicator Indicator(RectEdge edge)
    {
        var obj = Box("Arrow " + edge, Canvas, 500, 50, 20, 20).With<CanvasGroup>();
        var indicator = AddConfigured<ScrollRectMaskedContentIndicator>(obj, i => { i.scrollRect = list; i.edge = edge; });
        indicator.Reset();
        return indicator;
    }

    [Fact]
    public void The_bottom_indicator_is_invisible_at_the_end_of_the_list_and_half_visible_with_100_units_hidden()
    {
        var bottom = Indicator(RectEdge.Bottom);
        var top = Indicator(RectEdge.Top);
        Host.RunFrames(2);
        // At the top: 700 units hidden below, none above.
        Assert.Equal(700f, bottom.GetDistanceFromEdge(), 2);
        // The fade is (hidden - 50) / 100 held between 0 and 1: 700 hidden gives 6.5 and so 1, and
        // none hidden gives -0.5 and so 0.
        Assert.Equal(1f, bottom.canvasGroup!.Alpha);
        Assert.Equal(0f, top.canvasGroup!.Alpha);

        list.VerticalNormalizedPosition = 0f;
        Host.RunFrames(2);
        Assert.Equal(0f, bottom.canvasGroup.Alpha);
        Assert.Equal(1f, top.canvasGroup.Alpha);

        // 100 hidden below: (100 - 50) / 100.
        list.Content!.AnchoredPosition = new Vector2(0, 600);
        Host.RunFrames(2);
        Assert.Equal(100f, bottom.GetDistanceFromEdge(), 2);
        Assert.Equal(0.5f, bottom.canvasGroup.Alpha, 3);
    }

    [Fact]
    public void An_indicator_without_a_scroll_view_measures_nothing()
    {
        var obj = Box("Arrow", Canvas, 0, 0, 20, 20).With<CanvasGroup>();
        // No scroll view is assigned, so the frames below also show that updating copes with a
        // missing one.
        var indicator = obj.AddComponent<ScrollRectMaskedContentIndicator>();
        Host.RunFrames(2);
        Assert.Equal(0f, indicator.GetDistanceFromEdge());
    }
}
