using System.Numerics;
using Engine.Scenes;
using Engine;

namespace Vantor.UI;

/// <summary>Spins a sparkle about its own z axis and pulses its size on a triangle wave.</summary>
public class TwinkleAnimation : Component
{
    public float rotateSpeed;
    public float scaleSpeed;
    public float scaleLength;

    protected override void OnUpdate()
    {
        Transform.LocalRotation += rotateSpeed * Time.DeltaTime;
        var s = PingPong((float)Time.TimeSinceStart * scaleSpeed, scaleLength);
        Transform.LocalScale = new Vector3(s, s, Transform.LocalScale.Z);
    }

    /// <summary>Goes from 0 up to the length and back down again, over and over.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        var r = t % (length * 2f);
        if (r < 0f) r += length * 2f;
        return length - MathF.Abs(r - length);
    }
}
