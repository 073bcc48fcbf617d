using Orvia.Frontend;

namespace Orvia.Desktop.Boot;

/// <summary>The scene the boot loads when every system is ready: the airport's summary until the main screen exists.</summary>
public static class MainScene
{
    public const string Name = "Main";

    public static void Build() => AirportSummaryScreen.Build().SceneObject.AddComponent<FirstFrameReport>();
}
