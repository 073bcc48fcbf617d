using System.Diagnostics;
using System.Globalization;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Benchmarks.Shop;

/// <summary>
/// The engine's work from a tap on the Shop tab to the shop's first frame, headless (the drawing is not
/// counted): the real game booted from a fresh data folder, its catalogue grown by at least 30 tiles, the
/// shop opened and closed again and again. Every opening must show a tile for each item its sections list. Prints the median opening as "shop-open: &lt;ms&gt; ms".
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- shop-open [openings] [gachapon]</c>;
/// with "gachapon" the tiles added are packs with their widgets and odds.
/// </summary>
internal static class ShopOpenMeasurement
{
    public const string Mode = "shop-open";
    public const int Tiles = 30;
    private const int Warmups = 5;

    public static int Run(string[] args)
    {
        var openings = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 30;
        // "gachapon" grows the shop with packs, each tile with its card, rarity and chance widgets and its odds tooltip.
        var packs = args.Length > 2 && args[2] == "gachapon";
        using var host = new HeadlessHost();
        if (!BenchMainScreen.Boot(host, "orvia-shop-bench-")) return 1;
        GrowCatalogue(packs ? "Gachapon" : "Upgrade");
        var tiles = 0;
        var times = new List<double>();
        for (var i = 0; i < Warmups + openings; i++)
        {
            var start = Stopwatch.GetTimestamp();
            UINavigator.OpenShopScreen(null, BottomBarTemplate.ShopTabID, null);
            host.RunFrame();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= Warmups) times.Add(elapsed);
            var shown = EngineObject.FindObjectsOfType<ShopItemView>().Count(v => v.categoryView is not null);
            // The sections' own lists say how many tiles the shop holds (offers and sections beyond the grown
            // catalogue among them), not a figure of ours.
            tiles = EngineObject.FindObjectsOfType<ShopCategoryView>().Sum(ListedTiles);
            if (shown != tiles || tiles < Tiles)
            {
                Console.WriteLine($"the shop showed {shown} tiles instead of {tiles}");
                return 1;
            }
            Vantor.UISystem.instance!.DespawnID(UIConstants.screen_shop);
            host.RunUntil(() => Vantor.UISystem.instance!.GetEntityByID(UIConstants.screen_shop) is null, 300);
        }
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"openings: {times.Count}, tiles: {tiles}, fastest {times[0]:0.0} ms, slowest {times[^1]:0.0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"shop-open: {times[times.Count / 2]:0.0} ms"));
        host.Runtime.Shutdown();
        return 0;
    }

    /// <summary>The tiles a section's data lists: the staff section's rotation slots, any other its category's items.</summary>
    private static int ListedTiles(ShopCategoryView section) =>
        section is StaffShopCategoryView staff ? staff.CreateShopItems().Count() : section.GetShopItemModels().Count();

    /// <summary>Copies of the catalogue's time warps and stars until its categories list 30 items.</summary>
    private static void GrowCatalogue(string category)
    {
        var settings = ShopSystem.instance!.settings!;
        int Visible() => settings.categories.Sum(c => ShopSystem.instance!.GetVisibleItems(c.name!).Count());
        var source = settings.categories.First(c => c.name == category);
        for (var copy = 0; Visible() < Tiles; copy++)
        {
            var item = source.items[copy % source.items.Count].CopyForOffer();
            item.name += "_bench" + copy;
            item.sortingIndex = 10 + copy;
            item.Prepare();
            source.items.Add(item);
        }
    }
}
