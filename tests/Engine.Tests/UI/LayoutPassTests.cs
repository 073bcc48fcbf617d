/*
 * Checks the sizes that layout groups, content size fitters and aspect ratio fitters arrive at.
 * Each test builds a small tree under the fixture's canvas, lets a layout run, and compares
 * rectangles with sums worked out by hand. Several then change something and run another frame,
 * because the layout must notice new text, sizes, activation and child counts without being asked.
 * One test rebuilds directly; the others go through Host.RunFrame.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Engine.Tests.UI.RectTransformTests;

namespace Engine.Tests.UI;

/// <summary>Fitters, labels in layouts and the layout step of the frame. Text metric: 6 units per character at size 10, lines 12 apart.</summary>
public class LayoutPassTests : UIFixture
{
    /// <summary>
    /// Builds a column whose final height comes from its content: the starting 10 gives way to
    /// padding 5 + label + spacing 4 + footer 50 + padding 5. The side padding leaves 200 − 10 − 10
    /// = 180 units for the label, which decides where its text wraps. It runs no layout itself, so
    /// a caller must rebuild or run a frame before reading sizes.
    /// </summary>
    private (RectTransform Column, Label Label, RectTransform LabelRect) FittedColumn(string text)
    {
        var column = Place("Column", CanvasObject, 0, 0, 200, 10);
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 10, 5, 5);
        group.Spacing = 4;
        group.ChildForceExpandHeight = false;
        column.With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var labelObject = UIObject.Create("Label", column).With<Label>(l => { l.Text = text; l.FontSize = 10; });
        UIObject.Create("Footer", column).With<LayoutElement>(e => e.PreferredHeight = 50);
        return (RectOf(column), labelObject.GetComponent<Label>()!, RectOf(labelObject));
    }

    [Fact]
    public void A_content_size_fitter_sizes_a_vertical_group_to_its_wrapped_label_and_children()
    {
        // 34 characters are 204 units: in the 180 inner width they wrap onto two lines.
        var (column, _, labelRect) = FittedColumn("aaaa bbbb cccc dddd eeee ffff gggg");

        // Rebuilds at once, without a frame. The label's width must be settled before its height,
        // since 180 units decide the line count: six words with their spaces take 29 characters or
        // 174 units, and the seventh moves to a second line.
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        Assert.Equal(180, labelRect.Rect.Width, 3);
        Assert.Equal(24, labelRect.Rect.Height, 3);
        Assert.Equal(5 + 24 + 4 + 50 + 5, column.Rect.Height, 3);
    }

    [Fact]
    public void Changing_a_label_lays_the_layout_out_again_in_the_next_frame()
    {
        var (column, label, _) = FittedColumn("short");
        Host.RunFrame();
        Assert.Equal(5 + 12 + 4 + 50 + 5, column.Rect.Height, 3);

        // Thirteen words at six to a line make three lines, 36 high, so the column should grow
        // from 76 to 100.
        label.Text = "aaaa bbbb cccc dddd eeee ffff gggg hhhh iiii jjjj kkkk llll mmmm";
        // Setting the text alone resizes nothing; the old height stands until the next frame lays
        // out.
        Assert.Equal(5 + 12 + 4 + 50 + 5, column.Rect.Height, 3);
        Host.RunFrame();

        Assert.Equal(5 + 36 + 4 + 50 + 5, column.Rect.Height, 3);
    }

    [Fact]
    public void A_group_lays_out_again_when_its_stretched_rectangle_changes_size_and_when_a_child_is_activated()
    {
        var panel = Place("Panel", CanvasObject, 0, 0, 200, 100);
        var row = UIObject.Create("Row", panel);
        // The row gets its size from the panel through its anchors, so resizing the panel below
        // reaches the group without any property of the row being set.
        RectOf(row).Stretch();
        row.AddComponent<HorizontalLayoutGroup>();
        var a = RectOf(UIObject.Create("A", row));
        var b = UIObject.Create("B", row);
        Host.RunFrame();
        // Two active children share the width equally: 200 / 2 = 100 here, and 400 / 2 = 200 once
        // the panel is wider.
        Assert.Equal(100, a.Rect.Width, 3);

        RectOf(panel).SizeDelta = new Vector2(400, 100);
        Host.RunFrame();
        Assert.Equal(200, a.Rect.Width, 3);

        // An inactive child drops out of the sharing, so A gets the whole 400.
        b.SetActive(false);
        Host.RunFrame();
        Assert.Equal(400, a.Rect.Width, 3);
    }

    [Theory]
    [InlineData("a tile destroyed", 4, 3)]
    [InlineData("a tile added", 3, 4)]
    public void A_fitted_grid_whose_row_count_changes_stays_right_under_the_item_above_it(string change, int before, int after)
    {
        // A column that keeps its children's own heights, like a shop section: a ribbon, then a grid sized by its
        // fitter. The grid's new height comes from its own fitter, after the column has placed it.
        var column = Place("Column", CanvasObject, 0, 0, 200, 10)
            .With<VerticalLayoutGroup>(g =>
            {
                g.Spacing = 10;
                g.ChildControlWidth = false;
                g.ChildControlHeight = false;
                g.ChildForceExpandWidth = false;
                g.ChildForceExpandHeight = false;
                g.ChildAlignment = ChildAlignment.UpperCenter;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        RectOf(UIObject.Create("Ribbon", column)).SizeDelta = new Vector2(200, 40);
        var grid = UIObject.Create("Tiles", column)
            .With<GridLayoutGroup>(g =>
            {
                g.CellSize = new Vector2(60, 100);
                g.Constraint = GridConstraint.FixedColumnCount;
                g.ConstraintCount = 3;
                g.ChildAlignment = ChildAlignment.UpperCenter;
            })
            .With<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        // The height starts at 0 and is filled in by the fitter; the width of 200 has room for
        // three cells of 60.
        RectOf(grid).SizeDelta = new Vector2(200, 0);
        var tiles = Enumerable.Range(0, before).Select(i => UIObject.Create("Tile " + i, grid)).ToList();
        Host.RunFrame();
        // Distance from the column's top edge down to the grid's, with y pointing up. A grid that
        // changes height about a pivot below its top edge would alter it, unless the column places
        // the grid again.
        float Gap() => RectOf(column).WorldRect.YMax - RectOf(grid).WorldRect.YMax;
        Assert.Equal(40 + 10, Gap(), 3);

        if (after < before) EngineObject.Destroy(tiles[0]);
        else UIObject.Create("Tile new", grid);
        Host.RunFrame();

        // Integer division rounding up to whole rows of three: 3 tiles give 5 / 3 = 1, 4 tiles
        // give 6 / 3 = 2.
        var rows = (after + 2) / 3;
        Assert.True(Math.Abs(RectOf(grid).Rect.Height - rows * 100) < 0.01f, $"{change}: the grid is {RectOf(grid).Rect.Height} high");
        Assert.True(Math.Abs(Gap() - 50) < 0.01f, $"{change}: the grid starts {Gap()} below the column's top, not 50");
        Assert.Equal(40 + 10 + rows * 100, RectOf(column).Rect.Height, 3);
    }

    /// <summary>
    /// An unconstrained axis keeps the box's 100, and MinSize gives 0 because the label asks for no
    /// minimum width.
    /// </summary>
    public static TheoryData<FitMode, FitMode, Vector2> FitCases => new()
    {
        // horizontal, vertical fit → size of a label "Hello" (30 × 12 at size 10) in a 100 × 100 box
        { FitMode.PreferredSize, FitMode.PreferredSize, new(30, 12) },
        { FitMode.PreferredSize, FitMode.Unconstrained, new(30, 100) },
        { FitMode.MinSize, FitMode.Unconstrained, new(0, 100) },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void A_content_size_fitter_fits_each_axis_by_its_mode(FitMode horizontal, FitMode vertical, Vector2 size)
    {
        var obj = Place("Label", CanvasObject, 0, 0, 100, 100)
            .With<Label>(l => { l.Text = "Hello"; l.FontSize = 10; })
            .With<ContentSizeFitter>(f => { f.HorizontalFit = horizontal; f.VerticalFit = vertical; });
        Host.RunFrame();
        Assert.Equal(size, RectOf(obj).Rect.Size);
    }

    /// <summary>
    /// The ratio is width over height. The first two modes keep one side and derive the other: 80 /
    /// 2 = 40 and 60 · 2 = 120. Fitting is limited by the parent's height, 100 · 2 = 200 wide;
    /// enveloping must cover its width, 300 / 2 = 150 high.
    /// </summary>
    public static TheoryData<AspectMode, Vector2> AspectCases => new()
    {
        // mode → size in a 300 × 100 parent at ratio 2, starting 80 × 60
        { AspectMode.WidthControlsHeight, new(80, 40) },
        { AspectMode.HeightControlsWidth, new(120, 60) },
        { AspectMode.FitInParent, new(200, 100) },
        { AspectMode.EnvelopeParent, new(300, 150) },
    };

    [Theory]
    [MemberData(nameof(AspectCases))]
    public void An_aspect_ratio_fitter_keeps_the_ratio_in_each_mode(AspectMode mode, Vector2 size)
    {
        var parent = Place("Parent", CanvasObject, 0, 0, 300, 100);
        var child = Place("Child", parent, 0, 0, 80, 60).With<AspectRatioFitter>(f => { f.AspectRatio = 2; f.AspectMode = mode; });
        Host.RunFrame();
        Assert.Equal(size.X, RectOf(child).Rect.Width, 3);
        Assert.Equal(size.Y, RectOf(child).Rect.Height, 3);
    }
}
