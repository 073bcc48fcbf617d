using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Orvia.Analytics;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Benchmarks.Analytics;

/// <summary>
/// The analytics work of a purchase, in the real game booted headless with every consumer and stand-in the app
/// attaches: facility levels bought by taps on the main screen's buy buttons and staff ranks trained as the staff
/// screen's upgrade button trains them. While they are bought, every message the game's analytics observer
/// listens to is recorded per purchase; the recorded messages of each purchase are then delivered to the observer
/// alone, round after round, so the figure is the observer's share (its handlers, the analytics service's fan-out
/// to every consumer, the publisher's calls and the stand-ins' writes) without the purchase's own work.
/// Prints the median purchase's time and bytes allocated for each kind.
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- purchase-analytics [levels] [staff-ranks] [rounds]</c>.
/// </summary>
internal static class PurchaseAnalyticsMeasurement
{
    public const string Mode = "purchase-analytics";

    /// <summary>Keeps a copy of every message the analytics observer hears, in the list of the purchase under way.</summary>
    private sealed class MessageRecorder : IMessageObserver
    {
        public List<(HashedString name, SmartDictionary parameters)>? current;

        public void Listen(IEnumerable<HashedString> names)
        {
            foreach (var name in names)
                Messenger.RegisterObserver(name, this, parameters => current?.Add((name, new SmartDictionary(parameters))));
        }
    }

    public static int Run(string[] args)
    {
        var levels = Count(args, 1, 1000);
        var ranks = Count(args, 2, 100);
        var rounds = Count(args, 3, 5);
        using var host = new HeadlessHost();
        if (!BenchMainScreen.Boot(host, "orvia-purchase-bench-")) return 1;
        if (OrviaAnalyticsObserver.instance is not { } observer)
        {
            Console.WriteLine("the game has no analytics observer");
            return 1;
        }
        OpenTheAirport();
        host.RunFrames(10);
        var recorder = new MessageRecorder();
        recorder.Listen(Messenger.MessagesObservedBy(observer));

        var levelPurchases = BuyLevelsByTap(host, recorder, levels);
        if (levelPurchases is null) return 1;
        var rankPurchases = TrainStaff(recorder, ranks);
        if (rankPurchases is null) return 1;
        Messenger.RemoveObserver(recorder);

        var (levelTime, levelBytes) = Replay(observer, levelPurchases, rounds);
        var (rankTime, rankBytes) = Replay(observer, rankPurchases, rounds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{levelPurchases.Count} facility levels by tap, {rankPurchases.Count} staff ranks; messages the observer heard a purchase: {Mean(levelPurchases):0.0} and {Mean(rankPurchases):0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"purchase-analytics: {levelTime:0.000} ms a facility level, {levelBytes} B allocated; {rankTime:0.000} ms a staff rank, {rankBytes} B allocated"));
        host.Runtime.Shutdown();
        return 0;
    }

    /// <summary>
    /// A player well into the home airport, unmeasured: at its top rank, every facility open and the managers the
    /// facilities' later ranks ask for hired, so a thousand levels are there to buy.
    /// </summary>
    private static void OpenTheAirport()
    {
        var airport = GameState.current.currentAirport!;
        airport.rank = (airport.model!.ranks?.Count ?? 1) - 1;
        foreach (var facility in airport.model.facilities ?? [])
        {
            foreach (var rank in facility.ranks)
                if (!HashedString.IsNullOrEmpty(rank.requiredStaff))
                    airport.staffRanks[rank.requiredStaff!] = Math.Max(airport.staffRanks.GetValueOrDefault(rank.requiredStaff!), rank.requiredStaffRank);
            GameState.current.AddCurrency(AirportCurrency.cash, 1e15);
            if (airport.CanOpenFacility(facility.id)) airport.OpenFacility(facility.id);
        }
    }

    private static int Count(string[] args, int at, int fallback) =>
        args.Length > at && int.TryParse(args[at], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    private static double Mean(List<List<(HashedString, SmartDictionary)>> purchases) => purchases.Average(p => p.Count);

    /// <summary>Taps a buy button that can buy, the wallet topped up first; a facility at the end of its rank is ranked up unrecorded.</summary>
    private static List<List<(HashedString, SmartDictionary)>>? BuyLevelsByTap(HeadlessHost host, MessageRecorder recorder, int levels)
    {
        var purchases = new List<List<(HashedString, SmartDictionary)>>();
        var state = GameState.current;
        while (purchases.Count < levels)
        {
            state.AddCurrency(AirportCurrency.cash, 1e15);
            state.AddCurrency(AirportCurrency.customer, 1e15);
            foreach (var facility in state.currentAirport!.generators)
                if (facility.areNextRankConditionsMet && !facility.isMaxRank) facility.UpgradeRank();
            host.RunFrame();
            var buyable = EngineObject.FindObjectsOfType<OwnedFacilityView>().Where(view =>
            {
                view.RefreshCosts();
                return view is { controller: { isMaxLevel: false }, buyLevelButton: { Interactable: true } button } && button.SceneObject.ActiveInHierarchy;
            }).ToList();
            if (buyable.Count == 0)
            {
                Console.WriteLine($"no facility card could buy a level after {purchases.Count} levels");
                return null;
            }
            // The list scrolls as a player scrolls it to the next card that can buy.
            if (!buyable.Any(view => OnScreen(host, view.buyLevelButton!.SceneObject)))
            {
                ScrollTo(buyable[0]);
                host.RunFrames(2);
            }
            var card = buyable.FirstOrDefault(view => OnScreen(host, view.buyLevelButton!.SceneObject));
            if (card?.controller is not { } bought)
            {
                Console.WriteLine($"no facility card that could buy a level was on the screen after {purchases.Count} levels");
                return null;
            }
            var before = bought.level;
            var messages = new List<(HashedString, SmartDictionary)>();
            recorder.current = messages;
            if (!host.Tap(card.buyLevelButton!.SceneObject)) return null;
            recorder.current = null;
            if (bought.level <= before)
            {
                Console.WriteLine($"a tap on {bought.id}'s buy button bought nothing");
                return null;
            }
            purchases.Add(messages);
        }
        return purchases;
    }

    private static void ScrollTo(OwnedFacilityView card)
    {
        var screen = EngineObject.FindFirstObjectOfType<MainScreenView>();
        if (screen?.scrollRect?.Content?.SceneObject is not { } content) return;
        var row = card.SceneObject;
        while (row.Parent is { } parent && parent != content) row = parent;
        screen.OnScrollMainScreen(content.ToList().IndexOf(row));
    }

    /// <summary>The main screen's list scrolls: only a button whose whole rectangle lies in its viewport can be tapped.</summary>
    private static bool OnScreen(HeadlessHost host, SceneObject button)
    {
        var screen = EngineObject.FindFirstObjectOfType<MainScreenView>();
        if (button.GetRectTransform() is not { } rect || screen?.scrollRect?.ViewRect is not { } viewport) return false;
        var shown = viewport.WorldRect;
        var area = rect.WorldRect;
        return shown.Contains(new System.Numerics.Vector2(area.X, area.Y)) && shown.Contains(new System.Numerics.Vector2(area.XMax - 1, area.YMax - 1))
            && area.XMax <= host.Runtime.ScreenSize.X && area.YMax <= host.Runtime.ScreenSize.Y;
    }

    /// <summary>
    /// Staff members owned and given their cards and currency, each trained rank after rank as the upgrade button
    /// trains them. The home airport's staff have fewer ranks than a hundred in all: one at its top rank starts
    /// again from its first (unmeasured), as a second airport's staff would.
    /// </summary>
    private static List<List<(HashedString, SmartDictionary)>>? TrainStaff(MessageRecorder recorder, int ranks)
    {
        var purchases = new List<List<(HashedString, SmartDictionary)>>();
        var airport = GameState.current.currentAirport!;
        var staff = airport.model!.workerModels!.Values.Where(w => w.ranks.Count > 1).ToList();
        if (staff.Count == 0)
        {
            Console.WriteLine("the airport has no staff to train");
            return null;
        }
        for (var i = 0; purchases.Count < ranks; i++)
        {
            var worker = staff[i % staff.Count];
            airport.staffCardWallet[worker.id!] = 1e6;
            if (airport.GetWorkerRank(worker.id!) >= worker.ranks.Count - 1) airport.staffRanks[worker.id!] = 0;
            GameState.current.AddCurrency(AirportCurrency.upgrade, 1e9);
            var messages = new List<(HashedString, SmartDictionary)>();
            recorder.current = messages;
            var trained = GameplayDataSystem.instance!.UpgradeWorkerRank(worker, Guid.NewGuid().ToString());
            recorder.current = null;
            if (!trained)
            {
                Console.WriteLine($"{worker.id} could not be trained");
                return null;
            }
            purchases.Add(messages);
        }
        return purchases;
    }

    /// <summary>Each purchase's messages delivered to the observer alone, every round; the median purchase's milliseconds and bytes.</summary>
    private static (double ms, long bytes) Replay(OrviaAnalyticsObserver observer, List<List<(HashedString name, SmartDictionary parameters)>> purchases, int rounds)
    {
        var times = new List<double>();
        var bytes = new List<long>();
        // The first round only warms up the handlers' code.
        for (var round = 0; round <= rounds; round++)
        {
            foreach (var purchase in purchases)
            {
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                foreach (var (name, parameters) in purchase) Messenger.DispatchTo(observer, name, parameters);
                var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (round == 0) continue;
                times.Add(elapsed);
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
            }
        }
        times.Sort();
        bytes.Sort();
        return (times[times.Count / 2], bytes[bytes.Count / 2]);
    }
}
