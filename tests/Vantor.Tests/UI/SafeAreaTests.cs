/*
 * Checks how screen insets become canvas units and reach the components that listen to them, and
 * how a resizer picks the canvas scaling weight. The helper sets the screen, the insets and the
 * canvas scale, then runs layout before it adds the calculator. Tests that have listeners add them
 * next and call Recalculate, which passes the new insets on.
 */
using System.Numerics;
using Engine.UI;
using Vantor.UI;

namespace Vantor.Tests.UI;

public sealed class SafeAreaTests : UIFixture
{
    /// <summary>A root canvas at a scale, with a calculator on it, on a screen of the given size and insets.</summary>
    private SafeAreaCalculator Calculator(Vector2 screen, SafeAreaInsets insets, float scale, Bounds minimum = default)
    {
        Host.Runtime.ScreenSize = screen;
        Engine.UI.UISystem.Of(Host.Runtime).SimulatedSafeAreaInsets = insets;
        Canvas.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Canvas.GetComponent<CanvasScaler>()!.ScaleFactor = scale;
        // Layout runs first so that the new scale has taken effect on the canvas before the
        // calculator is added.
        Engine.UI.UISystem.Of(Host.Runtime).RunLayout();
        return AddConfigured<SafeAreaCalculator>(Canvas, c => c.minSafeArea = minimum);
    }

    [Fact]
    public void A_notched_phone_gives_insets_in_canvas_units()
    {
        // 1080 × 2400 with a safe area from y 63, 2247 high: 63 px at the bottom, 90 px at the top.
        var calculator = Calculator(new Vector2(1080, 2400), new SafeAreaInsets(0, 0, 90, 63), 0.5f);
        calculator.Recalculate();
        // Pixels divided by the scale of 0.5: 90 at the top becomes 180, and 63 at the bottom
        // becomes 126.
        Assert.Equal(new Bounds(0, 0, 180, 126), calculator.safeArea);
    }

    [Fact]
    public void Minimums_raise_small_insets()
    {
        // The minimum works side by side: the 20 at the top is raised to 40, while the sides with
        // a minimum of zero keep their inset.
        var calculator = Calculator(new Vector2(540, 960), new SafeAreaInsets(0, 0, 20, 0), 1f, new Bounds(0, 0, 40, 0));
        calculator.Recalculate();
        Assert.Equal(40f, calculator.safeArea.top);
    }

    [Fact]
    public void A_rect_follows_the_insets_except_on_sides_it_does_not_use()
    {
        var calculator = Calculator(new Vector2(540, 960), new SafeAreaInsets(10, 20, 30, 40), 1f);
        var panel = Box("Panel", Canvas, 0, 0, 100, 100);
        var rect = AddConfigured<SafeAreaRect>(panel, r => r.useTop = false);
        calculator.Recalculate();
        // The new insets change the panel's rectangle, so layout has to run again before its world
        // position is read.
        Engine.UI.UISystem.Of(Host.Runtime).RunLayout();

        var world = panel.RequireRectTransform().WorldRect;
        // Left 10 and right 20 leave 540 - 30 = 510 across. The bottom inset of 40 applies but the
        // unused top one of 30 does not, so the height is 960 - 40 = 920.
        Assert.Equal(new Engine.Mathematics.Rect(10, 40, 510, 920), world);
        Assert.NotNull(rect);
    }

    [Fact]
    public void A_layout_element_sets_only_the_chosen_size()
    {
        var calculator = Calculator(new Vector2(540, 960), new SafeAreaInsets(0, 0, 30, 40), 1f);
        var spacer = AddConfigured<SafeAreaLayoutElement>(Box("Spacer", Canvas, 0, 0, 10, 10), e =>
        {
            e.heightMode = SafeAreaLayoutElement.Mode.preferred;
            e.heightComponent = SafeAreaComponent.VerticalComponent.both;
        });
        calculator.Recalculate();
        // Top 30 and bottom 40 add up to 70. The other three sizes stay at -1, which leaves them
        // to other layout elements.
        Assert.Equal((-1f, -1f, -1f, 70f), (spacer.MinWidth, spacer.PreferredWidth, spacer.MinHeight, spacer.PreferredHeight));
    }

    [Fact]
    public void A_listener_without_a_calculator_warns_and_does_nothing()
    {
        // A second root canvas keeps the box outside any hierarchy that holds a calculator.
        var box = Box("Loose", UIObject.Create("Other Canvas").With<Canvas>(), 0, 0, 50, 50);
        box.AddComponent<SafeAreaRect>();
        Assert.True(Log.Contains("Could not find SafeAreaCalculator"));
        Assert.Equal(new Vector2(50, 50), box.RequireRectTransform().SizeDelta);
    }

    [Theory]
    [InlineData(540, 960, 1f)] // exactly the reference aspect: the wide weight
    [InlineData(960, 540, 1f)]
    [InlineData(540, 1170, 0f)]
    public void The_resizer_matches_height_on_wide_screens_and_width_on_tall_ones(float width, float height, float expected)
    {
        Host.Renderer.ScreenSize = new Vector2(width, height);
        var scaler = Canvas.AddComponent<CanvasScaler>();
        var resizer = Canvas.AddComponent<CanvasResizer>();
        Host.RunFrame();
        Assert.Equal(expected, scaler.MatchWidthOrHeight);
        // The reference ratio is width over height, 540 / 960 = 0.5625. The tall case has 540 /
        // 1170, about 0.46, and falls below it.
        Assert.Equal(1f, resizer.referenceAspectRatio * 960f / 540f, 3);
    }
}
