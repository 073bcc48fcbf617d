using Engine.Device;

namespace TestSupport;

/// <summary>
/// A fresh persistent data folder and device settings store for one test, so saves, settings and
/// ids never touch the machine's own or another test's. Disposing puts the earlier folder and
/// settings back and deletes the folder, unless it is kept for a later start to reopen. A new folder is the
/// device of a player who has answered the consent popup (see <see cref="ConsentedDevice"/>), so a game started
/// in it goes past the boot; a test about consent asks for an unanswered device.
/// </summary>
public sealed class TemporaryDataFolder : IDisposable
{
    private readonly string previousPath = ApplicationInfo.PersistentDataPath;
    private readonly DeviceSettings previousSettings = DeviceSettings.Shared;
    private readonly TempFolder folder;

    /// <param name="existing">A kept folder of an earlier start, opened again as the next run of the app would.</param>
    /// <param name="consented">Whether the player has given consent, where the folder's settings hold no answer yet.</param>
    public TemporaryDataFolder(string? existing = null, bool consented = true)
    {
        folder = new TempFolder(existing);
        ApplicationInfo.PersistentDataPath = Path;
        DeviceSettings.Shared = new DeviceSettings(System.IO.Path.Combine(Path, DeviceSettings.DefaultFileName));
        if (consented && !ConsentedDevice.HasAnswered(DeviceSettings.Shared)) ConsentedDevice.Store(DeviceSettings.Shared);
    }

    public string Path => folder.Path;

    /// <summary>Leaves the folder on disk when disposed.</summary>
    public bool keep
    {
        get => folder.keep;
        set => folder.keep = value;
    }

    public string File(string name) => folder.File(name);

    public void Dispose()
    {
        ApplicationInfo.PersistentDataPath = previousPath;
        DeviceSettings.Shared = previousSettings;
        folder.Dispose();
    }
}
