namespace Vantor.Achievements;

/// <summary>
/// Creates the achievement service once the awarder and the asset loader are registered, registers it
/// under its generic type and gives it its models and controllers.
/// </summary>
public class AchievementServiceBootstrap<TAchievementController, TAchievementModel>
    : ClientLoader<AchievementService<TAchievementController, TAchievementModel>, AchievementServiceConfiguration>
    where TAchievementController : AchievementController<TAchievementModel>, new()
    where TAchievementModel : AchievementModel
{
    public string _achievementsJsonFilePath = AchievementServiceConfiguration.DEFAULT_JSON_FILE_PATH;

    public override void PopulateConfigurationObject(AchievementServiceConfiguration configuration) =>
        configuration.JsonFilePath = _achievementsJsonFilePath;

    public override void InitializeSystem()
    {
        base.InitializeSystem();
        var service = Client!;
        // Replaces a service left by an earlier scene's bootstrap.
        (ServiceProvider ?? ServiceProvider.DefaultProvider).SetService(service);
        service.LoadStaticData();
        service.InitializeAchievementControllersWithModels();
    }
}
