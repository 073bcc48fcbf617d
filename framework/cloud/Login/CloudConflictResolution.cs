namespace Vantor.Cloud;

/// <summary>What happens to the two games when a link lands on another account.</summary>
public enum CloudConflictResolution
{
    useLocal = 0,
    useRemote = 1,
    abort = 2,
}

/// <summary>A resolver's answer; <paramref name="isUserInvoked"/> is true when the player chose.</summary>
public delegate void CloudConflictResolutionCallback(CloudConflictResolution resolution, bool isUserInvoked);
