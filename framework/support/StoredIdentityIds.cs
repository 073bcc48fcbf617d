using Engine.Device;

namespace Vantor;

/// <summary>
/// Reads the player's ids where the identity store keeps them, in the stored device settings under
/// "Identity:" and the id kind. Stands in for the identity store's own reader for the help desk and
/// the crash reporter until that store is part of the framework.
/// </summary>
public static class StoredIdentityIds
{
    public const string SettingPrefix = "Identity:";
    public const string CloudUserID = "cloudUserID";

    /// <summary>Announced with "kind" and "value" whenever one of the ids changes.</summary>
    public const string MESSAGE_ID_CHANGED = "Identity:idChanged";

    public static string? GetID(string kind)
    {
        var value = DeviceSettings.Shared.GetString(SettingPrefix + kind);
        return value.Length == 0 ? null : value;
    }
}
