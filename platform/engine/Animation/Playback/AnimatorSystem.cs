using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// The animators of one runtime, evaluated in its animation step in the order they were enabled.
/// It joins the runtime's animation steps when the first animator of that runtime is enabled.
/// </summary>
internal sealed class AnimatorSystem
{
    private static readonly ConditionalWeakTable<SceneWorld, AnimatorSystem> systems = new();

    private readonly List<Animator> animators = [];
    private readonly SceneWorld world;

    private AnimatorSystem(SceneWorld world)
    {
        this.world = world;
        if (world.Runtime is EngineRuntime runtime) runtime.AnimationSteps.Add(Step);
    }

    public static AnimatorSystem For(SceneWorld world) => systems.GetValue(world, static w => new AnimatorSystem(w));

    public void Add(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    public void Remove(Animator animator) => animators.Remove(animator);

    private void Step()
    {
        var clock = world.Clock;
        // A copy, as evaluating may add or remove animators; kept between frames so the step allocates nothing.
        var snapshot = animatorSnapshot.Count == 0 ? animatorSnapshot : [];
        snapshot.AddRange(animators);
        try
        {
            Evaluate(snapshot, clock);
        }
        finally
        {
            snapshot.Clear();
        }
    }

    private readonly List<Animator> animatorSnapshot = [];

    private static void Evaluate(List<Animator> snapshot, FrameClock clock)
    {
        foreach (var animator in snapshot)
        {
            if (!animator.IsActiveAndEnabled) continue;
            try
            {
                animator.Evaluate(animator.UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"[Animator] Evaluating {animator} failed");
            }
        }
    }
}
