using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Orvia.Desktop.Boot;
using Orvia.Frontend;

namespace Orvia.Benchmarks;

/// <summary>The real game booted headless from a fresh data folder up to its loaded main screen.</summary>
internal static class BenchMainScreen
{
    /// <summary>False, with the reason printed, when the main screen was not reached.</summary>
    public static bool Boot(HeadlessHost host, string dataFolderPrefix)
    {
        ApplicationInfo.PersistentDataPath = Directory.CreateTempSubdirectory(dataFolderPrefix).FullName;
        BenchDevice.UseConsentedSettings(ApplicationInfo.PersistentDataPath);
        if (!StartScene.Load(host.Runtime, storyboard: false)) return false;
        if (host.RunUntil(() => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, 3000)) return true;
        Console.WriteLine("the main screen was not reached");
        return false;
    }
}
