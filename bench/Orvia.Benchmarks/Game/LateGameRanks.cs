using Vantor;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// Climbs the airport to its last rank as a player does: each rank's goals claimed (completed at once,
/// as a long play would have them) until the rank asks for no more, then the rank-up performed with its
/// rewards, which open the next rank's content and start its goals.
/// </summary>
internal static class LateGameRanks
{
    public static void Climb(AirportController airport)
    {
        while (!airport.isMaxRank)
        {
            var required = airport.rankModel?.minimumNonStoryGoals ?? 0;
            while (airport.goalsCompleted < required && airport.foregroundGoals.FirstOrDefault() is { } goal)
            {
                goal.ForceComplete();
                if (!airport.ClaimGoal(goal, skipRewardPopup: true)) return;
            }
            // The rank-up popup performs a started rank-up; here it is performed without its presentation.
            airport.canAdvanceRank = true;
            if (!airport.RankUp()) return;
        }
    }
}
