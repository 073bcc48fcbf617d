using Vantor.Achievements;

namespace Orvia.Achievements;

/// <summary>Starts the game's achievement service.</summary>
public class OrviaAchievementServiceBootstrap : AchievementServiceBootstrap<OrviaAchievementController, OrviaAchievementModel>
{
    public override Type ClientType => typeof(OrviaAchievementService);
}
