/*
 * Starts the complete game without a save and checks the state one frame after loading reports
 * success: the default airport is current, its first rewards and goals are in place, and the log
 * holds no errors.
 */
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.State;

/// <summary>The game started as the app starts it, on the shipped content, with no save.</summary>
public class NewPlayerStartTests
{
    [Fact]
    public void A_new_player_starts_at_the_regional_airport_with_its_first_goals_and_rewards()
    {
        // Opened before the game so that errors logged during start-up reach the last check.
        using var log = new LogCapture();
        using var game = new GameStart();
        // This flag is static, so a true left by an earlier start would otherwise satisfy the
        // check below.
        GameState.isNewUser = false;

        Assert.True(game.RunUntilLoaded());
        game.Host.RunFrame();

        var airport = GameState.current.currentAirport!;
        Assert.Equal(GameState.DefaultAirportID, airport.id!.originalString);
        Assert.Same(airport, CurrentAirport.instance);
        Assert.True(GameState.isNewUser);
        Assert.True(airport.hasAwardedInitialRewards);
        Assert.Equal(20, GameState.current.wallet[Orvia.Economy.Currency.diamonds]);
        Assert.True(LockedContentSystem.instance!.IsContentUnlocked(AirportController.CONTENT_LOCK_GOALS));
        Assert.NotEmpty(airport.activeGoals);
        Assert.Same(GameState.current.wallet, VirtualCurrencyPurchaseProcessor.instance!.wallet);
        Assert.Empty(log.Messages(Engine.Diagnostics.LogLevel.Error));
    }
}
