using Engine.Device;

namespace Window.Tests;

/// <summary>
/// A throwaway data folder for one test: the persistent data path and the device settings point into
/// it until disposed, so no run reads or writes the machine's own folder or an earlier test's stored ids.
/// </summary>
internal sealed class TemporaryAppData : IDisposable
{
    private readonly string previousPath = ApplicationInfo.PersistentDataPath;
    private readonly DeviceSettings previousSettings = DeviceSettings.Shared;

    public TemporaryAppData(string name)
    {
        Folder = Path.Combine(Path.GetTempPath(), $"orvia-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        ApplicationInfo.PersistentDataPath = Folder;
        DeviceSettings.Shared = new DeviceSettings(Path.Combine(Folder, DeviceSettings.DefaultFileName));
    }

    public string Folder { get; }

    public void Dispose()
    {
        ApplicationInfo.PersistentDataPath = previousPath;
        DeviceSettings.Shared = previousSettings;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { /* a file still open is left to the temp cleaner */ }
    }
}
