using Engine.Hosting;
using Orvia;
using Orvia.Desktop.Boot;
using Vantor;

namespace Window.Tests.Main;

/// <summary>Starts the game in a window session as the app starts it: fresh messages, services and game state, the shipped content, the boot scene.</summary>
internal static class GameWindow
{
    public static EngineRuntime StartGame(this WindowSession window)
    {
        window.UseRepositoryContent();
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        GameState.current = new GameState();
        var runtime = window.StartEngine();
        Assert.True(StartScene.Load(runtime));
        return runtime;
    }
}
