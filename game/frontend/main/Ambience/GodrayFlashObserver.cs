using Engine.UI.Widgets;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Relays the moment an animation's god rays flash to whatever the template hooked to it.</summary>
public class GodrayFlashObserver : BaseBehaviour
{
    public UIEvent onGodRayFlashed { get; } = new();

    /// <summary>Called by the animation at the flash.</summary>
    public void OnGodRayFlashed() => onGodRayFlashed.Invoke();
}
