namespace Vantor.UI.PlayerSupport;

/// <summary>When a "SpawnUiEntity" action counts as done.</summary>
public enum ConsumeBehaviour
{
    onSchedule = 0,
    onSpawn = 1,
    onDespawn = 2,
}
