using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.UI;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// A pooled firework burst: a random hue each time it leaves the pool (unless a hue was chosen),
/// drifting while its burst animation plays, and back to the pool when the animation ends.
/// </summary>
public class FireworkParticle : PoolableObject
{
    public System.Numerics.Vector2 velocity;
    public Animator? animator;
    public List<GradientImage> images = [];
    public bool shouldMove = true;
    public bool shouldChangeColorRandomly = true;
    public UniformRandom random = UniformRandom.Shared;

    public override void OnExitPool()
    {
        base.OnExitPool();
        if (animator is not null) animator.Enabled = true;
        if (shouldChangeColorRandomly) Recolour(random.Range(0f, 1f));
    }

    public override void OnEnterPool()
    {
        base.OnEnterPool();
        if (animator is not null) animator.Enabled = false;
        shouldMove = true;
    }

    protected override void OnFixedUpdate()
    {
        if (!shouldMove || SceneObject.GetRectTransform() is not { } rect) return;
        rect.AnchoredPosition += velocity * Time.FixedDeltaTime;
    }

    /// <summary>Gives every part this hue from now on: random colouring is off for good.</summary>
    public void ChangeHue(float h)
    {
        shouldChangeColorRandomly = false;
        Recolour(h);
    }

    /// <summary>Called by the burst animation's end event.</summary>
    public void AnimationFinish() => ReturnToPool();

    /// <summary>The hue on every part, at the saturation and brightness of the first part, opaque.</summary>
    private void Recolour(float hue)
    {
        if (images.Count == 0 || images[0] is not { } first) return;
        ColorUtility.RgbToHsv(first.Color, out _, out var saturation, out var value);
        var colour = ColorUtility.HsvToRgb(hue, saturation, value) with { A = 1f };
        foreach (var image in images)
        {
            if (image is not null) image.Color = colour;
        }
    }
}
