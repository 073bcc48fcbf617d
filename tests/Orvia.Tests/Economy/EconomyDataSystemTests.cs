/*
 * Loads the time warps through EconomyDataSystem from the repository's own content, and checks the
 * failed status and the logged error when their file is missing. The constructor points the static
 * content root at the repository and starts a LocalAssetLoader first; Dispose ends the scope and
 * the log capture, then restores the root.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Economy;

public class EconomyDataSystemTests : IDisposable
{
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly EngineScope scope = new();
    private readonly LogCapture log = new();

    public EconomyDataSystemTests()
    {
        Resources.ContentRoot = RepositoryContent.Root;
        scope.Add<LocalAssetLoader>().InitializeSystem();
    }

    public void Dispose()
    {
        scope.Dispose();
        log.Dispose();
        Resources.ContentRoot = previousRoot;
    }

    [Fact]
    public void The_shipped_time_warps_are_keyed_by_id()
    {
        var system = scope.Add<EconomyDataSystem>();
        system.InitializeSystem();

        Assert.Equal(SystemStatus.ready, system.systemStatus);
        // The models hold seconds: 4 hours are 14400 and 24 hours are 86400.
        Assert.Equal(4 * 3600, system.timeWarpModels["timewarp_4hr"].durationSeconds);
        Assert.Equal(24 * 3600, system.timeWarpModels["timewarp_24hr"].durationSeconds);
    }

    [Fact]
    public void Without_the_time_warps_the_system_fails()
    {
        var system = scope.Add<EconomyDataSystem>();
        // The path has to change before InitializeSystem, which does the loading.
        system.timeWarpsPath = "StaticData/NoSuchFile";
        system.InitializeSystem();

        Assert.Equal(SystemStatus.failed, system.systemStatus);
        Assert.Contains("[EconomyDataSystem] Could not load the time warps \"StaticData/NoSuchFile\"", log.Messages(LogLevel.Error));
    }
}
