using Engine.Device;

namespace Vantor.Testing;

/// <summary>The platforms a group's allow list names, numbered as the test data writes them.</summary>
public enum ABPlatform
{
    unknown = 0,
    editor = 1,
    iOS = 2,
    android = 3,
    macOS = 4,
    windows = 5,
    linux = 6,
    webGL = 7,
}

/// <summary>Facts about the player that decide which groups may be assigned.</summary>
public class PlayerInfo
{
    public bool IsNewPlayer;
    public bool IsUpdatedUser;
    public ABPlatform Platform;

    public static ABPlatform CurrentPlatform => ApplicationInfo.Platform switch
    {
        DevicePlatform.Linux => ABPlatform.linux,
        DevicePlatform.Windows => ABPlatform.windows,
        DevicePlatform.OSX => ABPlatform.macOS,
        _ => ABPlatform.unknown,
    };
}
