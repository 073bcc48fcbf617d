using Engine.UI;

namespace Vantor.UI;

/// <summary>
/// Makes the aspect-ratio fitter on its object fit once more at start, after the first layout has
/// given its parent a size, so a fitter built with the screen fits the screen it actually gets.
/// </summary>
public class SuperAspectRatioFitter : BaseBehaviour
{
    public AspectRatioFitter? fitter;

    protected override void OnCreate() => fitter ??= GetComponent<AspectRatioFitter>();

    protected override void OnStart() => fitter?.SetDirty();
}
