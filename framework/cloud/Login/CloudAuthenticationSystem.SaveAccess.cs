namespace Vantor.Cloud;

/// <summary>What the login needs of the save system and of the identity store; each used only when it exists.</summary>
public partial class CloudAuthenticationSystem
{
    /// <summary>The account this device knows the player by; null before the first login.</summary>
    protected virtual string? storedCloudUserID
    {
        get => Identity.cloudUserID;
        set => Identity.cloudUserID = value;
    }

    /// <summary>The account id the device has stored.</summary>
    public string? storedAccountId => storedCloudUserID;

    protected virtual void LockSaveAndLoad(string lockName)
    {
        if (!SaveSystem.exists) return;
        SaveSystem.instance!.saveLock.Add(lockName);
        SaveSystem.instance.loadLock.Add(lockName);
    }

    protected virtual void UnlockSaveAndLoad(string lockName)
    {
        if (!SaveSystem.exists) return;
        SaveSystem.instance!.saveLock.Remove(lockName);
        SaveSystem.instance.loadLock.Remove(lockName);
    }

    /// <summary>Saves the game; <paramref name="forceCloudWrite"/> writes the cloud copy past its limiter.</summary>
    protected virtual void SaveGame(string reason, bool forceCloudWrite)
    {
        if (!SaveSystem.exists) return;
        if (forceCloudWrite && SaveSystem.instance!.cloudDataStore is CloudDataStore cloud) cloud.ForceNextStore();
        SaveSystem.instance!.Save(reason);
    }

    protected virtual void ClearLocalSave()
    {
        if (SaveSystem.exists) SaveSystem.instance!.ClearLocalData();
    }
}
