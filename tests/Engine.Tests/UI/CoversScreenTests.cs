/*
 * Checks when a CoversScreen backdrop keeps earlier drawing out of the frame. Scene builds one
 * fixed hierarchy, with a single condition broken according to the given Change. DrawnRects then
 * runs a frame and lists the drawn rectangles in order, which the tests compare with the expected
 * ones.
 */
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A backdrop that declares it covers the screen hides, unwalked, everything drawn before it, but only while it
/// truly does: opaque, at full group alpha, unmasked and over the whole canvas. What comes after it is drawn as before.
/// </summary>
public sealed class CoversScreenTests : UIFixture
{
    /// <summary>
    /// Positions are in screen units with the origin at the bottom left; Full is the whole 540 ×
    /// 960 screen.
    /// </summary>
    private static readonly Rect Below = new(10, 10, 50, 50), Full = new(0, 0, 540, 960), Header = new(0, 900, 540, 60),
        Above = new(400, 400, 20, 20);

    public enum Change { None, Translucent, SlidIn, GroupFaded, Disabled, Masked }

    /// <summary>
    /// Returns the screen object, so a test can hide it together with its backdrop and header.
    /// </summary>
    private SceneObject Scene(Change change)
    {
        Place("Below", CanvasObject, 10, 10, 50, 50).With<Image>();
        var holder = Place("Holder", CanvasObject, 0, 0, 540, 960);
        // The mask is as large as the screen and cuts nothing off; its mere presence above the
        // backdrop is what must cancel the cover.
        if (change == Change.Masked) holder.AddComponent<RectMask>();
        // Shifted by 100, the backdrop leaves the strip x 0..100 open, so what lies below must be
        // drawn.
        var screen = Place("Screen", holder, change == Change.SlidIn ? 100 : 0, 0, 540, 960);
        // The screen's own clear graphic, drawn before its backdrop: below the cover too.
        screen.AddComponent<Image>().Color = Color.Clear;
        if (change == Change.GroupFaded) screen.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var backdrop = Place("Backdrop", screen, 0, 0, 540, 960);
        backdrop.AddComponent<Image>().Color = change == Change.Translucent ? new Color(1, 1, 1, 0.5f) : Color.White;
        // Only the declaration is switched off; the backdrop's image is still drawn.
        backdrop.AddComponent<CoversScreen>().Enabled = change != Change.Disabled;
        Place("Header", screen, 0, 900, 540, 60).With<Image>();
        Place("Above", CanvasObject, 400, 400, 20, 20).With<Image>();
        return screen;
    }

    private List<Rect> DrawnRects()
    {
        Host.RunFrame();
        // Clip calls are filtered out, which lets the masked case expect the same list as the
        // other full-size ones.
        return Host.Renderer.Calls.Where(c => c.Kind == DrawCallKind.Rect).Select(c => c.Rect).ToList();
    }

    /// <summary>
    /// The backdrop's rectangle appears once in each row although the screen's clear image has the
    /// same bounds, because that image adds no rectangle of its own. In the slid-in row the header
    /// moves along with its parent.
    /// </summary>
    public static TheoryData<Change, Rect[]> Cases => new()
    {
        { Change.None, [Full, Header, Above] },
        { Change.Translucent, [Below, Full, Header, Above] },
        { Change.SlidIn, [Below, new Rect(100, 0, 540, 960), new Rect(100, 900, 540, 60), Above] },
        { Change.GroupFaded, [Below, Full, Header, Above] },
        { Change.Disabled, [Below, Full, Header, Above] },
        { Change.Masked, [Below, Full, Header, Above] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_backdrop_that_covers_the_screen_now_hides_what_is_below_it(Change change, Rect[] expected)
    {
        Scene(change);

        Assert.Equal(expected, DrawnRects());
    }

    [Fact]
    public void Canvases_sorted_below_the_cover_are_left_out_and_those_above_it_drawn()
    {
        Scene(Change.None);
        // Sort order -1 puts this canvas before the one with the backdrop and 1 puts the other
        // after it, so the cover must reach across canvases.
        var under = UIObject.Create("Under").With<Canvas>();
        under.GetComponent<Canvas>()!.SortOrder = -1;
        Place("Under Image", under, 20, 20, 30, 30).With<Image>();
        var over = UIObject.Create("Over").With<Canvas>();
        over.GetComponent<Canvas>()!.SortOrder = 1;
        Place("Over Image", over, 30, 30, 30, 30).With<Image>();

        var drawn = DrawnRects();

        Assert.DoesNotContain(new Rect(20, 20, 30, 30), drawn);
        Assert.Equal(new Rect(30, 30, 30, 30), drawn[^1]);
        Assert.DoesNotContain(Below, drawn);
    }

    [Fact]
    public void A_hidden_backdrop_leaves_what_is_below_it_drawn_again()
    {
        var screen = Scene(Change.None);
        // Shows that the cover was working first; without this check the final list could pass
        // with a backdrop that never hid anything.
        Assert.DoesNotContain(Below, DrawnRects());

        screen.SetActive(false);

        Assert.Equal([Below, Above], DrawnRects());
    }
}
