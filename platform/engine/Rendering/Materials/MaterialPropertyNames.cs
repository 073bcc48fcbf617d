namespace Engine.Rendering;

/// <summary>The property and keyword names the UI shaders read.</summary>
public static class MaterialPropertyNames
{
    /// <summary>Stencil reference value (0..255).</summary>
    public const string Stencil = "_Stencil";

    /// <summary>A <see cref="StencilComparison"/>; Always draws regardless of the stencil.</summary>
    public const string StencilComp = "_StencilComp";

    /// <summary>A <see cref="StencilOperation"/> applied where the draw covers.</summary>
    public const string StencilOp = "_StencilOp";

    public const string StencilWriteMask = "_StencilWriteMask";

    public const string StencilReadMask = "_StencilReadMask";

    /// <summary>Colour channels written, as bits (15: all, 0: none).</summary>
    public const string ColorMask = "_ColorMask";

    public const string UseUIAlphaClip = "_UseUIAlphaClip";

    /// <summary>Keyword that makes transparent pixels write nothing, stencil included.</summary>
    public const string AlphaClipKeyword = "UI_ALPHACLIP";

    /// <summary>Hue rotation in turns (1 = a full turn, so 0 and 1 look the same).</summary>
    public const string HueShift = "_HueShift";

    /// <summary>Saturation multiplier (1 = unchanged, 0 = grey).</summary>
    public const string Saturation = "_Saturation";

    /// <summary>Brightness multiplier of a gradient's far end (top, or right for horizontal gradients); 1 = flat.</summary>
    public const string GradientStrength = "_GradientStrength";

    /// <summary>How far the colour glows towards white at the top of each pulse (0 = no pulse).</summary>
    public const string Pulse = "_Pulse";

    /// <summary>Pulses per second.</summary>
    public const string PulseSpeed = "_PulseSpeed";
}
