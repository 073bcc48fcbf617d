using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;
using Vantor.Cloud;

namespace Orvia.Backend;

/// <summary>
/// The game's save-conflict resolver: a save without a game state counts as empty, and the player
/// picks between the two saves in <see cref="CloudConflictPopup"/>, which compares them side by side.
/// </summary>
public class CloudConflictResolver : DefaultCloudConflictResolver
{
    protected override void OnCreate()
    {
        base.OnCreate();
        if (Engine.Hosting.EngineRuntime.Current is { } runtime) CloudConflictPopupTemplate.Register(runtime.Templates);
    }

    public override bool IsPersistentDataEmpty(PersistentData? save) =>
        base.IsPersistentDataEmpty(save) || !save!.ContainsKey(GameStateService.GAME_STATE_SAVE_KEY);

    /// <summary>Opens the popup with both summaries; its answer is the popup's choice, however it closed.</summary>
    public override void PromptUserToPickSave(PersistentData localSave, PersistentData cloudSave)
    {
        if (!UISystem.exists)
        {
            Log.Error("[CloudConflictResolver] There is no UI system to ask the player; cancelling the link so that neither save is lost");
            ResolveConflictWithResolution(CloudConflictResolution.abort, false);
            return;
        }
        var controller = UISystem.instance!.Spawn(UIConstants.popup_cloud_conflict, new SmartDictionary
        {
            [CloudConflictPopup.PARAM_LOCAL_DETAILS] = CreateGameStateFromPersistentData(localSave),
            [CloudConflictPopup.PARAM_CLOUD_DETAILS] = CreateGameStateFromPersistentData(cloudSave),
        });
        CloudConflictPopup? popup = null;
        controller.onSpawned += c => popup = c.entity as CloudConflictPopup;
        controller.onDestroyed += c =>
            ResolveConflictWithResolution((popup ?? c.entity as CloudConflictPopup)?.resolution ?? CloudConflictResolution.useLocal, true);
    }

    /// <summary>The world service restarts the game; without it, the framework's reset scene does.</summary>
    public override void ResetGame()
    {
        if (WorldService.exists) WorldService.instance!.RestartGame();
        else base.ResetGame();
    }

    /// <summary>The save's summary; the defaults when its game state is missing or unreadable.</summary>
    public virtual GameStateLite CreateGameStateFromPersistentData(PersistentData save)
    {
        GameStateLite summary;
        try
        {
            // A save built in this process holds the live state, not its JSON; it is summarised through its JSON form.
            summary = save.LoadObject<object?>(GameStateService.GAME_STATE_SAVE_KEY, null) is GameState live
                ? JsonSerializer.DeserializeObject<GameStateLite>(JsonSerializer.SerializeObject(live)) ?? new GameStateLite()
                : save.LoadObject<GameStateLite?>(GameStateService.GAME_STATE_SAVE_KEY, null) ?? new GameStateLite();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[CloudConflictResolver] Could not read the game state of a save to compare");
            summary = new GameStateLite();
        }
        summary.originalData = save;
        return summary;
    }
}
