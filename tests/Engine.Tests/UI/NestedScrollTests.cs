/*
 * Checks that wheel turns and drags reach the right one of two scroll views, one nested in the
 * other. The constructor builds the scene afresh for each test case and runs a frame, so tests
 * start with both views laid out and unscrolled. Input then goes through the host at fixed screen
 * points, and the results are read from the list's normalized position, 1 at the top and 0 at the
 * bottom, and the strip content's x.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

/// <summary>
/// A vertical list (viewport 300×400 at (20, 100), content 1200 high, 800 hidden) whose first row is a
/// horizontal strip of 900 in a 300 wide view: the mouse wheel and drags along the strip's other axis
/// must reach the list.
/// </summary>
public sealed class NestedScrollTests : InputFixture
{
    private readonly ScrollRect list;
    private readonly ScrollRect strip;
    private readonly RectTransform stripContent;

    /// <summary>
    /// The strip covers y 400 to 500 on the screen, the top 100 of the viewport, so 450 hits it,
    /// while 250 hits a plain item below.
    /// </summary>
    private static readonly Vector2 OverStrip = new(170, 450);
    private static readonly Vector2 OverList = new(170, 250);

    public NestedScrollTests()
    {
        var canvas = MakeCanvas("Canvas");
        var view = ImageBox("List", canvas, 20, 100, 300, 400);
        view.AddComponent<RectMask>();
        var content = UIObject.Create("Content", view).RequireRectTransform();
        // Anchored and pivoted at the top left, the content starts with its top row in view, and
        // an anchored position of 0 means unscrolled.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(300, 1200);
        for (var i = 1; i < 12; i++) ImageBox($"Item{i}", content.SceneObject, 0, 1100 - 100 * i, 300, 100).AddComponent<Button>();
        list = view.AddComponent<ScrollRect>();
        list.Content = content;
        list.Horizontal = false;
        // Without inertia the content stops where the drag leaves it, so extra frames after a
        // release do not shift the expected position.
        list.Inertia = false;

        var stripView = ImageBox("Strip", content.SceneObject, 0, 1100, 300, 100);
        stripView.AddComponent<RectMask>();
        stripContent = UIObject.Create("StripContent", stripView).RequireRectTransform();
        stripContent.AnchorMin = stripContent.AnchorMax = stripContent.Pivot = new Vector2(0, 1);
        stripContent.SizeDelta = new Vector2(900, 100);
        for (var i = 0; i < 9; i++) ImageBox($"Card{i}", stripContent.SceneObject, 100 * i, 0, 100, 100).AddComponent<Button>();
        strip = stripView.AddComponent<ScrollRect>();
        strip.Content = stripContent;
        strip.Vertical = false;
        strip.Inertia = false;
        Host.RunFrame();
    }

    /// <summary>
    /// One notch moves 60 units of the 800 hidden: 60 / 800 = 0.075. Forty notches down would be
    /// 2400 units and stop at 0; turning up from the top stays at 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.925f)]
    [InlineData(-3f, 0.775f)]
    [InlineData(-40f, 0f)]
    [InlineData(2f, 1f)]
    public void The_wheel_moves_the_list_by_notches_inside_its_ends(float notches, float expected)
    {
        Host.Scroll(OverList, new Vector2(0, notches));
        Assert.Equal(expected, list.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_wheel_over_a_sideways_strip_scrolls_the_list_around_it()
    {
        Host.Scroll(OverStrip, new Vector2(0, -2));
        Assert.Equal(0.85f, list.VerticalNormalizedPosition, 3);
        Assert.Equal(0f, stripContent.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_drag_along_the_list_that_starts_on_the_strip_scrolls_the_list()
    {
        // Moving 100 up scrolls 100 / 800 = 0.125 away from the top. The 5 units sideways must not
        // leak into the strip.
        Host.Drag(OverStrip, OverStrip + new Vector2(5, 100), frames: 10);
        Host.RunFrames(5);
        Assert.Equal(0.875f, list.VerticalNormalizedPosition, 2);
        Assert.Equal(0f, stripContent.AnchoredPosition.X, 3);
        Assert.False(list.IsDragging);
    }

    [Fact]
    public void A_drag_along_the_strip_moves_only_the_strip()
    {
        // The mirrored case: the drag runs mainly sideways, so its 5 units upwards must not move
        // the list.
        Host.Drag(OverStrip, OverStrip + new Vector2(-150, 5), frames: 10);
        Host.RunFrames(5);
        Assert.Equal(-150f, stripContent.AnchoredPosition.X, 0);
        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);
    }
}
