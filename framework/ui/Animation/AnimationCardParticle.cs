using Engine.UI;

namespace Vantor.UI;

/// <summary>A pooled sparkle that rises behind a card and fades out near the top of its climb.</summary>
public class AnimationCardParticle : PoolableObject
{
    public float speed;
    public float yMax;
    public Graphic? image;

    /// <summary>The local height it started from.</summary>
    public float yMin;

    /// <summary>Set once it has passed <see cref="yMax"/>; it no longer moves and may be recycled.</summary>
    public bool finished;

    /// <summary>One physics step of the climb.</summary>
    public void Step(float stepTime)
    {
        if (!IsAlive) return;
        var position = Transform.LocalPosition;
        position.Y += speed * stepTime;
        Transform.LocalPosition = position;
        if (position.Y > yMax) finished = true;
        if (image is null || yMax == yMin) return;
        // Half visible for most of the climb, then gone between 70 % and 80 % of it.
        var t = (position.Y - yMin) / (yMax - yMin);
        var alpha = t <= 0.7f ? 0.5f : Math.Max((0.8f - t) * 10f * 0.5f, 0f);
        image.Color = image.Color with { A = alpha };
    }
}
