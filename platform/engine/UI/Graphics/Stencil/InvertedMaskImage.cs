using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// An image drawn only where the stencil differs from its material's reference: drawn after stencil
/// images of the same reference, it leaves their areas open (a dimmer with holes). The material is made
/// from the image's material on first use and kept.
/// </summary>
public sealed class InvertedMaskImage : Image
{
    [NonSerialized] private Material? stencilMaterial;

    public override Material MaterialForRendering => stencilMaterial ??= StencilMaterials.InvertedTest(base.MaterialForRendering);
}
