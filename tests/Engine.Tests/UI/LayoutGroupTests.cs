/*
 * Checks where rows, columns and grids put their children, and which sizes layout elements ask
 * for. The layout tests build a group on the canvas, add children, call
 * `LayoutRebuilder.ForceRebuildLayoutImmediate` and then compare rectangles, so every setting must
 * be in place before that call. Rectangles are measured from the bottom-left with y upwards: a
 * child at the top of its group has the largest y. Preferred sizes are read through
 * `LayoutUtility`, and the priority test does so with no rebuild at all.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Engine.Tests.UI.RectTransformTests;

namespace Engine.Tests.UI;

public class LayoutGroupTests : UIFixture
{
    /// <summary>A 300×100 horizontal group at the screen's bottom-left, padding 10 left/right and 5 top/bottom, spacing 10.</summary>
    private (HorizontalLayoutGroup Group, RectTransform[] Children) Row(int count, Action<HorizontalLayoutGroup> configure)
    {
        // The group sits at the origin, so a child's world rectangle reads directly as its place
        // inside the group.
        var groupObject = Place("Row", CanvasObject, 0, 0, 300, 100);
        var group = groupObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new Padding(10, 10, 5, 5);
        group.Spacing = 10;
        configure(group);
        var children = new RectTransform[count];
        for (var i = 0; i < count; i++)
        {
            // The preferred 50×30 differs on purpose from the child's own 40×20 set below, so the
            // resulting rectangle shows which of the two sizes the group used.
            var child = UIObject.Create($"Item{i}", groupObject).With<LayoutElement>(e => { e.PreferredWidth = 50; e.PreferredHeight = 30; });
            RectOf(child).SizeDelta = new Vector2(40, 20);
            children[i] = RectOf(child);
        }
        return (group, children);
    }

    /// <summary>
    /// Padding leaves 280×90 inside. Three preferred widths and two gaps take 170, leaving 110
    /// spare: a centred row starts at 10 + 55 = 65, a right-aligned one at 10 + 110 = 120. A height
    /// of 30 leaves 60 spare, giving y 65, 35 or 5. Expanding adds 110 / 3 = 36.667 to each width,
    /// so starts are 96.667 apart. Uncontrolled children take 3 × 40 + 20 = 140, so the centred row
    /// starts at 10 + 70 = 80.
    /// </summary>
    public static TheoryData<ChildAlignment, bool, bool, float[], Rect> RowCases => new()
    {
        // alignment, control size, force expand width → x of each child, and the rectangle of the first
        { ChildAlignment.UpperLeft, true, false, [10, 70, 130], new Rect(10, 65, 50, 30) },
        { ChildAlignment.MiddleCenter, true, false, [65, 125, 185], new Rect(65, 35, 50, 30) },
        { ChildAlignment.LowerRight, true, false, [120, 180, 240], new Rect(120, 5, 50, 30) },
        // Expanding shares the 110 spare units among the three children.
        { ChildAlignment.UpperLeft, true, true, [10, 106.667f, 203.333f], new Rect(10, 65, 86.667f, 30) },
        // Without size control the children keep their own 40×20 and are only placed.
        { ChildAlignment.UpperLeft, false, false, [10, 60, 110], new Rect(10, 75, 40, 20) },
        { ChildAlignment.MiddleCenter, false, false, [80, 130, 180], new Rect(80, 40, 40, 20) },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void A_horizontal_group_places_children_by_padding_spacing_alignment_and_size_control(
        ChildAlignment alignment, bool controlSize, bool expandWidth, float[] xs, Rect first)
    {
        var (group, children) = Row(3, g =>
        {
            g.ChildAlignment = alignment;
            g.ChildControlWidth = controlSize;
            g.ChildControlHeight = controlSize;
            g.ChildForceExpandWidth = expandWidth;
            // Height expansion stays off in all cases, so spare height remains and the vertical
            // half of the alignment shows in y.
            g.ChildForceExpandHeight = false;
        });

        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);

        // The x values in the cases are rounded thirds, hence the comparison to two decimals.
        for (var i = 0; i < xs.Length; i++) Assert.Equal(xs[i], children[i].WorldRect.X, 2);
        AssertRect(first, children[0].WorldRect);
    }

    [Fact]
    public void A_vertical_group_stacks_from_the_top_and_reports_its_preferred_size()
    {
        var column = Place("Column", CanvasObject, 0, 0, 200, 300);
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(5);
        group.Spacing = 4;
        // The rows need 88 of the 300 units; with expansion off the other 212 stay empty below
        // them.
        group.ChildForceExpandHeight = false;
        var heights = new[] { 20f, 40f, 10f };
        var children = heights.Select((h, i) => RectOf(UIObject.Create($"Row{i}", column).With<LayoutElement>(e => e.PreferredHeight = h))).ToArray();

        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);

        // The first row's top is 300 − 5 = 295, so its y is 275; the next ones are 275 − 4 − 40 =
        // 231 and 231 − 4 − 10 = 217. The width of 190 is the column's 200 less padding on both
        // sides.
        AssertRect(new Rect(5, 275, 190, 20), children[0].WorldRect);
        AssertRect(new Rect(5, 231, 190, 40), children[1].WorldRect);
        AssertRect(new Rect(5, 217, 190, 10), children[2].WorldRect);
        // The preferred height is padding, rows and gaps, 88 in total, and does not depend on the
        // 300 units the column has.
        Assert.Equal(5 + 20 + 4 + 40 + 4 + 10 + 5, LayoutUtility.GetPreferredHeight(group.RectTransform), 3);
    }

    [Fact]
    public void A_child_that_ignores_layout_keeps_its_place_and_takes_no_room()
    {
        var column = Place("Column", CanvasObject, 0, 0, 200, 300);
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var first = RectOf(UIObject.Create("A", column).With<LayoutElement>(e => e.PreferredHeight = 30));
        // The badge stands between the two rows in child order, so any room given to it would push
        // the last row below y 240.
        var ignored = RectOf(Place("Badge", column, 150, 10, 20, 20).With<LayoutElement>(e => e.IgnoreLayout = true));
        var last = RectOf(UIObject.Create("C", column).With<LayoutElement>(e => e.PreferredHeight = 30));

        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);

        AssertRect(new Rect(0, 270, 200, 30), first.WorldRect);
        AssertRect(new Rect(0, 240, 200, 30), last.WorldRect);
        AssertRect(new Rect(150, 10, 20, 20), ignored.WorldRect);
    }

    /// <summary>
    /// With five cells in three columns there are two rows. Along the horizontal axis child 4 lands
    /// at column 4 mod 3 = 1, row 1; along the vertical axis columns fill first, two cells deep, so
    /// child 4 lands at column 2, row 0. A lower start corner begins in row 1, which is why child 3
    /// from the lower right has moved up to row 0.
    /// </summary>
    public static TheoryData<GridCorner, GridAxis, int, int, int> GridCases => new()
    {
        // start corner, start axis, child index → column, row (row 0 at the top) in a 3-column grid of 5
        { GridCorner.UpperLeft, GridAxis.Horizontal, 0, 0, 0 },
        { GridCorner.UpperLeft, GridAxis.Horizontal, 4, 1, 1 },
        { GridCorner.UpperRight, GridAxis.Horizontal, 0, 2, 0 },
        { GridCorner.LowerLeft, GridAxis.Horizontal, 0, 0, 1 },
        { GridCorner.LowerRight, GridAxis.Horizontal, 3, 2, 0 },
        { GridCorner.UpperLeft, GridAxis.Vertical, 1, 0, 1 },
        { GridCorner.UpperLeft, GridAxis.Vertical, 4, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_grid_fills_cells_from_its_start_corner_along_its_start_axis(GridCorner corner, GridAxis axis, int index, int column, int row)
    {
        var gridObject = Place("Grid", CanvasObject, 0, 0, 400, 300);
        var grid = gridObject.AddComponent<GridLayoutGroup>();
        grid.Padding = new Padding(10, 10, 20, 20);
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        var cells = Enumerable.Range(0, 5).Select(i => RectOf(UIObject.Create($"Cell{i}", gridObject))).ToArray();

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.RectTransform);

        // A cell and its gap step 60 across and 45 down; the final 40 turns a cell's top into its
        // bottom edge. Column 1, row 1 gives x 70 and y 300 − 20 − 45 − 40 = 195.
        var expected = new Rect(10 + column * 60, 300 - 20 - row * 45 - 40, 50, 40);
        AssertRect(expected, cells[index].WorldRect);
        Assert.Equal(20 + 40 + 5 + 40 + 20, LayoutUtility.GetPreferredHeight(grid.RectTransform), 3);
        // Three steps of 60 include one gap too many, so 10 is taken off before the right padding
        // is added: 190 in total.
        Assert.Equal(10 + 3 * 60 - 10 + 10, LayoutUtility.GetPreferredWidth(grid.RectTransform), 3);
    }

    [Fact]
    public void A_flexible_grid_wraps_by_the_width_and_centres_by_alignment()
    {
        var gridObject = Place("Grid", CanvasObject, 0, 0, 250, 200);
        var grid = gridObject.AddComponent<GridLayoutGroup>();
        // No constraint is set here, so the column count follows from the width: a fifth column
        // would need 5 × 50 + 4 × 10 = 290.
        grid.CellSize = new Vector2(50, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.ChildAlignment = ChildAlignment.UpperCenter;
        var cells = Enumerable.Range(0, 5).Select(i => RectOf(UIObject.Create($"Cell{i}", gridObject))).ToArray();

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.RectTransform);

        // Four columns fit 250 (4 × 50 + 3 × 10 = 230), centred: 20 spare, 10 on each side.
        AssertRect(new Rect(10, 150, 50, 50), cells[0].WorldRect);
        // The lone cell of the second row starts at x 10 under the first column: the block of
        // cells is centred as a whole, not row by row.
        AssertRect(new Rect(10, 90, 50, 50), cells[4].WorldRect);
    }

    /// <summary>
    /// A width of −1 stands for no value and is passed over whatever its priority, while a priority
    /// of −1 is an ordinary rank below the image's 0.
    /// </summary>
    public static TheoryData<float, int, float, int, float> PriorityCases => new()
    {
        // element preferred width, element priority, second element width, its priority → preferred width (image: 64 at 0)
        { 100, 1, -1, 0, 100 },
        { 10, 1, -1, 0, 10 },     // a higher priority wins even when smaller
        { -1, 1, -1, 0, 64 },     // no value: the image's own width
        { 80, 2, 120, 2, 120 },   // equal priority: the larger
        { 80, 3, 120, 2, 80 },
        { 80, -1, -1, 0, 64 },    // below the image's priority
    };

    [Theory]
    [MemberData(nameof(PriorityCases))]
    public void Layout_sizes_come_from_the_highest_priority_element_with_a_value(float width, int priority, float secondWidth, int secondPriority, float expected)
    {
        var texture = new Engine.Assets.Texture(64, 32, new byte[64 * 32 * 4]);
        var obj = UIObject.Create("Icon", CanvasObject).With<Image>(i => i.Sprite = new Engine.Assets.Sprite(texture));
        obj.With<LayoutElement>(e => { e.PreferredWidth = width; e.LayoutPriority = priority; });
        // Two layout elements on one object compete with each other as well as with the image.
        obj.With<LayoutElement>(e => { e.PreferredWidth = secondWidth; e.LayoutPriority = secondPriority; });

        Assert.Equal(expected, LayoutUtility.GetPreferredWidth(RectOf(obj)), 3);
        // Neither element sets a preferred height, so the image's 32 is used in every case,
        // whoever wins the width.
        Assert.Equal(32, LayoutUtility.GetPreferredHeight(RectOf(obj)), 3);
    }

    [Fact]
    public void Flexible_widths_share_the_spare_room_in_proportion()
    {
        var (group, children) = Row(2, g => g.ChildForceExpandWidth = false);
        // The flexible widths are set after the row is built, which works because nothing is
        // measured until the rebuild below.
        children[0].SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        children[1].SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 3;

        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);

        // 300 − 20 padding − 10 spacing − 100 preferred = 170 spare: 42.5 and 127.5.
        Assert.Equal(92.5f, children[0].Rect.Width, 3);
        // Shares come on top of the preferred 50: 50 + 42.5 and 50 + 127.5, which with the gap of
        // 10 fill the inner 280 exactly.
        Assert.Equal(177.5f, children[1].Rect.Width, 3);
    }
}
