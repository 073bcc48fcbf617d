/*
 * Tests the blinking of an item's image and the trigger that reports the end of a cosmetic
 * animation. The blink tests share a helper that builds an image with a known colour and attaches
 * the blink to it. Time moves on through frames run on the engine host, with a fixed step for the
 * pulse, so its alphas can be sampled frame by frame. The trigger test builds a small animator
 * with two states and follows one round trip through it.
 */
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;

namespace Orvia.Tests.Map;

public sealed class MapItemAnimationTests : IDisposable
{
    private readonly EngineScope engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The colour is set before the blink is attached, so it is in place whenever the blink
    /// captures it. The tests expect exactly this colour back after StopAnimation.
    /// </summary>
    private (BlinkAnimation blink, GradientImage image) Blink()
    {
        var root = new SceneObject("item");
        var image = root.AddComponent<GradientImage>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var blink = root.AddComponent<BlinkAnimation>();
        blink.BlinkImage = image;
        return (blink, image);
    }

    [Fact]
    public void StopBeforeStartOnlyRestoresTheCapturedColour()
    {
        var (blink, image) = Blink();
        // A value other than zero is needed here, or the later check for 0 could not show that
        // stopping clears the property.
        image.SetMaterialProperty(0, 0.3f);

        blink.StopAnimation();

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
        Assert.Equal(0f, image.GetMaterialProperty(0));
    }

    [Fact]
    public void ThePulseSweepsFromMinToMaxAndBackInCyan()
    {
        var (blink, image) = Blink();
        blink.StartAnimation();
        var alphas = new List<float>();
        // 240 frames of 0.05 seconds make 12 seconds. At 0.3 alpha per second, a frame moves the
        // alpha by 0.015, so the sampled extremes may miss 0.5 and 0.8 by a little, which the
        // ranges of 0.02 allow for.
        for (var frame = 0; frame < 240; frame++)
        {
            engine.Host.RunFrame(0.05);
            alphas.Add(image.Color.A);
        }

        var cyan = OrviaUITools.ParseColor(BlinkAnimation.PULSING_COLOR);
        Assert.Equal((cyan.R, cyan.G, cyan.B), (image.Color.R, image.Color.G, image.Color.B));
        Assert.Equal(0.75f, image.GetMaterialProperty(0));
        Assert.InRange(alphas.Min(), 0.5f, 0.52f);
        Assert.InRange(alphas.Max(), 0.78f, 0.8f);
        Assert.All(alphas, a => Assert.InRange(a, 0.5f, 0.8f));

        blink.StopAnimation();
        var stopped = image.Color;
        // Further frames would change the colour again if the pulse were still running.
        engine.Host.RunFrames(10, 0.05);
        Assert.Equal(stopped, image.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), stopped);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0.65f)]
    [InlineData(2f, 0.8f)]
    public void TheAlphaFollowsSecondsNotAFractionOfTheRise(float seconds, float alpha)
    {
        var (blink, _) = Blink();
        // The alpha is 0.5 plus 0.3 per second, capped at 0.8: half a second gives 0.65, and two
        // seconds would give 1.1 and so give 0.8. As a fraction of the three-second rise, they
        // would give 0.55 and 0.7.
        blink.BlinkTransitionTime = 3f;

        Assert.Equal(alpha, blink.AlphaAt(seconds), 3);
    }

    [Fact]
    public void LeavingACustomStateReportsItsNameThroughTheTrigger()
    {
        var art = new SceneObject("art");
        var controller = new AnimatorController("cosmetic");
        controller.AddParameter("Start", AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var idle = layer.AddState(new AnimatorState("Idle"));
        // The clip has no content, just a length of half a second, and the exit time of 1 below
        // leaves the state when the clip has played once. The 60 frames run later have to cover
        // that time.
        var start = layer.AddState(new AnimatorState("Start", new AnimationClip("start", [], length: 0.5f)));
        start.AddBehaviour(() => new CosmeticCustomAnimationStateBehaviour { animationName = "Start" });
        idle.AddTransition(new AnimatorTransition("Start", [new AnimatorCondition("Start", AnimatorConditionMode.If)]));
        start.AddTransition(new AnimatorTransition("Idle", exitTime: 1f));
        var animator = art.AddComponent<Animator>();
        animator.Controller = controller;
        var trigger = art.AddComponent<CosmeticAnimationTrigger>();
        trigger.Animator = animator;
        var finished = new List<string>();
        // Subscribed before the animation starts, so the list would also show a report that came
        // twice.
        trigger.OnAnimationFinish += finished.Add;

        trigger.TriggerStartAnimation();
        Assert.False(trigger.AnimationEnd);
        engine.Host.RunFrames(60);

        Assert.Equal(new[] { "Start" }, finished);
        Assert.True(trigger.AnimationEnd);
        Assert.Equal("Start", trigger.CurrentAnimation);
    }
}
