/*
 * Checks how canvases scale to the screen, how simulated insets shrink the safe area, and in what
 * order canvases and their graphics are drawn. The scale and drawing tests set up objects, run a
 * frame and then read the canvas or the renderer's calls. Drawing order is judged by colour: each
 * image gets its own, and DrawnColors lists them first drawn to last. The hierarchy comparison is
 * tested directly, without a frame.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Engine.Tests.UI.RectTransformTests;

namespace Engine.Tests.UI;

public class CanvasTests : UIFixture
{
    /// <summary>
    /// The width ratio is screen width / 540 and the height ratio is screen height / 960. For 1080
    /// × 960 they are 2 and 1: weight 0 takes the width, weight 1 the height, and 0.5 gives 2^0.5 ×
    /// 1^0.5 = 1.41421, not the plain average 1.5. Expand takes the smaller ratio and Shrink the
    /// larger.
    /// </summary>
    public static TheoryData<Vector2, ScreenMatchMode, float, float> ScalerCases => new()
    {
        // screen, match mode, weight → scale factor at reference 540 × 960
        { new(1080, 1920), ScreenMatchMode.MatchWidthOrHeight, 0f, 2f },
        { new(1080, 960), ScreenMatchMode.MatchWidthOrHeight, 0f, 2f },
        { new(1080, 960), ScreenMatchMode.MatchWidthOrHeight, 1f, 1f },
        { new(1080, 960), ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421f },
        { new(1080, 960), ScreenMatchMode.Expand, 0f, 1f },
        { new(1080, 960), ScreenMatchMode.Shrink, 0f, 2f },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void The_canvas_scaler_matches_width_or_height_by_its_weight(Vector2 screen, ScreenMatchMode mode, float weight, float expected)
    {
        Host.Renderer.ScreenSize = screen;
        CanvasObject.With<CanvasScaler>(s => { s.ScreenMatchMode = mode; s.MatchWidthOrHeight = weight; });
        Host.RunFrame();

        Assert.Equal(expected, Canvas.ScaleFactor, 4);
        // The canvas covers the screen in its own units.
        Assert.Equal(screen.X / expected, RectOf(CanvasObject).Rect.Width, 2);
        // The pixel rectangle stays in screen pixels whatever the scale factor, unlike the
        // rectangle checked above.
        AssertRect(new Rect(0, 0, screen.X, screen.Y), Canvas.PixelRect);
    }

    [Fact]
    public void The_safe_area_is_the_whole_screen_unless_insets_are_simulated()
    {
        Assert.Equal(new Rect(0, 0, 540, 960), SafeArea.Rect);
        SafeArea.SimulatedInsets = new SafeAreaInsets(Left: 0, Right: 10, Top: 44, Bottom: 20);
        // With y growing upwards, the bottom inset moves the origin to y 20. The width is 540 - 10
        // = 530 and the height 960 - 44 - 20 = 896.
        Assert.Equal(new Rect(0, 20, 530, 896), SafeArea.Rect);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_hierarchy_and_later_siblings_on_top()
    {
        // Created before the other canvas made here but drawn last, because its sort order of 5
        // outranks its place in the hierarchy.
        var top = UIObject.Create("Top").With<Canvas>(c => c.SortOrder = 5);
        UIObject.Create("Marker", top).With<Image>(i => i.Color = new Color(1, 0, 0));
        var a = UIObject.Create("A", CanvasObject).With<Image>(i => i.Color = new Color(0, 1, 0));
        UIObject.Create("B", CanvasObject).With<Image>(i => i.Color = new Color(0, 0, 1));
        var later = UIObject.Create("Later").With<Canvas>();
        UIObject.Create("Grey", later).With<Image>(i => i.Color = new Color(0.5f, 0.5f, 0.5f));

        Host.RunFrame();
        Assert.Equal([new Color(0, 1, 0), new Color(0, 0, 1), new Color(0.5f, 0.5f, 0.5f), new Color(1, 0, 0)], DrawnColors());

        // Only A and B swap places; moving a child within its canvas leaves the order of the
        // canvases alone.
        a.SetAsLastSibling();
        Host.RunFrame();
        Assert.Equal([new Color(0, 0, 1), new Color(0, 1, 0), new Color(0.5f, 0.5f, 0.5f), new Color(1, 0, 0)], DrawnColors());
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_by_its_own_order()
    {
        // The popup is the first child of its canvas, yet its image is drawn last: order 10 also
        // lifts it over the separate canvas at order 3.
        var popup = UIObject.Create("Popup", CanvasObject).With<Canvas>(c => { c.OverrideSorting = true; c.SortOrder = 10; });
        UIObject.Create("Lifted", popup).With<Image>(i => i.Color = new Color(1, 0, 0));
        UIObject.Create("After", CanvasObject).With<Image>(i => i.Color = new Color(0, 1, 0));
        var other = UIObject.Create("Other").With<Canvas>(c => c.SortOrder = 3);
        UIObject.Create("Blue", other).With<Image>(i => i.Color = new Color(0, 0, 1));

        Host.RunFrame();

        Assert.Equal([new Color(0, 1, 0), new Color(0, 0, 1), new Color(1, 0, 0)], DrawnColors());
    }

    // Nested canvases are ordered by their places in the hierarchy: sibling indices from the root down,
    // an ancestor before what lies below it, an earlier root before a later one.
    [Theory]
    [InlineData("R/C0/C01", "R/C1/C10", -1)]
    [InlineData("R/C1/C10", "R/C0/C00", 1)]
    [InlineData("R/C0", "R/C0/C01", -1)]
    [InlineData("R/C0/C01", "R/C0", 1)]
    [InlineData("R/C0/C00", "R/C0/C00", 0)]
    [InlineData("R/C0/C00", "R/C0/C01", -1)]
    [InlineData("R", "R2", -1)]
    [InlineData("R/C1/C10", "R2", -1)]
    [InlineData("R2", "R/C0/C00", 1)]
    public void Places_in_the_hierarchy_compare_from_the_root_down(string first, string second, int expected)
    {
        // Keys are paths from the root, matching the test rows. Creation order sets the sibling
        // order, so creating these in another order would change the expected signs.
        var objects = new Dictionary<string, SceneObject>();
        var r = objects["R"] = UIObject.Create("R");
        var c0 = objects["R/C0"] = UIObject.Create("C0", r);
        objects["R/C0/C00"] = UIObject.Create("C00", c0);
        objects["R/C0/C01"] = UIObject.Create("C01", c0);
        var c1 = objects["R/C1"] = UIObject.Create("C1", r);
        objects["R/C1/C10"] = UIObject.Create("C10", c1);
        objects["R2"] = UIObject.Create("R2");

        // Only the sign is compared, so the comparison may return any magnitude. For R/C1/C10
        // against R2 the roots already decide, and the greater depth of the first does not count.
        Assert.Equal(expected, Math.Sign(CanvasDrawOrder.CompareHierarchy(objects[first], objects[second])));
    }

    /// <summary>
    /// Reads the calls of the latest frame and does not run one itself, so callers run a frame
    /// first.
    /// </summary>
    private List<Color> DrawnColors() =>
        Host.Renderer.Calls.Where(c => c.Kind == DrawCallKind.Rect).Select(c => c.Color).ToList();
}
