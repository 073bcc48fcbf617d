using Engine;
using Engine.UI;

namespace Vantor.UI;

/// <summary>Breathes an image's opacity between 0 and 1 on a sine of the game time, on the physics step.</summary>
public class AnimationOpacitySine : BaseBehaviour
{
    public Graphic? image;
    public float duration = 1f;

    protected override void OnCreate() => image ??= GetComponent<Graphic>();

    protected override void OnFixedUpdate()
    {
        if (image is null || !image.IsAlive) return;
        var t = (float)Time.TimeSinceStart;
        image.Color = image.Color with { A = (MathF.Sin(t * MathF.PI * 2f / duration) + 1f) * 0.5f };
    }
}
