/*
 * Measures how long five tiles take to spawn their time-warp predictions. Run assembles only a
 * small game state by hand, then loops: spawn on all the tiles, check one prediction, destroy what
 * was spawned, run a frame. GameState.current and CurrentAirport.instance are static and are
 * pointed at the bench airport before the first tile spawns. The result is 0 after the figures are
 * printed, or 1 as soon as a prediction is unusable.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Benchmarks.Shop;

/// <summary>
/// The predictions of five time-warp tiles (1 h to 24 h) at a bench airport of 40 facilities and 20 aircraft,
/// headless: each tile's cash and customer simulation and its two reward widgets. Prints the median of the
/// five tiles together as "warp-predictions: &lt;ms&gt; ms".
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- warps [runs]</c>.
/// </summary>
internal static class WarpPredictionMeasurement
{
    public const string Mode = "warps";
    /// <summary>
    /// Rounds run before recording starts, so that JIT compilation and first-use costs stay out of
    /// the figures.
    /// </summary>
    private const int Warmups = 20;
    private static readonly double[] Hours = [1, 2, 4, 8, 24];

    public static int Run(string[] args)
    {
        // args[0] is the mode; a missing, unreadable, zero or negative count falls back to 200.
        var runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 200;
        using var host = new HeadlessHost(new Vector2(540, 960));
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        GameState.current = new GameState();
        new SceneObject(nameof(SystemLoader)).AddComponent<SystemLoader>();
        new SceneObject(nameof(Orvia.Economy.OrviaRewardSystem)).AddComponent<Orvia.Economy.OrviaRewardSystem>().InitializeSystem();
        var airport = BenchAirport.Create("bench", facilities: 40, aircraft: 20);
        GameState.current.currentAirport = airport;
        CurrentAirport.instance = airport;

        var canvas = UIObject.Create("Tiles");
        canvas.AddComponent<Canvas>();
        // Tiles keep the order of Hours, since the timed loop pairs tiles[t] with Hours[t].
        var tiles = Hours.Select(h =>
        {
            var decorator = UIObject.Create("Predictions " + h, canvas).AddComponent<TimeWarpPredictionSpawner>();
            decorator.SetUpContainer();
            decorator.spawner = ShopRewardChips.Spawner(1f);
            return decorator;
        }).ToList();

        var times = new List<double>();
        for (var i = 0; i < Warmups + runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            // Hours become seconds here: the 24-hour tile asks for 86,400.
            for (var t = 0; t < tiles.Count; t++) tiles[t].SpawnPredictionsForTimeWarp(Hours[t] * 3600);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= Warmups) times.Add(elapsed);
            // Checked after the clock is read, so it costs the figure nothing. NaN fails the first
            // test, infinity the second.
            var (cash, _) = TimeWarpPredictionSpawner.Predict(airport, 24 * 3600);
            if (!(cash > 0) || !double.IsFinite(cash))
            {
                Console.WriteLine($"the 24-hour warp predicts {cash} cash");
                return 1;
            }
            // Empties each tile so that the next round spawns from the same start; ToList keeps
            // the loop on a copy while children are destroyed.
            foreach (var tile in tiles)
                foreach (var child in tile.SceneObject.Children.ToList()) EngineObject.Destroy(child);
            host.RunFrame(0);
        }
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"runs: {times.Count}, tiles: {tiles.Count}, facilities: {airport.facilities.Count}, fastest {times[0]:0.000} ms, slowest {times[^1]:0.000} ms"));
        // The median is the upper middle value for an even count: times[100] of 200.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warp-predictions: {times[times.Count / 2]:0.000} ms"));
        host.Runtime.Shutdown();
        return 0;
    }
}
