using System.Numerics;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A cloud that drifts along its own right (or up) axis at a steady speed and starts again at
/// <see cref="xMin"/> once it passes <see cref="xMax"/>, tested in world, local or anchored terms.
/// </summary>
public class LoopingCloud : BaseBehaviour
{
    /// <summary>Units per second.</summary>
    public float speed;

    /// <summary>Moves up instead of right.</summary>
    public bool isY;

    /// <summary>The wrap bound and the restart value on the moving axis (for vertical motion too).</summary>
    public float xMax, xMin;

    public bool useLocalPosition;

    /// <summary>Vertical motion only: test and reset the anchored position.</summary>
    public bool useAnchoredPosition;

    protected override void OnFixedUpdate()
    {
        var step = speed * Engine.Time.FixedDeltaTime;
        var turn = Transform.Rotation * (MathF.PI / 180f);
        var right = new Vector3(MathF.Cos(turn), MathF.Sin(turn), 0f);
        var up = new Vector3(-MathF.Sin(turn), MathF.Cos(turn), 0f);
        Transform.Position += (isY ? up : right) * step;
        if (isY) WrapVertically();
        else WrapHorizontally();
    }

    private void WrapHorizontally()
    {
        if (useLocalPosition)
        {
            var local = Transform.LocalPosition;
            if (local.X > xMax) Transform.LocalPosition = new Vector3(xMin, local.Y, 0f);
            return;
        }
        var world = Transform.Position;
        if (world.X > xMax) Transform.Position = new Vector3(xMin, world.Y, 0f);
    }

    private void WrapVertically()
    {
        if (useAnchoredPosition && Transform is RectTransform rect)
        {
            if (rect.AnchoredPosition.Y > xMax) rect.AnchoredPosition = rect.AnchoredPosition with { Y = xMin };
            return;
        }
        if (useLocalPosition)
        {
            var local = Transform.LocalPosition;
            if (local.Y > xMax) Transform.LocalPosition = new Vector3(local.X, xMin, 0f);
            return;
        }
        var world = Transform.Position;
        if (world.Y > xMax) Transform.Position = new Vector3(world.X, xMin, 0f);
    }
}
