/*
 * Carries the base loader's configuration together with the overlay simulation flag.
 */
namespace Vantor.Sideloading;

public sealed class SideloaderAssetLoaderConfiguration
{
    public LocalAssetLoaderConfiguration Local = new();
    public bool ShouldSimulateOverlaysInEditor = true;
}
