/*
 * Runs the started game with a recording ad provider to see which request a debug row sends, and
 * starts it again as a production build to see that the debug system becomes ready with no menu.
 * The provider list and the production flag are both static, so each test undoes its change in a
 * finally block.
 */
using Engine.Device;
using Engine.Diagnostics;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Startup;

/// <summary>The game's developer debug rows in the started game: the ad rows of the economy category, and a ready system without a menu.</summary>
public sealed class DebugSystemTests
{
    /// <summary>Records the requests it is given; the debug rows send no callback, so none is answered.</summary>
    private sealed class RecordingAds : IRewardedVideoProvider, IInterstitialProvider
    {
        /// <summary>
        /// Holds one tuple per request in call order, so comparing the whole list checks the count
        /// as well as the contents. The callback is reduced to whether one was given.
        /// </summary>
        public readonly List<(string kind, string? origin, string? reason, string? placement, bool hasCallback)> shown = [];

        public bool isRewardedVideoAvailable => true;

        public bool isInterstitialAvailable => true;

        public void ShowRewardedVideo(RewardedVideoRequest request) =>
            shown.Add(("rewarded", request.analyticsOrigin, request.analyticsReason, request.placementID, request.callback is not null));

        public void ShowInterstitial(InterstitialRequest request) =>
            shown.Add(("interstitial", request.analyticsOrigin, request.analyticsReason, request.placementID, request.callback is not null));
    }

    [Theory]
    [InlineData("Show Rewarded Video", "rewarded")]
    [InlineData("Show Interstitial", "interstitial")]
    public void An_economy_ad_row_shows_that_ad_reported_as_from_the_debugger(string row, string kind)
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        var ads = new RecordingAds();
        // Added after the load, so requests go to the recorder only from here on.
        AdvertisementService.AddProvider(ads);
        try
        {
            Assert.Equal(SystemStatus.ready, DebugSystem.instance!.systemStatus);
            var economy = DebugUI.instance!.FindPanel<ActionPanel>(null)!.GetCategoryView(DebugSystem.CATEGORY_ECONOMY);
            var entry = Assert.IsType<ActionView>(economy.FindEntry(row));

            entry.InvokeAction();

            // Exactly one request is expected, with no placement and no callback; a second request
            // or one of the other kind would fail the comparison.
            Assert.Equal([(kind, "Debugger", "Debugger", (string?)null, false)], ads.shown);
        }
        finally
        {
            AdvertisementService.RemoveProvider(ads);
        }
    }

    [Fact]
    public void In_a_production_build_the_system_is_ready_without_a_menu_and_logs_no_error()
    {
        var wasProduction = ApplicationInfo.IsProductionBuild;
        ApplicationInfo.IsProductionBuild = true;
        try
        {
            // Opened before the game so that messages logged during its start are captured; being
            // declared first, it is also disposed last.
            using var log = new LogCapture();
            using var game = new GameStart();
            Assert.True(game.RunUntilLoaded());

            Assert.False(DebugUI.exists);
            Assert.Equal(SystemStatus.ready, DebugSystem.instance!.systemStatus);
            Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.StartsWith("[DebugSystem]", StringComparison.Ordinal));
        }
        finally
        {
            ApplicationInfo.IsProductionBuild = wasProduction;
        }
    }
}
