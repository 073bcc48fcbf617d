using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Vantor.UI;

/// <summary>
/// Shakes its object around where it stood when <see cref="Shake"/> was called, with an intensity that
/// decays every frame. The object is not moved back at the end; it keeps the last, tiny offset.
/// </summary>
public class ObjectShake : Component
{
    public float shake_intensity = 0.2f;
    public float shake_decay = 0.003f;

    /// <summary>The source of the jitter; a seeded one makes a shake repeatable.</summary>
    public UniformRandom random = UniformRandom.Shared;

    private Vector3 originPosition;
    private float originRotation;
    private float intensity;
    private bool shaking;

    public bool IsShaking => shaking;

    public void Shake()
    {
        if (shaking) return;
        originPosition = Transform.Position;
        originRotation = Transform.Rotation;
        intensity = shake_intensity;
        shaking = true;
    }

    protected override void OnUpdate()
    {
        if (!shaking) return;
        if (intensity <= 0f)
        {
            shaking = false;
            return;
        }
        Transform.Position = originPosition + InsideUnitSphere() * intensity;
        // Rotation is an angle about z here; a jitter of r on the rotation's quaternion parts turns it by about 2r radians.
        var jitter = random.Range(-intensity, intensity) * 0.2f;
        Transform.Rotation = originRotation + 2f * jitter * (180f / MathF.PI);
        intensity -= shake_decay;
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
