namespace Vantor.Cloud;

/// <summary>Decides a save conflict between the local game and another account's cloud game.</summary>
public interface ICloudConflictResolver
{
    /// <summary>Decides, now or later, and calls the callback exactly once.</summary>
    void ResolveCloudConflict(CloudConflictResolutionCallback callback);

    /// <summary>Restarts the game so the save is loaded afresh.</summary>
    void ResetGame();
}
