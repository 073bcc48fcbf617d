using System.Diagnostics;
using System.Globalization;
using Vantor;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// A save and a load of the running late game as the game does them: a save gathers every data source
/// into one document and writes it to the local store and to the cloud store (the time until each store's
/// call returns); a load reads the local store's file, hands it to every source and rebuilds the
/// airport's models from the loaded state. Run last: the load replaces the game state the screens show.
/// </summary>
internal static class GameSaveLoad
{
    public readonly record struct Figures(double SaveMs, double LoadMs, bool Stored, bool Loaded, int SaveCharacters);

    public static Figures? Measure(int runs = 5)
    {
        if (!SaveSystem.exists || SaveSystem.instance is not { localDataStore: { } local } system) return null;
        var saves = new double[runs];
        var loads = new double[runs];
        var stored = true;
        var loaded = true;
        PersistentData? document = null;
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            document = system.AggregatePersistentDataFromSources();
            if (document is null) return null;
            stored &= local.StoreData(document);
            stored &= system.cloudDataStore?.StoreData(document) ?? true;
            saves[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var read = local.GetStoredData();
            loaded &= read is not null && system.Load(read) == PersistentLoadResolution.successful;
            if (GameStateService.exists) GameStateService.instance!.InitializeLoadedAirport();
            loads[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var characters = local is BaseDataStore packer && document is not null ? packer.SerializeAndPackage(document).Length : 0;
        return new Figures(Median(saves), Median(loads), stored, loaded, characters);
    }

    public static void Report(TextWriter output, Figures? figures)
    {
        if (figures is not { } f)
        {
            output.WriteLine("save / load: no save system with a local store was running");
            return;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"save (every source, local and cloud store) median {f.SaveMs:0.0} ms{(f.Stored ? "" : " (a store failed)")}; load (local file, every source, airport models rebuilt) median {f.LoadMs:0.0} ms{(f.Loaded ? "" : " (the load did not take)")}; {f.SaveCharacters:N0} characters saved"));
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
