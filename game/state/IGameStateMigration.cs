namespace Orvia;

/// <summary>
/// The save migration, as the game-state loaders hand over to it: the conversion of old airport
/// records before they are initialised, and what runs once every system has started. It reads
/// <see cref="GameStateService.saveToMigrate"/> and <see cref="GameStateService.migrationRewards"/>.
/// The migration registers itself in the service registry under this interface.
/// </summary>
public interface IGameStateMigration
{
    /// <summary>Converts an airport saved by game versions 1.0 to 1.3.0 (save formats 20 to 23).</summary>
    void Preprocess_1_2_0_Airport(AirportController airport);

    /// <summary>Converts an airport saved by game versions 1.3.1 to 1.11 (save formats 24 to 34).</summary>
    void Preprocess_1_12_0_Airport(AirportController airport);

    /// <summary>Brings the live game state, loaded from an older format, up to the current one.</summary>
    void Migrate();

    /// <summary>Compensates the player for a save too old to read, which was cleared.</summary>
    void CompensateClearedSave();
}
