using Vantor.Cloud;

namespace Vantor.Tests.Cloud;

/// <summary>The login system with its save-system calls recorded, for the flows that lock and save.</summary>
public class RecordingLoginSystem : CloudAuthenticationSystem
{
    public readonly HashSet<string> locks = [];
    public readonly List<string> calls = [];

    protected override void LockSaveAndLoad(string lockName)
    {
        locks.Add(lockName);
        calls.Add("lock " + lockName);
    }

    protected override void UnlockSaveAndLoad(string lockName)
    {
        locks.Remove(lockName);
        calls.Add("unlock " + lockName);
    }

    protected override void SaveGame(string reason, bool forceCloudWrite) => calls.Add($"save {reason} force={forceCloudWrite}");

    protected override void ClearLocalSave() => calls.Add("clear local");
}

/// <summary>A resolver that answers what the test says, at once or when told.</summary>
public sealed class ScriptedResolver : ICloudConflictResolver
{
    public CloudConflictResolution? answer;
    public bool userInvoked = true;
    public bool throwOnAsk;
    public CloudConflictResolutionCallback? pending;
    public int asked;
    public int resets;

    public void ResolveCloudConflict(CloudConflictResolutionCallback callback)
    {
        asked++;
        if (throwOnAsk) throw new InvalidOperationException("resolver broke");
        if (answer is { } resolution) callback(resolution, userInvoked);
        else pending = callback;
    }

    public void ResetGame() => resets++;
}
