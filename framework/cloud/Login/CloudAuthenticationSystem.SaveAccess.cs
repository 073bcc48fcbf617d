using Engine.Device;

namespace Vantor.Cloud;

/// <summary>
/// What the login needs of the save system and of the identity store. These members stand in for
/// SaveSystem's locks, save and local clear, and for Identity's stored account id, until those
/// land; this file is their one owner and goes when they do.
/// </summary>
public partial class CloudAuthenticationSystem
{
    public const string STORED_CLOUD_USER_ID_KEY = "Identity:cloudUserID";

    /// <summary>The device settings holding the stored account id; the shared ones when none is set.</summary>
    public DeviceSettings? identitySettings;

    /// <summary>The account this device knows the player by; null before the first login.</summary>
    protected virtual string? storedCloudUserID
    {
        get
        {
            var settings = identitySettings ?? DeviceSettings.Shared;
            return settings.HasKey(STORED_CLOUD_USER_ID_KEY) ? settings.GetString(STORED_CLOUD_USER_ID_KEY) : null;
        }
        set
        {
            var settings = identitySettings ?? DeviceSettings.Shared;
            settings.SetString(STORED_CLOUD_USER_ID_KEY, value ?? "");
            settings.Save();
        }
    }

    /// <summary>The account id the device has stored.</summary>
    public string? storedAccountId => storedCloudUserID;

    protected virtual void LockSaveAndLoad(string lockName)
    {
    }

    protected virtual void UnlockSaveAndLoad(string lockName)
    {
    }

    /// <summary>Saves the game; <paramref name="forceCloudWrite"/> writes the cloud copy past its limiter.</summary>
    protected virtual void SaveGame(string reason, bool forceCloudWrite)
    {
    }

    protected virtual void ClearLocalSave()
    {
    }
}
