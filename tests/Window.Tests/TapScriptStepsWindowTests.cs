using System.Numerics;
using Engine.Scenes;
using Xunit.Sdk;

namespace Window.Tests;

/// <summary>
/// A script's named steps fail by their names: a tap whose target is not on the screen taps nothing and says
/// which target it was, a wait whose condition never came says which condition, and taps made while a target
/// lasts say which target was there for none of them.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class TapScriptStepsWindowTests
{
    public enum Step { MissingTarget, ConditionNeverCame, NeverThereWhileTapped }

    [SkippableTheory]
    [InlineData(Step.MissingTarget, "the claim button is not on the screen")]
    [InlineData(Step.ConditionNeverCame, "the reward popup did not come within 20 frames")]
    [InlineData(Step.NeverThereWhileTapped, "the next reward was not on the screen for any of its taps")]
    public void A_named_step_that_cannot_happen_fails_with_its_name(Step step, string message)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        using var window = WindowSession.Open("tap-script-steps");
        var script = new TapScript(window.StartEngine(), new Vector2(270, 20));
        var after = false;
        script.Step(5);
        if (step == Step.MissingTarget) script.Tap("the claim button", () => (SceneObject?)null);
        else if (step == Step.ConditionNeverCame) script.Until("the reward popup", () => false, 20);
        else for (var i = 0; i < 3; i++) script.TapWhileThere("the next reward", () => null);
        script.At(() => after = true);
        script.Step(2);

        var failure = Assert.ThrowsAny<XunitException>(() => script.Capture(window));

        Assert.Contains(message, failure.Message);
        if (step != Step.MissingTarget) Assert.True(after, "the script stopped at the wait instead of going on to its end");
    }
}
