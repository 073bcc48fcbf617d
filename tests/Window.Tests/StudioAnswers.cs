using Orvia.Backend;
using Vantor;

namespace Window.Tests;

/// <summary>What a window test waits for from the game's studio server, to hold its script until it has come (<see cref="TapScript.Until"/>).</summary>
internal static class StudioAnswers
{
    /// <summary>The game's systems are up, it has logged in to its studio server and the server's running event is listed.</summary>
    public static bool RunningEventListed() =>
        SystemLoader.instance is { isLoadingComplete: true }
        && OrviaEventBackendSystem.instance is { dataSettings.isLogin: true } backend && backend.GetActiveEvents().Any();
}
