using Engine.Device;
using Engine.Diagnostics;
using Platform.Services;
using Vantor;
using Vantor.Notifications;

// Saves through the local save store in a loop until killed, so a test can kill it at any point
// of a write. Each save is whole when every entry carries its save number; the number of each
// finished save is printed after the store returns.
if (args.Length == 2 && args[0] == "notifications") return NotificationLoop.Run(args[1]);
if (args.Length != 1)
{
    Console.Error.WriteLine("Usage: SaveLoopChild [notifications] DATA_FOLDER");
    return 2;
}
Log.SetSinks();
ApplicationInfo.PersistentDataPath = args[0];
var store = new DiskDataStore(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME) { compressData = true };
var number = store.GetStoredData()?.saveNumber ?? 0;
Console.Out.Flush();
while (true)
{
    number++;
    var document = new PersistentData { saveNumber = number };
    for (var i = 0; i < 200; i++)
        document.SaveObject("entry" + i, new SaveLoopEntry { number = number, filler = new string((char)('a' + i % 26), 64 + i) });
    if (!store.StoreData(document)) return 1;
    Console.WriteLine(number);
    Console.Out.Flush();
}

/// <summary>One entry of a looped save.</summary>
public sealed class SaveLoopEntry
{
    public int number;
    public string filler = "";
}

/// <summary>
/// Schedules one notification after another through the desktop stand-in and writes the pending list to the
/// device settings after each, printing the pending count once both are written.
/// </summary>
public static class NotificationLoop
{
    public static int Run(string dataFolder)
    {
        Log.SetSinks();
        ApplicationInfo.PersistentDataPath = dataFolder;
        var settings = new DeviceSettings(Path.Combine(dataFolder, DeviceSettings.DefaultFileName));
        var center = new DesktopNotificationCenter(Path.Combine(dataFolder, DesktopNotificationCenter.FileName), settings);
        var pending = NotificationStore.ReadPending(settings.GetString(NotificationService.PREFS_PENDING_NOTIFICATIONS_JSON));
        var when = new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        while (true)
        {
            var id = center.SendNotification("Come back", new string('x', 4000), when, TimeSpan.Zero, "", NotificationService.DEFAULT_CHANNEL, "absent,");
            var key = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            pending[key] = new Notification("absent") { id = key, scheduledTime = when };
            settings.SetString(NotificationService.PREFS_PENDING_NOTIFICATIONS_JSON, NotificationStore.WritePending(pending));
            settings.Save();
            Console.WriteLine(pending.Count);
            Console.Out.Flush();
        }
    }
}
