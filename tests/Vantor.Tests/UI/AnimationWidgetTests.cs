/*
 * Drives the UI animation components with fixed frame times and compares scale, position, colour
 * and trigger state with values worked out from those times. Most tests build a scene object,
 * configure the component, run frames through Host and then read the transform, image or animator.
 * The step lengths are part of the expected numbers, so changing one means working out the results
 * again. A few rules, such as name matching and the triangle wave, are checked by direct calls
 * without frames.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;

namespace Vantor.Tests.UI;

public sealed class AnimationWidgetTests : UIFixture
{
    [Fact]
    public void A_pulse_squeezes_then_stretches_and_ends_on_the_remembered_scale_in_about_its_duration()
    {
        var obj = ImageBox("Button", Canvas, 100, 100, 100, 50).With<Button>();
        obj.AddComponent<AnimationButtonPulse>();
        Host.RunFrame();

        obj.GetComponent<Button>()!.Press();
        // Both start values lie outside the pulse's range of 0.9 to 1.1, so the first sampled
        // frame replaces them.
        var smallest = 2f;
        var largest = 0f;
        var frames = 0;
        // The scale is 1 before the pulse begins, so the first pass is let through by the frame
        // count. After that the loop ends when x is exactly 1 again, or after 60 frames if the
        // pulse never settles.
        while (frames < 60 && (frames == 0 || obj.Transform.LocalScale.X != 1f))
        {
            Host.RunFrame(0.01);
            frames++;
            smallest = Math.Min(smallest, obj.Transform.LocalScale.X);
            largest = Math.Max(largest, obj.Transform.LocalScale.X);
        }

        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(0.9f, smallest, 3);
        Assert.Equal(1.1f, largest, 3);
        // Frames last 0.01 s, so the pulse must settle after 15 to 22 of them.
        Assert.InRange(frames * 0.01, 0.15, 0.22);
        // The depth is kept, so the pulsed button can still be hit.
        Host.Tap(CentreOf(obj));
        Assert.True(obj.GetComponent<Button>()!.HasSelection);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bobbing_sideways_moves_x_on_the_wave_around_the_rest_plus_offset_and_leaves_y(bool anchored)
    {
        var obj = Box("Bob", Canvas, 50, 70, 10, 10);
        var rect = obj.RequireRectTransform();
        var restX = anchored ? rect.AnchoredPosition.X : rect.LocalPosition.X;
        var restY = anchored ? rect.AnchoredPosition.Y : rect.LocalPosition.Y;
        var bob = AddConfigured<AnimationBob>(obj, b => { b.isX = true; b.useAnchoredPosition = anchored; b.yOffset = 5; b.duration = 2; b.yChange = 20; });
        // In anchored mode the test supplies the rest position itself; in local mode originalPos
        // is left to the component.
        if (anchored) bob.originalPos = new Vector2(restX, restY);

        Host.RunFrames(31, 1.0 / 60.0);
        var position = anchored ? rect.AnchoredPosition : new Vector2(rect.LocalPosition.X, rect.LocalPosition.Y);
        // The position was set from the time before the last step was added, hence the 1/60 taken
        // off. One wave lasts the duration of 2 s: at 0.5 s the sine is 1 and x is the rest plus
        // 20 plus 5. With isX set, yOffset and yChange act on x.
        var expected = restX + MathF.Sin((bob.time - 1f / 60f) / 2f * 2f * MathF.PI) * 20f + 5f;
        Assert.Equal(expected, position.X, 2);
        Assert.Equal(restY, position.Y, 3);

        // Disabling the component puts the object back on its remembered position, without wave or
        // offset.
        bob.Enabled = false;
        Assert.Equal(new Vector3(bob.originalPos, 0f), obj.Transform.LocalPosition);
    }

    private sealed class Variables(float shineTime) : IVariableProvider
    {
        public bool GetBool(HashedString key, bool fallback) => fallback;
        public string? GetString(HashedString key, string? fallback) => fallback;
        public int GetInt(HashedString key, int fallback) => fallback;
        /// <summary>
        /// Only the shine time is answered, and a negative one counts as not set; other keys get
        /// the caller's fallback.
        /// </summary>
        public float GetFloat(HashedString key, float fallback) => key == ShineAnimationTool.VARIABLE_SHINE_TIME && shineTime >= 0 ? shineTime : fallback;
        public double GetDouble(HashedString key, double fallback) => fallback;
    }

    [Fact]
    public void The_shine_fires_on_its_beat_and_is_held_reset_half_a_second_before_each_shine()
    {
        // Registered before the tool is created, so that the tool finds the 5 s beat whenever it
        // reads it.
        ServiceProvider.DefaultProvider.AddService<IVariableProvider>(new Variables(5f));
        var obj = new SceneObject("Shine");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController("shine").AddParameter(ShineAnimationTool.TRIGGER_SHINE, AnimatorParameterType.Trigger);
        var tool = obj.AddComponent<ShineAnimationTool>();
        tool.shineAnimator = animator;

        // Frames of 1/8 s: the first starts the component, and 40 frames make the 5 s beat.
        var fired = new List<int>();
        for (var frame = 1; frame <= 80; frame++)
        {
            // The trigger is set by hand just before the frame, so its state afterwards tells
            // whether the tool cleared it. Frame 68 is 28 frames after the shine at 40, which is
            // 28 × 0.125 = 3.5 s.
            if (frame is 68 or 75) animator.SetTrigger(ShineAnimationTool.TRIGGER_SHINE);
            Host.RunFrame(0.125);
            // The counter returns to 0 in the frame of a shine. Steps of 0.125 add up without
            // rounding in binary, so 5 s is reached exactly at frames 40 and 80.
            if (tool.curShineTime == 0f) fired.Add(frame);
            // 3.5 s after the shine the trigger stays; 4.25 s after it, it is held reset.
            if (frame == 68) Assert.True(animator.IsTriggerSet(ShineAnimationTool.TRIGGER_SHINE));
            if (frame == 75) Assert.False(animator.IsTriggerSet(ShineAnimationTool.TRIGGER_SHINE));
            // Clears the trigger after each frame, so that one left by the shine at frame 40
            // cannot pass for the one set by hand.
            animator.ResetTrigger(ShineAnimationTool.TRIGGER_SHINE);
        }
        Assert.Equal([40, 80], fired);
    }

    [Fact]
    public void Without_the_remote_variable_the_shine_fires_every_frame()
    {
        // No variable provider is registered here, so the beat is 0 s: each frame reaches it and
        // the counter goes back to 0.
        var obj = new SceneObject("Shine");
        var tool = obj.AddComponent<ShineAnimationTool>();
        tool.shineAnimator = obj.AddComponent<Animator>();
        Host.RunFrames(3);
        Assert.Equal(0f, tool.nextShineTime);
        Assert.Equal(0f, tool.curShineTime);
    }

    [Fact]
    public void A_slide_up_raises_the_content_over_its_duration_and_fades_the_shade_in_with_its_button_off_meanwhile()
    {
        var shade = ImageBox("Shade", Canvas, 0, 0, 540, 960).With<Button>();
        var content = Box("Content", Canvas, 0, 0, 540, 300).RequireRectTransform();
        var image = shade.GetComponent<Image>()!;
        var final = new Color(0f, 0f, 0f, 0.6f);
        var slide = new SlideUpDownAnimation(isUp: true, 0.3f, content, image, final);
        // The transition is a routine and needs a component to run on; the holder is a separate
        // object, so neither the shade nor the content has to carry it.
        var holder = new SceneObject("Holder").With<RoutineHost>();
        holder.GetComponent<RoutineHost>()!.StartRoutine(slide.PlayTransition());

        Host.RunFrame(0.1);
        Assert.False(shade.GetComponent<Button>()!.Interactable);
        // A third of the duration has passed, so the pivot must have left 1 without yet passing
        // the middle. Moving it from 1 to 0 is what raises the content.
        Assert.InRange(content.Pivot.Y, 0.5f, 0.99f);
        // Brings the total to 0.6 s, twice the duration, so the end state and the re-enabled
        // button are certain to be reached.
        Host.RunFrames(5, 0.1);
        Assert.Equal(0f, content.Pivot.Y);
        Assert.Equal(final, image.Color);
        Assert.True(shade.GetComponent<Button>()!.Interactable);

        var down = new SlideUpDownAnimation(isUp: false, 0.3f, content, image, final);
        // Sets the end state directly, without a routine. The slide down mirrors the slide up: the
        // pivot ends at 1 and the shade at alpha 0, although the colour passed in has alpha 0.6.
        down.SetProgress(1f);
        Assert.Equal(1f, content.Pivot.Y);
        Assert.Equal(0f, image.Color.A);
    }

    private sealed class RoutineHost : Component;

    /// <summary>
    /// "Plane(Clone)" contains the listed "Plane", so it is flagged only while names need not be
    /// identical. The contact's name has to contain the listed one, not the other way round.
    /// </summary>
    [Theory]
    [InlineData("Plane", false, true)]
    [InlineData("Plane(Clone)", false, true)]
    [InlineData("Plane(Clone)", true, false)]
    [InlineData("Plane", true, true)]
    [InlineData("Truck", false, false)]
    public void A_contact_is_flagged_by_an_equal_name_or_unless_names_must_be_identical_one_that_contains_it(string other, bool identical, bool flagged)
    {
        var decorator = new SceneObject("Gate").AddComponent<ColliderAnimationDecorator>();
        decorator.flaggedColliderNames = ["Plane"];
        decorator.mustNamesBeIdentical = identical;
        Assert.Equal(flagged, decorator.IsFlagged(other));
    }

    [Fact]
    public void The_ping_pong_of_the_twinkle_is_a_triangle_wave()
    {
        // With length 1 the wave repeats every 2: 1.5 is on the way down and gives 0.5, and 2.5 is
        // on the way up again and also gives 0.5.
        Assert.Equal([0f, 0.5f, 1f, 0.5f, 0f, 0.5f], new[] { 0f, 0.5f, 1f, 1.5f, 2f, 2.5f }.Select(t => TwinkleAnimation.PingPong(t, 1f)));
    }
}
