namespace Engine.Rendering;

/// <summary>The shaders the UI draws with.</summary>
public static class MaterialShaders
{
    private static readonly Dictionary<string, float> stencilDefaults = new()
    {
        [MaterialPropertyNames.Stencil] = 0f,
        [MaterialPropertyNames.StencilComp] = (float)StencilComparison.Always,
        [MaterialPropertyNames.StencilOp] = (float)StencilOperation.Keep,
        [MaterialPropertyNames.StencilWriteMask] = 255f,
        [MaterialPropertyNames.StencilReadMask] = 255f,
        [MaterialPropertyNames.ColorMask] = 15f,
        [MaterialPropertyNames.UseUIAlphaClip] = 0f,
    };

    /// <summary>
    /// The default UI shader. Numbered properties: 0 hue shift, 1 saturation, 2 gradient strength
    /// ({0, 1, 1} leaves the colours as they are).
    /// </summary>
    public static MaterialShader UIDefault { get; } = new(
        "UI/Default",
        [MaterialPropertyNames.HueShift, MaterialPropertyNames.Saturation, MaterialPropertyNames.GradientStrength],
        With(new()
        {
            [MaterialPropertyNames.HueShift] = 0f,
            [MaterialPropertyNames.Saturation] = 1f,
            [MaterialPropertyNames.GradientStrength] = 1f,
        }));

    /// <summary>A UI shader that makes the colour glow towards white and back. Numbered property 0: the glow.</summary>
    public static MaterialShader UIPulse { get; } = new(
        "UI/Pulse",
        [MaterialPropertyNames.Pulse],
        With(new()
        {
            [MaterialPropertyNames.Pulse] = 0f,
            [MaterialPropertyNames.PulseSpeed] = 1f,
        }));

    /// <summary>A shader by name; null when there is none of that name.</summary>
    public static MaterialShader? Find(string name) =>
        string.Equals(name, UIDefault.Name, StringComparison.Ordinal) ? UIDefault
        : string.Equals(name, UIPulse.Name, StringComparison.Ordinal) ? UIPulse
        : null;

    private static Dictionary<string, float> With(Dictionary<string, float> own)
    {
        foreach (var (name, value) in stencilDefaults) own.TryAdd(name, value);
        return own;
    }
}
