using Engine.Device;
using Engine.Diagnostics;
using Vantor;

// Saves through the local save store in a loop until killed, so a test can kill it at any point
// of a write. Each save is whole when every entry carries its save number; the number of each
// finished save is printed after the store returns.
if (args.Length != 1)
{
    Console.Error.WriteLine("Usage: SaveLoopChild DATA_FOLDER");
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
