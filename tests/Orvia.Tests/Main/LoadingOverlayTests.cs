/*
 * Spawns the loading overlay on a playing game and checks its progress bar and splash image. The
 * constructor registers the overlay's template before anything is spawned, and Open then waits for
 * the visible state. One test leaves the template out and adds the component to a bare object
 * instead.
 */
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Main;

/// <summary>The loading overlay's progress bar and splash picture, spawned as the boot spawns it.</summary>
public sealed class LoadingOverlayTests : IDisposable
{
    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;

    public LoadingOverlayTests()
    {
        LoadingOverlay.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
    }

    public void Dispose()
    {
        ui.Dispose();
        game.Dispose();
    }

    private LoadingOverlay Open()
    {
        var controller = GameUI.Spawn(UIConstants.overlay_loading)!;
        Assert.True(game.Game.Host.RunUntil(() => controller.state == UIEntityState.visible, 60));
        // Two more frames pass after the overlay turns visible, so the tests look at one that has
        // already been running.
        game.Game.Host.RunFrames(2);
        return (LoadingOverlay)controller.entity!;
    }

    [Fact]
    public void Fills_show_the_bar_at_their_share_of_the_track_and_a_fill_after_hiding_shows_it_again()
    {
        var overlay = Open();
        Assert.False(overlay.loadingBarRoot!.ActiveSelf);

        overlay.SetProgressBarFill(0);
        Assert.True(overlay.loadingBarRoot.ActiveSelf);
        Assert.Equal(0f, overlay.loadingBarFill!.SizeDelta.X);

        // 0.6 + 0.4 * 0.5 is 0.8, so the fill must be 0.8 of BarWidth wide; three decimals leave
        // room for float rounding.
        overlay.SetProgressBarFill(0.6f + 0.4f * 0.5f);
        Assert.Equal(LoadingOverlay.BarWidth * 0.8f, overlay.loadingBarFill.SizeDelta.X, 3);

        overlay.HideProgressBar();
        Assert.False(overlay.loadingBarRoot.ActiveSelf);
        overlay.SetProgressBarFill(0.3f);
        Assert.True(overlay.loadingBarRoot.ActiveSelf);
    }

    [Fact]
    public void The_home_airport_keeps_the_overlay_s_own_picture()
    {
        // Set before Open, because the overlay is already up when Open returns.
        GameState.current.currentAirportID = LoadingOverlay.HOME_AIRPORT;
        Assert.Empty(Open().splashImage!.heldAssets);
    }

    [Fact]
    public void An_overlay_without_bar_objects_ignores_both_calls()
    {
        // Without the template nothing fills loadingBarRoot, so both calls meet null references
        // and must neither throw nor create a bar.
        var overlay = new SceneObject("Bare").AddComponent<LoadingOverlay>();
        overlay.SetProgressBarFill(0.5f);
        overlay.HideProgressBar();
        Assert.Null(overlay.loadingBarRoot);
    }
}
