/*
 * Checks what the image components and masks send to the renderer: rectangles, clips, texture
 * pieces and their sources. Tests place one or more graphics on the canvas, run a frame and
 * examine either the renderer's calls or the commands of a draw list they build themselves. The
 * draw list is used where the source rectangle, corner radius or texture object matters. The
 * rounded gradient tests go on over several frames and follow when a texture is kept, repainted or
 * replaced.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Engine.Tests.UI.RectTransformTests;

namespace Engine.Tests.UI;

public class DrawTests : UIFixture
{
    /// <summary>
    /// 32 × 16 pixels at four bytes each. The 2:1 shape and these sizes are built into the expected
    /// rectangles below.
    /// </summary>
    private static readonly Texture texture = new(32, 16, new byte[32 * 16 * 4]);

    /// <summary>
    /// Returns the calls unfiltered, clips included, so tests using Assert.Single also prove that
    /// nothing else was drawn.
    /// </summary>
    private IReadOnlyList<DrawCall> Draw()
    {
        Host.RunFrame();
        return Host.Renderer.Calls;
    }

    [Fact]
    public void A_rect_mask_clips_its_children_between_push_and_pop_and_leaves_out_what_is_outside()
    {
        // Child positions are relative to the parent's bottom-left corner, so Inside at 50 lands
        // at 10 + 50 = 60 on the screen.
        var viewport = Place("Viewport", CanvasObject, 10, 10, 100, 100).With<Image>().With<RectMask>();
        Place("Inside", viewport, 50, 50, 80, 20).With<Image>();
        // Starts at y 10 + 150 = 160, above the viewport's top edge at 110, so no call is expected
        // for it.
        Place("Outside", viewport, 0, 150, 20, 20).With<Image>();
        var inner = Place("Inner", viewport, 40, 40, 100, 100).With<RectMask>();
        Place("Deep", inner, 0, 0, 10, 10).With<Image>();
        Place("After", CanvasObject, 300, 300, 10, 10).With<Image>();

        var calls = Draw().Select(c => (c.Kind, c.Rect)).ToList();

        // Inside keeps its full width of 80 although it passes the mask's edge at 110: cutting is
        // left to the pushed clip. The inner mask runs from 50 to 150 and is narrowed to the outer
        // one, giving 60 × 60. Each push needs its pop before After is drawn, or After would be
        // clipped too.
        Assert.Equal(
        [
            (DrawCallKind.Rect, new Rect(10, 10, 100, 100)),
            (DrawCallKind.PushClip, new Rect(10, 10, 100, 100)),
            (DrawCallKind.Rect, new Rect(60, 60, 80, 20)),
            (DrawCallKind.PushClip, new Rect(50, 50, 60, 60)),
            (DrawCallKind.Rect, new Rect(50, 50, 10, 10)),
            (DrawCallKind.PopClip, default),
            (DrawCallKind.PopClip, default),
            (DrawCallKind.Rect, new Rect(300, 300, 10, 10)),
        ], calls);
    }

    [Fact]
    public void Masked_content_outside_the_mask_takes_no_hits()
    {
        var viewport = Place("Viewport", CanvasObject, 0, 0, 100, 100).With<RectMask>();
        // The item reaches up to y 150 but the mask ends at 100, so y 120 is on the item and still
        // misses, while y 80 is inside both.
        var item = Place("Item", viewport, 0, 50, 100, 100).With<Image>().GetComponent<Image>()!;
        Host.RunFrame();
        var results = new List<Graphic>();

        UI.LastDrawList.RaycastAll(new Vector2(50, 120), results);
        Assert.Empty(results);
        Assert.False(item.Raycast(new Vector2(50, 120)));
        Assert.True(item.Raycast(new Vector2(50, 80)));
    }

    [Fact]
    public void A_sliced_image_draws_nine_pieces_with_fixed_corners()
    {
        var sprite = new Sprite(texture, border: new SpriteBorder(4, 2, 6, 3));
        Place("Panel", CanvasObject, 0, 0, 100, 50).With<Image>(i => { i.Sprite = sprite; i.Type = ImageType.Sliced; });

        var pieces = Draw().Where(c => c.Kind == DrawCallKind.Texture).Select(c => c.Rect).ToList();

        // Pieces run from the bottom left, row by row, so index 4 is the centre. The borders are
        // left 4, bottom 2, right 6 and top 3, which leaves 100 - 4 - 6 = 90 by 50 - 2 - 3 = 45
        // for the centre.
        Assert.Equal(9, pieces.Count);
        Assert.Equal(new Rect(0, 0, 4, 2), pieces[0]);
        Assert.Equal(new Rect(4, 2, 90, 45), pieces[4]);
        Assert.Equal(new Rect(94, 47, 6, 3), pieces[8]);
    }

    [Fact]
    public void Sliced_borders_take_their_source_from_the_matching_texture_band()
    {
        var list = new UIDrawList();
        var sprite = new Sprite(texture, border: new SpriteBorder(4, 2, 6, 3));
        var image = Place("Panel", CanvasObject, 0, 0, 100, 50).With<Image>(i => { i.Sprite = sprite; i.Type = ImageType.Sliced; }).GetComponent<Image>()!;
        Host.RunFrame();
        // A list of the test's own is built because the check needs each command's source
        // rectangle.
        UI.BuildDrawList(list, Host.Renderer);

        var sources = list.Commands.Where(c => c.Kind == UIDrawKind.Texture).Select(c => c.Source).ToList();
        // Bottom-left on the screen is the bottom-left of the texture: its last rows (y down).
        // Inner sides are moved half a texel in, so stretching does not filter in the neighbouring band.
        Assert.Equal(new Rect(0, 14.5f, 3.5f, 1.5f), sources[0]);
        // The top-right piece comes from columns 26..32 and rows 0..3. Moving its two inner sides
        // in by half a texel gives x 26.5, width 5.5 and height 2.5.
        Assert.Equal(new Rect(26.5f, 0, 5.5f, 2.5f), sources[8]);
        Assert.NotNull(image);
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, origin 1 from the right or the top. A quarter of
    /// 100 from the right therefore starts at x 75 and is 25 wide.
    /// </summary>
    public static TheoryData<FillMethod, int, float, Rect> FillCases => new()
    {
        { FillMethod.Horizontal, 0, 0.25f, new Rect(0, 0, 25, 40) },
        { FillMethod.Horizontal, 1, 0.25f, new Rect(75, 0, 25, 40) },
        { FillMethod.Vertical, 0, 0.5f, new Rect(0, 0, 100, 20) },
        { FillMethod.Vertical, 1, 0.5f, new Rect(0, 20, 100, 20) },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void A_filled_image_draws_its_fill_amount_from_its_origin(FillMethod method, int origin, float amount, Rect expected)
    {
        Place("Bar", CanvasObject, 0, 0, 100, 40).With<Image>(i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = amount;
        });
        AssertRect(expected, Assert.Single(Draw()).Rect);
    }

    [Theory]
    [InlineData(0.25f, 0, true, 1f, 0f)]   // clockwise from the bottom: the lower-left quarter
    [InlineData(0.25f, 0, false, 0f, 1f)]  // counter-clockwise from the bottom: the lower-right quarter
    [InlineData(0.5f, 2, true, 0f, 1f)]    // clockwise from the top: the right half
    public void A_radial_fill_covers_the_swept_part(float amount, int origin, bool clockwise, float lowerLeftShare, float lowerRightShare)
    {
        Place("Dial", CanvasObject, 0, 0, 100, 100).With<Image>(i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = origin;
            i.FillAmount = amount;
            i.FillClockwise = clockwise;
        });
        // The swept shape arrives as a set of rectangles that only approximate it, hence the
        // tolerances in the area checks below.
        var strips = Draw().Select(c => c.Rect).ToList();

        var total = strips.Sum(r => r.Width * r.Height);
        // A quarter of the 100 × 100 dial is 2500, allowed to be off by 200. Overlapping strips
        // would be counted twice, so the sum would expose them as well.
        Assert.Equal(amount * 10000f, total, 0.02f * 10000f);
        // Each lower quadrant has an area of 2500. Checking both tells the direction and the
        // starting side apart, which the total area cannot do.
        Assert.Equal(lowerLeftShare * 2500f, Covered(strips, new Rect(0, 0, 50, 50)), 100f);
        Assert.Equal(lowerRightShare * 2500f, Covered(strips, new Rect(50, 0, 50, 50)), 100f);
    }

    /// <summary>
    /// The pattern always matches; it only gives the intersection a name, so its width and height
    /// can be multiplied within one expression.
    /// </summary>
    private static float Covered(List<Rect> strips, Rect area) => strips.Sum(r => r.Intersect(area) is var i ? i.Width * i.Height : 0f);

    [Fact]
    public void A_raw_image_repeats_its_texture_where_the_uv_rectangle_passes_the_edge()
    {
        var list = new UIDrawList();
        // The rectangle covers u from 0.5 to 1.5. The left half of the image shows texels 16..32,
        // then the texture starts over and the right half shows 0..16, so two pieces are needed.
        Place("Tiles", CanvasObject, 0, 0, 100, 50).With<RawImage>(r => { r.Texture = texture; r.UvRect = new Rect(0.5f, 0, 1, 1); });
        Host.RunFrame();
        UI.BuildDrawList(list, Host.Renderer);

        var pieces = list.Commands.Select(c => (c.Rect, c.Source)).ToList();
        Assert.Equal([(new Rect(0, 0, 50, 50), new Rect(16, 0, 16, 16)), (new Rect(50, 0, 50, 50), new Rect(0, 0, 16, 16))], pieces);
    }

    [Theory]
    [InlineData(GradientMode.Plain, DrawCallKind.Rect)]
    [InlineData(GradientMode.Horizontal, DrawCallKind.Gradient)]
    [InlineData(GradientMode.Vertical, DrawCallKind.Gradient)]
    public void A_gradient_image_draws_its_mode(GradientMode mode, DrawCallKind kind)
    {
        Place("Sky", CanvasObject, 0, 0, 100, 50).With<GradientImage>(g => { g.Mode = mode; g.Color = Color.Black; g.SecondColor = Color.White; });
        Assert.Equal(kind, Assert.Single(Draw()).Kind);
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        var sprite = new Sprite(texture, pixelsPerUnit: 50);
        var obj = Place("Icon", CanvasObject, 0, 0, 100, 100).With<Image>(i => { i.Sprite = sprite; i.PreserveAspect = true; });
        // The 2:1 sprite fits the square by its width: 100 × 50, centred with 25 left free below
        // and above.
        AssertRect(new Rect(0, 25, 100, 50), Assert.Single(Draw()).Rect);

        obj.GetComponent<Image>()!.SetNativeSize();
        // At 50 pixels per unit, 32 × 16 pixels become 64 × 32 canvas units, two for each pixel.
        Assert.Equal(new Vector2(64, 32), RectOf(obj).SizeDelta);
    }

    [Fact]
    public void A_rounded_panel_scales_its_corner_radius_with_the_canvas()
    {
        // Twice the 540 × 960 reference, so the scaler gives a factor of 2: the radius becomes 16
        // and the card 200 × 100.
        Host.Renderer.ScreenSize = new Vector2(1080, 1920);
        CanvasObject.With<CanvasScaler>();
        Place("Card", CanvasObject, 0, 0, 100, 50).With<Image>(i => i.CornerRadius = 8);
        var list = new UIDrawList();
        Host.RunFrame();
        UI.BuildDrawList(list, Host.Renderer);

        var command = Assert.Single(list.Commands);
        Assert.Equal(UIDrawKind.RoundedRect, command.Kind);
        Assert.Equal(16f, command.Value);
        Assert.Equal(new Rect(0, 0, 200, 100), command.Rect);
    }
    [Fact]
    public void A_rounded_gradient_repaints_its_texture_in_place_when_only_its_colours_change_and_makes_a_new_one_for_a_new_size()
    {
        var gradient = RoundedGradient("Pulse");
        var list = new UIDrawList();
        // Each call runs a whole frame, so every use of this helper also moves the gradient one
        // frame on.
        Texture Drawn() => NextTextureCommand(list).Texture!;

        var first = Drawn();
        // The version and the alpha byte are copied out before the colour changes, because the
        // repaint happens in this same texture object and would overwrite what it is compared
        // with.
        var version = first.Version;
        // Byte offset of the alpha in row 10, column 20 of the 40-wide texture: (400 + 20) × 4 + 3
        // = 1683. It has to change if the size given in RoundedGradient does.
        const int middleAlpha = ((10 * 40) + 20) * 4 + 3;
        var opaqueAlpha = first.Pixels[middleAlpha];
        gradient.Color = new Color(1f, 1f, 1f, 0.5f);
        var faded = Drawn();
        Assert.Same(first, faded);
        Assert.True(faded.Version > version);
        Assert.True(faded.Pixels[middleAlpha] < opaqueAlpha, "the fade was not painted");

        gradient.RectTransform!.SizeDelta = new Vector2(60, 20);
        var wider = Drawn();
        // A lasting size change must give a different object, while the colour change above had to
        // keep the same one.
        Assert.NotSame(first, wider);
        Assert.Equal(60, wider.Width);
    }

    [Fact]
    public void A_rounded_gradient_stretches_its_texture_over_a_passing_nearby_size_and_paints_it_anew_once_the_size_stays()
    {
        var gradient = RoundedGradient("Bump");
        var list = new UIDrawList();
        UIDrawCommand Drawn() => NextTextureCommand(list);

        var painted = Drawn().Texture!;
        var version = painted.Version;
        // 40 × 20 scaled by 1.1 is 44 × 22. In the first frame at that size the old texture is
        // only stretched, so its version must not move.
        gradient.SceneObject.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        var bumped = Drawn();
        Assert.Same(painted, bumped.Texture);
        Assert.Equal(version, painted.Version);
        Assert.Equal(44f, bumped.Rect.Width, 3);

        // Going back to the painted size must not cause a repaint either; a brief bump leaves the
        // texture as it was.
        gradient.SceneObject.Transform.LocalScale = Vector3.One;
        Assert.Same(painted, Drawn().Texture);
        Assert.Equal(version, painted.Version);

        gradient.SceneObject.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        // Holds the new size for StretchFrames frames; the frame after the loop must then show a
        // texture painted at 44 × 22.
        for (var frame = 0; frame < GradientImage.StretchFrames; frame++) Drawn();
        var settled = Drawn().Texture!;
        Assert.Equal(44, settled.Width);
        Assert.Equal(22, settled.Height);
    }

    [Fact]
    public void A_rounded_gradient_dropped_after_upload_paints_back_the_same_and_a_repaint_over_it_keeps_the_new_look()
    {
        var gradient = RoundedGradient("Dropped");
        var list = new UIDrawList();
        Texture Drawn() => NextTextureCommand(list).Texture!;

        var texture = Drawn();
        // A copy is needed, since the pixels are about to be released and later repainted.
        var painted = (byte[])texture.Pixels.Clone();
        Assert.True(texture.ReleasePixels());
        // Reading the pixels after the release brings them back, and the comparison is by content,
        // not by array.
        Assert.Equal(painted, texture.Pixels);

        // Released again, then faded: the repaint writes the new look into a buffer of its own and keeps it.
        texture.ReleasePixels();
        gradient.Color = new Color(1f, 1f, 1f, 0.5f);
        Assert.Same(texture, Drawn());
        var faded = (byte[])texture.Pixels.Clone();
        Assert.NotEqual(painted, faded);
        // After the repaint a release must be refused: the pixels now hold the faded look, which
        // the first painting would not bring back.
        Assert.False(texture.ReleasePixels());
        Assert.Equal(faded, texture.Pixels);
    }

    /// <summary>Runs a frame and lists its draw commands; the one texture among them.</summary>
    private UIDrawCommand NextTextureCommand(UIDrawList list)
    {
        // The frame comes first so that layout and painting are up to date when the list is built.
        Host.RunFrame();
        UI.BuildDrawList(list, Host.Renderer);
        // Single throws unless there is exactly one texture command, so these tests must keep
        // other textured graphics off the canvas. Callers pass the same list for each frame, which
        // works only because a build does not add to the previous one.
        return list.Commands.Single(c => c.Kind == UIDrawKind.Texture);
    }

    /// <summary>A 40×20 white-to-black gradient with rounded corners, which draws as a texture.</summary>
    private GradientImage RoundedGradient(string name) =>
        Place(name, CanvasObject, 0, 0, 40, 20)
            .With<GradientImage>(g => { g.CornerRadius = 6; g.Color = Color.White; g.SecondColor = Color.Black; })
            .GetComponent<GradientImage>()!;
}
