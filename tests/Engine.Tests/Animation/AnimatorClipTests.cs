/*
 * Plays small clips on a popup, panel and icon hierarchy and checks the values that reach the
 * scene objects, their components and the log. The animator sits on the popup, so track paths
 * start below it. A test hands its clip to PlayClip, or builds a controller itself when it needs
 * several layers or states, then runs host frames and reads the result. The expected numbers
 * follow from the summed frame lengths.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tests.Device;
using Engine.Tests.Scenes;
using Engine.UI;

namespace Engine.Tests.Animation;

public class AnimatorClipTests : EngineFixture
{
    private readonly SceneObject root;
    private readonly SceneObject panel;
    private readonly SceneObject icon;
    private readonly Animator animator;

    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so no animated value carries over
    /// from one to the next.
    /// </summary>
    public AnimatorClipTests()
    {
        root = UIObject.Create("Popup");
        panel = UIObject.Create("Panel", root);
        panel.AddComponent<CanvasGroup>();
        icon = UIObject.Create("Icon", panel);
        icon.AddComponent<Image>();
        animator = root.AddComponent<Animator>();
    }

    /// <summary>
    /// The clip's state is the only one in its layer, so it starts without a Play call or a
    /// transition.
    /// </summary>
    private void PlayClip(AnimationClip clip)
    {
        var controller = new AnimatorController("one");
        controller.AddLayer("Base").AddState(new AnimatorState("Play", clip));
        animator.Controller = controller;
    }

    private static AnimationTrack Line(string path, string property, float from, float to, float length = 1f) =>
        new(path, property, AnimationCurve.Linear(0f, from, length, to));

    /// <summary>
    /// Each reader indexes root, panel and icon in the order the theory below passes them. The
    /// empty path is the popup itself, whose name is left out of the longer paths.
    /// </summary>
    public static TheoryData<string, string, Func<SceneObject[], float>> Properties() => new()
    {
        { "", "scale.x", o => o[0].Transform.LocalScale.X },
        { "Panel", "position.y", o => o[1].RequireRectTransform().AnchoredPosition.Y },
        { "Panel", "rotation", o => o[1].Transform.LocalRotation },
        { "Panel", "canvasGroup.alpha", o => o[1].GetComponent<CanvasGroup>()!.Alpha },
        { "Panel/Icon", "alpha", o => o[2].GetComponent<Image>()!.Color.A },
        { "Panel/Icon", "color.g", o => o[2].GetComponent<Image>()!.Color.G },
        { "Panel/Icon", "fillAmount", o => o[2].GetComponent<Image>()!.FillAmount },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void Tracks_write_their_curve_to_the_object_at_their_path(string path, string property, Func<SceneObject[], float> read)
    {
        // Two frames of 0.25 s reach the middle of the one-second line, so 0.8 gives 0.4, up to
        // float rounding.
        PlayClip(new AnimationClip("c", [Line(path, property, 0f, 0.8f)]));
        Host.RunFrames(2, 0.25);
        Assert.Equal(0.4f, read([root, panel, icon]), 5);
    }

    [Fact]
    public void A_plain_transform_moves_its_local_position()
    {
        // On a plain SceneObject position.x lands in LocalPosition, while on the panel position
        // tracks land in the rect transform's AnchoredPosition.
        var plain = new SceneObject("Plain", root);
        PlayClip(new AnimationClip("c", [Line("Plain", "position.x", 0f, 100f)]));
        Host.RunFrame(0.5);
        Assert.Equal(new Vector3(50f, 0f, 0f), plain.Transform.LocalPosition);
    }

    [Fact]
    public void An_active_track_switches_an_object_and_tracks_keep_writing_to_it_while_inactive()
    {
        // The infinite tangents make a step: the curve holds 1 up to the key at 0.5 s instead of
        // sloping.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, float.PositiveInfinity, float.PositiveInfinity), new Keyframe(0.5f, 0f));
        PlayClip(new AnimationClip("c", [new AnimationTrack("Panel/Icon", "active", curve), Line("Panel/Icon", "scale.y", 0f, 1f)]));
        Host.RunFrame(0.25);
        Assert.True(icon.ActiveSelf);
        // At 0.75 s the step has passed and the icon goes off, yet the scale track after it is
        // still written.
        Host.RunFrame(0.5);
        Assert.False(icon.ActiveSelf);
        Assert.Equal(0.75f, icon.Transform.LocalScale.Y);
    }

    [Fact]
    public void A_clip_that_plays_once_holds_its_last_values_and_a_loop_wraps()
    {
        var controller = new AnimatorController("two");
        var layer = controller.AddLayer("Base");
        layer.AddState(new AnimatorState("Once", new AnimationClip("c", [Line("", "scale.x", 0f, 1f)])));
        controller.AddLayer("Second").AddState(new AnimatorState("Loop", new AnimationClip("l", [Line("Panel", "rotation", 0f, 360f)]), loop: true));
        animator.Controller = controller;
        // After 1.25 s the first clip holds its end value 1, while the loop is 0.25 s into its
        // second pass: a quarter of 360 is 90.
        Host.RunFrames(5, 0.25);
        Assert.Equal(1f, root.Transform.LocalScale.X);
        Assert.Equal(90f, panel.Transform.LocalRotation, 3);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_states_values()
    {
        var controller = new AnimatorController("fade");
        var layer = controller.AddLayer("Base");
        layer.AddState(new AnimatorState("Left", new AnimationClip("l", [new AnimationTrack("Panel", "position.x", AnimationCurve.Constant(0f, 1f, 0f))])))
            .AddTransition(new AnimatorTransition("Right", exitTime: 0f, duration: 1f));
        layer.AddState(new AnimatorState("Right", new AnimationClip("r", [new AnimationTrack("Panel", "position.x", AnimationCurve.Constant(0f, 1f, 100f))])));
        animator.Controller = controller;
        Host.RunFrame(0.25); // enters Left and starts the fade
        // The fade counts from the frame after the one that started it, so half of its second has
        // passed: half of 0 plus half of 100 is 50.
        Host.RunFrame(0.5);
        Assert.Equal(50f, panel.RequireRectTransform().AnchoredPosition.X, 3);
    }

    [Fact]
    public void Later_layers_write_over_earlier_ones()
    {
        // Both layers drive the same rotation; the result is the last layer's 20, not a sum or a
        // mean.
        var controller = new AnimatorController("layers");
        controller.AddLayer("Base").AddState(new AnimatorState("A", new AnimationClip("a", [new AnimationTrack("", "rotation", AnimationCurve.Constant(0f, 1f, 10f))])));
        controller.AddLayer("Top").AddState(new AnimatorState("B", new AnimationClip("b", [new AnimationTrack("", "rotation", AnimationCurve.Constant(0f, 1f, 20f))])));
        animator.Controller = controller;
        Host.RunFrame();
        Assert.Equal(20f, root.Transform.LocalRotation);
    }

    [Fact]
    public void A_track_whose_object_is_missing_is_skipped_with_one_warning()
    {
        using var log = new LogCapture();
        // The track without a target stands first, so the other one reaching 0.75 shows that it
        // does not stop those after it.
        PlayClip(new AnimationClip("c", [Line("Panel/Nobody", "scale.x", 0f, 1f), Line("", "scale.x", 0f, 1f)], length: 1f));
        Host.RunFrames(3, 0.25);
        Assert.Equal(0.75f, root.Transform.LocalScale.X);
        Assert.Single(log.Sink.Lines, l => l.Message.Contains("has no object \"Panel/Nobody\""));
    }

    [Fact]
    public void A_property_the_object_lacks_is_skipped_with_a_warning()
    {
        using var log = new LogCapture();
        PlayClip(new AnimationClip("c", [Line("", "fillAmount", 0f, 1f)]));
        Host.RunFrame();
        Assert.True(log.Contains("nothing to animate as \"fillAmount\""));
    }

    [Fact]
    public void Registered_properties_animate_components_the_engine_does_not_know()
    {
        // The function returns a setter for the object it is given, or null when that object has
        // no Glow to write to.
        AnimationProperties.Register("test.glow", target => target.GetComponent<Glow>() is { } glow ? v => glow.Amount = v : null);
        var glow = icon.AddComponent<Glow>();
        PlayClip(new AnimationClip("c", [Line("Panel/Icon", "test.glow", 0f, 2f)]));
        Host.RunFrame(0.5);
        Assert.Equal(1f, glow.Amount);
    }

    private sealed class Glow : Component
    {
        public float Amount;
    }
}
