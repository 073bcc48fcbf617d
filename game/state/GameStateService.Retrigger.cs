using System.Collections;
using Engine.Device;
using Engine.Diagnostics;
using Vantor;
using Vantor.PlayerSupport;

namespace Orvia;

/// <summary>
/// Re-running the migration: the local save is written under an older format number and the game
/// reloads it, so that loading and migration run again. A developer tool: the message reaches the
/// service from data, so it is taken only in development builds and only for formats that migrate
/// or load as they are; anything else could wipe a save (a format too old to read is cleared) or
/// lock saving for good (a format newer than this game's).
/// </summary>
public partial class GameStateService
{
    public const string RETRIGGER_SAVE_REASON = "Retrigger Migration";
    public const int LOWEST_RETRIGGER_FORMAT = SAVE_FORMAT_0_7_1;
    public const int HIGHEST_RETRIGGER_FORMAT = SAVE_FORMAT_1_14_3;

    /// <summary>The observer of "retriggerMigration": "saveFormat" is a format, or a count back from the current one (−1 gives 40).</summary>
    public void RetriggerMigration(SmartDictionary arguments)
    {
        var requested = arguments.GetValue(ParamSaveFormat, -1);
        var version = requested < 0 ? CURRENT_SAVE_FORMAT + requested : requested;
        if (ApplicationInfo.IsProductionBuild)
        {
            Log.Error($"[GameStateService] Ignoring \"{MessageRetriggerMigration}\" (save format {version}): it is a development tool");
            return;
        }
        if (version is < LOWEST_RETRIGGER_FORMAT or > HIGHEST_RETRIGGER_FORMAT)
        {
            Log.Error($"[GameStateService] Ignoring \"{MessageRetriggerMigration}\" with save format {version}: only formats {LOWEST_RETRIGGER_FORMAT} to {HIGHEST_RETRIGGER_FORMAT} can be re-run");
            return;
        }
        StartRoutine(RetriggerMigration(version));
    }

    /// <summary>Waits a frame, then saves under the version and reloads, unless saving is locked or the support profile cannot be uploaded.</summary>
    public IEnumerator RetriggerMigration(int migrationVersion)
    {
        yield return null;
        if (!SaveSystem.exists)
        {
            Log.Error("[GameStateService] Cannot retrigger migration without a save system");
            yield break;
        }
        var saveSystem = SaveSystem.instance!;
        if (!saveSystem.saveLock.isUnlocked)
        {
            Log.Error("[GameStateService] Cannot retrigger migration while the save lock is locked");
            yield break;
        }
        if (!PlayerSupportSystem.exists)
        {
            Log.Error("[GameStateService] Could not upload player support profile, so retriggering migration might cause an infinite loop. Stopping.");
            yield break;
        }
        PlayerSupportSystem.instance!.UploadSupportProfileIfDirty(success =>
        {
            if (!success)
            {
                Log.Error("[GameStateService] Could not upload player support profile, so retriggering migration might cause an infinite loop. Stopping.");
                return;
            }
            saveSystem.saveFormat = migrationVersion;
            saveSystem.Save(RETRIGGER_SAVE_REASON);
            if (WorldService.exists) WorldService.instance!.ForceReloadWithLocalSave();
            else Log.Error($"[GameStateService] The local save now has the save format {migrationVersion}; restart the game to load it");
        });
    }
}
