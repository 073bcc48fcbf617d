/*
 * Checks how a graphic's colour, its material and its numbered material properties combine into
 * what is drawn. Most tests put one image on the canvas, run a frame, and read the renderer's draw
 * calls or, for gradients, the commands of the UI's last draw list. With the default material,
 * properties 0, 1 and 2 are hue shift, saturation and gradient strength; the pulse material takes
 * property 0 as the strength of its glow. The renderer's calls are those of the latest frame, so
 * they must be read before another one runs.
 */
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class MaterialDrawTests : UIFixture
{
    /// <summary>
    /// Draws one panel in one frame and returns its draw call, failing if the frame made none or
    /// several. With a null material the image keeps the one it starts with; with an empty array
    /// the material's own values count. The panel stays in the scene, so a caller can change the
    /// material and run further frames.
    /// </summary>
    private DrawCall DrawnPanel(Color color, float[] properties, Material? material = null)
    {
        Place("Panel", CanvasObject, 10, 20, 100, 50).With<Image>(i =>
        {
            i.Color = color;
            if (material is not null) i.Material = material;
            i.SetMaterialProperties(properties);
        });
        Host.RunFrame();
        return Assert.Single(Host.Renderer.Calls);
    }

    /// <summary>
    /// Compares each channel, alpha included, with a small tolerance for the rounding of the hue
    /// conversion. A NaN channel fails, because its comparison is false.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        const float tolerance = 0.002f;
        Assert.True(
            Math.Abs(expected.R - actual.R) < tolerance && Math.Abs(expected.G - actual.G) < tolerance
            && Math.Abs(expected.B - actual.B) < tolerance && Math.Abs(expected.A - actual.A) < tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Hue is counted in turns: red at 0 plus 1/3 is green, and −0.25 wraps to 0.75, between blue
    /// and magenta. The muted red (0.5, 0.25, 0.25) keeps its value and its half saturation, so
    /// half a turn gives (0.25, 0.5, 0.5). Numbers left off the end change nothing.
    /// </summary>
    public static TheoryData<Color, float[], Color> HueShifts => new()
    {
        { new Color(1, 0, 0), [1f / 3f], new Color(0, 1, 0) },
        { new Color(1, 0, 0), [0.5f], new Color(0, 1, 1) },
        { new Color(1, 0, 0), [1f], new Color(1, 0, 0) },                       // a whole turn
        { new Color(1, 0, 0), [-0.25f], new Color(0.5f, 0, 1) },               // backwards, wrapped
        { new Color(1, 0, 0, 0.5f), [0f, 0f], new Color(1, 1, 1, 0.5f) },      // no saturation: grey at the same value, alpha kept
        { new Color(0.5f, 0.25f, 0.25f), [0.5f, 1f, 1f], new Color(0.25f, 0.5f, 0.5f) },
        { new Color(0.2f, 0.4f, 0.6f), [0f, 1f, 1f], new Color(0.2f, 0.4f, 0.6f) }, // the neutral triple
        { new Color(0.2f, 0.4f, 0.6f), [float.NaN, float.PositiveInfinity], new Color(0.2f, 0.4f, 0.6f) }, // not numbers: ignored
    };

    [Theory]
    [MemberData(nameof(HueShifts))]
    public void Numbered_properties_shift_the_hue_and_saturation_of_the_drawn_colour(Color color, float[] properties, Color expected)
    {
        var call = DrawnPanel(color, properties);

        Assert.Equal(DrawCallKind.Rect, call.Kind);
        AssertColor(expected, call.Color);
    }

    [Fact]
    public void A_material_of_its_own_recolours_the_graphic_without_numbered_properties()
    {
        var material = new Material(Graphic.DefaultMaterial);
        // Green lies at 1/3 of a turn, and another third takes it to blue at 2/3. The shift can
        // only come from the material, as the property array is empty.
        material.SetFloat(MaterialPropertyNames.HueShift, 1f / 3f);

        AssertColor(new Color(0, 0, 1), DrawnPanel(new Color(0, 1, 0), [], material).Color);
    }

    [Fact]
    public void A_material_changed_after_it_was_drawn_draws_with_its_new_values_in_the_next_frame()
    {
        // The draw keeps what it read from a material until the material changes: each change must show.
        var material = new Material(Graphic.DefaultMaterial);
        AssertColor(new Color(0, 1, 0), DrawnPanel(new Color(0, 1, 0), [], material).Color);

        material.SetFloat(MaterialPropertyNames.HueShift, 1f / 3f);
        Host.RunFrame();
        AssertColor(new Color(0, 0, 1), Assert.Single(Host.Renderer.Calls).Color);

        // A colour mask of 0 must leave no draw call at all, not an invisible one.
        material.SetInt(MaterialPropertyNames.ColorMask, 0);
        Host.RunFrame();
        Assert.Empty(Host.Renderer.Calls);

        // The mask is restored first, since without a drawn rect there would be nothing for the
        // stencil test to enclose.
        material.SetInt(MaterialPropertyNames.ColorMask, 15);
        material.SetInt(MaterialPropertyNames.Stencil, 1);
        material.SetInt(MaterialPropertyNames.StencilComp, (int)StencilComparison.Equal);
        Host.RunFrame();
        // The order matters: the stencil is cleared, then the test opens before the rect and
        // closes after it, so it does not stay on for later drawing.
        Assert.Equal([DrawCallKind.ClearStencil, DrawCallKind.BeginStencilTest, DrawCallKind.Rect, DrawCallKind.EndStencilTest],
            Host.Renderer.Calls.Select(c => c.Kind).ToList());
    }

    [Fact]
    public void Gradient_strength_turns_a_flat_panel_into_a_vertical_gradient_towards_a_brighter_top()
    {
        Place("Panel", CanvasObject, 10, 20, 100, 50).With<Image>(i =>
        {
            i.Color = new Color(0.4f, 0.2f, 0.8f);
            // The strength multiplies the colour for the top: 0.4 · 1.5 = 0.6, 0.2 · 1.5 = 0.3 and
            // 0.8 · 1.5 = 1.2 before clamping. The bottom keeps the plain colour.
            i.SetMaterialProperty(2, 1.5f);
        });
        Host.RunFrame();

        var command = Assert.Single(UI.LastDrawList.Commands);
        Assert.Equal((UIDrawKind.Gradient, GradientDirection.Vertical, new Rect(10, 20, 100, 50)), (command.Kind, command.Direction, command.Rect));
        AssertColor(new Color(0.4f, 0.2f, 0.8f), command.Color);
        AssertColor(new Color(0.6f, 0.3f, 1f), command.SecondColor);   // blue clamps at 1
    }

    [Fact]
    public void Gradient_strength_brightens_the_far_colour_of_a_two_colour_gradient()
    {
        var image = Place("Button", CanvasObject, 0, 0, 100, 50).With<GradientImage>(g =>
        {
            g.Mode = GradientMode.Horizontal;
            g.Color = new Color(0.5f, 0.5f, 0.5f);
            g.SecondColor = new Color(0.2f, 0.4f, 0.1f);
            // Hue 0 and saturation 1 are neutral, so strength 2 acts alone: it doubles the second
            // colour, leaves the first, and keeps the gradient's own direction.
            g.SetMaterialProperties(0f, 1f, 2f);
        }).GetComponent<GradientImage>()!;
        Host.RunFrame();

        var command = Assert.Single(UI.LastDrawList.Commands);
        Assert.Equal(GradientDirection.Horizontal, command.Direction);
        AssertColor(new Color(0.5f, 0.5f, 0.5f), command.Color);
        AssertColor(new Color(0.4f, 0.8f, 0.2f), command.SecondColor);
        Assert.Equal([0f, 1f, 2f], image.MaterialProperties);
    }

    [Fact]
    public void Setting_one_numbered_property_fills_the_ones_before_it_from_the_material()
    {
        var image = Place("Panel", CanvasObject, 0, 0, 10, 10).With<Image>().GetComponent<Image>()!;

        // Index 2 cannot be stored without entries 0 and 1, which take the material's 0 and 1.
        // Reading an index past the end, such as 7, gives 0 and does not throw.
        image.SetMaterialProperty(2, 1.4f);

        Assert.Equal([0f, 1f, 1.4f], image.MaterialProperties);
        Assert.Equal(1f, image.GetMaterialProperty(1));
        Assert.Equal(0f, image.GetMaterialProperty(7));
    }

    [Fact]
    public void A_pulse_material_glows_towards_white_and_back_once_a_second()
    {
        var pulse = new Material(MaterialShaders.UIPulse, "Blink");
        Place("Blink", CanvasObject, 0, 0, 10, 10).With<Image>(i =>
        {
            i.Color = new Color(0f, 0.4f, 1f, 0.8f);
            i.Material = pulse;
            i.SetMaterialProperty(0, 0.75f);
        });

        var colours = new List<Color>();
        for (var frame = 0; frame < 4; frame++)
        {
            // Quarter-second steps sample one full period, with the glow at 0.5, 1, 0.5 and 0 of
            // its strength.
            Host.RunFrame(0.25);
            colours.Add(Host.Renderer.Calls.Single().Color);
        }

        // The glow follows 0.5 − 0.5·cos(2π t): none on whole seconds, 0.75 of the way to white on half seconds.
        var expected = new[] { 0.25, 0.5, 0.75, 1.0 }.Select(t =>
            Color.Lerp(new Color(0f, 0.4f, 1f, 0.8f), new Color(1f, 1f, 1f, 0.8f), 0.75f * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * (float)t)))).ToList();
        for (var i = 0; i < 4; i++) AssertColor(expected[i], colours[i]);
        // Checks the half-second sample against plain numbers, apart from the formula: red 0 + 1 ·
        // 0.75 = 0.75, green 0.4 + 0.6 · 0.75 = 0.85.
        AssertColor(new Color(0.75f, 0.85f, 1f, 0.8f), colours[1]);
    }
}
