using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Main;

/// <summary>The splash picture an event airport's loading overlay shows, from the airport's downloaded preview bundle.</summary>
public sealed class LoadingOverlaySplashTests : IDisposable
{
    private const string Bundle = "airports/lte_island_preview";
    private readonly GameStart game = new(withDownloads: true);

    public LoadingOverlaySplashTests()
    {
        Assert.True(game.RunUntilLoaded());
        LoadingOverlay.Register(game.Host.Runtime.Templates);
    }

    public void Dispose()
    {
        AirportSwitcher.airportToLoad = null;
        game.Dispose();
    }

    [Fact]
    public void The_splash_shows_while_loading_and_is_unloaded_with_the_overlay()
    {
        AirportSwitcher.airportToLoad = "lte_island";
        var controller = GameUI.Spawn(UIConstants.overlay_loading)!;
        Assert.True(game.RunUntil(() => controller.entity is LoadingOverlay { splashImage.heldAssets.Count: > 0 }), "the splash did not load");
        var shown = ((LoadingOverlay)controller.entity!).splashImage!.image!.Sprite;
        Assert.NotNull(shown);
        // As the switch does behind the overlay: what nobody holds goes, the shown splash stays.
        AssetBundleSystem.instance!.UnloadUnusedResources();
        Assert.True(AssetBundleSystem.instance.IsAssetLoaded(Bundle, LoadingOverlay.SPLASH_ASSET), "the shown splash was unloaded");

        GameUI.DespawnID(UIConstants.overlay_loading);
        Assert.True(game.RunUntil(() => controller.state == UIEntityState.destroyed && !AssetBundleSystem.instance!.IsAssetLocked(Bundle, LoadingOverlay.SPLASH_ASSET)),
            "the overlay was not despawned");

        // Nobody shows it any more: the bundle system does not keep it until the next switch.
        Assert.False(AssetBundleSystem.instance!.IsAssetLoaded(Bundle, LoadingOverlay.SPLASH_ASSET), "the splash is kept after its overlay");
    }
}
