using Engine.Rendering;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Gives an image its blurred material only on devices strong enough for it; others keep the plain look.</summary>
public class BlurMaterialAssigner : BaseBehaviour
{
    public Graphic? image;
    public Material? blurMaterial;

    protected override void OnCreate()
    {
        image ??= GetComponent<Graphic>();
        if (image is not null && blurMaterial is not null && OrviaQuality.doesSupportBlurShader) image.Material = blurMaterial;
    }
}
