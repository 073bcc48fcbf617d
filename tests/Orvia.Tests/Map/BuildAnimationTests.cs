/*
 * Runs a cosmetic's build animation on a small map made by hand, with a pool of animation objects
 * under it. StartBuildingAnimation takes an object from the pool and puts it in the top layer.
 * Once BuildAnimationIsOver reports the end of the clouds, StartGoodRayAnimation plays the rays,
 * after which the object returns to the pool.
 */
using Engine.UI;
using Orvia.Tests.Support;
using Vantor.UI;

namespace Orvia.Tests.Map;

// A cosmetic's build on the map, with the pooled build animation objects the map holds.
public sealed class BuildAnimationTests : IDisposable
{
    private readonly EngineScope engine = new();
    private readonly CosmeticMapView view;
    private readonly ObjectPool pool;
    private readonly Engine.Scenes.SceneObject topLayer;

    /// <summary>
    /// The pool is built before the view that draws on it, and the template source is set before
    /// the first art is requested. The closing frame gives that art time to appear before a test
    /// starts a build.
    /// </summary>
    public BuildAnimationTests()
    {
        var map = UIObject.Create("map");
        pool = BuildAnimationTemplate.BuildPool(map);
        topLayer = UIObject.Create("Top Layer", map);
        view = UIObject.Create("view", map).AddComponent<CosmeticMapView>();
        view.ParentView = view.SceneObject;
        view.templateSource = new BuiltInMapArt();
        view.Initialize("fountain@1_regional", "airports/1_regional_map");
        view.UpdateCosmeticView("map_fountain_0");
        engine.Host.RunFrames(1);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Clouds_play_until_they_report_their_end_then_the_god_rays_end_the_build_and_the_object_goes_back_to_the_pool()
    {
        view.StartBuildingAnimation(topLayer.Transform, null);
        var entry = Assert.Single(view.pooledAnimations);
        Assert.Same(topLayer, entry.Animation.SceneObject.Parent);
        Assert.False(entry.ShowMultiplier);
        engine.Host.RunFrames(2);
        Assert.False(view.BuildAnimationIsOver());
        Assert.True(entry.Animation.GetComponent<BuildCloudsAndRays>()!.clouds!.ActiveInHierarchy);

        // RunUntil gives up after 200 frames and returns false, so an animation that fails to end
        // fails the assertion instead of hanging the run.
        Assert.True(engine.Host.RunUntil(view.BuildAnimationIsOver, 200));
        view.StartGoodRayAnimation();
        Assert.True(engine.Host.RunUntil(() => view.pooledAnimations.Count == 0, 200));

        // The return has two sides, the flag and the parent: an object left in the top layer would
        // still be on show there.
        Assert.True(entry.Animation.isInPool);
        Assert.Same(pool.SceneObject, entry.Animation.SceneObject.Parent);
        Assert.Equal(1, view.numAnimationsFinished);
    }

    [Fact]
    public void A_second_build_reuses_the_pooled_object_and_keeps_the_first_build_s_trigger()
    {
        view.StartBuildingAnimation(topLayer.Transform, null);
        var first = view.pooledAnimations[0].Animation;
        engine.Host.RunUntil(view.BuildAnimationIsOver, 200);
        view.StartGoodRayAnimation();
        var trigger = view.buildtrigger;
        engine.Host.RunUntil(() => view.pooledAnimations.Count == 0, 200);

        // Starts after the first entry has left pooledAnimations, so the object is free again and
        // index 0 below is the new build's entry.
        view.StartBuildingAnimation(topLayer.Transform, null);

        Assert.Same(first, view.pooledAnimations[0].Animation);
        Assert.False(first.isInPool);
        Assert.Same(trigger, view.buildtrigger);
    }
}
