/*
 * Flies the particles of one reward flight and reports when it is over. Animate starts
 * MoveParticles, which adjusts the timing to the distance, takes particles from the pool one by
 * one and starts a Pan routine for each. Pan steers its particle to the icon and returns it to the
 * pool. The routines meet only in sets keyed by the flight's guid: the completion set lets Animate
 * grant the reward, and the initialised set lets a row of rewards start its next flight.
 */
using System.Collections;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine;
using Engine.UI;
using Vantor;
using Transform = Engine.Scenes.Transform;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

public partial class CurrencyRewardParticleAnimator
{
    // A particle this close to its icon has arrived.
    private const float ArrivalDistance = 3f;

    /// <summary>Releases the flight's particles one batch delay apart; the flight counts as initialised on every way out.</summary>
    private IEnumerator MoveParticles(CurrencyAnimationConfig config)
    {
        try
        {
            // Must run before the loop, which reads the batch delay adjusted here.
            SetBaseValuesFromOverallDistance(ref config);
            var layer = FindParticleLayer();
            // A count that works out below one still sends one particle, so the flight always lands.
            var count = Math.Max(1, config.totalNumberOfParticles);
            for (var i = 0; i < count; i++)
            {
                // The wait also comes before the first particle, so ten particles at 0.12 s leave
                // over about 1.2 s.
                if (config.batchDelay > 0) yield return new WaitForSeconds(config.batchDelay);
                if (!Exists(config.startTransform) || !Exists(config.endTransform))
                {
                    // Animate waits for this entry alone, so a way out that skipped it would leave
                    // the reward ungranted and the flight active.
                    poolAnimationCompletionStatuses.Add(config.guid);
                    yield break;
                }
                var particle = ObjectPoolLookup(config.poolName);
                if (particle is null)
                {
                    Log.Error($"[CurrencyRewardParticleAnimator] No particle pool \"{config.poolName}\"; the reward is granted without a flight");
                    poolAnimationCompletionStatuses.Add(config.guid);
                    yield break;
                }
                particle.SceneObject.SetParent(layer, keepWorldPosition: false);
                particle.SceneObject.SetAsLastSibling();
                // Placed while still invisible: Initalize is what shows the particle, so it does
                // not flash at its old position.
                Place(particle, WorldCentre(config.startTransform!));
                particle.Initalize(config.rewardType);
                poolableObjects.Add(particle);
                StartRoutine(Pan(config, particle, isLast: i == count - 1));
            }
            yield return null;
        }
        finally
        {
            // A flight that has already landed was cleared by Forget; adding its guid again would
            // leave an entry that nothing removes.
            if (activeAnimationGuids.Contains(config.guid)) poolAnimationInitializedStatuses.Add(config.guid);
        }
    }

    private static CurrencyRewardParticle? ObjectPoolLookup(string poolName) => Vantor.UI.ObjectPool.Pop<CurrencyRewardParticle>(poolName);

    /// <summary>Longer hops release faster; goal flights take a little longer across a wide screen.</summary>
    private static void SetBaseValuesFromOverallDistance(ref CurrencyAnimationConfig config)
    {
        if (!Exists(config.startTransform) || !Exists(config.endTransform)) return;
        var distance = Vector2.Distance(WorldCentre(config.startTransform!), WorldCentre(config.endTransform!));
        var screen = EngineRuntime.Current?.ScreenSize ?? new Vector2(540, 960);
        int width = (int)screen.X, height = (int)screen.Y;
        if (config.animationType == CurrencyRewardAnimationType.GoalEntry)
        {
            // Integer thirds of the screen: at a width of 540 a goal flight of 181 units takes 1.0
            // s, one of 180 takes 0.85 s.
            config.timeDuration = distance > width / 3 ? 1.0f : 0.85f;
            config.batchDelay = 0.09f;
        }
        else if (distance >= height / 2) config.batchDelay = Math.Max(config.batchDelay - 0.03f, 0f);
        else if (distance >= height / 3) config.batchDelay = Math.Max(config.batchDelay - 0.02f, 0f);
    }

    private SceneObject FindParticleLayer() =>
        UISystem.instance?.FindResource<Vantor.UIResource>(showcaseLayerPath) is { IsAlive: true } layer ? layer.SceneObject : SceneObject;

    /// <summary>One particle's path to the icon, following both ends as they move.</summary>
    private IEnumerator Pan(CurrencyAnimationConfig config, CurrencyRewardParticle particle, bool isLast)
    {
        var elapsed = 0f;
        var source = WorldCentre(config.startTransform!);
        Place(particle, source);
        particle.Transform.LocalScale = new Vector3(config.initialScaleFactor, config.initialScaleFactor, 1f);
        var turn = Math.Abs(config.rotationRange);
        particle.Transform.LocalRotation += random.Range(-turn, turn);
        var total = Vector2.Distance(source, WorldCentre(config.endTransform!));
        var remaining = total;
        var positionCurve = config.accelerationProgression == AccelerationProgression.EaseInCubic ? easeInCubicCurve : smoothStepCurve;
        var scaleCurve = config.scaleProgression == ScaleProgression.AircraftView ? scaleCurveAircraft : scaleCurveDefault;
        var interrupted = false;

        while (elapsed < config.timeDuration)
        {
            // Both ends must still be there, and the particle must not have been taken back meanwhile.
            if (!Exists(config.startTransform) || !Exists(config.endTransform) || !particle.IsAlive || particle.isInPool)
            {
                interrupted = true;
                break;
            }
            // Scale follows the distance covered, not the time. Ends that coincide count as fully
            // covered, which avoids dividing by zero.
            var progress = total > 0 ? 1f - remaining / total : 1f;
            var scale = float.Lerp(config.minScaleFactor, config.maxScaleFactor, Math.Clamp(scaleCurve.Evaluate(progress), 0f, 1f));
            particle.Transform.LocalScale = new Vector3(scale, scale, 1f);
            var from = WorldCentre(config.startTransform!);
            var to = WorldCentre(config.endTransform!);
            // Position follows time: half-way through, the cubic curve gives 0.125, so the
            // particle has covered an eighth of the way.
            var t = Math.Clamp(positionCurve.Evaluate(elapsed / config.timeDuration), 0f, 1f);
            Place(particle, from + t * (to - from));
            elapsed += Time.DeltaTime;
            remaining = Vector2.Distance(ParticleCentre(particle), to);
            if (remaining < ArrivalDistance) break;
            yield return null;
        }

        // One interrupted particle ends the whole flight, so the reward is granted without waiting
        // for the rest.
        if ((isLast || interrupted) && activeAnimationGuids.Contains(config.guid)) poolAnimationCompletionStatuses.Add(config.guid);
        // Time is added after placing, so a path that runs out of time stops just short of the
        // icon; this closes the gap.
        if (!interrupted) Place(particle, WorldCentre(config.endTransform!));
        // ReturnObjectsToPool may have taken the particle back already, and it must not be
        // returned twice.
        if (particle.IsAlive && particle.pool is { IsAlive: true } && !particle.isInPool)
        {
            particle.Reset();
            particle.ReturnToPool();
        }
        poolableObjects.Remove(particle);
    }

    private static bool Exists(Transform? transform) => transform is not null && transform.SceneObject.IsAlive;

    private static Vector2 WorldCentre(Transform transform) =>
        transform is RectTransform rect ? rect.WorldRect.Center : new Vector2(transform.Position.X, transform.Position.Y);

    private static Vector2 ParticleCentre(CurrencyRewardParticle particle) => WorldCentre(particle.Transform);

    /// <summary>
    /// Shifts by the gap between centres instead of setting the position, so an off-centre pivot
    /// does not matter; depth is kept.
    /// </summary>
    private static void Place(CurrencyRewardParticle particle, Vector2 centre)
    {
        var offset = centre - ParticleCentre(particle);
        var position = particle.Transform.Position;
        particle.Transform.Position = new Vector3(position.X + offset.X, position.Y + offset.Y, position.Z);
    }
}
