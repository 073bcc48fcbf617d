using Orvia.Frontend;

namespace Orvia.Desktop.Boot;

/// <summary>The scene the boot loads when every system is ready: the home airport's main screen.</summary>
public static class MainScene
{
    public const string Name = "Main";

    public static void Build()
    {
        MainScreenSpawner.BuildScene();
        var report = new Engine.Scenes.SceneObject("First Frame Report").AddComponent<FirstFrameReport>();
        // The start-up profile covers the way to this frame; it is written off the main thread.
        report.Reported += () => Task.Run(Engine.Device.StartupJitProfile.Stop);
        // The boot's reads are over: static data read ahead that no system took is let go.
        report.Reported += Vantor.ParsedAhead.Clear;
    }
}
