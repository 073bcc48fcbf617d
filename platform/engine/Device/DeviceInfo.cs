using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>What the device says about itself: its name, model, operating system and a stable identifier.</summary>
public static class DeviceInfo
{
    /// <summary>Answered when the device has no stable identifier.</summary>
    public const string Unsupported = "n/a";

    private static string? uniqueIdentifier;

    public static string DeviceName { get; set; } = Environment.MachineName;

    public static string DeviceModel { get; set; } = $"Desktop {RuntimeInformation.OSArchitecture}";

    /// <summary>The operating system's own description, e.g. "Linux 6.8.0-45-generic #45-Ubuntu SMP …".</summary>
    public static string OperatingSystem { get; set; } = RuntimeInformation.OSDescription;

    private static string? productName;

    /// <summary>The product as support and reports name it: the application's own unless set.</summary>
    public static string ProductName
    {
        get => productName ?? ApplicationInfo.ProductName;
        set => productName = value;
    }

    /// <summary>Memory the process may use, in megabytes, as the runtime reports it.</summary>
    public static int SystemMemorySize { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Video memory in megabytes; 0 where the renderer does not report it (the desktop window).</summary>
    public static int GraphicsMemorySize { get; set; }

    /// <summary>The shader model as a number (45 for 4.5); 0 where the renderer does not report it.</summary>
    public static int GraphicsShaderLevel { get; set; }

    /// <summary>The machine's id where the system keeps one (Linux's machine-id), else <see cref="Unsupported"/>.</summary>
    public static string DeviceUniqueIdentifier
    {
        get => uniqueIdentifier ??= ReadMachineId();
        set => uniqueIdentifier = value;
    }

    private static string ReadMachineId()
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } id) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable id counts as none.
            }
        }
        return Unsupported;
    }
}
