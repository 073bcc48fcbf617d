using Engine.Scenes;
using Vantor;
using Vantor.Cloud;
using Vantor.PlayerSupport;

namespace Orvia.Startup;

/// <summary>
/// How the game keeps its save in the cloud: the game state under a key of its own (it is most of
/// the save and changes most), the rest under "save_data"; every save reaches the cloud but the periodic
/// one, which waits for the limiter's delay. The save system loads only once the
/// cloud copy and the support profile are known, so the start can pick between both copies and
/// follow a support instruction.
/// </summary>
public static class OrviaCloudSave
{
    public const string GAME_STATE_SPLIT_ID = "save_data_game_state";

    public static void Configure(SceneObject systems)
    {
        var cloudData = systems.GetComponent<OrviaPlayerCloudDataSystem>()!;
        cloudData.saveSplits = [new SaveSplit(GAME_STATE_SPLIT_ID, [GameStateService.GAME_STATE_SAVE_KEY])];
        // The periodic save keeps the device's file fresh; the cloud copy takes it only at the limiter's own delay.
        cloudData.isCloudReasonFilterAllowList = false;
        cloudData.cloudSaveReasonFilter = [PeriodicSave.SAVE_REASON];
        systems.GetComponent<PlayerSupportSystem>()!.namedDependencies = [typeof(OrviaPlayerCloudDataSystem).FullName];
        systems.GetComponent<OrviaSaveSystem>()!.namedDependencies =
            [typeof(OrviaPlayerCloudDataSystem).FullName, typeof(PlayerSupportSystem).FullName];
    }
}
