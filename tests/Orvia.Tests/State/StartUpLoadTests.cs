/*
 * Covers two starts of the complete game: one with no save, and one with a save whose format
 * number is above the current one. In the second, the file is written before loading begins, and
 * the load must then lock saving, ignore the contents and leave the file's bytes unchanged.
 */
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.State;

/// <summary>The game started as the app starts it, on the shipped content and a save file in the test's own data folder.</summary>
public class StartUpLoadTests
{
    [Fact]
    public void A_new_player_starts_at_the_regional_airport_with_its_first_goals_and_rewards()
    {
        // Created before the game so that it also records errors from start-up.
        using var log = new LogCapture();
        using var game = new GameStart();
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

    [Fact]
    public void A_save_file_of_a_newer_game_is_never_written_over_and_the_game_starts_empty()
    {
        using var log = new LogCapture();
        using var game = new GameStart();
        // One frame is run so that the save system and its store exist before the file is planted,
        // while loading is still to come.
        game.Host.RunFrame();
        var store = (DiskDataStore)SaveSystem.instance!.localDataStore!;
        var newer = new PersistentData { saveFormat = GameStateService.CURRENT_SAVE_FORMAT + 1 };
        newer.SaveObject(GameStateService.GAME_STATE_SAVE_KEY, new GameState { pirsPresented = 99 });
        Assert.True(store.StoreData(newer));
        // Taken before loading, so any later write to the file shows as a difference.
        var written = File.ReadAllBytes(store.path);

        Assert.True(game.RunUntilLoaded());

        Assert.Contains(GameStateService.SAVE_LOCK_UNKNOWN_SAVE_FORMAT, SaveSystem.instance.saveLock.Select(n => n.originalString));
        // The planted state held 99, so 0 shows that none of it was taken over.
        Assert.Equal(0, GameState.current.pirsPresented);
        Assert.Equal(GameState.DefaultAirportID, GameState.current.currentAirport!.id!.originalString);
        // With the lock held, an ordinary save request must be refused and report false.
        Assert.False(SaveSystem.instance.Save("rankUp"));
        Assert.Equal(written, File.ReadAllBytes(store.path));
    }
}
