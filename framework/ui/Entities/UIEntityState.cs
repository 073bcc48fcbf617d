namespace Vantor;

/// <summary>Where an entity is in its life; see <see cref="UIEntityController"/>.</summary>
public enum UIEntityState
{
    invalid = 0,
    waitingToSpawn = 1,
    spawning = 2,
    visible = 3,
    hidden = 4,
    despawning = 5,
    destroyed = 6,
}
