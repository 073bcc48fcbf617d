using Engine.Assets;
using Engine.Mathematics;
using Orvia.Economy;
using Orvia.Tests.Simulation.Airport;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation.Playthrough;

/// <summary>
/// An airport played from shipped data: the content folder, the orphan variables and a fixed random seed are
/// set for the test and put back after it, and the game's systems start as at launch.
/// </summary>
public abstract class ShippedAirportFixture : AirportFixture
{
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly UniformRandom previousRandom = UniformRandom.Shared;
    private readonly IVariableProvider? previousVariables = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var found) ? found : null;

    /// <summary>Reads the content from <paramref name="contentRoot"/> with the shipped orphan variables; short steps roll criticals, so the seed keeps runs the same.</summary>
    protected static AirportModelLoader UseShippedData(string contentRoot, int seed)
    {
        UniformRandom.Shared = new UniformRandom(seed);
        Resources.ContentRoot = contentRoot;
        var variables = JsonSerializer.DeserializeObject<Dictionary<HashedString, object?>>(RepositoryContent.ReadText("StaticData/OrphanVariables.json"));
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(variables));
        return new AirportModelLoader(new LocalAssetLoaderService(new LocalAssetLoaderConfiguration()), () => string.Empty);
    }

    /// <summary>The game's start-up: once every system has loaded, the goals the initial rewards unlocked start.</summary>
    protected void StartSystems()
    {
        Scope.Add<GameStateService>();
        Scope.Add<LocalAssetLoader>();
        Scope.Add<OrviaGachaponSystem>();
        var loader = Scope.Add<SystemLoader>();
        Assert.True(Scope.Host.RunUntil(() => loader.isLoadingComplete));
        Assert.Equal(SystemStatus.ready, OrviaGachaponSystem.instance?.systemStatus);
    }

    public override void Dispose()
    {
        Resources.ContentRoot = previousRoot;
        UniformRandom.Shared = previousRandom;
        if (previousVariables is null) ServiceProvider.DefaultProvider.RemoveService<IVariableProvider>();
        else ServiceProvider.DefaultProvider.SetService(previousVariables);
        base.Dispose();
    }
}
