using Engine.Scenes;

namespace Vantor;

public sealed class LocalAssetLoaderConfiguration
{
    /// <summary>Overlay id pattern containing "{baseID}".</summary>
    public string OverlayPrefix = LocalAssetLoader.DEFAULT_OVERLAY_PREFIX;

    /// <summary>Runs the service's step routines (the loader system itself).</summary>
    public Component? RoutineHost;
}
