namespace Orvia;

/// <summary>
/// What re-running the migration needs of the systems around it: the save system's lock and its
/// format-stamped save, the support profile upload and the world service's reload from the local
/// save. It stands in for those systems until they offer these themselves; its one owner is
/// <see cref="GameStateService.RetriggerMigration(Vantor.SmartDictionary)"/>, and whoever provides
/// them registers it in the service registry.
/// </summary>
public interface IMigrationRetriggerServices
{
    /// <summary>Some part holds the save lock.</summary>
    bool isSaveLocked { get; }

    /// <summary>Uploads the support profile when it has changed; the callback gets whether it is up to date.</summary>
    void UploadSupportProfileIfDirty(Action<bool> callback);

    /// <summary>Saves with that save format number and the reason.</summary>
    void SaveWithFormat(int saveFormat, string reason);

    /// <summary>Restarts the game from the local save.</summary>
    void ForceReloadWithLocalSave();
}
