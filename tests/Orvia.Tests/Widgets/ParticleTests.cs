/*
 * Drives pooled UI particles frame by frame and checks how they look and move, how many are out,
 * and when they return to their pool. Pool builds a template holding a GradientImage and the
 * particle component, lets the test configure it, and puts it behind an ObjectPool. The tests then
 * pop from that pool, directly or through a card spawner, and run frames on the engine's host.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor.UI;

namespace Orvia.Tests.Widgets;

public sealed class ParticleTests : IDisposable
{
    private readonly EngineScope engine = new();

    public void Dispose() => engine.Dispose();

    private static ObjectPool Pool<T>(string name, Action<T>? setup = null) where T : PoolableObject
    {
        var holder = UIObject.Create(name + " Templates");
        // The template hangs under an inactive parent, so it is not active in the scene while
        // setup fills in its fields.
        holder.SetActive(false);
        var template = UIObject.Create(name, holder).With<GradientImage>().AddComponent<T>();
        template.deactivateInPool = true;
        setup?.Invoke(template);
        var pool = UIObject.Create(name + " Pool").AddComponent<ObjectPool>();
        pool.template = template;
        return pool;
    }

    [Fact]
    public void A_firework_takes_a_random_hue_at_its_colours_strength_until_a_hue_is_chosen_and_drifts_until_pooled()
    {
        var pool = Pool<FireworkParticle>("Firework", f =>
        {
            f.images = [f.GetComponent<GradientImage>()!];
            // Saturation 0.5 and value 0.8 must survive the random hue, so only those two are read
            // back after the pop.
            f.images[0].Color = ColorUtility.HsvToRgb(0f, 0.5f, 0.8f);
            f.velocity = new System.Numerics.Vector2(100, 0);
            f.random = new UniformRandom(7);
        });
        engine.Host.RunFrame();
        var firework = (FireworkParticle)pool.Pop();
        ColorUtility.RgbToHsv(firework.images[0].Color, out _, out var s, out var v);
        Assert.Equal((0.5f, 0.8f), (MathF.Round(s, 2), MathF.Round(v, 2)));
        Assert.Equal(1f, firework.images[0].Color.A);

        firework.ChangeHue(0.33f);
        ColorUtility.RgbToHsv(firework.images[0].Color, out var h, out _, out _);
        Assert.Equal(0.33f, h, 2);
        var x = firework.SceneObject.RequireRectTransform().AnchoredPosition.X;
        // At a velocity of 100, five frames of 0.1 carry the firework about 50, so the threshold
        // of 40 leaves some slack.
        engine.Host.RunFrames(5, 0.1);
        Assert.True(firework.SceneObject.RequireRectTransform().AnchoredPosition.X > x + 40, "the firework did not drift");

        firework.AnimationFinish();
        Assert.True(firework.isInPool);
        Assert.True(firework.shouldMove);
        // The hue is read again after a second pop: one chosen through ChangeHue has to outlast
        // the trip through the pool rather than be rolled anew.
        pool.Pop();
        ColorUtility.RgbToHsv(firework.images[0].Color, out var kept, out _, out _);
        Assert.Equal(0.33f, kept, 2);
    }

    [Fact]
    public void The_card_spawner_tries_at_once_keeps_at_most_three_out_and_recycles_only_finished_ones()
    {
        var pool = Pool<AnimationCardParticle>("Sparkle", p => { p.speed = 100; p.yMax = 60; p.image = p.GetComponent<GradientImage>(); });
        var card = UIObject.Create("Card").With<Canvas>();
        var spawnerObject = UIObject.Create("Spawner", card);
        spawnerObject.RequireRectTransform().SizeDelta = new System.Numerics.Vector2(100, 10);
        var spawner = spawnerObject.AddComponent<AnimationCardParticleSpawner>();
        spawner.parent = card.Transform;
        spawner.xMin = -1000;
        spawner.xMax = 1000;
        // Every roll spawns.
        spawner.chanceToSpawn = 0;
        engine.Host.RunFrame(0.02);
        Assert.Single(spawner.particles);

        // Collects each distinct instance seen over 200 frames. Ending with three shows that
        // finished sparkles are reused rather than replaced by new ones.
        var seen = new HashSet<AnimationCardParticle>();
        for (var i = 0; i < 200; i++)
        {
            engine.Host.RunFrame(0.05);
            Assert.True(spawner.particles.Count <= 3);
            seen.UnionWith(spawner.particles);
        }
        Assert.Equal(3, spawner.particles.Count);
        Assert.Equal(3, seen.Count);
        // A finished sparkle climbed past its top and faded out.
        Assert.All(spawner.particles.Where(p => p.finished), p => Assert.Equal(0f, p.image!.Color.A));

        EngineObject.Destroy(spawnerObject);
        // Once the spawner is destroyed and a frame has run, all three of its sparkles must be
        // back in the pool.
        engine.Host.RunFrame();
        Assert.Equal(3, pool.Count);
    }
}
