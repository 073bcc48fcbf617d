using Engine.Device;

namespace TestSupport;

/// <summary>
/// A fresh persistent data folder and device settings store for one test, so saves, settings and
/// ids never touch the machine's own or another test's. The folder is deleted when disposed.
/// </summary>
public sealed class TemporaryDataFolder : IDisposable
{
    public TemporaryDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orvia-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        ApplicationInfo.PersistentDataPath = Path;
        DeviceSettings.Shared = new DeviceSettings(System.IO.Path.Combine(Path, DeviceSettings.DefaultFileName));
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A file still open elsewhere keeps the folder; it lies in the temporary folder.
        }
    }
}
