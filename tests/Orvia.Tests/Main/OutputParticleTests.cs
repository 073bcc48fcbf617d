/*
 * Checks how a floating output particle moves, fades and ends by calling UpdateParticle by hand,
 * then checks the pools of OutputParticleAnimator by running host frames. Particle() builds one
 * with a plain label and no random offset, so positions can be calculated exactly. The tests call
 * Initialize before the first update, and an update that returns false means the particle is
 * spent. EngineScope lasts for one test and supplies the host that runs the frames.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Main;

/// <summary>The floating output labels and their two pools, on the engine's manual clock.</summary>
public sealed class OutputParticleTests : IDisposable
{
    private readonly EngineScope scope = new();

    public void Dispose() => scope.Dispose();

    private static OutputParticle Particle(bool decelerate = true, float lifespan = 1f)
    {
        var particle = new SceneObject("Particle").AddComponent<OutputParticle>();
        particle.willDecelerate = decelerate;
        particle.willRandomizePosition = false;
        particle.lifespan = lifespan;
        particle.label = new SceneObject("Label").AddComponent<Label>();
        return particle;
    }

    [Fact]
    public void With_the_defaults_a_particle_moves_then_slows_fades_from_0_6_s_and_ends_at_1_s()
    {
        var particle = Particle();
        particle.Initialize(12, new SceneObject("At").Transform);

        Assert.True(particle.UpdateParticle(0.1f));
        // 0.1 s at full speed moves it by -1, which makes the speed 10 units a second towards
        // negative Y.
        Assert.Equal(-1f, particle.Transform.LocalPosition.Y, 4);
        // Jumps into the slowing phase. The step divides by the runtime before it is advanced: -10
        // * 0.1 / (0.5 * 7) is about -0.2857.
        particle.runtime = 0.5f;
        var before = particle.Transform.LocalPosition.Y;
        particle.UpdateParticle(0.1f);
        Assert.Equal(-10f * 0.1f / (0.5f * 7f), particle.Transform.LocalPosition.Y - before, 4);
        Assert.Equal(1f, particle.label!.Color.A);

        // The fade runs from 0.6 s to 1 s, so 0.8 s is halfway and gives an alpha of 0.5, again
        // from the runtime before the step. That step ends at 0.9 s and the particle lives on; the
        // next reaches 1 s and returns false.
        particle.runtime = 0.8f;
        Assert.True(particle.UpdateParticle(0.1f));
        Assert.Equal(0.5f, particle.label.Color.A, 4);
        Assert.False(particle.UpdateParticle(0.1f));
    }

    [Fact]
    public void Without_deceleration_the_speed_stays_constant()
    {
        var particle = Particle(decelerate: false);
        particle.Initialize(1, new SceneObject("At").Transform);
        // Nine steps at a constant 10 units a second give -9; a tenth would reach the 1 s
        // lifespan.
        for (var i = 0; i < 9; i++) particle.UpdateParticle(0.1f);
        Assert.Equal(-9f, particle.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_lifespan_shorter_than_the_fade_start_warns_and_never_fades()
    {
        var log = new MemoryLogSink();
        using var _ = Log.BeginScope(log);
        // A life of 0.5 s ends before the fade start at 0.6 s, so the label keeps its full alpha
        // to the end. The log scope is already open, so a warning raised from here on is caught.
        var particle = Particle(lifespan: 0.5f);
        particle.Initialize(1, new SceneObject("At").Transform);
        while (particle.UpdateParticle(0.05f)) { }

        Assert.True(log.Contains("[OutputParticle] Particle is set to fadeout AFTER lifespan. Please check your serialized fields."));
        Assert.Equal(1f, particle.label!.Color.A);
    }

    [Fact]
    public void The_random_start_offset_stays_within_its_ranges()
    {
        var particle = Particle();
        particle.willRandomizePosition = true;
        // A fixed seed gives the same 50 offsets on every run.
        particle.random = new Random(7);
        var at = new SceneObject("At").Transform;
        // A start away from zero shows that the offset is added to the given position and does not
        // replace it.
        at.LocalPosition = new Vector3(100, 200, 0);
        for (var i = 0; i < 50; i++)
        {
            particle.Initialize(1, at);
            var offset = particle.Transform.LocalPosition - at.LocalPosition;
            Assert.InRange(offset.X, -10f, 10f);
            Assert.InRange(offset.Y, -25f, 25f);
        }
    }

    [Fact]
    public void Pulls_never_fail_while_a_template_exists_and_spent_particles_go_back_to_their_pool()
    {
        var holder = new SceneObject("Templates");
        var animatorObject = new SceneObject("Output Particles");
        // Kept inactive until the templates, counts and container are set, so that the animator
        // fills its pools from them once it is activated.
        animatorObject.SetActive(false);
        var animator = animatorObject.AddComponent<OutputParticleAnimator>();
        animator.regularParticlePrefab = OutputParticleTemplates.Regular(holder);
        animator.criticalParticlePrefab = OutputParticleTemplates.Critical(holder);
        animator.initialRegularParticles = 1;
        animator.initialCriticalParticles = 0;
        animator.poolContainer = new SceneObject("Pool").Transform;
        animatorObject.SetActive(true);
        scope.Host.RunFrame();
        Assert.Single(animator.pooledRegularParticles);

        // The pool holds one regular particle, so the second pull has to create another from the
        // template. The critical pool starts empty, so its first pull does the same.
        var first = animator.PullRegularParticle()!;
        var second = animator.PullRegularParticle()!;
        var critical = animator.PullCriticalParticle()!;
        Assert.NotSame(first, second);
        Assert.Equal("Critical Output", critical.SceneObject.Name);
        var localizer = new Localizer { localizationLookup = new()
        {
            ["facility_output"] = "+<shortnumber key=outputPerCycle format=0.##>",
            ["shortened_number"] = "{number}{numberSpace}{numberName}",
        } };
        foreach (var p in new[] { first, second, critical }) p.Initialize(5, animator.Transform, localizer);
        Assert.Equal("+5", first.label!.Text);
        Assert.Equal(2, animator.liveRegularParticles.Count);

        scope.Host.RunFrames(120);

        Assert.Empty(animator.liveRegularParticles);
        Assert.Empty(animator.liveCriticalParticles);
        // Both regular particles come back, including the one created on demand, so the pool has
        // grown from 1 to 2.
        Assert.Equal(2, animator.pooledRegularParticles.Count);
        Assert.Same(animator.poolContainer.SceneObject, first.SceneObject.Parent);
    }
}
