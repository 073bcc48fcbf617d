namespace Orvia;

/// <summary>What a loaded save needs once every system has started.</summary>
public enum MigrationAction
{
    none = 0,

    /// <summary>The save could not be read and was cleared; the player is compensated.</summary>
    resetAndCompensate = 1,

    /// <summary>The save is of an older format; the migration brings it up to date.</summary>
    migrate = 2,
}
