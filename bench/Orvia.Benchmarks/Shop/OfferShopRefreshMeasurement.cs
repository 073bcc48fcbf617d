/*
 * Boots the game headless, swaps its offers for ten generated ones and times repeated passes over
 * the shop. Refresh is both the work being timed and the source of the counts that Run checks
 * first, so a shop that hides some of the offers ends with exit code 1 instead of a misleading
 * time. The offer, shop and purchase systems are reached through static instances, so Boot has to
 * succeed before any of them is used. Part then times pieces of the same work separately for a
 * breakdown.
 */
using System.Diagnostics;
using System.Globalization;
using System.Xml;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;
using Vantor.Offers;

namespace Orvia.Benchmarks.Shop;

/// <summary>
/// One shop refresh with the offer service full: the real game booted from a fresh data folder, 10 offers
/// held, each with 6 requirements (one "DontShowIfCategoryActive", one global "ShopItemRequirement" that
/// asks the whole shop again, and four time rules), each selling a purchasable and a shop item. A refresh
/// reads every category's visible items and looks up 50 offer purchasables. The target is under 1 ms;
/// prints the median as "offer-shop-refresh: &lt;ms&gt; ms".
/// Run by hand: <c>dotnet run -c Release --project bench/Orvia.Benchmarks -- offer-shop-refresh [refreshes]</c>.
/// </summary>
internal static class OfferShopRefreshMeasurement
{
    public const string Mode = "offer-shop-refresh";
    public const int OfferCount = 10;
    public const int Lookups = 50;
    private const int Warmups = 20;

    public static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count becomes 200, so the list of times is never
        // empty when its first, last and middle entries are read.
        var refreshes = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 200;
        using var host = new HeadlessHost();
        if (!BenchMainScreen.Boot(host, "orvia-offer-bench-")) return 1;
        var service = OfferService.instance!;
        // The predicate matches every offer, so none left from the boot can upset the check below
        // for exactly ten.
        service.RevokeOffers(_ => true);
        for (var i = 0; i < OfferCount; i++) service.AddOffer(BenchOffer(i));
        var categories = ShopSystem.instance!.settings!.categories.Select(c => (HashedString)c.name!).ToList();
        var shown = Refresh(categories);
        // An offer can be active while its item stays hidden, so both numbers must be ten.
        if (service.GetActiveOffers().Count() != OfferCount || shown.offerItems != OfferCount)
        {
            Console.WriteLine($"{service.GetActiveOffers().Count()} offers active and {shown.offerItems} of their items shown instead of {OfferCount}");
            return 1;
        }
        var times = new List<double>();
        for (var i = 0; i < Warmups + refreshes; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Refresh(categories);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // With the default count the loop makes 220 passes and drops the first 20, which
            // leaves 200 times.
            if (i >= Warmups) times.Add(elapsed);
        }
        times.Sort();
        // Each part is timed alone after the main loop, so the parts need not add up to the
        // refresh time. Count() walks each sequence to its end, which keeps lazily done work
        // inside the measurement. The catalogue item is the one that every bench offer's
        // ShopItemRequirement names.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"parts: {Part(() => { foreach (var c in categories) ShopSystem.instance!.GetVisibleItems(c).Count(); }):0.000} ms items, {Part(() => { for (var i = 0; i < Lookups; i++) PurchaseSystem.instance!.GetPurchasable("bench_offer_" + i % OfferCount); }):0.000} ms look-ups, {Part(() => service.GetActiveOffers().Count()):0.000} ms active offers, {Part(() => ShopSystem.instance!.GetShopItemModel("Diamonds.diamonds_medium")!.IsVisible()):0.000} ms one catalogue item"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"refreshes: {times.Count}, items shown: {shown.items}, fastest {times[0]:0.000} ms, slowest {times[^1]:0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"offer-shop-refresh: {times[times.Count / 2]:0.000} ms"));
        host.Runtime.Shutdown();
        return 0;
    }

    /// <summary>
    /// Takes the median of 200 calls whatever the refresh count is, so a few slow first calls
    /// hardly move the result.
    /// </summary>
    private static double Part(Action part)
    {
        var times = new List<double>();
        for (var i = 0; i < 200; i++)
        {
            var start = Stopwatch.GetTimestamp();
            part();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        times.Sort();
        // For an even count this is the upper of the two middle values: index 100 of 200.
        return times[times.Count / 2];
    }

    private static (int items, int offerItems) Refresh(List<HashedString> categories)
    {
        var items = 0;
        var offerItems = 0;
        foreach (var category in categories)
        {
            foreach (var item in ShopSystem.instance!.GetVisibleItems(category))
            {
                items++;
                // An item without a name compares as null, not true, so it counts as shown but not
                // as an offer's item.
                if (item.name?.StartsWith("bench_offer_", StringComparison.Ordinal) == true) offerItems++;
            }
        }
        for (var i = 0; i < Lookups; i++)
        {
            // The index wraps at ten, so 50 look-ups ask for each offer's purchasable five times.
            // A miss throws, because timing failed look-ups would measure different work.
            if (PurchaseSystem.instance!.GetPurchasable("bench_offer_" + i % OfferCount) is null) throw new InvalidOperationException("an offer purchasable was not found");
        }
        return (items, offerItems);
    }

    /// <summary>
    /// One id ties the parts together: index 3 gives the offer and its purchasable the id
    /// bench_offer_3, and the shop item Bundles.bench_offer_3. Refresh relies on that prefix both
    /// to count items and to look up purchasables, so change it in all places at once.
    /// </summary>
    private static Offer BenchOffer(int index)
    {
        var id = "bench_offer_" + index;
        var document = new XmlDocument { XmlResolver = null };
        // The category key differs for each offer, and never_given matches none of them, so the
        // bench offers do not hide one another through DontShowIfCategoryActive.
        document.LoadXml($"""
            <Offer id="{id}" orcID="bench" canOverwrite="true">
              <Category key="bench_{index}" />
              <Requirements>
                <DontShowIfCategoryActive key="never_given" />
                <ShopItemRequirement id="Diamonds.diamonds_medium" scope="global" visible="true" />
                <NoEarlierThanAbsolute date="01/01/2000 00:00:00" />
                <NoLaterThanAbsolute date="01/01/2100 00:00:00" />
                <NoEarlierThanRelative time="00:00:00" />
                <NoLaterThanRelative time="3.00:00:00" />
              </Requirements>
              <PurchasableFactory id="{id}">
                <Awardable kind="currency" quantity="10"><Component value="diamonds" /></Awardable>
                <FreeCost />
              </PurchasableFactory>
              <ShopItemFactory id="Bundles.{id}">
                <Override purchasableID="{id}" prefabID="shop_item_bundle" />
                <SyncTimeRulesWithOffer />
              </ShopItemFactory>
            </Offer>
            """);
        return new Offer(document.DocumentElement!);
    }
}
