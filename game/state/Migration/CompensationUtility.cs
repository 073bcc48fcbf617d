using Vantor;

namespace Orvia;

/// <summary>What the compensation of a cleared save reads from the old container.</summary>
public static class CompensationUtility
{
    /// <summary>The rank of the old state's home airport; 0 when the entry is missing, unreadable or has no such airport.</summary>
    public static int GetPlayerRank(PersistentData saveToMigrate)
    {
        var old = saveToMigrate.LoadObject(GameStateService.GAME_STATE_SAVE_KEY, new GameState()) ?? new GameState();
        return old.playerRank;
    }
}
