/*
 * Checks how a goal writes its notification body from localized templates. The constructor swaps
 * the static localization lookup for three test templates, and Dispose puts the earlier lookup
 * back before the base fixture is torn down. xUnit builds a new instance per test, so the swap
 * lasts for one test.
 */
using Vantor;

namespace Orvia.Tests.Simulation.Goals;

public sealed class GoalNotificationTests : GoalFixture
{
    /// <summary>
    /// Captured by the field initializer, which runs before the constructor body replaces the
    /// lookup.
    /// </summary>
    private readonly Dictionary<HashedString, string> previous = LocalizationSystem.localizer.localizationLookup;

    public GoalNotificationTests() => LocalizationSystem.localizer.localizationLookup = new()
    {
        ["goal_short"] = "{target} passengers",
        ["goal_long"] = "Welcome {target} passengers at the terminal",
        [GoalController.LOC_KEY_GOAL_COMPLETED_NOTIFICATION_BODY] = "Goal complete: {shortDescription}",
    };

    [Fact]
    public void TheNotificationBodyCarriesTheGoalsDescriptionWithItsValues()
    {
        var goal = new GoalController(new GoalModel { shortDescriptionKey = "goal_short", longDescriptionKey = "goal_long", subGoals = [Sub("a", 5)] }, 0);

        goal.SetNotificationDescription(new TextReplacer { ["target"] = "5" }, new ShortNumberReplacer());

        // {target} becomes 5 in the short template, and that result fills {shortDescription} in
        // the body.
        Assert.Equal("Goal complete: 5 passengers", goal.notificationDescription);
    }

    [Fact]
    public void AnUnboundGoalKeepsItsNotificationBody()
    {
        var goal = new GoalController { notificationDescription = "earlier" };

        goal.SetNotificationDescription(new TextReplacer(), null);

        Assert.Equal("earlier", goal.notificationDescription);
    }

    public override void Dispose()
    {
        LocalizationSystem.localizer.localizationLookup = previous;
        base.Dispose();
    }
}
