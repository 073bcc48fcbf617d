using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Benchmarks.Debug;

/// <summary>
/// The developer menu as the game builds it, open on an actions panel of 150 rows in 10 categories, run
/// headless: a filter typed into its field a keystroke at a time and taken back again. Prints the median
/// time a keystroke takes to filter and restripe the rows, and with the next frame's layout and drawing.
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- debug-filter [rounds]</c>.
/// </summary>
internal static class DebugFilterMeasurement
{
    public const string Mode = "debug-filter";
    private const int Categories = 10;
    private const int RowsPerCategory = 15;

    // Typed and then taken back: filters that keep most rows, a few and none.
    private static readonly string[] Keystrokes = ["g", "gi", "giv", "give", "give ", "give g", "give go", "give gol", "give gold", "give go", "give", "gi", "g", ""];

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 200;
        using var host = new HeadlessHost(new Vector2(540, 960));
        var canvas = UIObject.Create("Debug Bench");
        canvas.AddComponent<Canvas>();
        canvas.RequireRectTransform().SizeDelta = new Vector2(540, 960);
        var menu = DebugMenuTemplate.Build(canvas, null);
        string[] nouns = ["Gold", "Gems", "Cash", "Cards", "Fuel", "Crew", "Gates", "Boost", "Event", "Mail", "Stars", "Keys", "Tickets", "Time", "Rank"];
        for (var c = 0; c < Categories; c++)
            for (var r = 0; r < RowsPerCategory; r++)
                menu.AddAction($"Category {c}", $"{(r % 3 == 0 ? "Give" : "Take")} {nouns[r]} {c}", () => { });
        menu.isUIVisible = true;
        host.RunFrames(3);

        var field = menu.filterInput!;
        var filterOnly = new List<double>();
        var withFrame = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            foreach (var text in Keystrokes)
            {
                var start = Stopwatch.GetTimestamp();
                field.Text = text;
                filterOnly.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                host.RunFrame();
                withFrame.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        var rows = menu.FindPanel<ActionPanel>(null)!.categories.Values.Sum(v => v.entries.Count);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"debug-filter-rows: {rows}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"debug-filter: {Median(filterOnly):0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"debug-filter-frame: {Median(withFrame):0.000} ms"));
        host.Runtime.Shutdown();
        return 0;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
