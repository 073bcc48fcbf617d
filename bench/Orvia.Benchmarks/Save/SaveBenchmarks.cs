/*
 * Setup builds one large game in the shared GameState.current, writes it and the statistics into a
 * single document, and keeps that document, its packaged text and a stored file as input for the
 * timed methods. Package and Unpackage work in memory, while SaveToFile and LoadFromFile go
 * through the store's file. Both loads end in Read, so their times include rebuilding the objects.
 * Cleanup swaps in a new game state and deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Engine.Device;
using Orvia.Economy;
using Vantor;

namespace Orvia.Benchmarks.Save;

/// <summary>
/// A full save and a full load of a large game: ten airports of 50 facilities and 30 aircraft, a
/// wallet holding every global currency and every airport's four, and 5,000 statistics entries.
/// A save is serialise + gzip + Base64 (and the file write); a load is the reverse, up to the
/// game state and the statistics read back as objects. Targets: save under 20 ms, load under 30 ms.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const int Airports = 10;
    private const int StatisticsEntries = 5000;

    /// <summary>
    /// The GUID gives each instance its own folder, so the recursive delete in Cleanup cannot take
    /// another run's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "orvia-save-bench-" + Guid.NewGuid().ToString("N"));
    private DiskDataStore store = null!;
    private PersistentData document = null!;
    private string packaged = null!;

    [GlobalSetup]
    public void Setup()
    {
        ApplicationInfo.PersistentDataPath = folder;
        GameState.current = new GameState();
        for (var i = 0; i < Airports; i++)
        {
            var airport = BenchAirport.Create($"airport{i}", facilities: 50, aircraft: 30);
            foreach (var currency in Enum.GetValues<AirportCurrency>().Where(c => c != AirportCurrency.invalid))
                GameState.current.wallet.Change(AirportCurrencyKeys.Join(currency, airport.id!), 1e12 + i);
        }
        foreach (var currency in Enum.GetValues<Currency>()) GameState.current.wallet.Change(currency, 123456789);

        var sessions = new Dictionary<HashedString, StatSession>();
        for (var s = 0; s < 10; s++)
        {
            var session = new StatSession();
            // Each of the ten sessions gets 500 entries: session 0 goes under the lifetime key,
            // sessions 1 to 9 under airport1 to airport9.
            for (var e = 0; e < StatisticsEntries / 10; e++) session.statValues[$"stat{e}:airport{s}"] = e * 1.5;
            sessions[s == 0 ? StatSystem.COMMON_SESSION_LIFETIME : $"airport{s}"] = session;
        }

        document = new PersistentData { saveFormat = 41, saveNumber = 100, firstSaveTimestamp = DateTime.Now, lastSaveTimestamp = DateTime.Now, gameVersion = "1.14.0", deviceGUID = Identity.CreateID(IdType.randomGUID) };
        // The document is filled here, outside the timing, so Package and SaveToFile do not
        // measure WriteSessions or the SaveObject calls.
        document.SaveObject("gameState", GameState.current);
        document.SaveObject(StatSystem.SAVE_KEY_PERSISTENT_SESSIONS, StatSaveForm.WriteSessions(sessions));
        store = new DiskDataStore(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME) { compressData = true };
        packaged = store.SerializeAndPackage(document);
        // Both checks stop the run before any timing: one proves the round trip keeps all ten
        // airports, the other that the file LoadFromFile needs was written.
        if (LoadPackaged().airports.Count != Airports) throw new InvalidOperationException("The game state did not come back whole");
        if (!store.StoreData(document)) throw new InvalidOperationException("The save file could not be written to " + store.path);
        Console.WriteLine($"// Save text: {packaged.Length:N0} characters of Base64");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameState.current = new GameState();
        try
        {
            // A missing folder or a file still in use raises an IOException, which is ignored so
            // that cleaning up does not fail a finished run.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public string Package() => store.SerializeAndPackage(document);

    [Benchmark]
    public GameState Unpackage() => LoadPackaged();

    [Benchmark]
    public bool SaveToFile() => store.StoreData(document);

    [Benchmark]
    public GameState LoadFromFile() => Read(store.GetStoredData()!);

    private GameState LoadPackaged() => Read(store.UnpackageAndDeserialize<PersistentData>(packaged)!);

    private static GameState Read(PersistentData loaded)
    {
        var state = loaded.LoadObject<GameState?>("gameState", null)!;
        loaded.TryGetValue(StatSystem.SAVE_KEY_PERSISTENT_SESSIONS, out var sessions);
        // The statistics are rebuilt as part of the load being timed, although the caller only
        // gets the game state.
        StatSaveForm.ReadSessions(sessions, StatSystem.SAVE_KEY_PERSISTENT_SESSIONS);
        return state;
    }
}
