/*
 * Checks how AnimationAssets turns JSON into clips and controllers, and how an Animator then plays
 * them. The parsing tests feed inline JSON, with a callback standing for the loading of clips by
 * path, and read the result or the captured log. The playing tests attach a controller to a scene
 * object and step Host frame by frame, so their expectations depend on the number and length of
 * the frames. The last test loads the animation files of the repository and expects nothing logged
 * under the parser's prefix.
 */
using Engine.Animation;
using Engine.Scenes;
using Engine.Tests.Device;
using Engine.Tests.Scenes;
using Engine.UI;

namespace Engine.Tests.Animation;

public class AnimationAssetsTests : EngineFixture
{
    [Fact]
    public void A_clip_reads_its_tracks_keys_and_events()
    {
        // Keys and events are written out of time order on purpose, so the assertions below also
        // prove the sorting.
        var clip = AnimationAssets.ParseClip("""
            {
              // comments and trailing commas are fine
              "loop": true,
              "tracks": [
                { "path": "A/B", "property": "scale.x", "keys": [[0.5, 2], [0, 1]] },
                { "property": "rotation", "interpolation": "step", "keys": [[0, 0], [1, 90]] },
              ],
              "events": [ { "time": 0.75, "function": "Late" }, { "time": 0.25, "function": "Early", "argument": "x" } ]
            }
            """, "Animations/Test");
        Assert.NotNull(clip);
        Assert.Equal("Test", clip.Name);
        Assert.True(clip.Loop);
        // The JSON states no length: it comes out as 1, the time of the last rotation key, which
        // lies beyond the last event at 0.75.
        Assert.Equal(1f, clip.Length);
        // Time 0.25 is halfway from key (0, 1) to key (0.5, 2), hence 1.5.
        Assert.Equal(1.5f, clip.Tracks[0].Curve.Evaluate(0.25f), 5); // linear between the keys, sorted by time
        Assert.Equal(0f, clip.Tracks[1].Curve.Evaluate(0.9f)); // a step holds until the next key
        Assert.Equal(["Early", "Late"], clip.Events.Select(e => e.FunctionName));
        Assert.Equal("x", clip.Events[0].Argument);
    }

    /// <summary>
    /// Each row pairs a faulty clip with a fragment of the message it must log. The first fragment
    /// contains the name "bad", which the test passes to ParseClip, so the two must change
    /// together.
    /// </summary>
    public static TheoryData<string, string> BrokenClips() => new()
    {
        { "{ not json", "Could not read the animation clip \"bad\"" },
        { """{ "tracks": [ { "path": "A", "keys": [[0, 1]] } ] }""", "names no property" },
        { """{ "tracks": [ { "property": "scale.x", "keys": [[0]] } ] }""", "is not [time, value]" },
        { """{ "events": [ { "time": -1, "function": "F" } ] }""", "an event needs a function" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void Broken_clip_parts_are_logged(string json, string message)
    {
        using var log = new LogCapture();
        AnimationAssets.ParseClip(json, "bad");
        Assert.True(log.Contains(message), message);
    }

    /// <summary>
    /// Shared by several tests, faults included: B has a transition to a state that does not exist
    /// and one with neither condition nor exit time, and the any-state transition tests an
    /// undeclared parameter. B and C name the same clip path, while A holds its clip inline. The
    /// default state is B, not the first one listed, so a parser that ignored defaultState would be
    /// caught.
    /// </summary>
    private const string Controller = """
        {
          "parameters": [ { "name": "Go", "type": "trigger" }, { "name": "Count", "type": "int", "default": 2 }, { "name": "On", "type": "bool", "default": true } ],
          "layers": [ {
            "name": "Base", "defaultState": "B",
            "states": [
              { "name": "A", "clip": { "length": 0.5, "tracks": [] }, "speed": 2, "loop": true,
                "transitions": [ { "to": "B", "conditions": [ { "parameter": "Count", "mode": "greater", "threshold": 1 } ], "exitTime": 1, "duration": 0.2 } ] },
              { "name": "B", "clip": "Shared", "behaviours": [ { "type": "test.recording" } ],
                "transitions": [ { "to": "Nowhere", "exitTime": 1 }, { "to": "A" }, { "to": "A", "conditions": [ { "parameter": "Go" } ] } ] },
              { "name": "C", "clip": "Shared" }
            ],
            "anyState": [ { "to": "C", "conditions": [ { "parameter": "Missing" } ] } ]
          } ]
        }
        """;

    [Fact]
    public void A_controller_reads_parameters_states_and_transitions_and_shares_a_clip_path()
    {
        var reads = 0;
        var controller = AnimationAssets.ParseController(Controller, "Animations/Controllers/Test", _ =>
        {
            // Counts loads by path. B and C both ask for "Shared", so a count of 1 at the end
            // shows that the clip was reused, and that A's inline clip never came through here.
            reads++;
            return new AnimationClip("Shared", [], length: 1f);
        });
        Assert.NotNull(controller);
        Assert.Equal(["Go", "Count", "On"], controller.Parameters.Select(p => p.Name));
        // Defaults are read back as floats whatever the parameter's type: the int 2 as 2 and the
        // bool true as 1.
        Assert.Equal(2f, controller.Parameters[1].DefaultValue);
        Assert.Equal(1f, controller.Parameters[2].DefaultValue);
        var layer = controller.Layers.Single();
        Assert.Equal("B", layer.DefaultState!.Name);
        var a = layer.FindState("A")!;
        // Length is the clip's own 0.5 and is not halved by the speed of 2.
        Assert.Equal((2f, true, 0.5f), (a.Speed, a.Loop, a.Length));
        var toB = a.Transitions.Single();
        Assert.Equal((1f, 0.2f, AnimatorConditionMode.Greater), (toB.ExitTime, toB.Duration, toB.Conditions[0].Mode));
        Assert.Same(layer.FindState("B")!.Clip, layer.FindState("C")!.Clip);
        Assert.Equal(1, reads);
    }

    [Fact]
    public void Transitions_that_could_not_work_are_left_out_and_logged()
    {
        using var log = new LogCapture();
        // The callback finds no clip, yet the states and their valid transitions must still be
        // read.
        var controller = AnimationAssets.ParseController(Controller, "Test", _ => null)!;
        var layer = controller.Layers[0];
        // B keeps only the trigger transition; the any-state one tested a parameter that does not exist.
        Assert.Equal("Go", layer.FindState("B")!.Transitions.Single().Conditions[0].Parameter);
        Assert.Empty(layer.AnyStateTransitions);
        Assert.True(log.Contains("leads to no state of layer \"Base\""));
        Assert.True(log.Contains("neither conditions nor an exit time"));
        Assert.True(log.Contains("unknown parameter \"Missing\""));
    }

    [Fact]
    public void Behaviours_named_in_a_controller_come_from_their_registered_factory()
    {
        // The type name has to match the one in the controller's JSON for state B.
        StateBehaviours.Register("test.recording", _ => new RecordingBehaviour());
        var controller = AnimationAssets.ParseController(Controller, "Test", _ => new AnimationClip("Shared", [], length: 1f))!;
        new SceneObject("Animated").AddComponent<Animator>().Controller = controller;
        // The first frame enters the default state B, whose behaviour records the single line
        // expected below.
        Host.RunFrame();
        Assert.Equal(["enter B"], Lines);
    }

    [Fact]
    public void The_authored_panel_slides_in_fades_pops_and_slides_out()
    {
        var root = UIObject.Create("Popup");
        var panel = UIObject.Create("Panel", root);
        var group = panel.AddComponent<CanvasGroup>();
        var icon = UIObject.Create("Icon", panel);
        var animator = root.AddComponent<Animator>();
        animator.Controller = RepositoryContent.Controller("Animations/Controllers/Panel");
        var rect = panel.RequireRectTransform();

        // With "show" not yet set, the controller must hide the panel by itself.
        Host.RunFrame(0.1);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, group.Alpha);

        animator.SetBool("show", true);
        Host.RunFrames(2, 0.1); // into SlideIn, then 0.1 s along
        Assert.True(panel.ActiveSelf);
        // Open ranges rather than exact values: the slide and the fade only have to be under way
        // at this point.
        Assert.InRange(rect.AnchoredPosition.Y, -299f, -1f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);

        // Half a second more lets the slide finish, so the resting position and alpha can be
        // compared exactly.
        Host.RunFrames(5, 0.1);
        Assert.Equal("Shown", animator.GetCurrentStateInfo(0).Name);
        Assert.Equal((0f, 1f), (rect.AnchoredPosition.Y, group.Alpha));

        animator.SetTrigger("Pop");
        Host.RunFrames(2, 0.1);
        Assert.InRange(icon.Transform.LocalScale.X, 0.1f, 1.2f);
        // The icon must return to exactly 1, or each pop would leave it slightly resized.
        Host.RunFrames(4, 0.1);
        Assert.Equal(1f, icon.Transform.LocalScale.X);

        animator.SetBool("show", false);
        Host.RunFrames(6, 0.1);
        Assert.Equal("Hidden", animator.GetCurrentStateInfo(0).Name);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Every_authored_animation_file_reads_without_errors()
    {
        using var log = new LogCapture();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryContent.Root, "Animations"), "*.json", SearchOption.AllDirectories))
        {
            // Builds the form the loaders take: relative to the content root, without extension
            // and with forward slashes on every platform, for example
            // "Animations/Controllers/Panel". The test for "/Controllers/" below relies on those
            // slashes.
            var path = Path.ChangeExtension(Path.GetRelativePath(RepositoryContent.Root, file), null).Replace('\\', '/');
            var loaded = path.Contains("/Controllers/") ? (object?)RepositoryContent.Controller(path) : RepositoryContent.Clip(path);
            Assert.NotNull(loaded);
        }
        // A non-null result is not enough, because a controller with faulty transitions still
        // loads and only logs what it left out.
        Assert.DoesNotContain(log.Sink.Lines, l => l.Message.StartsWith("[AnimationAssets]", StringComparison.Ordinal));
    }
}
