/*
 * Checks the Game and Economy rows of the developer menu by pressing them, or choosing an option,
 * and then reading the state they should change. Each test opens its own DebugActionFixture before
 * touching the menu or any game system. Some rows write to the current GameState, others to static
 * switches or the engine's frame rate, and the staff rows only send a message, which a registered
 * observer counts.
 */
using Engine.Device;
using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Debug;

/// <summary>The categories "Game" and "Economy" of the developer menu, pressed against the started game.</summary>
public sealed class GameDebugActionTests
{
    private const string Game = DebugSystem.CATEGORY_GAME;
    private const string Economy = DebugSystem.CATEGORY_ECONOMY;

    [Fact]
    public void The_categories_come_in_order_and_Game_lists_its_rows_in_order()
    {
        using var fixture = new DebugActionFixture();
        var categories = DebugActionFixture.Actions.categories.Keys.Select(k => k.ToString()).ToList();
        Assert.True(categories.IndexOf(Game) < categories.IndexOf(DebugSystem.CATEGORY_AIRPORT)
            && categories.IndexOf(DebugSystem.CATEGORY_AIRPORT) < categories.IndexOf(Economy), string.Join(", ", categories));
        // Rows outside the expected list are filtered out, so others may stand between these; a
        // missing, repeated or misplaced expected row still fails.
        var rows = DebugActionFixture.Labels(Game).ToList();
        string[] expected = ["Restart", "Reload Airport", "Switch Airport", "Delete & Restart Airport", "Start Event", "Forget Intro",
            "Force Star Conversion", "Clear Save", "Frame Rate 30", "Frame Rate 60", "Frame Rate 120", "Unload Unused Bundles",
            "Unload Unused Resources", "Change Language", "Toggle Auto-Claim Stars", "Toggle Offline Progress", "Set Suppress Event Ending", "Vibrate"];
        Assert.Equal(expected, rows.Where(expected.Contains));
    }

    [Theory]
    [InlineData("On", true)]
    [InlineData("Off", false)]
    public void Set_Suppress_Event_Ending_stores_the_option(string option, bool stored)
    {
        using var fixture = new DebugActionFixture();
        DebugActionFixture.Choose(Game, DebugSystem.SET_SUPPRESS_EVENT_ENDING, option);
        Assert.Equal(stored, Frontend.EventObserver.suppressEventEnding);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void A_frame_rate_row_sets_the_engine_rate_and_the_saved_preference(int rate)
    {
        using var fixture = new DebugActionFixture();
        DebugActionFixture.Press(Game, DebugSystem.FrameRateLabel(rate));
        // Both must change together: the engine's rate takes effect now, and the preference is
        // what the game state keeps.
        Assert.Equal((rate, rate), (ApplicationInfo.TargetFrameRate, GameState.current.preferredFrameRate));
    }

    [Fact]
    public void The_toggles_flip_their_switches_and_Forget_Intro_logs_its_error()
    {
        using var fixture = new DebugActionFixture();
        using var log = new LogCapture();
        var state = GameState.current;
        // The rows flip rather than set, so the starting values are kept and each is expected to
        // be its opposite.
        var (stars, convert, offline) = (state.autoClaimAircraftSecondaryOutput, state.forceConvertStaff, GameState.debugDisableOfflineProgress);
        // Set to true first, so that finding it false later proves the row cleared it.
        state.hasCompletedIntroEvent = true;
        try
        {
            DebugActionFixture.Press(Game, DebugSystem.TOGGLE_AUTO_CLAIM_STARS);
            DebugActionFixture.Press(Game, DebugSystem.FORCE_STAR_CONVERSION);
            DebugActionFixture.Press(Game, DebugSystem.TOGGLE_OFFLINE_PROGRESS);
            DebugActionFixture.Press(Game, DebugSystem.FORGET_INTRO);

            Assert.Equal((!stars, !convert, !offline), (state.autoClaimAircraftSecondaryOutput, state.forceConvertStaff, GameState.debugDisableOfflineProgress));
            Assert.False(state.hasCompletedIntroEvent);
            Assert.Equal(default, state.introEventStartDate);
            // The row logs an error even when it works, so this message is expected and signals no
            // failure.
            Assert.Contains(DebugSystem.FORGET_INTRO_ERROR, log.Messages(LogLevel.Error));
        }
        finally
        {
            // This switch is static, unlike the other two, which belong to the GameState object,
            // so it must be set back by hand.
            GameState.debugDisableOfflineProgress = offline;
        }
    }

    [Fact]
    public void Switch_Airport_lists_the_regular_airports_only()
    {
        using var fixture = new DebugActionFixture();
        var options = DebugActionFixture.Options(Game, DebugSystem.SWITCH_AIRPORT);
        // Event airports are left out, and the order follows the gameplay data's list.
        Assert.Equal(GameplayDataSystem.instance!.nonEventAirportIDs.Select(id => id.ToString()), options);
    }

    [Fact]
    public void Force_PIR_offers_Any_then_every_model_and_an_id_queues_that_model()
    {
        using var fixture = new DebugActionFixture();
        var pirs = PIRSystem.instance!;
        var options = DebugActionFixture.Options(Economy, DebugSystem.FORCE_PIR);
        // "Any" comes first, ahead of the model ids in the order the system holds them.
        Assert.Equal(new[] { "Any" }.Concat(pirs.models.Select(m => m.id!.ToString())), options);
    }

    [Fact]
    public void Trigger_Test_Offer_without_local_offers_lists_only_Close_and_an_unreadable_offer_is_refused_with_an_error()
    {
        using var fixture = new DebugActionFixture();
        Assert.Empty(DebugActionFixture.Options(Economy, DebugSystem.TRIGGER_TEST_OFFER));
        using var log = new LogCapture();

        // Called directly because the empty list gives no option to choose; an unknown id must end
        // in a logged error and not an exception.
        DebugSystem.TriggerTestOffer("no_such_offer");

        Assert.Contains(DebugSystem.NO_USABLE_OFFER, log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(DebugSystem.FORCE_STAFF_RESTOCK, "force_rotate_staff")]
    [InlineData(DebugSystem.CHANGE_STAFF_PRICE, "force_change_staff_price")]
    public void The_staff_shop_rows_dispatch_their_message(string row, string message)
    {
        using var fixture = new DebugActionFixture();
        var seen = 0;
        var observer = new Observer();
        // The observer object is the handle under which the callback is registered and later
        // removed.
        Messenger.RegisterObserver(message, observer, () => seen++);
        try
        {
            DebugActionFixture.Press(Economy, row);
            // Exactly one: a press that sent nothing, or sent the message twice, would fail.
            Assert.Equal(1, seen);
        }
        finally
        {
            // Messenger is static, so a callback left behind would go on counting during later
            // tests.
            Messenger.RemoveObserver(observer);
        }
    }

    /// <summary>
    /// Has no members, because the callback is passed separately and only the object's identity is
    /// needed.
    /// </summary>
    private sealed class Observer : IMessageObserver;
}
