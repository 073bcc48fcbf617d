/*
 * Exercises ScrollRect by feeding a headless host pointer input or setting scroll properties, then
 * reading the content's position. The constructor builds one fixed scene: a full-screen
 * background, a masked viewport over it and twelve stacked buttons as the content. xUnit creates a
 * new instance for each test case, so position and click count start afresh. Tests change settings
 * such as inertia or movement type before they drag, then run enough frames for the movement to
 * settle.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

/// <summary>
/// A vertical list: viewport 300×400 at (20, 100), content 1200 high anchored at the top, so 800 units
/// are hidden and normalised 1 is the top. Drags are in screen units at 60 frames a second.
/// </summary>
public sealed class ScrollRectTests : InputFixture
{
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private readonly SceneObject background;
    /// <summary>
    /// One counter shared by all twelve buttons, so a test sees that some button was clicked but
    /// not which.
    /// </summary>
    private int clicks;

    /// <summary>
    /// The centre of the viewport: 20 + 300 / 2 and 100 + 400 / 2.
    /// </summary>
    private static readonly Vector2 Middle = new(170, 300);

    public ScrollRectTests()
    {
        var canvas = MakeCanvas("Canvas");
        background = ImageBox("Background", canvas, 0, 0, 540, 960);
        var view = ImageBox("Scroll", canvas, 20, 100, 300, 400);
        view.AddComponent<RectMask>();
        var contentObject = UIObject.Create("Content", view);
        content = contentObject.RequireRectTransform();
        // With anchor and pivot both at the top left, AnchoredPosition is zero at the top of the
        // list and its Y grows as the content moves up.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(300, 1200);
        for (var i = 0; i < 12; i++)
        {
            // Item0 is at the top (y 1100 to 1200 in the content) and Item11 at the bottom (0 to
            // 100), so the child index counts downwards.
            var item = ImageBox($"Item{i}", contentObject, 0, 1100 - 100 * i, 300, 100).AddComponent<Button>();
            item.OnClick.AddListener(() => clicks++);
        }
        scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        Host.RunFrame();
    }

    private float Position => scroll.VerticalNormalizedPosition;

    [Theory]
    [InlineData(200f, 0.75f)]
    [InlineData(400f, 0.5f)]
    [InlineData(-50f, 1f)]
    public void A_slow_drag_moves_the_content_with_the_pointer(float up, float expected)
    {
        scroll.Inertia = false;
        // Dragging up by 200 of the 800 hidden units gives 1 - 200 / 800 = 0.75. The -50 case
        // pulls down at the top, where nothing is left to reveal, and must end at 1.
        Host.Drag(Middle, Middle + new Vector2(0, up), frames: 20, release: false);
        Host.RunFrames(10);
        Host.PointerUp();
        Host.RunFrames(60);
        Assert.Equal(expected, Position, 3);
    }

    [Fact]
    public void A_flick_coasts_on_and_slows_to_a_stop()
    {
        Host.Drag(Middle, Middle + new Vector2(0, 100), frames: 5);
        var atRelease = Position;
        var positions = new List<float>();
        // The predicate also records the position at each check, which gives the coasting path up
        // to the point where the velocity is exactly zero.
        Assert.True(Host.RunUntil(() =>
        {
            positions.Add(Position);
            return scroll.Velocity == Vector2.Zero;
        }, maxFrames: 600));
        // Coasting upwards lowers the normalised value; 0.1 of it is 80 units beyond the release
        // point.
        Assert.True(Position < atRelease - 0.1f, $"coasted from {atRelease} to {Position}");
        Assert.InRange(Position, 0f, 1f);
        // A path equal to its own descending sort never turned back.
        Assert.Equal(positions.OrderByDescending(p => p), positions);
    }

    [Fact]
    public void Stop_movement_ends_the_coasting()
    {
        Host.Drag(Middle, Middle + new Vector2(0, 200), frames: 5);
        scroll.StopMovement();
        var stopped = content.AnchoredPosition;
        Host.RunFrames(30);
        Assert.Equal(stopped, content.AnchoredPosition);
    }

    /// <summary>
    /// The columns are type, largest pull, smallest pull and settled position; the largest comes
    /// first, unlike in Assert.InRange. Unrestricted stays where it was dropped, 100 units past the
    /// top: 1 + 100 / 800 = 1.125.
    /// </summary>
    public static TheoryData<ScrollMovementType, float, float, float> PullCases => new()
    {
        // Elastic: follows with resistance, springs back after the release.
        { ScrollMovementType.Elastic, 99f, 1f, 1f },
        { ScrollMovementType.Clamped, 0f, 0f, 1f },
        { ScrollMovementType.Unrestricted, 100f, 100f, 1.125f },
    };

    [Theory]
    [MemberData(nameof(PullCases))]
    public void Pulling_past_the_top_end(ScrollMovementType type, float maxPull, float minPull, float settled)
    {
        scroll.MovementType = type;
        scroll.Inertia = false;
        Host.Drag(Middle, Middle - new Vector2(0, 100), frames: 10, release: false);
        // Content pulled below its top position has a negative Y, so the sign is flipped to get
        // the distance. Elastic must land strictly between no movement and the full 100.
        var pulled = -content.AnchoredPosition.Y;
        Assert.InRange(pulled, minPull, maxPull);
        Host.PointerUp();
        Host.RunFrames(60);
        Assert.Equal(settled, Position, 3);
    }

    [Fact]
    public void Value_changes_are_reported_with_the_normalised_position()
    {
        var values = new List<float>();
        scroll.OnValueChanged.AddListener(v => values.Add(v.Y));
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);
        // After this frame there is one report, and the idle frame that follows must not add
        // another.
        Host.RunFrame();
        Assert.Equal([0.5f], values);
        Host.RunFrame();
        Assert.Single(values);
    }

    [Fact]
    public void A_button_in_the_list_clicks_on_a_tap_and_scrolls_on_a_drag()
    {
        scroll.Inertia = false;
        Host.Tap(Middle);
        Assert.Equal(1, clicks);
        // The drag starts on a button as well, yet it must scroll (1 - 100 / 800 = 0.875) and
        // leave the click count alone.
        Host.Drag(Middle, Middle + new Vector2(0, 100), frames: 10);
        Assert.Equal(1, clicks);
        Assert.Equal(0.875f, Position, 3);
    }

    [Fact]
    public void Content_scrolled_out_of_the_viewport_is_not_hit()
    {
        scroll.VerticalNormalizedPosition = 0.5f;
        Host.RunFrame();
        // Item3 now sits just above the viewport's top edge; the point is still over the canvas.
        var item3 = content.SceneObject.GetChild(3).RequireRectTransform().WorldRect;
        // At 0.5 the content's top edge is at 500 + 400 = 900, so Item3, 300 to 400 below it,
        // spans 500 to 600. Item4 spans 400 to 500 and holds the point at 450 tested last.
        Assert.True(item3.YMin >= 500f);
        Assert.Same(background, Runtime.EventSystem.RaycastTopMost(item3.Center));
        Assert.Equal("Item4", Runtime.EventSystem.RaycastTopMost(new Vector2(170, 450))?.Name);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, -150f)]
    [InlineData(1f, -600f)]
    public void Horizontal_position_zero_is_the_left_end(float normalized, float x)
    {
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // Content 900 wide in a viewport of 300 hides 600 units, so X is -600 times the normalised
        // value: 0.25 gives -150.
        content.SizeDelta = new Vector2(900, 400);
        scroll.HorizontalNormalizedPosition = normalized;
        Assert.Equal(x, content.AnchoredPosition.X, 3);
        Assert.Equal(normalized, scroll.HorizontalNormalizedPosition, 3);
    }
}
