/*
 * Checks what a copy made by SceneObject.Instantiate shares with its original and what it gets for
 * itself. BuildOriginal fills a Wiring component with one field per copying rule, and the tests
 * compare the clone with it field by field. Further tests cover widget events, copies of a single
 * component, inactive originals, and templates registered by path in the runtime, including an
 * unknown path and a builder that throws.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class InstantiateTests : EngineFixture
{
    /// <summary>
    /// Plain data marked serializable is copied in depth: the clone gets its own instance and its
    /// own list inside it.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public int Count;
        public List<int> Values = [];
    }

    private sealed class Wiring : Component
    {
        public SceneObject? Inside;
        public Wiring? Sibling;
        public SceneObject? Outside;
        public List<SceneObject> Items = [];
        public Component[] Parts = [];
        public Settings Settings = new();
        public Transform? InsideTransform;
        /// <summary>
        /// Left out of the copy, so the clone shows the initializer's "fresh" and not the
        /// original's "stale".
        /// </summary>
        [NonSerialized] public string Cache = "fresh";
        public Action? Callback;
        public Routine? Running;
        /// <summary>
        /// Private, yet still copied: the clone reads 42 through the property.
        /// </summary>
        private int secret;
        public bool CreatedWithWiring;

        public int Secret { get => secret; set => secret = value; }

        /// <summary>
        /// On the original, Inside is still null when AddComponent runs this hook, so the flag
        /// stays false. It can become true on a clone only if the fields are filled in before the
        /// hook runs.
        /// </summary>
        protected override void OnCreate() => CreatedWithWiring = Inside is not null;
    }

    /// <summary>
    /// Root and Child form the subtree to be cloned, each with a Wiring; Outside is a separate root
    /// that the clone must go on sharing.
    /// </summary>
    private (SceneObject Root, Wiring Wiring, SceneObject Child, SceneObject Outside) BuildOriginal()
    {
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Root") { Tag = "Card" };
        var child = new SceneObject("Child", root);
        child.Transform.LocalPosition = new Vector3(3, 4, 0);
        var wiring = root.AddComponent<Wiring>();
        var childWiring = child.AddComponent<Wiring>();
        wiring.Inside = child;
        wiring.Sibling = childWiring;
        wiring.Outside = outside;
        // One entry inside the subtree and one outside, so a single list needs both the remapped
        // and the kept reference.
        wiring.Items = [child, outside];
        wiring.Parts = [childWiring];
        wiring.Settings = new Settings { Count = 2, Values = [1, 2] };
        wiring.InsideTransform = child.Transform;
        // This value, the callback and the running routine are set so that the tests can see them
        // not carried over.
        wiring.Cache = "stale";
        wiring.Callback = () => { };
        wiring.Secret = 42;
        wiring.Running = wiring.StartRoutine(Forever());
        return (root, wiring, child, outside);
    }

    /// <summary>
    /// Has no end, so the routine is still running when the original is cloned.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_clone_remaps_references_inside_the_subtree_and_keeps_those_outside()
    {
        var (root, original, child, outside) = BuildOriginal();

        var copy = SceneObject.Instantiate(root);
        var wiring = copy.GetComponent<Wiring>()!;
        var copiedChild = copy.GetChild(0);

        // Only the cloned root gets the suffix; the child keeps its plain name.
        Assert.Equal("Root(Clone)", copy.Name);
        Assert.Equal("Child", copiedChild.Name);
        Assert.Equal("Card", copy.Tag);
        Assert.Equal(new Vector3(3, 4, 0), copiedChild.Transform.LocalPosition);
        Assert.Same(copiedChild, wiring.Inside);
        Assert.Same(copiedChild.GetComponent<Wiring>(), wiring.Sibling);
        Assert.Same(outside, wiring.Outside);
        Assert.Equal([copiedChild, outside], wiring.Items);
        Assert.NotSame(original.Items, wiring.Items);
        Assert.Same(copiedChild.GetComponent<Wiring>(), Assert.Single(wiring.Parts));
        Assert.Same(copiedChild.Transform, wiring.InsideTransform);
        Assert.Equal(42, wiring.Secret);
        Assert.Equal(2, wiring.Settings.Count);
        Assert.NotSame(original.Settings, wiring.Settings);
        Assert.NotSame(original.Settings.Values, wiring.Settings.Values);
        Assert.Equal("fresh", wiring.Cache);
        Assert.Null(wiring.Callback);
        Assert.Null(wiring.Running);
        Assert.True(wiring.CreatedWithWiring, "the creation hook ran after the fields were copied");
        // Cloning must not redirect the original's own references.
        Assert.Same(child, original.Inside);
    }

    [Fact]
    public void Copied_buttons_keep_the_original_listeners_and_get_their_own_event()
    {
        var template = new SceneObject("Card");
        var button = template.AddComponent<Engine.UI.Widgets.Button>();
        var toggle = template.AddComponent<Engine.UI.Widgets.Toggle>();
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("template"));
        toggle.OnValueChanged.AddListener(_ => calls.Add("template toggle"));

        // Both copies are made before either adds a listener, so a shared event would show up as
        // extra calls below.
        var first = SceneObject.Instantiate(template).GetComponent<Engine.UI.Widgets.Button>()!;
        var second = SceneObject.Instantiate(template).GetComponent<Engine.UI.Widgets.Button>()!;
        first.OnClick.AddListener(() => calls.Add("first"));
        second.OnClick.AddListener(() => calls.Add("second"));

        second.OnClick.Invoke();
        // The listener from the template runs first, and the one added to the first copy is
        // absent.
        Assert.Equal(["template", "second"], calls);
        calls.Clear();
        button.OnClick.Invoke();
        Assert.Equal(["template"], calls);
        Assert.NotSame(toggle.OnValueChanged, first.SceneObject.GetComponent<Engine.UI.Widgets.Toggle>()!.OnValueChanged);
        Assert.Equal(1, first.SceneObject.GetComponent<Engine.UI.Widgets.Toggle>()!.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        var (_, _, child, _) = BuildOriginal();
        var childWiring = child.GetComponent<Wiring>()!;

        var copy = SceneObject.Instantiate(childWiring);

        Assert.NotSame(childWiring, copy);
        // Asking for a component copies the object that carries it, which becomes the root of the
        // copy and so gets the suffix.
        Assert.Equal("Child(Clone)", copy.SceneObject.Name);
    }

    [Fact]
    public void An_inactive_original_gives_an_inactive_copy_that_wakes_on_activation()
    {
        var original = new SceneObject("Template");
        // Set before the probe is added, so the original writes no lines and the trace holds only
        // what the copy does.
        original.SetActive(false);
        // The label is copied as well, and it takes the place of the object's name in the trace.
        original.AddComponent<Probe>().Label = "copy";

        var copy = SceneObject.Instantiate(original);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(Lines);

        copy.SetActive(true);
        Assert.Equal(["copy.create", "copy.enable"], Lines);
    }

    [Theory]
    [InlineData(false, 15f)] // local placement kept: 10 + 5
    [InlineData(true, 5f)]   // world placement kept
    public void A_template_is_placed_under_its_parent_keeping_local_or_world_position(bool keepWorld, float expectedWorldX)
    {
        Runtime.Templates.Register("Prefabs/Dot", () => new SceneObject("Dot") { Transform = { LocalPosition = new Vector3(5, 0, 0) } });
        var parent = new SceneObject("Parent") { Transform = { LocalPosition = new Vector3(10, 0, 0) } };

        // The dot is built at X 5 and the parent stands at 10. Keeping the local position gives a
        // world X of 15; keeping the world position gives 5, which needs a local X of -5.
        var dot = SceneObject.Instantiate("Prefabs/Dot", parent, keepWorld)!;

        Assert.Equal("Dot(Clone)", dot.Name);
        Assert.Same(parent, dot.Parent);
        Assert.Equal(expectedWorldX, dot.Transform.Position.X, 4);
    }

    [Fact]
    public void An_unknown_template_gives_null_and_a_logged_error()
    {
        var log = new MemoryLogSink();
        var logScope = Log.BeginScope(log);
        try
        {
            Assert.Null(SceneObject.Instantiate("Prefabs/Missing"));
            Assert.True(log.Contains("[TemplateRegistry] No template is registered at \"Prefabs/Missing\"", LogLevel.Error));
        }
        finally
        {
            // Ends the redirected logging even when an assertion fails.
            logScope.Dispose();
        }
    }

    [Fact]
    public void A_template_whose_builder_throws_leaves_nothing_behind()
    {
        Runtime.Templates.Register("Prefabs/Broken", () =>
        {
            // The object exists before the throw, so it has to be removed again. Its probe leaves
            // no lines, which shows that hooks wait until the builder has finished.
            new SceneObject("Half").AddComponent<Probe>();
            throw new InvalidOperationException("broken on purpose");
        });

        Assert.Null(SceneObject.Instantiate("Prefabs/Broken"));
        Assert.Empty(Runtime.ActiveScene.Roots);
        Assert.Empty(Lines);
    }
}
