/*
 * Checks that the bootstrap publishes the achievement service and adds it to the save system's
 * data sources, while the controllers wait for a load. The constructor writes one achievement and
 * registers the asset loader and awarder, and Start then runs the bootstrap and fetches the
 * service from the provider.
 */
using Vantor.Achievements;
using Vantor.Tests.Support;

namespace Vantor.Tests.Achievements;

/// <summary>The bootstrap hands the service to the save, whose load gives the controllers.</summary>
public sealed class AchievementServiceBootstrapTests : EngineFixture
{
    private readonly ContentFolder content = new();

    public AchievementServiceBootstrapTests()
    {
        content.With("StaticData/Achievements.json", """{ "landings": { "DynamicNumberTypeID": "TestCounter", "Milestones": [ { "Criterion": 1 } ] } }""");
        ServiceProvider.DefaultProvider.SetService<IAssetLoader>(new LocalAssetLoaderService(new LocalAssetLoaderConfiguration()));
        ServiceProvider.DefaultProvider.SetService<IAwarder>(new AwardableService());
    }

    public override void Dispose()
    {
        content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Runs the initialization directly and looks the service up under its full generic type, so
    /// both type arguments must match those of the bootstrap.
    /// </summary>
    private static AchievementService<AchievementController<AchievementModel>, AchievementModel> Start(AchievementServiceBootstrap<AchievementController<AchievementModel>, AchievementModel> bootstrap)
    {
        bootstrap.InitializeSystem();
        return ServiceProvider.DefaultProvider.GetService<AchievementService<AchievementController<AchievementModel>, AchievementModel>>();
    }

    [Fact]
    public void With_a_save_system_the_controllers_come_from_its_load()
    {
        var save = Add<SaveSystem>();
        var service = Start(Add<AchievementServiceBootstrap<AchievementController<AchievementModel>, AchievementModel>>());

        Assert.Contains(service, save.dataSources);
        Assert.Single(service.AchievementModels);
        // The static data is already read, giving one model, but a controller appears only once a
        // save, even an empty one, is loaded.
        Assert.Empty(service.GetAchievementControllers);

        service.LoadData(new PersistentData());
        Assert.Equal(["landings"], service.GetAllAchievementIDs());
    }
}
