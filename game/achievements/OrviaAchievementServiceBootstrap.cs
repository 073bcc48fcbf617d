using Vantor;
using Vantor.Achievements;

namespace Orvia.Achievements;

/// <summary>Starts the game's achievement service; a service left by an earlier start stops listening first.</summary>
public class OrviaAchievementServiceBootstrap : AchievementServiceBootstrap<OrviaAchievementController, OrviaAchievementModel>
{
    public override Type ClientType => typeof(OrviaAchievementService);

    public override void InitializeSystem()
    {
        OrviaAchievementService.Registered?.StopObserving();
        base.InitializeSystem();
    }
}
