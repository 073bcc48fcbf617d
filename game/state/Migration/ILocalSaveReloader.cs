namespace Orvia;

/// <summary>
/// Restarting the game from the local save, as the world service does. It stands in for the world
/// service until that lands; its one owner is the migration re-run
/// (<see cref="GameStateService.RetriggerMigration(int)"/>), and the world service registers itself
/// under it in the service registry.
/// </summary>
public interface ILocalSaveReloader
{
    void ForceReloadWithLocalSave();
}
