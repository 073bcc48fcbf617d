namespace Engine.Device;

/// <summary>The operating system the game runs on; every one of them is a desktop here.</summary>
public enum DevicePlatform
{
    Unknown,
    Linux,
    Windows,
    OSX,
}
