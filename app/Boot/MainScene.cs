using Orvia.Frontend;

namespace Orvia.Desktop.Boot;

/// <summary>The scene the boot loads when every system is ready: the home airport's main screen.</summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>
    /// Registers the scene's builder: the main screen each time the scene loads (the boot, every airport
    /// switch), and the boot's first-frame report only the first time, since that line measures the boot.
    /// </summary>
    public static void Register(Engine.Scenes.SceneRegistry scenes)
    {
        var bootReported = false;
        scenes.Register(Name, () =>
        {
            Build(reportBoot: !bootReported);
            bootReported = true;
        });
    }

    public static void Build(bool reportBoot)
    {
        MainScreenSpawner.BuildScene();
        if (!reportBoot) return;
        var report = new Engine.Scenes.SceneObject("First Frame Report").AddComponent<FirstFrameReport>();
        // The start-up profile covers the way to this frame; it is written off the main thread.
        report.Reported += () => Task.Run(Engine.Device.StartupJitProfile.Stop);
        // The boot's reads are over: static data read ahead that no system took is let go.
        report.Reported += Vantor.ParsedAhead.Clear;
    }
}
