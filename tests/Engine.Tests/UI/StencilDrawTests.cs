/*
 * Checks how the stencil images cut holes into what is drawn over them, and which material they
 * render with. The first two tests run a frame and compare the renderer's recorded calls in order.
 * The others read MaterialForRendering directly, without running a frame; that read yields a
 * material derived from the assigned one. Spotlight supplies the base material, whose stencil
 * value 1 turns up again in the draw calls and in the derived materials.
 */
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class StencilDrawTests : UIFixture
{
    private static readonly Color button = new(1f, 0.8f, 0.1f);
    private static readonly Color dim = new(0f, 0f, 0f, 0.7f);

    /// <summary>
    /// Returns a new material on each call, so a test can set values on one without touching
    /// another test's.
    /// </summary>
    private static Material Spotlight()
    {
        var material = new Material(Graphic.DefaultMaterial) { Name = "Spotlight" };
        material.SetInt(MaterialPropertyNames.Stencil, 1);
        return material;
    }

    [Fact]
    public void A_dimmer_with_a_hole_writes_the_hole_then_draws_outside_it_then_clears_it()
    {
        var spotlight = Spotlight();
        // The order of placing is the order of drawing here: the hole must be written before the
        // dimmer tests against it, and cleared only after that.
        Place("Button", CanvasObject, 200, 400, 140, 60).With<Image>(i => i.Color = button);
        Place("Hole", CanvasObject, 190, 390, 160, 80).With<StencilImage>(i => i.Material = spotlight);
        Place("Dimmer", CanvasObject, 0, 0, 540, 960).With<InvertedMaskImage>(i => { i.Material = spotlight; i.Color = dim; });
        Place("Unhole", CanvasObject, 190, 390, 160, 80).With<StencilMask>(i => i.Material = spotlight);
        Host.RunFrame();

        // The button draws plainly, and the stencil is cleared once, before its first use. The
        // hole writes 1 over its area, and the dimmer then tests for 1 inverted, so it covers
        // everything but the hole. Last, the StencilMask writes 0 over the same area, which leaves
        // no mark for later drawing.
        Assert.Equal(
        [
            (DrawCallKind.Rect, new Rect(200, 400, 140, 60), 0, false),
            (DrawCallKind.ClearStencil, default, 0, false),
            (DrawCallKind.BeginStencilWrite, default, 1, false),
            (DrawCallKind.Rect, new Rect(190, 390, 160, 80), 0, false),
            (DrawCallKind.EndStencilWrite, default, 0, false),
            (DrawCallKind.BeginStencilTest, default, 1, true),
            (DrawCallKind.Rect, new Rect(0, 0, 540, 960), 0, false),
            (DrawCallKind.EndStencilTest, default, 0, false),
            (DrawCallKind.BeginStencilWrite, default, 0, false),
            (DrawCallKind.Rect, new Rect(190, 390, 160, 80), 0, false),
            (DrawCallKind.EndStencilWrite, default, 0, false),
        ], Host.Renderer.Calls.Select(c => (c.Kind, c.Rect, c.Value, c.Inverted)).ToList());
        // Call 6, counted from zero, is the dimmer's own rectangle, between the begin and end of
        // the stencil test.
        Assert.Equal(dim, Host.Renderer.Calls[6].Color);
    }

    [Fact]
    public void A_stencil_image_writes_only_where_its_sprite_draws_and_a_transparent_one_writes_nothing()
    {
        var spotlight = Spotlight();
        // 64 bytes are 4 × 4 pixels of four bytes each.
        var sprite = new Engine.Assets.Sprite(new Engine.Assets.Texture(4, 4, new byte[64]));
        Place("Shaped", CanvasObject, 0, 0, 40, 40).With<StencilImage>(i => { i.Material = spotlight; i.Sprite = sprite; });
        Place("Invisible", CanvasObject, 100, 0, 40, 40).With<StencilImage>(i => { i.Material = spotlight; i.Color = Color.Clear; });
        Host.RunFrame();

        // There is only one begin and end pair, so the clear-coloured image added no calls at all.
        // The shaped one draws as Texture rather than Rect because it has a sprite.
        Assert.Equal(
            [DrawCallKind.ClearStencil, DrawCallKind.BeginStencilWrite, DrawCallKind.Texture, DrawCallKind.EndStencilWrite],
            Host.Renderer.Calls.Select(c => c.Kind).ToList());
    }

    /// <summary>
    /// The first two rows differ only in _StencilOp. The last row repeats the op, masks and colour
    /// mask that the test sets on the base material, so only its _StencilComp shows a change made
    /// by the image.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int, bool> StencilMaterialTable => new()
    {
        // image, _StencilOp, _StencilWriteMask, _StencilReadMask, _ColorMask, _UseUIAlphaClip, _StencilComp, alpha-clip keyword
        { nameof(StencilImage), 2, 255, 0, 0, 1, 8, true },
        { nameof(StencilMask), 1, 255, 0, 0, 1, 8, true },
        { nameof(InvertedMaskImage), 7, 31, 63, 14, 0, 6, false },
    };

    [Theory]
    [MemberData(nameof(StencilMaterialTable))]
    public void Each_stencil_image_renders_with_a_copy_of_its_material_changed_as_its_kind_needs(
        string kind, int op, int writeMask, int readMask, int colorMask, int alphaClip, int comp, bool keyword)
    {
        var baseMaterial = Spotlight();
        // Values the inverted image must leave as they are.
        baseMaterial.SetInt(MaterialPropertyNames.StencilOp, 7);
        baseMaterial.SetInt(MaterialPropertyNames.StencilWriteMask, 31);
        baseMaterial.SetInt(MaterialPropertyNames.StencilReadMask, 63);
        baseMaterial.SetInt(MaterialPropertyNames.ColorMask, 14);
        var obj = Place(kind, CanvasObject, 0, 0, 10, 10);
        Image image = kind switch
        {
            nameof(StencilImage) => obj.AddComponent<StencilImage>(),
            nameof(StencilMask) => obj.AddComponent<StencilMask>(),
            _ => obj.AddComponent<InvertedMaskImage>(),
        };
        // The material is assigned before the first read of MaterialForRendering, because the
        // derived material is made at that read and then kept.
        image.Material = baseMaterial;

        var rendering = image.MaterialForRendering;

        // The closing 1 is the stencil value from Spotlight, which each kind must carry over.
        Assert.Equal(
            (op, writeMask, readMask, colorMask, alphaClip, comp, keyword, 1),
            (rendering.GetInt("_StencilOp"), rendering.GetInt("_StencilWriteMask"), rendering.GetInt("_StencilReadMask"),
                rendering.GetInt("_ColorMask"), rendering.GetInt("_UseUIAlphaClip"), rendering.GetInt("_StencilComp"),
                rendering.IsKeywordEnabled("UI_ALPHACLIP"), rendering.GetInt("_Stencil")));
        Assert.NotSame(baseMaterial, rendering);
        // The base must keep its own values. The inverted image would betray a leak here, since
        // its copy holds 6; the other two kinds would betray it in _StencilOp, where their copies
        // hold 2 or 1 instead of 7.
        Assert.Equal(8, baseMaterial.GetInt("_StencilComp"));
        Assert.Equal(7, baseMaterial.GetInt("_StencilOp"));
    }

    [Fact]
    public void The_stencil_material_is_made_once_and_kept_when_the_base_material_changes()
    {
        var image = Place("Hole", CanvasObject, 0, 0, 10, 10).With<StencilImage>(i => i.Material = Spotlight()).GetComponent<StencilImage>()!;
        var first = image.MaterialForRendering;

        var other = Spotlight();
        other.SetInt(MaterialPropertyNames.Stencil, 2);
        image.Material = other;

        // The derived material outlives the change of base, so it still holds stencil value 1 and
        // not the 2 of the new one.
        Assert.Same(first, image.MaterialForRendering);
        Assert.Equal(1, image.MaterialForRendering.GetInt("_Stencil"));
    }

    [Fact]
    public void A_copied_stencil_image_makes_its_own_stencil_material()
    {
        var obj = Place("Hole", CanvasObject, 0, 0, 10, 10).With<StencilImage>(i => i.Material = Spotlight());
        var original = obj.GetComponent<StencilImage>()!;
        // Reading the property makes the original's derived material before the object is copied,
        // so the test covers a copy taken from an image that already has one.
        _ = original.MaterialForRendering;

        var copy = SceneObject.Instantiate(obj).GetComponent<StencilImage>()!;

        // The copy shares the assigned base material, but not the material derived from it.
        Assert.Same(original.Material, copy.Material);
        Assert.NotSame(original.MaterialForRendering, copy.MaterialForRendering);
    }
}
