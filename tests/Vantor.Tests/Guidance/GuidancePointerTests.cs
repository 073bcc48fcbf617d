/*
 * Drives the guidance pointer through real frames and checks where it is, when it is hidden and
 * which way it turns. Each test builds targets through the fixture's Use, starts them with Start,
 * then moves time with RunSeconds or RunFrames at 60 frames a second and reads the pointer's state
 * from guidance. Buttons are normally tagged before Start, because the system finds them by tag;
 * one test tags late on purpose. Actions finish only when their message is sent, so a pointer
 * stays on its button until the test moves on.
 */
using System.Numerics;
using Engine.UI;
using Vantor.Guidance;

namespace Vantor.Tests.Guidance;

/// <summary>The pointer: on the tagged button after its delay, turned towards it, hidden whenever a rule says so.</summary>
public class GuidancePointerTests : GuidanceFixture
{
    /// <summary>
    /// Start runs one frame and RunSeconds(1.5) another 91, so about 1.53 s have passed and the 2 s
    /// delay still holds. The next 0.7 s takes the total past 2.2 s.
    /// </summary>
    [Fact]
    public void The_pointer_waits_out_its_delay_then_sits_below_the_button_and_moves_on_when_the_action_completes()
    {
        var buy = TaggedButton("buy", 270, 600);
        var next = TaggedButton("next", 270, 300);
        Use(Target("first", Action("buy", delay: 2f)), Target("second", Action("next", delay: 0.5f)));
        Start();
        RunSeconds(1.5);
        Assert.False(guidance.IsIndicatorVisible);
        RunSeconds(0.7);
        Assert.True(PointerOn(buy));
        var pointer = (RectTransform)guidance.pointerObject!.Transform;
        var button = ((RectTransform)buy.Transform).WorldRect;
        Assert.Equal(button.Center.X, pointer.WorldRect.Center.X, 0.5f);
        // Button.Y is the lower edge of the button's rectangle, and the pointer is 60 high, so its
        // centre lies 30 below that edge and its top touches the button. For this button, centred
        // at 600 and 50 high, that is 575 - 30 = 545.
        Assert.Equal(button.Y - 30f, pointer.WorldRect.Center.Y, 0.5f);

        Send("buy.done");
        Host.RunFrame();
        // The second action has its own delay of 0.5 s, so the pointer must be off between the two
        // buttons instead of jumping straight across.
        Assert.False(guidance.IsIndicatorVisible);
        RunSeconds(0.6);
        Assert.True(PointerOn(next));
    }

    /// <summary>
    /// The action stays the active one while its button is disabled. With no delay, the pointer
    /// follows the Interactable flag within one frame in both directions.
    /// </summary>
    [Fact]
    public void The_pointer_shows_only_while_its_button_is_interactable()
    {
        var buy = TaggedButton("buy");
        Use(Target("t", Action("buy", delay: 0f)));
        Start();
        Host.RunFrames(2);
        Assert.True(PointerOn(buy));
        buy.Interactable = false;
        Host.RunFrame();
        Assert.False(guidance.IsIndicatorVisible);
        buy.Interactable = true;
        Host.RunFrame();
        Assert.True(guidance.IsIndicatorVisible);
    }

    /// <summary>
    /// The tag lookup is retried over frames, so a button that appears after 3 s is still found.
    /// The retry is bounded: 5.5 s after "late" completes, the search for "never" has logged its
    /// failure and no update is left running.
    /// </summary>
    [Fact]
    public void A_button_tagged_a_few_seconds_late_still_gets_the_pointer_but_one_that_never_comes_is_given_up()
    {
        Use(Target("t", Action("late", delay: 0f)), Target("u", Action("never", delay: 0f)));
        Start();
        RunSeconds(3);
        var late = TaggedButton("late");
        Host.RunFrames(2);
        Assert.True(PointerOn(late));

        Send("late.done");
        RunSeconds(5.5);
        Assert.True(Log.Contains("Could not find object with GameObjectTag [never] at index [0]"));
        Assert.False(guidance.IsIndicatorVisible);
        Assert.False(guidance.isUpdatingIndicator);
    }

    /// <summary>Each goal's target has an action of the same name, pointing at that goal's own luggage.</summary>
    private static GuidanceActionModel TapLuggage(string goal)
    {
        // Action derives both the tag and the finish message from the name. Both are replaced
        // here, because the two goals share the action name and would otherwise point at the same
        // object and finish together.
        var action = Action("tap_luggage", delay: 1f);
        action.indicatingToGameObjectTag = "luggage_" + goal;
        action.finishConditions = Any(After(goal + ".claimed"));
        return action;
    }

    /// <summary>
    /// The delayed request of the first goal outlives that goal, and its button is gone. It must
    /// neither log a failed lookup nor disturb the second goal's request, even though both actions
    /// are called "tap_luggage".
    /// </summary>
    [Fact]
    public void A_request_left_behind_by_a_claimed_goal_ends_quietly_and_the_next_goal_of_the_same_action_name_gets_the_pointer()
    {
        var first = TaggedButton("luggage_a", 200, 600);
        var second = TaggedButton("luggage_b", 340, 600);
        Use(Target("claim_a", TapLuggage("a")), Target("claim_b", TapLuggage("b")));
        Start();
        // The first goal is claimed while its pointer still waits out its delay: its luggage leaves with it.
        RunSeconds(0.5);
        Engine.Scenes.EngineObject.Destroy(first.SceneObject);
        Send("a.claimed");
        Host.RunFrame();
        Assert.Equal("claim_b", guidance.activeTarget?.id?.originalString);

        RunSeconds(1.3);
        Assert.True(PointerOn(second));
        // Six more seconds outlast the time in which a failed lookup gives up, so a leftover
        // search would have logged by now.
        RunSeconds(6);
        Assert.True(PointerOn(second));
        Assert.False(Log.Contains("Could not find object"));
        Assert.Equal(0, guidance.updateIndicatorRequests);
    }

    [Fact]
    public void An_object_without_a_button_never_shows_the_pointer_and_says_why()
    {
        var plain = Engine.UI.UIObject.Create("plain", canvas);
        Vantor.UI.GameObjectTag.AddTag(plain, "plain");
        Use(Target("t", Action("plain", delay: 0f)));
        Start();
        Host.RunFrames(3);
        Assert.False(guidance.IsIndicatorVisible);
        Assert.True(Log.Contains("plain: Action has button configuration, but no Button component was found for tag [plain]"));
    }

    /// <summary>
    /// After the second click 0.6 s pass, which makes 1.2 s since the first click but only 0.6 s
    /// since the second. The pointer is still hidden, so the 1 s wait counts from the latest click.
    /// </summary>
    [Fact]
    public void A_click_on_the_button_hides_the_pointer_for_the_delay_and_a_second_click_restarts_the_wait()
    {
        var buy = TaggedButton("buy");
        var action = Action("buy", delay: 1f);
        action.resetDelayOnButtonClick = true;
        Use(Target("t", action));
        Start();
        RunSeconds(1.1);
        Assert.True(guidance.IsIndicatorVisible);

        buy.Press();
        Host.RunFrame();
        Assert.False(guidance.IsIndicatorVisible);
        RunSeconds(0.6);
        buy.Press();
        RunSeconds(0.6);
        Assert.False(guidance.IsIndicatorVisible);
        RunSeconds(0.6);
        Assert.True(guidance.IsIndicatorVisible);
    }

    /// <summary>
    /// The first request is due at 1 s and the second, made at about 0.5 s, at about 1.5 s. At
    /// roughly 1.15 s the first has run out, yet the open second one keeps the pointer hidden; at
    /// roughly 1.77 s both have settled and the counter is back to 0.
    /// </summary>
    [Fact]
    public void A_newer_show_request_keeps_the_pointer_hidden_until_every_request_has_settled()
    {
        var buy = TaggedButton("buy");
        Use(Target("t", Action("buy", delay: 1f)));
        Start();
        RunSeconds(0.5);
        Controller("t").primaryAction!.RefreshActiveIndicator(false);
        Assert.Equal(2, guidance.updateIndicatorRequests);
        RunSeconds(0.6);
        Assert.False(guidance.IsIndicatorVisible);
        RunSeconds(0.6);
        Assert.True(PointerOn(buy));
        Assert.Equal(0, guidance.updateIndicatorRequests);
    }

    [Theory]
    [InlineData(AnchorPosition.TopMid, 0f, 1f, 180f)]
    [InlineData(AnchorPosition.MidLeft, -1f, 0f, -90f)]
    [InlineData(AnchorPosition.MidRight, 1f, 0f, 90f)]
    public void The_anchor_puts_the_pointer_on_that_side_turned_to_point_back_at_the_button(AnchorPosition anchor, float sideX, float sideY, float rotation)
    {
        var buy = TaggedButton("buy");
        var action = Action("buy", delay: 0f);
        action.indicatorAnchorPosition = anchor;
        Use(Target("t", action));
        Start();
        Host.RunFrames(2);
        var pointer = guidance.pointerObject!.Transform;
        var away = ((RectTransform)pointer).WorldRect.Center - CentreOf(buy);
        // The dot product of two unit vectors above 0.99 allows about 8 degrees between the
        // pointer's real direction and the expected side.
        Assert.True(Vector2.Dot(Vector2.Normalize(away), new Vector2(sideX, sideY)) > 0.99f, $"pointer at {away} from the button");
        Assert.Equal(rotation, pointer.LocalRotation);
    }
}
