using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// An image that writes its material's stencil reference wherever it is not transparent (its sprite's
/// opaque pixels, or its whole rectangle without a sprite) and draws no colour. The stencil material is
/// made from the image's material on first use and kept, even when that material changes later.
/// </summary>
public sealed class StencilImage : Image
{
    [NonSerialized] private Material? stencilMaterial;

    public override Material MaterialForRendering =>
        stencilMaterial ??= StencilMaterials.Writer(base.MaterialForRendering, StencilOperation.Replace);
}
