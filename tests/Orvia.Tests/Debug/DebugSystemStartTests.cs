/*
 * Starts the real game to check what the debug system does while it loads and when its fault and
 * aircraft rows are pressed. The start test sets the production flag and the saved reopen request
 * before loading, because the start reads both, then compares the time debugger overlay and the
 * achievement service with the build kind. The row tests press entries through a
 * DebugActionFixture and read the captured log, the thrown exception, or the airport and open
 * views.
 */
using Engine.Device;
using Engine.Diagnostics;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Debug;

/// <summary>The debug system's start in both kinds of build, and the rows that provoke faults on purpose.</summary>
public sealed class DebugSystemStartTests
{
    private static bool TimeDebuggerOpen() =>
        UISystem.instance!.entityControllers.Any(c => c.initData.id == UIConstants.overlay_time_debugger);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_time_debugger_reopens_at_start_only_where_the_menu_exists(bool production)
    {
        var wasProduction = ApplicationInfo.IsProductionBuild;
        ApplicationInfo.IsProductionBuild = production;
        try
        {
            using var log = new LogCapture();
            using var game = new GameStart();
            DebugOverlayTemplates.Register(game.Host.Runtime.Templates);
            // Set in both cases, so the kind of build is the one thing that can change the
            // outcome.
            DeviceSettings.Shared.SetInt(TimeDebuggerOverlay.SHOULD_OPEN_KEY, 1);
            Assert.True(game.RunUntilLoaded());
            game.Host.RunFrames(3);

            Assert.Equal(SystemStatus.ready, DebugSystem.instance!.systemStatus);
            Assert.Equal(!production, TimeDebuggerOpen());
            Assert.Equal(!production, DebugSystem.instance._orviaAchievementService is not null);
            Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.StartsWith("[DebugSystem]", StringComparison.Ordinal));
        }
        finally
        {
            // The flag and the overlay switch are static and outlive the game, so a later test
            // would inherit them.
            ApplicationInfo.IsProductionBuild = wasProduction;
            TimeDebuggerOverlay.shouldBeOpen = false;
        }
    }

    [Fact]
    public void The_error_and_exception_rows_keep_their_texts_and_the_exception_leaves_the_row_uncaught()
    {
        using var fixture = new DebugActionFixture();
        using var log = new LogCapture();

        DebugActionFixture.Press(DebugSystem.CATEGORY_ANALYTICS, DebugSystem.ERROR);
        var thrown = Assert.Throws<DebugException>(() => DebugActionFixture.Press(DebugSystem.CATEGORY_ANALYTICS, DebugSystem.EXCEPTION));

        Assert.Contains("UGH! BLEH! GO ON WITHOUT ME!", log.Messages(LogLevel.Error));
        // The logged text says GO ON and the thrown one GO ONE, so each is compared with its own
        // literal.
        Assert.Equal("UGH! BLEH! GO ONE WITHOUT ME!", thrown.Message);
    }

    [Fact]
    public void Award_3_Aircrafts_grants_three_aircraft_the_handler_can_read_and_shows_them()
    {
        using var fixture = new DebugActionFixture();
        RewardPopupTemplate.Register(fixture.Playing.Game.Host.Runtime.Templates);
        var records = DebugSystem.ThreeAircraftRecords();
        Assert.Equal(3, records.Count);
        Assert.All(records, r => Assert.StartsWith("aircraft=", r.components![0], StringComparison.Ordinal));

        DebugActionFixture.Press(DebugSystem.CATEGORY_FRONTEND, DebugSystem.AWARD_3_AIRCRAFTS);

        // The id is what follows the "aircraft=" prefix; finding a generator controller for it
        // shows that the aircraft arrived at the airport.
        foreach (var record in records)
            Assert.NotNull(fixture.Airport.aircrafts.GetGeneratorController(record.components![0]!["aircraft=".Length..]));
        Assert.Contains(UISystem.instance!.entityControllers, c => c.initData.id == UIConstants.popup_reward);
    }
}
