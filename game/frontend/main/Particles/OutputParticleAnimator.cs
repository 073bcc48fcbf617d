using Engine;
using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Keeps the floating output labels of the scene in two pools, regular and critical: hands them out,
/// moves the live ones every frame and takes each back when its lifespan ends.
/// </summary>
public class OutputParticleAnimator : BehaviourSingleton<OutputParticleAnimator>
{
    public OutputParticle? regularParticlePrefab;
    public OutputParticle? criticalParticlePrefab;
    public int initialRegularParticles = 20;
    public int initialCriticalParticles = 5;
    public Transform? poolContainer;

    public readonly List<OutputParticle> pooledRegularParticles = [];
    public readonly List<OutputParticle> pooledCriticalParticles = [];
    public readonly List<OutputParticle> liveRegularParticles = [];
    public readonly List<OutputParticle> liveCriticalParticles = [];

    protected override void OnStart()
    {
        base.OnStart();
        for (var i = 0; i < initialRegularParticles; i++) Create(regularParticlePrefab, pooledRegularParticles);
        for (var i = 0; i < initialCriticalParticles; i++) Create(criticalParticlePrefab, pooledCriticalParticles);
    }

    public OutputParticle? PullRegularParticle() => Pull(regularParticlePrefab, pooledRegularParticles, liveRegularParticles);

    public OutputParticle? PullCriticalParticle() => Pull(criticalParticlePrefab, pooledCriticalParticles, liveCriticalParticles);

    protected override void OnUpdate()
    {
        var delta = Time.DeltaTime;
        Step(liveRegularParticles, pooledRegularParticles, delta);
        Step(liveCriticalParticles, pooledCriticalParticles, delta);
    }

    private OutputParticle? Pull(OutputParticle? prefab, List<OutputParticle> pool, List<OutputParticle> live)
    {
        while (pool.Count > 0 && !EngineObject.IsLive(pool[^1])) pool.RemoveAt(pool.Count - 1);
        if (pool.Count == 0 && Create(prefab, pool) is null) return null;
        var particle = pool[^1];
        pool.RemoveAt(pool.Count - 1);
        live.Add(particle);
        particle.SceneObject.SetActive(true);
        return particle;
    }

    private OutputParticle? Create(OutputParticle? prefab, List<OutputParticle> pool)
    {
        if (!EngineObject.IsLive(prefab)) return null;
        var particle = EngineObject.Instantiate(prefab!, poolContainer?.SceneObject ?? SceneObject);
        particle.SceneObject.Name = prefab!.SceneObject.Name;
        particle.SceneObject.SetActive(false);
        pool.Add(particle);
        return particle;
    }

    // A particle whose life ends goes back under the pool's container; the walk ends for the frame when
    // the first one leaves, and the rest move on the next frame.
    private void Step(List<OutputParticle> live, List<OutputParticle> pool, float delta)
    {
        for (var i = 0; i < live.Count; i++)
        {
            var particle = live[i];
            if (!EngineObject.IsLive(particle))
            {
                live.RemoveAt(i--);
                continue;
            }
            if (particle.UpdateParticle(delta)) continue;
            particle.SceneObject.SetParent((poolContainer ?? Transform).SceneObject, keepWorldPosition: false);
            particle.SceneObject.SetActive(false);
            pool.Add(particle);
            live.RemoveAt(i);
            if (i == 0) return;
            i--;
        }
    }
}
