namespace Orvia.Achievements;

/// <summary>The leaderboard tier of an event result; the statistics keep the best one per event airport.</summary>
public enum LeaderboardAchievementProgress
{
    LessThan25Percent = 0,
    Top25Percent = 1,
    Top10Percent = 2,
    Top5Percent = 3,
    Top100 = 4,
    Top50 = 5,
}
