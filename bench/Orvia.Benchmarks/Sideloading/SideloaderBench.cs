/*
 * Puts the given system types on one inactive object beside a SystemLoader, activates it once they
 * are set up and runs three frames; a caller that needs a system ready must wait for that itself.
 */
using Engine.Hosting;
using Engine.Scenes;
using Vantor;

namespace Orvia.Benchmarks.Sideloading;

/// <summary>Starts systems through a loader in a headless engine, as the game's scene does.</summary>
internal static class SideloaderBench
{
    public static void StartSystems(HeadlessHost host, Action<Component>? configure, params Type[] systems)
    {
        var holder = new SceneObject("Systems");
        holder.SetActive(false);
        var loader = holder.AddComponent<SystemLoader>();
        loader.startDelay = 0f;
        foreach (var type in systems)
        {
            var component = holder.AddComponent(type);
            if (component is TimeSystem time) time._activeTimeProviderName = DeviceTimeProvider.NAME;
            if (component is Vantor.Sideloading.SideloaderSystem sideloader) sideloader.requireInternetTime = false;
            // Runs after the settings above, so a caller can override them, and before activation.
            configure?.Invoke(component);
        }
        holder.SetActive(true);
        host.RunFrames(3);
    }
}
