/*
 * Checks the text that OddsTooltipPopup and ShopItemGachaponWidgetSpawner make from gachapon data.
 * A test takes a model from Pack, which registers a small one in GachaponData.instance, or from
 * Shipped, which looks up the game's own. Tooltip tests pass it to Odds, which opens a copy of the
 * template and runs a frame, and Grids then flattens the visible result to titles and lines.
 * Widget tests get a wired spawner from Spawner, call InitializeWithGachapon and run a few frames
 * before reading the widgets. Tests whose odds depend on the airport's rank call AtRank before
 * they ask for odds or build a tile.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Shop;

/// <summary>
/// What pack tiles say a gachapon holds, on the game's own systems and gachapon data: the odds tooltip's
/// lines and currency grids, and the widgets that count cards, name the guaranteed rarity and the chance.
/// </summary>
public sealed class PackWidgetTests : ShopFixture
{
    /// <summary>A pack of one stack model with these stacks, added to the catalogue for this test.</summary>
    private static GachaponModel Pack(string id, params (string tier, int min, int max)[] stacks)
    {
        // With one pull per entry, the amounts alone decide the expected numbers: ("epic", 2, 5)
        // bought three times must read 6 to 15.
        var stack = new GachaponStackModel
        {
            stackID = id + "_stacks",
            gachaponStackDatas = [.. stacks.Select(s => new GachaponStackData { tier = s.tier, stackPulls = 1, minStackAmount = s.min, maxStackAmount = s.max })],
        };
        // Both the stack and the pack must be registered, because the model names its stack only
        // by ID and the spawner is handed only the pack's ID. A second pack with the same ID
        // replaces the first.
        GachaponData.instance.gachaStacks[stack.stackID] = stack;
        var model = new GachaponModel { gachaID = id, stackIDs = [stack.stackID] };
        GachaponData.instance.gachapons[id] = model;
        return model;
    }

    private static GachaponModel Shipped(string id) => GachaponData.instance.gachapons[id];

    /// <summary>The home airport is current at a rank where its epic staff can be drawn.</summary>
    private void AtRank(int rank)
    {
        // The airport is entered under its ID as well as made current, so a lookup either way
        // reaches the same object with the rank set here.
        GameState.current.airports[Airport.id!] = Airport;
        GameState.current.currentAirport = Airport;
        Airport.rank = rank;
    }

    private static SceneObject Canvas()
    {
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// The search includes inactive objects, then drops those switched off themselves, so hidden
    /// grids and entries are not reported. ActiveSelf ignores parents: a line counts when its own
    /// object is on and its grid passed the same test.
    /// </summary>
    private static List<(string title, string[] lines)> Grids(OddsTooltipPopup tooltip) =>
        [.. tooltip.SceneObject.GetComponentsInChildren<GridForOdds>(true).Where(g => g.SceneObject.ActiveSelf)
            .Select(g => (g.titleLabel!.Text, g.SceneObject.GetComponentsInChildren<OddsOrRangedEntry>(true).Where(e => e.SceneObject.ActiveSelf).Select(e => e.label!.Text).ToArray()))];

    /// <summary>
    /// Expected texts go through the game's own localizer, so tests pin the key and its numbers and
    /// survive a change of wording. Without numbers the replacer stays empty.
    /// </summary>
    private static string L(string key, params (string key, double value)[] numbers)
    {
        var replacer = new NumberReplacer();
        foreach (var (k, v) in numbers) replacer[k] = v;
        return LocalizationSystem.localizer.Localize(key, replacer);
    }

    private OddsTooltipPopup Odds(GachaponModel model, double quantity)
    {
        // Opened as the tile's tooltip spawner opens it: a copy of the template.
        var canvas = Canvas();
        var template = OddsTooltipTemplate.Build(canvas);
        var tooltip = EngineObject.Instantiate(template.SceneObject, canvas).GetComponent<OddsTooltipPopup>()!;
        tooltip.SceneObject.SetActive(true);
        // The popup reads its data by position: the model itself, not its ID, then the count boxed
        // as a double.
        tooltip.Initialize(new List<object> { model, quantity });
        Run();
        return tooltip;
    }

    [Fact]
    public void The_odds_list_totals_and_ranges_times_the_pack_count_and_skips_a_ranged_stack_without_a_least_amount()
    {
        // Three packs give 1×3 = 3 rare and 2×3 to 5×3 = 6 to 15 epic. Common has a range with a
        // least amount of 0 and gets no line. Legendary's most (0) is below its least (3), so it
        // reads as the plain amount 3×3 = 9.
        var pack = Pack("odds_pack", ("rare", 1, 1), ("epic", 2, 5), ("common", 0, 4), ("legendary", 3, 0));

        var grid = Assert.Single(Grids(Odds(pack, 3)));

        Assert.Equal(L("card_odds_title"), grid.title);
        Assert.Equal(
            [L("tooltip_odds_amount_rare", ("min", 3)), L("tooltip_odds_range_epic", ("min", 6), ("max", 15)), L("tooltip_odds_amount_legendary", ("min", 9))],
            grid.lines);
        // A literal text as well, since L on both sides would still match if the key were missing
        // or its number left unfilled.
        Assert.Equal("3 Rare guaranteed", grid.lines[0]);
    }

    [Fact]
    public void Data_that_is_not_a_pack_and_a_count_leaves_no_model_and_one_pack()
    {
        var tooltip = OddsTooltipTemplate.Build(Canvas());
        // An ID stands where the model belongs. The count of 2 is well formed, yet it is dropped
        // along with the bad model and the quantity is 1; the popup still counts as initialised.
        tooltip.Initialize(new List<object> { "shop_staff_pack_small_1_regional", 2.0 });
        Assert.Null(tooltip.model);
        Assert.Equal(1, tooltip.quantity);
        Assert.Empty(Grids(tooltip));
        Assert.True(tooltip.IsInitialized());
    }

    [Fact]
    public void A_chance_stack_shows_the_odds_of_its_nested_pack_and_currencies_get_a_grid_of_their_own()
    {
        AtRank(12);
        var (rarity, odds) = GachaponUtility.GetChanceRarityFromPull(Shipped("shop_staff_pack_big_1_regional"), -1);
        Assert.Equal("epic", rarity.originalString);
        // Rules out a chance of nothing or of certainty, so the line checked below carries a real
        // fraction.
        Assert.InRange(odds, 0.01f, 0.99f);

        var lines = Assert.Single(Grids(Odds(Shipped("shop_staff_pack_big_1_regional"), 1))).lines;
        Assert.Equal(L("tooltip_odds_epic", ("odds", odds)), lines[^1]);
        Assert.EndsWith("chance of an Epic", lines[^1]);

        // The wheel pays staff points and diamonds from stacks of a least and most amount.
        var grids = Grids(Odds(Shipped("gachapon_wheel_1_regional"), 1));
        // The first grid holds the card odds and is skipped. Keying by title makes the order of
        // the currency grids irrelevant, while Assert.Single demands exactly one line in each.
        var byTitle = grids.Skip(1).ToDictionary(g => g.title, g => Assert.Single(g.lines));
        Assert.Equal(L("tooltip_min_max", ("min", 20), ("max", 60)), byTitle[L("upgrade_currency_title")]);
        Assert.Equal(L("tooltip_min_max", ("min", 3), ("max", 8)), byTitle[L("diamonds_currency_title")]);
    }

    [Theory]
    [InlineData("cash", 0, 0, 0.0, 0.0)]
    [InlineData("cash", 500, 800, 500.0, 800.0)]
    [InlineData("diamonds", 2, 2, 2.0, 2.0)]
    [InlineData("point", 0, 0, 0.0, 0.0)]
    public void The_currency_amounts_are_the_last_valid_stack_of_the_tier(string tier, int min, int max, double least, double most)
    {
        // A second currency with 9 to 9 follows the tier asked for, so a count that ignored the
        // tier would return 9. For cash 500 to 800 the stacks are common, cash, diamonds, and the
        // answer must be (500, 800).
        var pack = Pack("currency_pack", ("common", 1, 1), (tier, min, max), (tier == "cash" ? "diamonds" : "cash", 9, 9));
        // The zero rows mean a tier the pack does not hold: entry 1, the tier's own, is taken out
        // and the answer must be (0, 0).
        if (min == 0 && max == 0) GachaponData.instance.gachaStacks["currency_pack_stacks"].gachaponStackDatas.RemoveAt(1);
        Assert.Equal((least, most), OddsTooltipPopup.CountAmountOfUpgradeCurrencyFromPull(pack.gachaID, tier));
    }

    [Fact]
    public void A_currency_tier_without_items_shows_no_currency_grid()
    {
        // Here the cash entry stays in the pack with amounts of zero, unlike the rows above that
        // remove it; only the card grid may appear.
        var pack = Pack("empty_currency_pack", ("common", 1, 1), ("cash", 0, 0));
        var grids = Grids(Odds(pack, 1));
        Assert.Equal([L("card_odds_title")], grids.Select(g => g.title));
    }

    // ---- Widgets ----

    private (ShopItemGachaponWidgetSpawner spawner, SceneObject container, SceneObject chance) Spawner(bool highest)
    {
        var canvas = Canvas();
        var container = UIObject.Create("Widgets", canvas);
        var chance = UIObject.Create("Chance", canvas);
        var spawner = container.AddComponent<ShopItemGachaponWidgetSpawner>();
        spawner.container = container;
        spawner.chanceContainer = chance;
        spawner.showHighestRarity = highest;
        // The chip is completed with its tooltip parts before the spawner receives it; the card
        // count test reads its tooltipKey afterwards.
        spawner.cardsFromGachaponWidget = p =>
        {
            var chip = ShopRewardChips.Chip(p, 1f, withDescription: true);
            var widget = chip.GetComponent<RewardWidget>()!;
            widget.enableTooltip = true;
            widget.tooltipHandler = UIObject.Create("Tip", chip);
            widget.tooltipLabel = widget.tooltipHandler.AddComponent<Label>();
            return chip;
        };
        spawner.guaranteedRarityWidget = p => ShopRewardChips.RarityLine(p, 200f, 20f, 1f);
        return (spawner, container, chance);
    }

    private static RewardWidget[] Widgets(SceneObject container) => [.. container.GetComponentsInChildren<RewardWidget>(true)];

    [Theory]
    // pack, packs bought: the card chip's amount and its tooltip key
    [InlineData("five", 3, "×15", "reward_tooltip/randomStaffCard")]
    [InlineData("one", 1, "×1", "reward_tooltip/randomStaffCardSingle")]
    public void The_card_chip_counts_the_cards_of_every_pack_bought(string pack, int packs, string shown, string tooltipKey)
    {
        // "five" holds 4 + 1 = 5 cards, so three packs show 5×3 = 15. "one" bought once is a
        // single card and takes the singular tooltip key.
        var model = pack == "five" ? Pack("five", ("common", 4, 4), ("rare", 1, 1)) : Pack("one", ("common", 1, 1));
        var (spawner, container, _) = Spawner(highest: true);

        spawner.InitializeWithGachapon(model.gachaID, packs, -1);
        Run(2);

        // The rare card in "five" also adds a guarantee line to the container, so the chip is
        // picked by its object name.
        var chip = Widgets(container).Single(w => w.SceneObject.Name == "Reward Chip");
        Assert.Equal(shown, chip.quantityLabel!.Text);
        Assert.Equal(L("reward_total"), chip.descriptionLabel!.Text);
        Assert.Equal(tooltipKey, chip.tooltipKey);
    }

    [Fact]
    public void An_unknown_gachapon_logs_and_adds_no_widget()
    {
        var (spawner, container, _) = Spawner(highest: false);
        using var log = new LogCapture();

        spawner.InitializeWithGachapon("no_such_pack", 1, -1);
        Run(2);

        Assert.Empty(Widgets(container));
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Error && l.Message == "[ShopItemGachaponWidgetSpawner] Unknown gachapon \"no_such_pack\"");
    }

    /// <summary>
    /// In the last row the epic line comes first, and the rare entry cannot beat it, so epic is
    /// repeated. With highest only, the same best line appears once; common never earns one.
    /// </summary>
    [Theory]
    // stacks, highest only: the rarity lines shown
    [InlineData("common:3", true, new string[0])]
    [InlineData("common:3|rare:1", true, new[] { "1× RARE GUARANTEED" })]
    [InlineData("rare:2|epic:1", true, new[] { "1× EPIC GUARANTEED" })]
    // Every guaranteed entry adds the best line so far.
    [InlineData("rare:2|epic:1", false, new[] { "2× RARE GUARANTEED", "1× EPIC GUARANTEED" })]
    [InlineData("epic:1|rare:2", false, new[] { "1× EPIC GUARANTEED", "1× EPIC GUARANTEED" })]
    public void The_guaranteed_rarity_lines_follow_the_front_end_rarity_order(string stacks, bool highest, string[] lines)
    {
        // The flag and the stacks form the ID, so each row registers its own pack, such as
        // "guaranteed_Truerare_2_epic_1". Least and most are the same number, which makes the
        // amount exact.
        var model = Pack("guaranteed_" + highest + stacks.Replace('|', '_').Replace(':', '_'),
            [.. stacks.Split('|').Select(s => s.Split(':')).Select(p => (p[0], int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)))]);
        var (spawner, container, _) = Spawner(highest);
        // Without a card chip factory, the container holds nothing but rarity lines and can be
        // compared whole.
        spawner.cardsFromGachaponWidget = null;

        spawner.InitializeWithGachapon(model.gachaID, 1, -1);
        Run(3);

        Assert.Equal(lines, Widgets(container).Select(w => w.quantityLabel!.Text));
        if (lines.Length > 0) Assert.True(container.ActiveSelf);
    }

    [Fact]
    public void The_shipped_big_pack_tile_counts_its_cards_and_names_its_guarantee_and_its_chance()
    {
        AtRank(12);
        var tile = Tile(Item("Gachapon.premium_crate"));
        Run(3);
        var texts = tile.GetComponentsInChildren<RewardWidget>(true).Select(w => w.quantityLabel?.Text).ToList();
        var (_, odds) = GachaponUtility.GetChanceRarityFromPull(Shipped("shop_staff_pack_big_1_regional"), -1);
        // The widgets come in tile order: cards, guarantee, chance. L fills only the odds, so the
        // rarity placeholder is replaced by hand, and upper-casing comes last to cover the
        // inserted name too.
        Assert.Equal(["×11", "3× RARE GUARANTEED", L("shop/x_number_chance_rarity", ("odds", odds)).Replace("{rarity}", "Epic").ToUpperInvariant()], texts);
        Assert.True(tile.guaranteedObject!.ActiveSelf);
        Assert.True(tile.tooltipHandler!.SceneObject.ActiveSelf);
    }
}
