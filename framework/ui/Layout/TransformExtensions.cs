using System.Numerics;

namespace Vantor.UI;

/// <summary>Copies of vectors with some components replaced, so a position can change on one axis in one expression.</summary>
public static class TransformExtensions
{
    public static Vector3 Where(this Vector3 vector, float? x = null, float? y = null, float? z = null) =>
        new(x ?? vector.X, y ?? vector.Y, z ?? vector.Z);

    public static Vector3 WhereX(this Vector3 vector, float x) => vector with { X = x };

    public static Vector3 WhereY(this Vector3 vector, float y) => vector with { Y = y };

    public static Vector3 WhereZ(this Vector3 vector, float z) => vector with { Z = z };

    public static Vector2 Where(this Vector2 vector, float? x = null, float? y = null) => new(x ?? vector.X, y ?? vector.Y);

    public static Vector2 WhereX(this Vector2 vector, float x) => vector with { X = x };

    public static Vector2 WhereY(this Vector2 vector, float y) => vector with { Y = y };
}
