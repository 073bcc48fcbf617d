/*
 * Pins down the order of steps within a frame and the order of components within a step. Recorder
 * writes a line for each step it takes part in, and the tests add lines of their own through the
 * runtime's animation, layout and draw steps. They then run frames and compare Lines exactly, so a
 * step that moves, repeats or goes missing fails a test. Other tests cover changes between frames,
 * unseen frames, a replaced draw step, quitting and shutdown.
 */
using System.Collections;
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class FrameOrderTests : EngineFixture
{
    /// <summary>Writes every step of the frame it takes part in.</summary>
    private sealed class Recorder : Component, IDrawable
    {
        public SceneObject? DestroyInSecondFrame;

        protected override void OnStart()
        {
            // The pointer value shows that the frame's input is already in place when start hooks
            // run.
            Trace.Add($"start(pointer={EngineRuntime.Current!.Input.PointerPosition.X})");
            StartRoutine(EveryFrame());
            StartRoutine(EveryEndOfFrame());
            // A frame of 0.02 seconds spans twenty of these intervals, yet the expected trace has
            // one timed line a frame, and none in the frame that set it up.
            InvokeRepeating(() => Trace.Add("timed"), 0, 0.001);
        }

        protected override void OnFixedUpdate() => Trace.Add("fixed");

        protected override void OnUpdate()
        {
            Trace.Add("update");
            // The field stays null in the unseen-frame test, whose second frame therefore passes
            // null to Destroy.
            if (Time.FrameCount == 2) Destroy(DestroyInSecondFrame);
        }

        protected override void OnLateUpdate() => Trace.Add("late");

        public void Draw(IRenderer renderer) => Trace.Add("draw");

        private static IEnumerator EveryFrame()
        {
            while (true)
            {
                // Yielding before writing means the first routine line comes in the second frame.
                yield return null;
                Trace.Add("routine");
            }
        }

        private static IEnumerator EveryEndOfFrame()
        {
            while (true)
            {
                // This wait ends within the same frame, so endOfFrame is already in the first
                // frame's trace.
                yield return WaitForEndOfFrame.Instance;
                Trace.Add("endOfFrame");
            }
        }
    }

    private sealed class Victim : Component
    {
        protected override void OnDestroy() => Trace.Add("destroy");
    }

    [Fact]
    public void A_frame_runs_its_steps_in_the_documented_order()
    {
        Runtime.AnimationSteps.Add(() => Trace.Add("animation"));
        Runtime.LayoutSteps.Add(() => Trace.Add("layout"));
        var recorder = new SceneObject("Recorder").AddComponent<Recorder>();
        recorder.DestroyInSecondFrame = new SceneObject("Victim").AddComponent<Victim>().SceneObject;

        Host.RunFrame(0.02, new FrameInput(0, new Vector2(7, 0), false, false));
        Assert.Equal(["start(pointer=7)", "fixed", "update", "animation", "late", "layout", "draw", "endOfFrame"], Lines);

        Lines.Clear();
        Host.RunFrame(0.02);
        // Destroy falls between late and layout, so the victim is gone before the frame is laid
        // out and drawn.
        Assert.Equal(["fixed", "update", "timed", "routine", "animation", "late", "destroy", "layout", "draw", "endOfFrame"], Lines);
    }

    /// <summary>
    /// Moving A changes only its position, so the order stays. Putting B first or moving A under B
    /// changes the hierarchy, and the update order has to follow: a parent updates before its
    /// child.
    /// </summary>
    public static TheoryData<string, string[]> ChangesBetweenFrames => new()
    {
        // change made after a frame → the next frame's updates
        { "nothing", ["A.update", "B.update"] },
        { "move A", ["A.update", "B.update"] },
        { "add a probe to C", ["A.update", "B.update", "C.update"] },
        { "disable A's probe", ["B.update"] },
        { "deactivate A", ["B.update"] },
        { "put B first", ["B.update", "A.update"] },
        { "move A under B", ["B.update", "A.update"] },
        { "destroy A", ["B.update"] },
    };

    [Theory]
    [MemberData(nameof(ChangesBetweenFrames))]
    public void Each_frame_updates_the_components_there_are_then_in_hierarchy_order(string change, string[] expected)
    {
        var a = new SceneObject("A");
        var probe = a.AddComponent<FrameProbe>();
        var b = new SceneObject("B");
        b.AddComponent<FrameProbe>();
        var c = new SceneObject("C");
        // Two frames pass first, so A and B are already started and updating when the change is
        // made.
        Host.RunFrame();
        Host.RunFrame();

        // The "nothing" case matches no label and leaves the scene as it is.
        switch (change)
        {
            case "move A": a.Transform.LocalPosition = new Vector3(5, 0, 0); break;
            case "add a probe to C": c.AddComponent<FrameProbe>(); break;
            case "disable A's probe": probe.Enabled = false; break;
            case "deactivate A": a.SetActive(false); break;
            case "put B first": b.SetAsFirstSibling(); break;
            case "move A under B": a.SetParent(b); break;
            case "destroy A": EngineObject.DestroyImmediate(a); break;
        }
        // A probe added now starts in the next frame and updates from then on.
        Host.RunFrame();
        Lines.Clear();
        Host.RunFrame();

        // The probes write lines for other hooks too; only the update lines are compared.
        Assert.Equal(expected, Lines.Where(line => line.EndsWith(".update", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unseen_frame_runs_every_step_but_the_draw()
    {
        Runtime.AnimationSteps.Add(() => Trace.Add("animation"));
        Runtime.LayoutSteps.Add(() => Trace.Add("layout"));
        new SceneObject("Recorder").AddComponent<Recorder>();
        Host.RunFrame(0.02);
        Lines.Clear();

        Host.RunFrame(0.02, new FrameInput(0.02, Vector2.Zero, false, false) { Unseen = true });
        // This is the second frame's usual trace without draw, and without destroy because no
        // victim was set.
        Assert.Equal(["fixed", "update", "timed", "routine", "animation", "late", "layout", "endOfFrame"], Lines);

        // The next frame shown draws again.
        Lines.Clear();
        Host.RunFrame(0.02);
        Assert.Contains("draw", Lines);
    }

    [Fact]
    public void A_replaced_draw_step_is_used_instead_of_the_hierarchy_walk()
    {
        new SceneObject("Recorder").AddComponent<Recorder>();
        Runtime.DrawStep = _ => Trace.Add("custom draw");
        Host.RunFrame(0.01);

        Assert.Contains("custom draw", Lines);
        // The match is on whole entries, so "custom draw" does not count as "draw". The recorder
        // is drawable and would have written that line in the normal walk.
        Assert.DoesNotContain("draw", Lines);
    }

    [Fact]
    public void Quit_is_reported_to_the_host()
    {
        Assert.False(Runtime.QuitRequested);
        Runtime.Quit();
        Assert.True(Runtime.QuitRequested);
    }

    [Fact]
    public void Shutdown_calls_quit_hooks_then_destroys_every_object_including_persistent_ones()
    {
        var kept = new SceneObject("Kept");
        kept.AddComponent<Probe>();
        SceneObject.DontDestroyOnLoad(kept);
        new SceneObject("Scene").AddComponent<Probe>();
        Lines.Clear();

        Runtime.Shutdown();

        // Quit hooks reach both objects before anything is destroyed. Scene objects go before the
        // persistent one, although Kept was created first, and each object is disabled and
        // destroyed before the next is touched.
        Assert.Equal(["Scene.quit", "Kept.quit", "Scene.disable", "Scene.destroy", "Kept.disable", "Kept.destroy"], Lines);
        Assert.False(kept.IsAlive);
    }
}
