using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Vantor.UI;

/// <summary>
/// Lets a few sparkles rise behind a card: on a steady beat it rolls whether to send one, takes it
/// from the pool of card particles while fewer than <see cref="maxParticles"/> are out, and otherwise
/// sends again the first one that has finished its climb. It also wanders sideways between two bounds.
/// </summary>
public class AnimationCardParticleSpawner : BaseBehaviour
{
    public Transform? parent;
    public float xMin;
    public float xMax;
    public int maxParticles = 3;

    /// <summary>A spawn happens when this is at most the roll of 0 to 9: 7 chances in 10 with 3.</summary>
    public int chanceToSpawn = 3;

    public float timeToSpawn = 1.3f;

    /// <summary>Starts past <see cref="timeToSpawn"/>, so the first physics step tries a spawn.</summary>
    public float curTime = 4f;

    public UniformRandom random = UniformRandom.Shared;

    public readonly List<AnimationCardParticle> particles = [];

    protected override void OnFixedUpdate()
    {
        var step = Time.FixedDeltaTime;
        curTime += step;
        if (curTime >= timeToSpawn)
        {
            if (chanceToSpawn <= random.Range(0, 10)) Spawn();
            curTime = 0f;
        }

        var local = Transform.LocalPosition;
        if (local.X > xMax) Transform.LocalPosition = new Vector3(xMin, local.Y, 0f);
        else if (local.X < xMin) Transform.LocalPosition = new Vector3(xMax, local.Y, 0f);

        foreach (var particle in particles)
        {
            if (!particle.finished) particle.Step(step);
        }
    }

    private void Spawn()
    {
        if (particles.Count < maxParticles)
        {
            if (ObjectPool.Pop<AnimationCardParticle>(null) is not { } particle) return;
            particle.SceneObject.SetParent(parent?.SceneObject, keepWorldPosition: false);
            Launch(particle);
            particles.Add(particle);
            return;
        }
        if (particles.FirstOrDefault(p => p.IsAlive && p.finished) is { } done) Launch(done);
    }

    private void Launch(AnimationCardParticle particle)
    {
        var rect = SceneObject.GetRectTransform()?.Rect ?? default;
        var x = random.Range(rect.X, rect.XMax);
        var y = Transform.LocalPosition.Y;
        particle.Transform.LocalPosition = new Vector3(x, y, 0f);
        particle.Transform.LocalRotation = random.Range(0, 90);
        particle.yMin = y;
        particle.finished = false;
    }

    protected override void OnDestroy()
    {
        foreach (var particle in particles)
        {
            if (particle.IsAlive && particle.pool is { IsAlive: true } && !particle.isInPool) particle.ReturnToPool();
        }
        particles.Clear();
        base.OnDestroy();
    }
}
