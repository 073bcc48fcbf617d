using System.Collections;
using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Stands in for the currency reward flight until it lands on main: it hears the same two triggers the
/// flight hears, waits the flight's time, then grants what the flight would grant on landing (a goal's
/// claim with its popup skipped, or a milestone's upgrade currency) and runs the caller's landing action.
/// Remove it when the reward flight exists.
/// </summary>
public class RewardFlightStandIn : BaseBehaviour, IMessageObserver
{
    public const float FlightSeconds = 0.6f;

    protected override void OnCreate()
    {
        base.OnCreate();
        Messenger.RegisterObserver(GoalView.MESSAGE_GOALS_TRIGGER, this, p => StartRoutine(LandGoal(p)));
        Messenger.RegisterObserver(OwnedFacilityView.MESSAGE_MILESTONE_FLIGHT, this, p => StartRoutine(LandMilestone(p)));
    }

    private static IEnumerator LandGoal(SmartDictionary parameters)
    {
        var goal = parameters.GetValue<GoalController?>("goal", null);
        var landed = parameters.GetValue<Action?>("actionOnAwardClaimed", null);
        yield return new WaitForSeconds(FlightSeconds);
        GameState.current.currentAirport?.ClaimGoal(goal, skipRewardPopup: true);
        landed?.Invoke();
    }

    private static IEnumerator LandMilestone(SmartDictionary parameters)
    {
        var quantity = parameters.GetValue("quantity", 0.0);
        var landed = parameters.GetValue<Action?>("actionOnAwardClaimed", null);
        yield return new WaitForSeconds(FlightSeconds);
        if (quantity > 0) GameState.current.AddCurrency(AirportCurrency.upgrade, quantity);
        landed?.Invoke();
    }
}
