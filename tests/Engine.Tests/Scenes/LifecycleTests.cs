/*
 * Checks when the create, enable, start, update and disable hooks of a component run. Probes write
 * their hooks to the trace, and the tests add, toggle or load objects between frames and compare
 * the lines. Creation and enabling happen at once for an active object, but are held back while a
 * scene or template builder runs; starting waits for a frame. The last test shows that an
 * exception in one hook does not stop the others.
 */
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class LifecycleTests : EngineFixture
{
    /// <summary>
    /// Gives -1 for a line that was not written, so check that a line is present before comparing
    /// positions.
    /// </summary>
    private static int IndexOf(string line) => Lines.IndexOf(line);

    [Fact]
    public void Adding_a_component_creates_and_enables_it_at_once_but_starts_it_only_in_the_next_frame()
    {
        var obj = new SceneObject("A");
        obj.AddComponent<Probe>();
        Assert.Equal(["A.create", "A.enable"], Lines);

        Host.RunFrame();
        // Three more frames add nothing, as start is not repeated.
        Host.RunFrames(3);
        Assert.Equal(["A.create", "A.enable", "A.start"], Lines);
    }

    [Fact]
    public void Every_creation_hook_of_a_loaded_scene_runs_before_any_start_and_sees_the_builders_values()
    {
        Runtime.Scenes.Register("Level", () =>
        {
            // Z is made and added before X gets its probes, yet x and x2 come first below: hooks
            // follow the hierarchy, not the order of building. The labels in the trace show that
            // the callbacks had run before the hooks.
            _ = new SceneObject("X") { new SceneObject("Z").With<Probe>(p => p.Label = "z") }
                .With<Probe>(p => p.Label = "x")
                .With<Probe>(p => p.Label = "x2");
            new SceneObject("Y").With<Probe>(p => p.Label = "y");
        });

        Assert.True(Runtime.LoadScene("Level"));
        Assert.Equal(["x.create", "x.enable", "x2.create", "x2.enable", "z.create", "z.enable", "y.create", "y.enable"], Lines);

        Host.RunFrame();
        // Skips the eight creation and enable lines checked above.
        Assert.Equal(["x.start", "x2.start", "z.start", "y.start"], Lines.Skip(8));
    }

    [Fact]
    public void An_instantiated_template_is_created_before_the_call_returns_and_started_in_the_next_frame()
    {
        // The icon is again built before the card's own probe, and again the parent's hooks come
        // first.
        Runtime.Templates.Register("Prefabs/Card", () =>
            new SceneObject("Card") { new SceneObject("Icon").With<Probe>(p => p.Label = "icon") }.With<Probe>(p => p.Label = "card"));

        var card = SceneObject.Instantiate("Prefabs/Card");

        Assert.NotNull(card);
        Assert.Equal(["card.create", "card.enable", "icon.create", "icon.enable"], Lines);
        Host.RunFrame();
        Assert.Equal(["card.start", "icon.start"], Lines.Skip(4));
    }

    public static TheoryData<string> InactiveCases => ["self inactive", "parent inactive"];

    [Theory]
    [MemberData(nameof(InactiveCases))]
    public void An_object_inactive_in_the_hierarchy_wakes_and_starts_only_after_activation(string inactive)
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent);
        // Either object will do, since an inactive parent makes the child inactive in the
        // hierarchy too.
        var toggled = inactive == "self inactive" ? child : parent;
        toggled.SetActive(false);

        child.AddComponent<FrameProbe>();
        Host.RunFrames(2, 0.01);
        Assert.Empty(Lines);

        toggled.SetActive(true);
        Assert.Equal(["Child.create", "Child.enable"], Lines);
        Host.RunFrame(0.01);
        Assert.Equal(["Child.start", "Child.update", "Child.late"], Lines.Skip(2));
    }

    [Fact]
    public void Deactivation_and_reactivation_call_disable_and_enable_on_the_whole_subtree_each_time()
    {
        var parent = new SceneObject("P");
        parent.AddComponent<Probe>();
        new SceneObject("C", parent).AddComponent<Probe>();
        Lines.Clear();

        parent.SetActive(false);
        parent.SetActive(true);
        // Repeats the current state and must write nothing.
        parent.SetActive(true);

        Assert.Equal(["P.disable", "C.disable", "P.enable", "C.enable"], Lines);
        Assert.True(parent.GetChild(0).ActiveInHierarchy);
    }

    [Fact]
    public void A_disabled_component_neither_starts_nor_updates_until_enabled_again()
    {
        var probe = new SceneObject("A").AddComponent<FrameProbe>();
        // The probe was already enabled by AddComponent, so this writes a disable line although it
        // has not started.
        probe.Enabled = false;
        Host.RunFrames(2, 0.01);
        Assert.Equal(["A.create", "A.enable", "A.disable"], Lines);

        probe.Enabled = true;
        Host.RunFrame(0.01);
        // The start that was held back now runs, after enable and before the first update.
        Assert.Equal(["A.enable", "A.start", "A.update", "A.late"], Lines.Skip(3));

        probe.Enabled = false;
        Host.RunFrames(2, 0.01);
        // Still the last line after two more frames, so nothing ran while the probe was disabled.
        Assert.Equal("A.disable", Lines[^1]);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_even_when_re_enabled()
    {
        var probe = new SceneObject("A").AddComponent<FrameProbe>();
        Host.RunFrame(0.01);
        probe.Enabled = false;
        probe.Enabled = true;
        Host.RunFrames(3, 0.01);

        // Proves that the start line is there exactly once, which the comparison of positions
        // below relies on.
        Assert.Single(Lines, "A.start");
        Assert.True(IndexOf("A.start") < IndexOf("A.update"));
    }

    [Fact]
    public void A_component_added_during_an_update_starts_in_the_next_frame_not_inside_the_frame_that_made_it()
    {
        var spawner = new SceneObject("Spawner").AddComponent<Spawner>();
        // The spawner starts and updates in this frame, so the new probe is created in the middle
        // of it.
        Host.RunFrame();
        Assert.DoesNotContain("Spawned.start", Lines);
        Assert.Contains("Spawned.create", Lines);

        Host.RunFrame();
        Assert.Contains("Spawned.start", Lines);
        Assert.NotNull(spawner.Spawned);
    }

    private sealed class Spawner : Component
    {
        public Probe? Spawned;

        protected override void OnUpdate()
        {
            // The null check limits this to one spawn, however many frames run.
            if (Spawned is null) Spawned = new SceneObject("Spawned").AddComponent<Probe>();
        }
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_frame_goes_on()
    {
        var log = new Diagnostics.MemoryLogSink();
        var logScope = Log.BeginScope(log);
        try
        {
            new SceneObject("Broken").AddComponent<Throwing>();
            new SceneObject("Fine").AddComponent<FrameProbe>();
            Host.RunFrame(0.01);

            Assert.True(log.Contains("[Lifecycle] OnUpdate of Throwing on \"Broken\" failed"));
            // A late line from the second object shows that the frame went on to its later steps
            // after the failed update.
            Assert.Contains("Fine.late", Lines);
        }
        finally
        {
            logScope.Dispose();
        }
    }

    private sealed class Throwing : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken on purpose");
    }
}
