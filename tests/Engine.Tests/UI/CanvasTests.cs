using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Engine.Tests.UI.RectTransformTests;

namespace Engine.Tests.UI;

public class CanvasTests : UIFixture
{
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
        AssertRect(new Rect(0, 0, screen.X, screen.Y), Canvas.PixelRect);
    }

    [Fact]
    public void The_safe_area_is_the_whole_screen_unless_insets_are_simulated()
    {
        Assert.Equal(new Rect(0, 0, 540, 960), SafeArea.Rect);
        SafeArea.SimulatedInsets = new SafeAreaInsets(Left: 0, Right: 10, Top: 44, Bottom: 20);
        Assert.Equal(new Rect(0, 20, 530, 896), SafeArea.Rect);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_hierarchy_and_later_siblings_on_top()
    {
        var top = UIObject.Create("Top").With<Canvas>(c => c.SortOrder = 5);
        UIObject.Create("Marker", top).With<Image>(i => i.Color = new Color(1, 0, 0));
        var a = UIObject.Create("A", CanvasObject).With<Image>(i => i.Color = new Color(0, 1, 0));
        UIObject.Create("B", CanvasObject).With<Image>(i => i.Color = new Color(0, 0, 1));
        var later = UIObject.Create("Later").With<Canvas>();
        UIObject.Create("Grey", later).With<Image>(i => i.Color = new Color(0.5f, 0.5f, 0.5f));

        Host.RunFrame();
        Assert.Equal([new Color(0, 1, 0), new Color(0, 0, 1), new Color(0.5f, 0.5f, 0.5f), new Color(1, 0, 0)], DrawnColors());

        a.SetAsLastSibling();
        Host.RunFrame();
        Assert.Equal([new Color(0, 0, 1), new Color(0, 1, 0), new Color(0.5f, 0.5f, 0.5f), new Color(1, 0, 0)], DrawnColors());
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_by_its_own_order()
    {
        var popup = UIObject.Create("Popup", CanvasObject).With<Canvas>(c => { c.OverrideSorting = true; c.SortOrder = 10; });
        UIObject.Create("Lifted", popup).With<Image>(i => i.Color = new Color(1, 0, 0));
        UIObject.Create("After", CanvasObject).With<Image>(i => i.Color = new Color(0, 1, 0));
        var other = UIObject.Create("Other").With<Canvas>(c => c.SortOrder = 3);
        UIObject.Create("Blue", other).With<Image>(i => i.Color = new Color(0, 0, 1));

        Host.RunFrame();

        Assert.Equal([new Color(0, 1, 0), new Color(0, 0, 1), new Color(1, 0, 0)], DrawnColors());
    }

    private List<Color> DrawnColors() =>
        Host.Renderer.Calls.Where(c => c.Kind == DrawCallKind.Rect).Select(c => c.Color).ToList();
}
