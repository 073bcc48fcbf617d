/*
 * Checks one long run through three shop sections: the bundles with an aircraft deal added by the
 * test, the aircraft tiles, and the time warps. The run first awards an aircraft, because DealOn
 * needs a flown one to offer the next rank of, and adds the offer before the shop is opened. At
 * each section a callback reads the tiles through Part, TextOf and Shown into locals. The
 * assertions come after Capture and work only on those locals, adding logged errors to some of
 * their messages.
 */
using System.Numerics;
using System.Xml;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.Offers;

namespace Window.Tests.Shop;

/// <summary>
/// The shop's sections drawn with their tile components in the game as the app starts it: an aircraft deal on a
/// flown route with its route, crew, before and after and sale timer; the aircraft tiles with their rarity and
/// whether the route is new; and the time warps in the "Speed" section.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class ShopComponentsWindowTests
{
    private const int StartFrames = 260;
    /// <summary>
    /// Has to equal the ShopItemFactory id written in DealOn, since the deal's tile is looked up by
    /// it.
    /// </summary>
    private const string DealItem = "Bundles.window_islander_deal";

    private readonly TapTargets targets = new();

    private static ShopItemView? Tile(string id) =>
        EngineObject.FindObjectsOfType<ShopItemView>().FirstOrDefault(v => v.shopItem?.id == id && v.categoryView is not null && v.SceneObject.ActiveInHierarchy);

    private static SceneObject? Part(ShopItemView? tile, string name) => tile is null ? null : Find(tile.SceneObject, name);

    /// <summary>
    /// Searches depth first and returns the first object of that name, whether or not it is active.
    /// The starting object itself is not compared, and null means no descendant has the name.
    /// </summary>
    private static SceneObject? Find(SceneObject under, string name)
    {
        foreach (var child in under)
        {
            if (child.Name == name) return child;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// The part may be hidden and still give its text, so a text alone does not prove that the
    /// player sees it; Shown answers that. A missing tile, part or label gives an empty string.
    /// </summary>
    private static string TextOf(ShopItemView? tile, string name) => Part(tile, name)?.GetComponentInChildren<Label>(true)?.Text ?? "";

    private static bool Shown(ShopItemView? tile, string name) => Part(tile, name) is { ActiveInHierarchy: true };

    private static void ScrollTo(TapScript script, string category)
    {
        script.At(() => Messenger.Dispatch(ShopScreen.MESSAGE_SCROLL_SHOP, new SmartDictionary { [ShopScreen.PARAM_CATEGORY] = category, [ShopScreen.PARAM_SMOOTH] = false }));
        script.Step(20);
    }

    /// <summary>A day-long deal on a flown aircraft's premium next rank, with two kinds of crew cards.</summary>
    private static Offer DealOn(string aircraftID, int rank)
    {
        // With no resolver the parser fetches no external resources; the document is complete as
        // written.
        var document = new XmlDocument { XmlResolver = null };
        // Doubled braces mark the inserted values in this raw string, and each &amp; becomes a
        // plain & once parsed, so the aircraft component reads as
        // aircraft=…&rank=…&isPremium=true. The time limit is one day in the
        // days.hours:minutes:seconds form. The shop item's purchasableID must match the id of the
        // PurchasableFactory above it.
        document.LoadXml($$"""
            <Offer id="window_islander_deal" orcID="window" canRemind="false">
              <Requirements>
                <NoLaterThanRelative time="1.00:00:00" />
              </Requirements>
              <PurchasableFactory id="window_islander_deal">
                <Awardable kind="aircraft" quantity="1"><Component value="aircraft={{aircraftID}}&amp;rank={{rank}}&amp;isPremium=true" /></Awardable>
                <Awardable kind="staffCard" quantity="2"><Component value="crew_prop_pilot" /></Awardable>
                <Awardable kind="staffCard" quantity="1"><Component value="crew_flight_attendant" /></Awardable>
                <SingleCurrencyCost diamonds="120" />
              </PurchasableFactory>
              <ShopItemFactory id="Bundles.window_islander_deal">
                <ShopItemCopyAppearanceFrom id="Bundles.aircraft_deal" />
                <Override purchasableID="window_islander_deal" prefabID="shop_item_bundle" sortingIndex="-30" />
                <SyncTimeRulesWithOffer />
              </ShopItemFactory>
            </Offer>
            """);
        return new Offer(document.DocumentElement!);
    }

    [SkippableFact]
    public void The_shops_sections_show_an_aircraft_deal_the_aircraft_tiles_and_the_speed_section_with_their_components()
    {
        using var window = WindowSession.Open("shop-components");
        using var log = new Engine.Diagnostics.LogCapture();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(270, 20));

        // Stops 30 steps short of the usual start; the award and the long wait after it come
        // before the shop is opened.
        script.Step(StartFrames - 30);
        // The airport flies its first aircraft, so the deal on it is an upgrade.
        script.At(() => OrviaRewardSystem.Awarder!.Award("test", "test", Guid.NewGuid().ToString(), new Awardable("aircraft", 1, null, "aircraft=islander@1_regional&rank=0")));
        // The goal it completes announces itself and goes.
        script.Step(300);
        script.At(() =>
        {
            GameState.current.wallet["diamonds"] = 500;
            // The row opens on the page after the last one seen, so -1 makes it open on page 0.
            GameState.current.lastSeenBundleIndexInShop = -1;
            // Without a flown aircraft that has a model no offer is added, and the test then fails
            // on the missing tile rather than here.
            if (GameState.current.currentAirport!.aircrafts.generators.FirstOrDefault() is { model: { } model } flown)
                OfferService.instance!.AddOffer(DealOn(flown.id!.originalString, Math.Min(flown.rawRank + 1, model.ranks.Count - 1)));
        });
        script.Step(10);
        script.Tap(() => targets.Centre(BottomBarTabs.ShownFace("Shop Tab"), "the Shop tab"));
        script.Step(60);
        ScrollTo(script, OrviaShopController.CATEGORY_BUNDLES);
        script.Step(20);
        script.Shot("shop-components-1-aircraft-deal.png");
        string route = "", crew = "", before = "", after = "", saleTime = "", caption = "", starsBefore = "", starsAfter = "", passengers = "";
        bool earnsStars = false, starsShown = false, captionShown = false;
        var debug = "";
        // The two flags expected to be false start as true and the others start as false, so a
        // reading that never took place cannot pass.
        bool ownedTag = false, newTag = true, difference = false, description = true, dealShown = false;
        script.At(() =>
        {
            var deal = Tile(DealItem);
            dealShown = deal is not null;
            // Lists each view of the Bundles section, hidden ones included, with its caption and
            // item count, to explain a failure to show the route.
            debug = string.Join(" / ", EngineObject.FindObjectsOfType<ShopItemView>().Where(v => v.categoryView?.category == "Bundles").Select(v => $"{v.shopItem?.id}:{v.SceneObject.ActiveInHierarchy}:{TextOf(v, "Route Caption")}:{v.purchasable?.items.Count}"));
            route = TextOf(deal, "Route Caption");
            crew = TextOf(deal, "Crew Tag");
            before = TextOf(deal, "Before");
            after = TextOf(deal, "After");
            saleTime = TextOf(deal, "Sale Timer");
            ownedTag = Shown(deal, "Owned Tag");
            newTag = Shown(deal, "New Route Tag");
            difference = Shown(deal, "Deal Difference");
            // What the figures count: the route's passengers, and its stars where it earns any.
            var upgraded = Part(deal, "Deal Difference")?.GetComponent<ShopItemAircraftDealDifference>()?.upgradedController;
            // The flown aircraft and the deal's upgraded one are both asked, as either may earn
            // stars; a missing one counts as earning none.
            var flown = GameState.current.currentAirport!.aircrafts.generators.FirstOrDefault();
            earnsStars = (flown?.starsPerCycle ?? 0) > 0 || (upgraded?.starsPerCycle ?? 0) > 0;
            (caption, captionShown) = (TextOf(deal, "Output Caption"), Shown(deal, "Output Caption"));
            // The localized word is fetched from the game, so the caption is compared in whatever
            // language the run uses.
            passengers = LocalizationSystem.localizer.Localize("reward_name/customer");
            (starsShown, starsBefore, starsAfter) = (Shown(deal, "Stars"), TextOf(deal, "Stars Before"), TextOf(deal, "Stars After"));
            description = Shown(deal, "Description");
        });

        ScrollTo(script, AircraftAcquirer.CATEGORY_AIRCRAFTS);
        script.Step(10);
        script.Shot("shop-components-2-aircraft-tiles.png");
        bool seaplaneNew = false;
        var rarity = "";
        script.At(() =>
        {
            var seaplane = Tile("Aircrafts.seaplane");
            // Both tags are read, since a tile showing new and owned together would be wrong. A
            // missing tile shows neither tag and so gives false.
            seaplaneNew = Shown(seaplane, "New Route Tag") && !Shown(seaplane, "Owned Tag");
            rarity = TextOf(seaplane, "Variant Rarity");
        });

        ScrollTo(script, ShopScreen.SPEED_CATEGORY);
        script.Step(10);
        script.Shot("shop-components-3-speed.png");
        var speedTiles = 0;
        // Counting by view type as well as by section leaves out a tile in Speed that was not
        // built as a time warp.
        script.At(() => speedTiles = EngineObject.FindObjectsOfType<TimeWarpShopItemView>().Count(v => v.categoryView?.category == ShopScreen.SPEED_CATEGORY && v.SceneObject.ActiveInHierarchy));
        script.Step(5);

        script.Capture(window);

        // Capped at twelve messages to keep the assertion texts readable.
        var errors = string.Join(" | ", log.Sink.Lines.Where(l => l.Level >= Engine.Diagnostics.LogLevel.Error).Select(l => l.Message).Take(12));
        Assert.True(dealShown, $"the deal's tile is not in the shop; {errors}");
        Assert.True(route.Length > 0, $"the deal showed no route; {debug}; {errors}");
        // The deal holds three cards, 2 + 1, but of two kinds, and the tag is expected to give the
        // number of kinds.
        Assert.Equal("+2 crew", crew);
        Assert.True(ownedTag && !newTag, "the deal on the flown islander did not show it as an upgrade");
        Assert.True(difference && !description, "the deal did not show its before and after in place of its description");
        Assert.True(before.Length > 0 && after.Length > 0 && before != after, $"the deal's before and after were \"{before}\" and \"{after}\"");
        // The deal lasts a day and some of it has already run, so the timer must have dropped
        // below 24 hours; anything from 23 hours up to that still begins with 23h.
        Assert.True(saleTime.StartsWith("23h", StringComparison.Ordinal), $"the deal's sale timer showed \"{saleTime}\"");
        // The figures count passengers (and stars), never cash: the caption, where it shows, names them.
        Assert.Equal(earnsStars, starsShown);
        if (earnsStars) Assert.True(starsBefore.Length > 0 && starsAfter.Length > 0, $"the deal's stars read \"{starsBefore}\" and \"{starsAfter}\"");
        // The caption may be absent only when stars are earned. If it shows, or if there are no
        // stars, it must begin with the word for passengers.
        if (captionShown || !earnsStars) Assert.StartsWith(passengers, caption);
        Assert.True(seaplaneNew, "the seaplane, not flown yet, did not show a new route");
        Assert.True(rarity.Length > 0, "the seaplane's tile showed no rarity");
        Assert.Equal(3, speedTiles);
    }
}
