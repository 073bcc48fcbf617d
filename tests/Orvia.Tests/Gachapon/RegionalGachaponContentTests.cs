/*
 * Loads the repository's own gachapon files for the home airport and checks that they agree with
 * each other and with that airport's goals, ranks, shop rows, purchasables and staff. The
 * constructor redirects the shared content root, installs the airport and makes the draw system
 * reload, so the tests start from a filled store. Some tests then only read the store and its
 * models, one reads two static data files directly, and the staff draw test pulls cards through
 * the draw system while it changes the airport's rank and the random generator. Dispose puts the
 * content root back, because that setting is static.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Mathematics;
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;
using Vantor.GachaponRules;

namespace Orvia.Tests.Gachapon;

/// <summary>The home airport's shipped gachapon data: complete, consistent with the airport's data, and drawing its staff.</summary>
public class RegionalGachaponContentTests : GachaponFixture
{
    private const string Home = AirportModelLoader.HomeAirportID;
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the root as it was
    /// before the override below.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly AirportController home;

    public RegionalGachaponContentTests()
    {
        // The root has to change first, since the airport model and the reload below read their
        // content through the loader.
        Resources.ContentRoot = RepositoryContent.Root;
        var loader = new LocalAssetLoaderService(new LocalAssetLoaderConfiguration());
        ServiceProvider.DefaultProvider.SetService<IAssetLoader>(loader);
        home = Install(new AirportController(new AirportModelLoader(loader, () => string.Empty).LoadAirportModel(Home)!));
        GameState.current.currentAirportID = Home;
        System.initialAirportID = Home;
        // Reloading comes last, when the loader, the airport and both airport ids are in place.
        System.ReloadData();
    }

    public override void Dispose()
    {
        // The root is static and would otherwise stay redirected for tests that run later.
        Resources.ContentRoot = previousRoot;
        base.Dispose();
    }

    private static List<string> JsonList(string text) => JsonSerializer.DeserializeObject<List<string>>(text);

    /// <summary>Every gachapon the airport's data and the rotating shop name, and the ones this data adds for the wheel and the shop.</summary>
    private List<string> NamedGachapons()
    {
        var named = new List<string> { "goal_complete_basic", "rankup_staff_1_regional", "free_staff_1_regional", home.gachaponWheelID };
        // The orphan variable holds a JSON array as text. When it is absent the default "[]"
        // parses to an empty list and adds no names.
        named.AddRange(JsonList(home.model!.orphanData!.GetValue<string>(AirportConstants.freeGachaponList, "[]")));
        named.AddRange(home.model.rotatingShopModels!.SelectMany(row => row.gachaponAndMaxRank).Select(pair => pair.Item1!.originalString));
        // Goals and rank rewards share one awardable form, and for a gachapon pull the first
        // component is the gachapon's id. Ranks without rewards count as an empty list.
        named.AddRange(home.model.goals!.SelectMany(g => g.awardables).Concat(home.model.ranks!.SelectMany(r => r.rankUpRewards ?? []))
            .Where(a => a.kind == nameof(AwardableKind.gachaponPull)).Select(a => a.components![0]!));
        // The shop's packs sell draws by id, so a pack naming a gachapon the data lacks would grant nothing.
        named.AddRange(Newtonsoft.Json.Linq.JArray.Parse(RepositoryContent.ReadText("StaticData/Purchasables.json"))
            .SelectMany(p => p["items"] ?? new Newtonsoft.Json.Linq.JArray())
            .Where(i => (string?)i["kind"] == nameof(AwardableKind.gachaponPull)).Select(i => (string)i["components"]![0]!));
        // Several places may name the same gachapon, so repeats are dropped.
        return [.. named.Distinct()];
    }

    [Fact]
    public void The_three_files_load_without_an_error_and_hold_every_named_draw_with_its_sources_and_stacks()
    {
        // Loading took place in the constructor, so what it logged is already captured here.
        Assert.Empty(Log.Messages(LogLevel.Error));
        Assert.Empty(Log.Messages(LogLevel.Warning));
        foreach (var id in NamedGachapons())
            Assert.True(Store.gachapons.ContainsKey(id), $"the gachapon \"{id}\" is missing");
        // This loop walks the whole store, not just the named ids, so an unused gachapon with a
        // dangling source or stack id fails too.
        foreach (var model in Store.gachapons.Values)
        {
            Assert.Contains(model.rules, r => r is UnownedWeightModifyRule);
            Assert.All(model.sources, o => Assert.True(Store.gachaSources.ContainsKey(o.sourceID!), $"{model.gachaID}: source {o.sourceID}"));
            Assert.All(model.stackIDs, s => Assert.True(Store.gachaStacks.ContainsKey(s), $"{model.gachaID}: stack {s}"));
        }
        // Tiers are stored as text and must match a TerminalTier name. The parse is
        // case-sensitive, so a tier in the wrong letter case fails.
        Assert.All(Store.gachaSources.Values.SelectMany(s => s.gachaponItems), item => Assert.True(Enum.TryParse<TerminalTier>(item.tier!.originalString, out _)));
        Assert.All(Store.gachaStacks.Values.SelectMany(s => s.gachaponStackDatas), stack => Assert.True(Enum.TryParse<TerminalTier>(stack.tier!.originalString, out _)));
        // Every staff card names a staff member of the airport.
        var cards = Store.gachaSources.Values.SelectMany(s => s.gachaponItems).SelectMany(i => i.rewards!).Where(r => r.kind == nameof(AwardableKind.staffCard));
        // The first component of a staff card is the worker's id, the key of the airport's worker
        // models.
        Assert.All(cards, card => Assert.True(home.model!.workerModels!.ContainsKey(card.components![0]!), card.ToString()));
    }

    [Fact]
    public void The_wheel_draw_has_positive_wheel_weights_and_positive_stack_amounts()
    {
        var wheel = Store.gachapons[home.gachaponWheelID];
        var items = wheel.sources.SelectMany(o => Store.gachaSources[o.sourceID!].gachaponItems).ToList();
        Assert.NotEmpty(items);
        // An item without metadata gives null, and null > 0 is false, so it fails just like an
        // item whose weight is missing and falls back to 0.
        Assert.All(items, i => Assert.True(i.metaData?.GetValue(GachaponSystem.ARG_WHEEL_WEIGHT, 0f) > 0, i.id!.originalString));
        var stacks = wheel.stackIDs.SelectMany(s => Store.gachaStacks[s].gachaponStackDatas).ToList();
        // Equal minimum and maximum amounts are allowed and give a fixed stack size.
        Assert.All(stacks, s => Assert.True(s.stackPulls > 0 && s.minStackAmount > 0 && s.maxStackAmount >= s.minStackAmount, s.tier!.originalString));
        // Only the total over the wheel's stacks is fixed: pulls of 5 and 3 would pass, 5 and 2
        // would not.
        Assert.Equal(8, stacks.Sum(s => s.stackPulls));
    }

    [Fact]
    public void The_big_shop_pack_guarantees_a_rare_and_shows_a_chance_of_an_epic_once_epics_can_be_drawn()
    {
        var big = Store.gachapons["shop_staff_pack_big_1_regional"];
        var small = Store.gachapons["shop_staff_pack_small_1_regional"];

        Assert.Contains(GachaponUtility.GetGuaranteedRaritiesFromPull(big, 7), g => g.rarity == "rare" && g.amount >= 1);
        var (rarity, odds) = GachaponUtility.GetChanceRarityFromPull(big, 7);
        Assert.Equal("epic", rarity.originalString);
        // The bounds shut out both an epic that cannot be drawn and one that is certain.
        Assert.InRange(odds, 0.05f, 0.6f);
        // The comparison is strict, so packs giving equal numbers of cards fail.
        Assert.True(GachaponUtility.GetAmountOfCardsFromGachapon(small, 1) < GachaponUtility.GetAmountOfCardsFromGachapon(big, 1));
    }

    [Fact]
    public void The_rarities_and_the_star_conversion_have_one_entry_per_rarity_in_order()
    {
        var rarities = JsonSerializer.DeserializeObject<List<Orvia.Frontend.RarityModel>>(RepositoryContent.ReadText("StaticData/Rarity.json"));
        // The sequences are compared in order, so a missing, extra or swapped rarity fails. Adding
        // a Rarity value needs an entry in the file at the same place.
        Assert.Equal(Enum.GetNames<Rarity>(), rarities.Select(r => r.id!.originalString));
        var variables = JsonSerializer.DeserializeObject<Dictionary<string, object?>>(RepositoryContent.ReadText("StaticData/OrphanVariables.json"));
        // The variable is itself a string of JSON, which is why it is parsed a second time.
        var stars = JsonSerializer.DeserializeObject<List<int>>((string)variables[OrphanConstants.staffStarConversion]!);
        Assert.Equal(Enum.GetValues<Rarity>().Length, stars.Count);
        // A list equals its sorted copy only if it never falls: 1, 3, 3 passes and 1, 6, 3 does
        // not.
        Assert.Equal(stars.Order(), stars);
        Assert.All(stars, s => Assert.True(s >= 1));
    }

    // The staff draws at every rank of the airport: each gives staff cards of the airport only, and
    // never a card its rules keep back at that rank.
    [Theory]
    [InlineData("goal_complete_basic")]
    [InlineData("rankup_staff_1_regional")]
    [InlineData("free_staff_1_regional")]
    [InlineData("shop_staff_pack_small_1_regional")]
    public void A_staff_draw_gives_cards_of_unlocked_staff_at_every_rank(string gachaID)
    {
        var model = Store.gachapons[gachaID];
        for (var rank = 0; rank <= 12; rank++)
        {
            // The rank is set on the airport and also passed in the context below, so both agree
            // during the draw.
            home.rank = rank;
            // The generator is made anew from the rank, so a rank's draw does not depend on the
            // draws of the ranks before it.
            System.random = new UniformRandom(rank);
            var drawn = System.PullFromGachaponModel(Context(model, rank), 1).ToList();
            Assert.NotEmpty(drawn);
            foreach (var item in drawn)
            {
                var reward = Assert.Single(item.rewards!);
                Assert.Equal(nameof(AwardableKind.staffCard), reward.kind!.originalString);
                Assert.True(reward.quantity >= 1);
                // The indexer throws for an id the airport does not know, which fails the test as
                // well.
                var worker = home.model!.workerModels![reward.components![0]!];
                // Staff other than crew need an unlock row that lists them at or below the drawn
                // rank. A row requiring rank 5 allows the card at 5 and 12, but not at 4.
                if (worker.staffType != StaffType.crew)
                    Assert.True(home.model.workerUnlockRankModel!.Any(row => row.requiredRank <= rank && row.ids.Contains(worker.id!)), $"{worker.id} at rank {rank}");
                else
                    Assert.Contains(home.model.crewUnlockModel!, row => home.aircrafts.GetGeneratorController(row.aircraft) is not null);
            }
        }
    }
}
