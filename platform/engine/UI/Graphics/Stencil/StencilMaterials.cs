using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The materials the stencil images draw with: copies of the material an image would render with, so
/// the copy keeps that material's stencil reference and everything else.
/// </summary>
internal static class StencilMaterials
{
    /// <summary>Writes (replace: the reference; zero: 0) where the image is not transparent, and draws no colour.</summary>
    public static Material Writer(Material baseMaterial, StencilOperation operation)
    {
        var material = new Material(baseMaterial);
        material.SetInt(MaterialPropertyNames.StencilOp, (int)operation);
        material.SetInt(MaterialPropertyNames.StencilWriteMask, 255);
        material.SetInt(MaterialPropertyNames.StencilReadMask, 0);
        material.SetInt(MaterialPropertyNames.ColorMask, 0);
        material.SetInt(MaterialPropertyNames.UseUIAlphaClip, 1);
        material.EnableKeyword(MaterialPropertyNames.AlphaClipKeyword);
        return material;
    }

    /// <summary>Draws only where the stencil differs from the reference.</summary>
    public static Material InvertedTest(Material baseMaterial)
    {
        var material = new Material(baseMaterial);
        material.SetInt(MaterialPropertyNames.StencilComp, (int)StencilComparison.NotEqual);
        return material;
    }
}
