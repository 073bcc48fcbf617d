using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// What the UI draw reads from a material: its stencil use and its colour-effect values. Read once and
/// kept on the material until one of its values or keywords changes, so a frame does not look up a
/// dozen properties by name for every graphic.
/// </summary>
internal sealed class MaterialDrawValues
{
    private readonly int version;

    // Built whole and then published, so a shared material read by runtimes on other threads is never seen half read.
    private MaterialDrawValues(Material material)
    {
        version = material.Version;
        Stencil = StencilUse.Of(material);
        HueShift = EffectValue.Of(material, MaterialPropertyNames.HueShift);
        Saturation = EffectValue.Of(material, MaterialPropertyNames.Saturation);
        GradientStrength = EffectValue.Of(material, MaterialPropertyNames.GradientStrength);
        Pulse = EffectValue.Of(material, MaterialPropertyNames.Pulse);
        PulseSpeed = EffectValue.Of(material, MaterialPropertyNames.PulseSpeed);
    }

    public StencilUse Stencil { get; }

    public EffectValue HueShift { get; }

    public EffectValue Saturation { get; }

    public EffectValue GradientStrength { get; }

    public EffectValue Pulse { get; }

    public EffectValue PulseSpeed { get; }

    public static MaterialDrawValues Of(Material material)
    {
        var values = material.DrawValues;
        if (values is null || values.version != material.Version) material.DrawValues = values = new MaterialDrawValues(material);
        return values;
    }
}

/// <summary>
/// One colour-effect property of a material: whether its shader declares it, the first numbered slot
/// that sets it (-1: none) and the material's own value.
/// </summary>
internal readonly record struct EffectValue(bool Declared, int Slot, float MaterialValue)
{
    public static EffectValue Of(Material material, string name)
    {
        var slots = material.Shader.Slots;
        var slot = -1;
        for (var i = 0; i < slots.Count && slot < 0; i++)
            if (string.Equals(slots[i], name, StringComparison.Ordinal)) slot = i;
        return new EffectValue(material.Shader.Declares(name), slot, material.GetFloat(name));
    }

    /// <summary>The graphic's numbered property for the slot when it has one, else the material's value.</summary>
    public float For(Graphic graphic)
    {
        if (Slot < 0) return MaterialValue;
        var properties = graphic.MaterialProperties;
        return Slot < properties.Count ? properties[Slot] : MaterialValue;
    }
}
