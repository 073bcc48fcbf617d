namespace Vantor.Achievements;

/// <summary>
/// Creates the achievement service once the awarder and the asset loader are registered, registers it
/// under its generic type and as a data source of the save, and reads its models. The save's load
/// then gives every model its controller, so the save system waits for this bootstrap.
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
        if (SaveSystem.exists) SaveSystem.instance!.RegisterDataSource(service);
        service.LoadStaticData();
        // Where no save will load (a host without a save system, or one that loaded already), the
        // controllers come from the models now instead of from the next load.
        if (!SaveSystem.exists) service.InitializeAchievementControllersWithModels();
        else if (SaveSystem.instance!.lastLoadedData is { } loaded) service.LoadData(loaded);
    }
}
