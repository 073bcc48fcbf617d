using Vantor.Achievements;

namespace Orvia.Achievements;

/// <summary>The game's standing in one achievement; it names the messages its badge listens to.</summary>
public class OrviaAchievementController : AchievementController<OrviaAchievementModel>
{
    public const string MESSAGE_ACHIEVEMENT_COMPLETED = "achievementCompleted";
    public const string MESSAGE_ACHIEVEMENT_CLAIMED = "achievementClaimed";
    public const string PARAM_ACHIEVEMENT = "achievement";
}
