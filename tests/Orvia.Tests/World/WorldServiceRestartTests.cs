/*
 * Checks how WorldService restarts the game, with a counter registered in place of the reset
 * scene. The constructor loads the game, then saves once so that the local file and the cloud
 * store both hold data. Each test triggers a restart, or a request that must not cause one, runs
 * frames and then reads the counter, the save file and the instruction left in the support
 * profile.
 */
using Engine.Diagnostics;
using Orvia.Tests.Support;
using Vantor;
using Vantor.PlayerSupport;

namespace Orvia.Tests.World;

/// <summary>The started game's restarts: a reset of the chosen save copies, and the expired backend session.</summary>
public sealed class WorldServiceRestartTests : IDisposable
{
    private readonly GameStart game = new();
    private readonly LogCapture log = new();
    private int restarts;

    public WorldServiceRestartTests()
    {
        Assert.True(game.RunUntilLoaded());
        // As the app keeps them: the systems outlive the scene the restart replaces, so what they hold can be read.
        Engine.Scenes.EngineObject.DontDestroyOnLoad(game.Systems);
        game.Host.Runtime.Scenes.Register(WorldService.RESET_SCENE, () => restarts++);
        // The expired-session test reaches the service through a message alone, so the service is
        // asked for here and given a frame before any test dispatches.
        _ = WorldService.instance;
        game.Host.RunFrame();
        // Both copies hold this play: the local file and the cloud store's copy.
        Assert.True(SaveSystem.instance!.Save("test"));
        Assert.True(File.Exists(SaveFile));
        Assert.NotNull(SaveSystem.instance.cloudDataStore!.GetStoredData());
    }

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }

    private string SaveFile => Path.Combine(game.Data.Path, "saveData.dat");

    private static SaveBehaviour Instruction() =>
        PlayerSupportSystem.instance!.supportProfile?.GetProperty(SaveSystem.instance!.saveBehaviourSupportProperty, SaveBehaviour.@default) ?? SaveBehaviour.@default;

    /// <summary>
    /// The file is gone at the restart only when the local copy alone is cleared. Clearing both
    /// leaves it in place with clearSave as the instruction, and clearing the cloud alone leaves
    /// preferLocalSource.
    /// </summary>
    [Theory]
    [InlineData(true, true, SaveBehaviour.clearSave, true)]
    [InlineData(true, false, SaveBehaviour.@default, false)]
    [InlineData(false, true, SaveBehaviour.preferLocalSource, true)]
    public void A_reset_clears_the_chosen_copies_and_restarts_with_saving_locked(bool clearLocal, bool clearCloud, SaveBehaviour instruction, bool localFileKept)
    {
        WorldService.instance!.ResetSave(clearLocal, clearCloud);

        Assert.True(game.RunUntil(() => restarts == 1), "the game did not restart");
        Assert.Equal(instruction, Instruction());
        Assert.Equal(localFileKept, File.Exists(SaveFile));
        Assert.Contains(WorldService.SAVE_LOCK_RESET, SaveSystem.instance!.saveLock.Select(l => l.originalString));
    }

    [Fact]
    public void A_reset_of_no_copy_clears_nothing_and_does_not_restart()
    {
        WorldService.instance!.ResetSave(false, false);
        // The result is ignored because running out of frames is the expected outcome; the count
        // below decides.
        game.RunUntil(() => restarts > 0, maxFrames: 60, maxSeconds: 0);

        Assert.Equal(0, restarts);
        Assert.Equal(SaveBehaviour.@default, Instruction());
        Assert.True(File.Exists(SaveFile));
        Assert.True(log.Contains("[WorldService] ResetSave was asked to clear no save copy", LogLevel.Warning));
    }

    [Fact]
    public void An_expired_backend_session_restarts_the_game()
    {
        Messenger.Dispatch(WorldService.MESSAGE_PLAYFAB_TOKEN_EXPIRED);

        Assert.True(game.RunUntil(() => restarts == 1), "the expired session did not restart the game");
        Assert.Equal(SaveBehaviour.@default, Instruction());
    }
}
