using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Orvia.Startup;

namespace Orvia.Desktop.Boot;

/// <summary>The scene the app opens with: the boot screen, with the game's systems starting behind it.</summary>
public static class StartScene
{
    public const string Name = "Boot";

    /// <summary>Registers the start scene on the runtime and loads it; false when it could not be loaded.</summary>
    public static bool Load(EngineRuntime runtime)
    {
        runtime.Scenes.Register(Name, Build);
        ResetScene.Register(runtime.Scenes, Name);
        return runtime.LoadScene(Name);
    }

    private static void Build()
    {
        new SceneObject("Boot Screen").AddComponent<BootPlaceholder>();
        // The systems serve every later scene; only a framework reset ends them.
        EngineObject.DontDestroyOnLoad(OrviaSystems.Build());
    }
}
