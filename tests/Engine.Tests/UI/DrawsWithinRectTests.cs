/*
 * Checks when the UI leaves a declared row out of drawing and hit testing because a mask excludes
 * its rectangle. Row builds the scene: a 100 by 100 viewport, the row, a child that starts 30
 * units above it, and a later image outside the viewport that shows drawing carried on. The tests
 * then run a frame and read the renderer's recorded calls or the last draw list. Both reflect the
 * latest frame, so a scene change needs another frame before it is checked.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A row that declares its drawing stays within its rectangle is left out whole where the mask leaves that
/// rectangle out; without the declaration, or without a mask, every child is walked, wherever it lies.
/// The rows here break the promise on purpose (a child reaching 30 units above the row), so what was walked shows.
/// </summary>
public sealed class DrawsWithinRectTests : UIFixture
{
    /// <summary>
    /// Set by Row, so a test that adds siblings to the row must call Row first.
    /// </summary>
    private SceneObject viewport = null!;

    /// <summary>
    /// Positions are relative to the parent, so the child lands at y - 30: a row at 120 spans 120
    /// to 140, below the mask's edge at 100, while its child spans 90 to 100, just inside. The
    /// child is therefore drawn only if the row was walked.
    /// </summary>
    private SceneObject Row(float y, bool declared, float margin = 0f, bool enabled = true, bool masked = true)
    {
        viewport = Place("Viewport", CanvasObject, 0, 0, 100, 100);
        if (masked) viewport.AddComponent<RectMask>();
        var row = Place("Row", viewport, 0, y, 100, 20).With<Image>();
        Place("Reach", row, 0, -30, 100, 10).With<Image>();
        if (declared)
        {
            var within = row.AddComponent<DrawsWithinRect>();
            within.Margin = margin;
            within.Enabled = enabled;
        }
        Place("After", CanvasObject, 300, 300, 10, 10).With<Image>();
        return row;
    }

    /// <summary>
    /// Clip calls are filtered out and draw order is kept, so the expected arrays are order
    /// sensitive.
    /// </summary>
    private List<Rect> DrawnRects()
    {
        Host.RunFrame();
        return Host.Renderer.Calls.Where(c => c.Kind == DrawCallKind.Rect).Select(c => c.Rect).ToList();
    }

    private static readonly Rect RowAt120 = new(0, 120, 100, 20), ReachAt120 = new(0, 90, 100, 10), After = new(300, 300, 10, 10);

    /// <summary>
    /// The margin cases turn on the mask's edge at 100: 120 - 30 = 90 reaches inside it, 120 - 19 =
    /// 101 does not. Even when the row is walked, its own image at 120 is missing from the calls as
    /// long as the mask is there; only the unmasked case draws it.
    /// </summary>
    public static TheoryData<string, float, bool, float, bool, bool, Rect[]> Cases => new()
    {
        { "not declared: the reaching child is drawn", 120, false, 0f, true, true, [ReachAt120, After] },
        { "declared, outside the mask: nothing of it", 120, true, 0f, true, true, [After] },
        { "declared, its margin reaches into the mask", 120, true, 30f, true, true, [ReachAt120, After] },
        { "declared, its margin short of the mask", 120, true, 19f, true, true, [After] },
        { "declared but disabled: walked", 120, true, 0f, false, true, [ReachAt120, After] },
        { "declared, no mask above it: walked", 120, true, 0f, true, false, [RowAt120, ReachAt120, After] },
        { "declared, partly inside the mask: all of it", 90, true, 0f, true, true, [new Rect(0, 90, 100, 20), new Rect(0, 60, 100, 10), After] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_declared_row_outside_the_mask_is_left_out_whole(string _, float y, bool declared, float margin, bool enabled, bool masked, Rect[] expected)
    {
        Row(y, declared, margin, enabled, masked);

        Assert.Equal(expected, DrawnRects());
    }

    [Fact]
    public void A_declared_row_scrolled_back_into_the_mask_draws_and_takes_hits_again_and_a_left_out_one_takes_none()
    {
        var row = Row(120, declared: true);
        var image = row.GetComponent<Image>()!;
        var results = new List<Graphic>();
        Host.RunFrame();
        // At (50, 95) the point is over the reaching child, which spans 90 to 100, so a hit here
        // would mean the row had been walked.
        UI.LastDrawList.RaycastAll(new Vector2(50, 95), results);
        Assert.Empty(results);

        // Moves the row from 120 to 80. It now covers y = 95, while its child moves to 50 and no
        // longer does, so the row's image is the only hit expected.
        RectOf(row).AnchoredPosition = new Vector2(RectOf(row).AnchoredPosition.X, RectOf(row).AnchoredPosition.Y - 40);
        var drawn = DrawnRects();
        UI.LastDrawList.RaycastAll(new Vector2(50, 95), results);

        Assert.Contains(new Rect(0, 80, 100, 20), drawn);
        Assert.Equal([image], results);
    }

    [Fact]
    public void A_left_out_row_with_a_mask_of_its_own_leaves_the_clips_of_what_follows_as_they_were()
    {
        // The row's own mask would add a clip push and pop if it were walked. Exactly one pair is
        // expected, the viewport's, with the next sibling drawn inside it and the last image after
        // it.
        var row = Row(120, declared: true);
        row.AddComponent<RectMask>();
        Place("Next", viewport, 0, 50, 100, 20).With<Image>();

        Host.RunFrame();
        var calls = Host.Renderer.Calls.Select(c => (c.Kind, c.Rect)).ToList();

        Assert.Equal(
        [
            (DrawCallKind.PushClip, new Rect(0, 0, 100, 100)),
            (DrawCallKind.Rect, new Rect(0, 50, 100, 20)),
            (DrawCallKind.PopClip, default),
            (DrawCallKind.Rect, After),
        ], calls);
    }
}
