using Vantor;
using Orvia.Frontend;
using Vantor.Achievements;

namespace Orvia.Achievements;

/// <summary>
/// The game's achievements, each belonging to one airport: only the current airport's are tracked, an
/// airport switch hands tracking over, and leaderboard achievements are judged after a load and after an
/// event's rewards so results count while the player is elsewhere. Counted per airport for the record and badges.
/// </summary>
public class OrviaAchievementService : AchievementService<OrviaAchievementController, OrviaAchievementModel>, IMessageObserver
{
    public const string LeaderboardAchievementPrefix = "achievement_leaderboard";

    public OrviaAchievementService(AchievementServiceConfiguration configuration) : base(configuration)
    {
        Messenger.RegisterObserver(AirportSwitcher.MESSAGE_CHANGING_AIRPORT, this, OnChangingAirport);
        Messenger.RegisterObserver(AirportSwitcher.MESSAGE_CHANGED_AIRPORT, this, OnChangedAirport);
        Messenger.RegisterObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, CheckLeaderboardAchievements);
        Messenger.RegisterObserver(EventObserver.MESSAGE_EVENT_REWARDS_GIVEN, this, CheckLeaderboardAchievements);
    }

    /// <summary>The registered service when it is the game's, else none.</summary>
    public static OrviaAchievementService? Registered =>
        ServiceProvider.DefaultProvider.TryGetService<AchievementService<OrviaAchievementController, OrviaAchievementModel>>(out var service)
            ? service as OrviaAchievementService
            : null;

    /// <summary>Stops listening: a service replaced by a later start must not keep judging the old controllers.</summary>
    public void StopObserving() => Messenger.RemoveObserver(this);

    // Between the two switch messages nothing is tracked: the old airport's values are stored first.
    private void OnChangingAirport()
    {
        foreach (var controller in AchievementControllers.Values) controller.IsActive = false;
    }

    private void OnChangedAirport()
    {
        var current = GameState.current?.currentAirportID;
        foreach (var controller in AchievementControllers.Values) controller.UpdateActiveStatus(current);
    }

    /// <summary>
    /// A leaderboard achievement is judged even away from its airport: activating it creates its number and
    /// checks its milestones; it then goes back to what its airport calls for, storing its value.
    /// </summary>
    public void CheckLeaderboardAchievements()
    {
        foreach (var (id, controller) in AchievementControllers)
        {
            if (!id.originalString.StartsWith(LeaderboardAchievementPrefix, StringComparison.Ordinal)) continue;
            controller.IsActive = true;
            controller.UpdateActiveStatus(null);
        }
    }

    /// <summary>The airport's achievements in the file's order; a null id matches none.</summary>
    public List<OrviaAchievementController> GetAchievementsByAirport(HashedString? airportID)
    {
        var found = new List<OrviaAchievementController>();
        if (airportID is null) return found;
        foreach (var controller in AchievementControllers.Values)
        {
            if (controller.Model?.AirportID == airportID) found.Add(controller);
        }
        return found;
    }

    public int GetMilestoneCountByAirport(HashedString? airportID) => SumByAirport(airportID, c => c.GetMilestoneCount());

    public int GetClaimedMilestoneCountByAirport(HashedString? airportID) => SumByAirport(airportID, c => c.GetClaimedMilestoneCount());

    public int GetCompletedMilestoneCountByAirport(HashedString? airportID) => SumByAirport(airportID, c => c.GetCompletedMilestoneCount());

    /// <summary>Makes the achievement active, so its number is created and its milestones judged now.</summary>
    public void CheckForOfflineLeaderboardProgress(OrviaAchievementController achievement) => achievement.IsActive = true;

    private int SumByAirport(HashedString? airportID, Func<OrviaAchievementController, int> count)
    {
        if (airportID is null) return 0;
        var sum = 0;
        foreach (var controller in AchievementControllers.Values)
        {
            if (controller.Model?.AirportID == airportID) sum += count(controller);
        }
        return sum;
    }
}
