using System.Numerics;

namespace Engine.UI;

/// <summary>Axis-indexed access to 2D vectors, so layout code is written once for both axes.</summary>
internal static class VectorComponents
{
    public static float GetComponent(this Vector2 vector, int axis) => axis == 0 ? vector.X : vector.Y;

    public static void SetComponent(ref this Vector2 vector, int axis, float value)
    {
        if (axis == 0) vector.X = value;
        else vector.Y = value;
    }
}
