using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// An image that clears the stencil to 0 wherever it is not transparent and draws no colour. The stencil
/// material is made from the image's material on first use and kept.
/// </summary>
public sealed class StencilMask : Image
{
    [NonSerialized] private Material? stencilMaterial;

    public override Material MaterialForRendering =>
        stencilMaterial ??= StencilMaterials.Writer(base.MaterialForRendering, StencilOperation.Zero);
}
