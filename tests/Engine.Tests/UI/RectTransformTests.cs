/*
 * Checks how anchors, pivot, size and position turn into rectangles, in the parent and on the
 * screen. Tests place objects with the fixture's helpers, change a transform or one of its
 * ancestors, and compare against coordinates worked out by hand, with y pointing up. Most read the
 * rectangles without running a frame, so a change must show at the very next read. Several read a
 * rectangle before the change as well, to catch a result kept from earlier. The small assertion
 * helpers at the end allow for float rounding.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests : UIFixture
{
    /// <summary>A 200×100 parent whose rectangle spans (0, 0)–(200, 100) on the screen.</summary>
    private SceneObject Parent() => Place("Parent", CanvasObject, 0, 0, 200, 100);

    /// <summary>
    /// The size is the span between the anchors plus the size delta, and the pivot sits at its own
    /// fraction of that span, moved by the anchored position. In the last row the anchors span x 50
    /// to 150, so the width is 100 + 10 = 110 and the left edge 50 + 5 = 55. In the third, the
    /// pivot is the top right corner at (190, 95), which puts the lower left at (140, 75).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchor min, anchor max, pivot, size delta, anchored position → rectangle on the screen
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 20), Vector2.Zero, new Rect(75, 40, 50, 20) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50, 20), new(10, 5), new Rect(10, 5, 50, 20) },
        { Vector2.One, Vector2.One, Vector2.One, new(50, 20), new(-10, -5), new Rect(140, 75, 50, 20) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -10), Vector2.Zero, new Rect(10, 5, 180, 90) },
        { new(0, 0.5f), new(1, 0.5f), new(0.5f, 1), new(0, 30), Vector2.Zero, new Rect(0, 20, 200, 30) },
        { new(0.25f, 0), new(0.75f, 1), new(0, 0), new(10, 0), new(5, 0), new Rect(55, 0, 110, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_size_and_position_give_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, Rect expected)
    {
        var rect = RectOf(UIObject.Create("Child", Parent()));
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;

        AssertRect(expected, rect.WorldRect);
        AssertRect(expected, rect.RectInParent); // the parent's pivot is its bottom-left corner
        // The local rectangle has its origin at the pivot, so its lower left corner lies minus
        // pivot times size away.
        Assert.Equal(-pivot * expected.Size, rect.Rect.Min);
    }

    [Fact]
    public void Offsets_set_the_corners_relative_to_the_anchors()
    {
        var rect = RectOf(UIObject.Create("Child", Parent()));
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(10, 5);
        // The corners land at (10, 5) and (200 − 20, 100 − 15) = (180, 85), which makes 170 × 80.
        // Reading both offsets back shows that setting the second did not disturb the first.
        rect.OffsetMax = new Vector2(-20, -15);

        AssertRect(new Rect(10, 5, 170, 80), rect.WorldRect);
        Assert.Equal(new Vector2(10, 5), rect.OffsetMin);
        Assert.Equal(new Vector2(-20, -15), rect.OffsetMax);
    }

    [Fact]
    public void A_parent_that_changes_size_stretches_its_anchored_children()
    {
        var parent = Parent();
        var rect = RectOf(UIObject.Create("Child", parent));
        rect.AnchorMin = new Vector2(1, 0);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(1, 0.5f);
        rect.SizeDelta = new Vector2(30, 0);

        // The child hangs on the right edge, so its left side goes to 300 − 30 = 270. Its size
        // delta of 0 in height makes it follow the parent's new 40.
        RectOf(parent).SizeDelta = new Vector2(300, 40);

        AssertRect(new Rect(270, 0, 30, 40), rect.WorldRect);
    }

    [Fact]
    public void World_corners_run_bottom_left_top_left_top_right_bottom_right_also_when_rotated()
    {
        var rect = RectOf(Place("Child", Parent(), 10, 5, 50, 20));
        AssertCorners([new(10, 5), new(10, 25), new(60, 25), new(60, 5)], rect.GetWorldCorners());

        // A quarter turn anticlockwise takes an offset (x, y) from the pivot to (−y, x): the top
        // right corner at (50, 20) goes to (−20, 50), on screen (−10, 55). The corners keep their
        // order, so the first is still the rectangle's own bottom left.
        rect.LocalRotation = 90f; // about the pivot, the bottom-left corner
        AssertCorners([new(10, 5), new(-10, 5), new(-10, 55), new(10, 55)], rect.GetWorldCorners());
    }

    /// <summary>
    /// At scale 1 the centre is (270, 480). At scale 2 it is (540, 960), and the offset (20, 10) is
    /// divided by the scale to give (10, 5).
    /// </summary>
    public static TheoryData<float, Vector2, Vector2> ScreenPoints => new()
    {
        // canvas scale, screen point → local point of a 100×100 rectangle centred on the canvas
        { 1f, new(270, 480), Vector2.Zero },
        { 1f, new(300, 470), new(30, -10) },
        { 2f, new(560, 970), new(10, 5) },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void Screen_points_convert_to_local_points(float scale, Vector2 screenPoint, Vector2 expected)
    {
        Host.Renderer.ScreenSize = new Vector2(540, 960) * scale;
        CanvasObject.With<CanvasScaler>(s => s.ReferenceResolution = new Vector2(540, 960));
        // Runs a frame after the screen size and scaler are set, so the canvas has its scale
        // before points are converted.
        Host.RunFrame();
        var rect = RectOf(UIObject.Create("Centre", CanvasObject));

        Assert.True(rect.ScreenPointToLocal(screenPoint, out var local));
        Assert.Equal(expected.X, local.X, 3);
        Assert.Equal(expected.Y, local.Y, 3);
        Assert.Equal(rect.Rect.Contains(expected), rect.ContainsScreenPoint(screenPoint));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_or_the_local_one(bool keepWorldPosition)
    {
        var first = Place("First", CanvasObject, 0, 0, 200, 100);
        var second = Place("Second", CanvasObject, 300, 400, 100, 100);
        var rect = RectOf(Place("Child", first, 10, 5, 50, 20));

        // Keeping the world placement leaves the child at (10, 5) on the screen. Keeping the local
        // one carries its offset over to the new parent: (300 + 10, 400 + 5).
        rect.SceneObject.SetParent(second, keepWorldPosition);

        if (keepWorldPosition) AssertRect(new Rect(10, 5, 50, 20), rect.WorldRect);
        else AssertRect(new Rect(310, 405, 50, 20), rect.WorldRect);
    }

    /// <summary>
    /// Each text must match a case label in the test's switch exactly, as that is what picks the
    /// change. The leaf starts at y 50 − 5 − 10 = 35, and a middle 80 high puts it at 65.
    /// Stretching the middle adds the top's 200 × 100 to its size delta, so it is 150 high and the
    /// leaf is at 135. Turning the top gives the bounds of the turned leaf, with width and height
    /// swapped.
    /// </summary>
    public static TheoryData<string, Rect> AncestorChanges => new()
    {
        // change made after the leaf's rectangle was read → the leaf's rectangle on the screen
        { "move the top", new Rect(110, 35, 20, 10) },
        { "make the middle taller", new Rect(10, 65, 20, 10) },
        { "stretch the middle over the top", new Rect(10, 135, 20, 10) },
        { "scale the top", new Rect(20, 70, 40, 20) },
        { "turn the top", new Rect(-45, 10, 10, 20) },
        { "move the middle under another parent", new Rect(310, 435, 20, 10) },
        { "move the leaf itself", new Rect(10, 30, 20, 10) },
        { "move the top and make the middle taller", new Rect(110, 65, 20, 10) },
        // Changes beside or undone: the leaf keeps (or gets back) its rectangle.
        { "move a sibling of the middle", new Rect(10, 35, 20, 10) },
        { "move the top away, read the leaf, move the top back", new Rect(10, 35, 20, 10) },
        { "make the middle taller, read the leaf, make it shorter again", new Rect(10, 35, 20, 10) },
    };

    [Theory]
    [MemberData(nameof(AncestorChanges))]
    public void A_change_above_an_object_reaches_its_rectangle_after_it_was_read(string change, Rect expected)
    {
        var top = Place("Top", CanvasObject, 0, 0, 200, 100);
        var middle = Place("Middle", top, 0, 0, 100, 50);
        var other = Place("Other", CanvasObject, 300, 400, 50, 50);
        var sibling = Place("Sibling", top, 0, 60, 10, 10);
        // Hung from the middle's top edge, so the middle's height places it.
        var leaf = RectOf(UIObject.Create("Leaf", middle));
        leaf.PlaceFromTopLeft(10, 5, 20, 10);
        // This read is part of the test: a rectangle computed here must not be handed out again
        // once something above the leaf has changed.
        AssertRect(new Rect(10, 35, 20, 10), leaf.WorldRect);

        switch (change)
        {
            case "move the top": RectOf(top).AnchoredPosition += new Vector2(100, 0); break;
            case "make the middle taller": RectOf(middle).SizeDelta = new Vector2(100, 80); break;
            case "stretch the middle over the top": RectOf(middle).AnchorMax = Vector2.One; break;
            case "scale the top": RectOf(top).LocalScale = new Vector3(2, 2, 1); break;
            case "turn the top": RectOf(top).LocalRotation = 90f; break;
            case "move the middle under another parent": middle.SetParent(other, keepWorldPosition: false); break;
            case "move the leaf itself": leaf.AnchoredPosition += new Vector2(0, -5); break;
            case "move the top and make the middle taller":
                RectOf(top).AnchoredPosition += new Vector2(100, 0);
                RectOf(middle).SizeDelta = new Vector2(100, 80);
                break;
            case "move a sibling of the middle": RectOf(sibling).AnchoredPosition += new Vector2(50, 0); break;
            case "move the top away, read the leaf, move the top back":
                RectOf(top).AnchoredPosition += new Vector2(100, 0);
                // Reading between the two moves forces a result for the moved state, so moving
                // back must invalidate it in turn.
                AssertRect(new Rect(110, 35, 20, 10), leaf.WorldRect);
                RectOf(top).AnchoredPosition -= new Vector2(100, 0);
                break;
            case "make the middle taller, read the leaf, make it shorter again":
                RectOf(middle).SizeDelta = new Vector2(100, 80);
                AssertRect(new Rect(10, 65, 20, 10), leaf.WorldRect);
                RectOf(middle).SizeDelta = new Vector2(100, 50);
                break;
        }

        AssertRect(expected, leaf.WorldRect);
    }

    [Fact]
    public void Instantiate_copies_a_rect_transform_with_its_placement()
    {
        var original = Place("Card", Parent(), 10, 5, 50, 20);

        // The copy goes under the canvas, not under the original's parent, and still keeps its
        // size, position and pivot.
        var copy = EngineObject.Instantiate(original, CanvasObject);

        var rect = Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal(new Vector2(50, 20), rect.SizeDelta);
        Assert.Equal(new Vector2(10, 5), rect.AnchoredPosition);
        Assert.Equal(Vector2.Zero, rect.Pivot);
        // The copied transform must belong to the copy, not point back to the original's object.
        Assert.Same(copy, rect.SceneObject);
    }

    [Fact]
    public void A_copy_of_a_subtree_already_read_is_placed_under_its_new_parent()
    {
        var top = Place("Top", CanvasObject, 0, 0, 200, 100);
        var leaf = Place("Leaf", top, 10, 5, 20, 10);
        // The leaf is read before copying, so that a rectangle already worked out for the original
        // cannot turn up in the copy.
        AssertRect(new Rect(10, 5, 20, 10), RectOf(leaf).WorldRect);
        var other = Place("Other", CanvasObject, 300, 400, 50, 50);

        var copy = EngineObject.Instantiate(top, other);

        AssertRect(new Rect(300, 400, 200, 100), RectOf(copy).WorldRect);
        AssertRect(new Rect(310, 405, 20, 10), RectOf(copy.Children[0]).WorldRect);
        // The original must stay where it was; copying places only the new subtree under the other
        // parent.
        AssertRect(new Rect(10, 5, 20, 10), RectOf(leaf).WorldRect);
    }

    [Fact]
    public void Setting_a_width_keeps_the_anchors()
    {
        var rect = RectOf(UIObject.Create("Child", Parent()));
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(0.5f, 1);
        // The anchors span half of the parent's 200, so reaching 150 takes 50 more from the size
        // delta while the anchors stay put.
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, 150);
        Assert.Equal(150, rect.Rect.Width, 3);
        Assert.Equal(new Vector2(0.5f, 1), rect.AnchorMax);
    }

    /// <summary>
    /// Compares position and size separately and reports both rectangles on failure, which a bare
    /// true or false would hide.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares x and y only, leaving z out, and relies on both arrays having the same corner
    /// order.
    /// </summary>
    private static void AssertCorners(Vector2[] expected, Vector3[] actual)
    {
        for (var i = 0; i < 4; i++)
            Assert.True(Near(expected[i].X, actual[i].X) && Near(expected[i].Y, actual[i].Y), $"corner {i}: expected {expected[i]}, got {actual[i]}");
    }

    /// <summary>
    /// Rotation and scaling leave small float errors, so values within 0.01 count as equal. NaN is
    /// near nothing, so it fails the assertion.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;
}
