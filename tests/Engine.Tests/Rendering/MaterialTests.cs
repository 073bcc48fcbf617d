/*
 * Covers how Material stores shader properties and keywords: defaults that come from the shader,
 * access by name or by id, copying, and the read-only state of shared materials. Property names
 * map to ids through a static lookup, so one id serves every material.
 */
using Engine.Rendering;
using Engine.Tests.Device;
using Engine.UI;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    [Theory]
    [InlineData("_GradientStrength", 1f, true)]   // declared by the shader: its default
    [InlineData("_StencilComp", 8f, true)]        // stencil properties default to "always"
    [InlineData("_StencilWriteMask", 255f, true)]
    [InlineData("_OutlineWidth", 0f, false)]      // unknown to the shader and never set
    public void A_property_never_set_answers_the_shader_default(string name, float expected, bool declared)
    {
        var material = new Material(MaterialShaders.UIDefault);

        Assert.Equal(expected, material.GetFloat(name));
        Assert.Equal(expected, material.GetFloat(Material.PropertyToId(name)));
        // GetFloat answers 0 for an unknown property, so only HasProperty can tell that apart from
        // a real value of 0.
        Assert.Equal(declared, material.HasProperty(name));
        Assert.Equal(declared, material.HasProperty(Material.PropertyToId(name)));
    }

    [Fact]
    public void Values_set_by_name_are_read_by_id_and_the_other_way_round()
    {
        var material = new Material(MaterialShaders.UIDefault);
        var outline = Material.PropertyToId("_OutlineSoftness");

        material.SetFloat("_OutlineWidth", 0.25f);
        material.SetFloat(outline, 0.5f);
        material.SetInt("_StencilOp", 2);

        Assert.Equal(0.25f, material.GetFloat(Material.PropertyToId("_OutlineWidth")));
        Assert.Equal(0.5f, material.GetFloat("_OutlineSoftness"));
        Assert.Equal(2, material.GetInt(Material.PropertyToId("_StencilOp")));
        // The default shader does not declare this property; setting it is enough to make the
        // material have it.
        Assert.True(material.HasProperty("_OutlineWidth"));
        Assert.Equal(Material.PropertyToId("_OutlineWidth"), Material.PropertyToId("_OutlineWidth"));
        Assert.NotEqual(Material.PropertyToId("_OutlineWidth"), outline);
    }

    [Fact]
    public void A_copy_keeps_values_and_keywords_and_changes_independently_of_its_original()
    {
        var original = new Material(MaterialShaders.UIPulse, "Blink");
        original.SetFloat("_Stencil", 3);
        original.SetFloat("_Pulse", 0.75f);
        original.EnableKeyword("UI_ALPHACLIP");

        var copy = new Material(original);
        copy.SetFloat("_Pulse", 0.1f);
        copy.DisableKeyword("UI_ALPHACLIP");
        // Both sides change after the copy is made, so shared storage would show in either
        // direction: the copy must keep 3 for the stencil and the original 0.75 for the pulse.
        original.SetFloat("_Stencil", 4);

        Assert.Equal((MaterialShaders.UIPulse, "Blink"), (copy.Shader, copy.Name));
        Assert.Equal(3f, copy.GetFloat("_Stencil"));
        Assert.Equal(0.1f, copy.GetFloat("_Pulse"));
        Assert.False(copy.IsKeywordEnabled("UI_ALPHACLIP"));
        Assert.Equal(0.75f, original.GetFloat("_Pulse"));
        Assert.True(original.IsKeywordEnabled("UI_ALPHACLIP"));
    }

    [Fact]
    public void A_shared_material_refuses_changes_with_one_error_and_its_copies_accept_them()
    {
        using var log = new LogCapture();
        var shared = Material.CreateShared(MaterialShaders.UIDefault, "Shared Panel");

        // Three changes are refused from here on, but only one error may be logged, so a caller
        // that tries every frame does not flood the log.
        shared.SetFloat("_HueShift", 0.5f);
        shared.SetFloat("_HueShift", 0.6f);
        shared.EnableKeyword("UI_ALPHACLIP");
        // Copying takes the values but not the read-only state, which makes a copy the way to vary
        // a shared material.
        var copy = new Material(shared);
        copy.SetFloat("_HueShift", 0.5f);

        Assert.True(Graphic.DefaultMaterial.IsReadOnly);
        // The refused value must not be stored either; 0 is what the property answered before.
        Assert.Equal(0f, shared.GetFloat("_HueShift"));
        Assert.False(shared.IsKeywordEnabled("UI_ALPHACLIP"));
        Assert.Single(log.Sink.Lines, l => l.Message.StartsWith("[Material] \"Shared Panel\" is shared and read-only"));
        Assert.False(copy.IsReadOnly);
        Assert.Equal(0.5f, copy.GetFloat("_HueShift"));
    }
}
