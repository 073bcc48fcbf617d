/*
 * Checks when a destroyed object or component stops being live and which hooks it gets on the way.
 * The tests build a small hierarchy, ask for a destruction, run frames through the fixture's Host
 * and compare the trace in Lines with the expected order. Destroy waits for a point after late
 * update in a frame, while DestroyImmediate finishes before it returns. The two private components
 * issue a destroy from inside a hook, which code outside a frame cannot do.
 */
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class DestroyTests : EngineFixture
{
    /// <summary>Destroys its target during update and writes down, in late update, whether it is still there.</summary>
    private sealed class Destroyer : Component
    {
        public EngineObject? Target;
        public bool AliveInLateUpdate;

        protected override void OnUpdate()
        {
            // The count is 2 in the test's second RunFrame, so the first frame lets the probes
            // start and their lines can be cleared first.
            if (Target is not null && Time.FrameCount == 2) Destroy(Target);
        }

        protected override void OnLateUpdate()
        {
            // Starts out false, so the test also fails if this hook does not run.
            if (Time.FrameCount == 2) AliveInLateUpdate = IsLive(Target);
        }
    }

    [Fact]
    public void Destroy_takes_effect_after_late_update_and_children_get_their_hooks_parents_first()
    {
        var parent = new SceneObject("Parent");
        parent.AddComponent<Probe>();
        var child = new SceneObject("Child", parent);
        child.AddComponent<Probe>();
        var destroyer = new SceneObject("Destroyer").AddComponent<Destroyer>();
        destroyer.Target = parent;
        Host.RunFrame();
        Lines.Clear();

        Host.RunFrame();

        Assert.True(destroyer.AliveInLateUpdate);
        // The disable pass covers the whole subtree before the first destroy hook runs.
        Assert.Equal(["Parent.disable", "Child.disable", "Parent.destroy", "Child.destroy"], Lines);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(SceneObject.IsLive(child.GetComponent<Probe>()));
        Assert.Null(SceneObject.Find("Parent"));
        Assert.Equal("Parent", parent.Name); // still readable
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object_and_siblings()
    {
        var obj = new SceneObject("A");
        var doomed = obj.AddComponent<Probe>();
        var kept = obj.AddComponent<RoutineHost>();

        SceneObject.Destroy(doomed);
        Assert.True(doomed.IsAlive);
        Host.RunFrame();

        Assert.False(doomed.IsAlive);
        Assert.True(obj.IsAlive);
        // The doomed probe was added first, so getting the other one back shows that the probe has
        // left the component list.
        Assert.Same(kept, obj.GetComponent<Component>());
        // Start still appears: the frame starts new components before it carries out the pending
        // destroy.
        Assert.Equal(["A.create", "A.enable", "A.start", "A.disable", "A.destroy"], Lines);
    }

    [Fact]
    public void DestroyImmediate_runs_the_hooks_at_once()
    {
        var obj = new SceneObject("A");
        obj.AddComponent<Probe>();
        SceneObject.DestroyImmediate(obj);

        Assert.False(obj.IsAlive);
        // There is no start line because no frame has run.
        Assert.Equal(["A.create", "A.enable", "A.disable", "A.destroy"], Lines);
        Assert.Empty(Runtime.ActiveScene.Roots);
    }

    [Fact]
    public void A_component_that_never_woke_gets_no_destruction_hook()
    {
        var obj = new SceneObject("A");
        // Must come before AddComponent, which would otherwise run the create hook at once.
        obj.SetActive(false);
        obj.AddComponent<Probe>();
        SceneObject.Destroy(obj);
        Host.RunFrame();

        Assert.False(obj.IsAlive);
        Assert.Empty(Lines);
    }

    [Fact]
    public void Destroys_requested_by_destruction_hooks_are_processed_in_the_same_frame()
    {
        var other = new SceneObject("Other");
        other.AddComponent<Probe>();
        var chain = new SceneObject("Chain").AddComponent<DestroysOnDestroy>();
        chain.Other = other;

        // Only the chain is requested here; the other object is queued by OnDestroy while
        // destruction is already under way.
        SceneObject.Destroy(chain.SceneObject);
        Host.RunFrame();

        Assert.False(other.IsAlive);
    }

    private sealed class DestroysOnDestroy : Component
    {
        public SceneObject? Other;

        protected override void OnDestroy() => Destroy(Other);
    }

    [Fact]
    public void The_liveness_test_treats_null_and_destroyed_as_absent()
    {
        var obj = new SceneObject("A");
        Assert.True(SceneObject.IsLive(obj));
        Assert.False(SceneObject.IsLive(null));
        SceneObject.DestroyImmediate(obj);
        Assert.False(SceneObject.IsLive(obj));
        SceneObject.Destroy(obj); // a second destroy is harmless
    }
}
