using System.Globalization;
using System.Security.Cryptography;
using Engine.Device;

namespace Vantor;

/// <summary>
/// The player's ids by kind: this installation's id, the backend account id and the last non-empty
/// one are stored device settings ("Identity:" + kind); the run's session id lives in memory.
/// Every change is announced as "Identity:idChanged" with "kind" and "value". Made ids come from
/// the system's cryptographic generator. The device id is the login's secret: it is a random value
/// of this installation, and nothing here logs it.
/// </summary>
public static class Identity
{
    public const string KIND_DEVICE_ID = "deviceID";
    public const string KIND_CLOUD_USER_ID = "cloudUserID";
    public const string KIND_LAST_NONNULL_CLOUD_USER_ID = "lastNonNullCloudUserID";
    public const string KIND_SESSION_ID = "sessionID";
    public const string SETTINGS_KEY_PREFIX = "Identity:";

    public static readonly HashedString MESSAGE_ID_CHANGED = "Identity:idChanged";
    public static readonly HashedString PARAM_KIND = "kind";
    public static readonly HashedString PARAM_VALUE = "value";

    private static readonly Dictionary<HashedString, string?> nonPersistentIDs = [];

    /// <summary>The stored device settings the persistent ids live in.</summary>
    private static DeviceSettings settings => DeviceSettings.Shared;

    public static string deviceID
    {
        get => GetLocalPersistentID(KIND_DEVICE_ID, IdType.randomGUID)!;
        set => SetLocalPersistentID(KIND_DEVICE_ID, value);
    }

    /// <summary>The backend account id; null until a login set one. Setting a non-empty id also sets <see cref="lastNonNullCloudUserID"/>.</summary>
    public static string? cloudUserID
    {
        get => GetLocalPersistentID(KIND_CLOUD_USER_ID);
        set
        {
            SetLocalPersistentID(KIND_CLOUD_USER_ID, value);
            if (!string.IsNullOrEmpty(value)) lastNonNullCloudUserID = value;
        }
    }

    public static string? lastNonNullCloudUserID
    {
        get => GetLocalPersistentID(KIND_LAST_NONNULL_CLOUD_USER_ID);
        set => SetLocalPersistentID(KIND_LAST_NONNULL_CLOUD_USER_ID, value);
    }

    public static string sessionID
    {
        get => GetLocalNonPersistentID(KIND_SESSION_ID, IdType.randomGUID)!;
        set => SetLocalNonPersistentID(KIND_SESSION_ID, value);
    }

    /// <summary>The kind's settings key; the known kinds' keys are constants, so asking for an id (every call to the studio backend does) makes no string.</summary>
    private static string SettingsKey(string kind) => kind switch
    {
        KIND_DEVICE_ID => SETTINGS_KEY_PREFIX + KIND_DEVICE_ID,
        KIND_CLOUD_USER_ID => SETTINGS_KEY_PREFIX + KIND_CLOUD_USER_ID,
        KIND_LAST_NONNULL_CLOUD_USER_ID => SETTINGS_KEY_PREFIX + KIND_LAST_NONNULL_CLOUD_USER_ID,
        KIND_SESSION_ID => SETTINGS_KEY_PREFIX + KIND_SESSION_ID,
        _ => SETTINGS_KEY_PREFIX + kind,
    };

    /// <summary>The stored id of the kind when its key exists (an empty text included), else the in-memory one, else null. Makes nothing.</summary>
    public static string? GetID(string kind)
    {
        var key = SettingsKey(kind);
        if (settings.HasKey(key)) return settings.GetString(key);
        return nonPersistentIDs.GetValueOrDefault(kind);
    }

    public static string? GetLocalPersistentID(string kind, IdType? createIfNew = null)
    {
        var key = SettingsKey(kind);
        var value = settings.HasKey(key) ? settings.GetString(key) : null;
        if (createIfNew is { } type && string.IsNullOrEmpty(value))
        {
            value = CreateID(type);
            SetLocalPersistentID(kind, value);
        }
        return value;
    }

    /// <summary>Stores the id (null removes it), writes the settings to disk at once and announces it, also when unchanged.</summary>
    public static void SetLocalPersistentID(string kind, string? value)
    {
        var key = SettingsKey(kind);
        if (value is null) settings.DeleteKey(key);
        else settings.SetString(key, value);
        settings.Save();
        Announce(kind, value);
    }

    public static string? GetLocalNonPersistentID(string kind, IdType? createIfNew = null)
    {
        var value = nonPersistentIDs.GetValueOrDefault(kind);
        if (createIfNew is { } type && string.IsNullOrEmpty(value))
        {
            value = CreateID(type);
            SetLocalNonPersistentID(kind, value);
        }
        return value;
    }

    public static void SetLocalNonPersistentID(string kind, string? value)
    {
        nonPersistentIDs[kind] = value;
        Announce(kind, value);
    }

    /// <summary>A new id of the form, drawn from the cryptographic generator.</summary>
    public static string CreateID(IdType type) => type switch
    {
        IdType.randomDWORD => ((uint)Draw()).ToString(CultureInfo.InvariantCulture),
        IdType.randomQWORD => ((ulong)(uint)Draw() | ((ulong)(uint)Draw() << 32)).ToString(CultureInfo.InvariantCulture),
        _ => NewGuid().ToString("D"),
    };

    /// <summary>A random (version 4) GUID from the cryptographic generator.</summary>
    public static Guid NewGuid()
    {
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes);
    }

    /// <summary>Forgets the in-memory ids, as a new process would.</summary>
    public static void ResetNonPersistentIDs() => nonPersistentIDs.Clear();

    // 0 to 2,147,483,646: the upper bound is exclusive.
    private static int Draw() => RandomNumberGenerator.GetInt32(int.MaxValue);

    private static void Announce(string kind, string? value) =>
        Messenger.Dispatch(MESSAGE_ID_CHANGED, new SmartDictionary { [PARAM_KIND] = (HashedString)kind!, [PARAM_VALUE] = value });
}
