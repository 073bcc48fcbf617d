/*
 * Checks what GachaponUtility tells about a pack: its tiers, card and currency counts, guaranteed
 * rarities and chance odds. The tests build the pack with Pack, whose one option is source "a".
 * Where item contents matter, the test registers "a" itself, and the chance tests make its item
 * award a pull from a second gachapon, "nested_g". One test also draws from that nested gachapon
 * thousands of times and holds the shown weights against the counts.
 */
using Engine.Mathematics;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Gachapon;

/// <summary>What a pack promises before it is bought, and the shown odds of a chance tier against what its draw gives.</summary>
public class GachaponUtilityTests : GachaponFixture
{
    private GachaponModel Pack(params GachaponStackData[] stacks)
    {
        Stack("pack", stacks);
        return Gachapon("pack", [Option("a")], ["pack"]);
    }

    [Theory]
    [InlineData(2, "rare=1,epic=2")]
    [InlineData(1, "rare=1")]
    public void The_first_distinct_tiers_come_with_the_least_amount_of_their_first_stack(int top, string expected)
    {
        var pack = Pack(Amounts("rare", 1, 1, 1), Amounts("epic", 1, 2, 2), Amounts("rare", 1, 3, 3));

        var tiers = GachaponUtility.GetTiersFromGachaponUsingStack(pack, top, null, 1);

        // The second rare stack is passed over: rare keeps the 1 of its first stack, not the 3.
        Assert.Equal(expected, string.Join(",", tiers.Select(t => $"{t.Key}={t.Value}")));
        // Excluding rare leaves epic alone, and a limit of 5 above the number of tiers does no
        // harm.
        Assert.Equal("epic=2", string.Join(",", GachaponUtility.GetTiersFromGachaponUsingStack(pack, 5, ["rare"], 1).Select(t => $"{t.Key}={t.Value}")));
    }

    [Fact]
    public void A_pack_of_commons_a_rare_and_cash_counts_its_cards_and_guarantees()
    {
        var pack = Pack(Amounts("common", 3, 3, 5), Amounts("rare", 1, 1, 1), Amounts("cash", 2, 500, 500));

        Assert.Equal(4, GachaponUtility.GetAmountOfCardsFromGachapon(pack, 1));
        Assert.Equal(4, GachaponUtility.CountAmountOfCardsFromPull(pack, 1));
        // The stack's amount is for the whole stack, so its 2 pulls do not double the 500.
        Assert.Equal(500, GachaponUtility.GetAmountOfCurrencyFromGachapon(pack, "cash", 1));
        Assert.Equal([("rare", 1)], GachaponUtility.GetGuaranteedRaritiesFromPull(pack, 1).Select(g => (g.rarity.originalString, g.amount)));
        Assert.Equal(("rare", 1), Named(GachaponUtility.GetHighestGuaranteedRarityFromPull(pack, 1)));
        // This lookup accepts cash as well, and answers with the 2 pulls of its stack, not the
        // amount of 500.
        Assert.Equal(("cash", 2), Named(GachaponUtility.GetGuaranteedRarityFromPull(pack, 1)));
        Assert.True(GachaponUtility.HasMinAndMax(pack, 1));
        Assert.True(GachaponUtility.HasMinMaxOfTier(pack, TerminalTier.common, 1));
        Assert.False(GachaponUtility.HasMinMaxOfTier(pack, TerminalTier.rare, 1));
        Assert.False(GachaponUtility.HasChanceGachapon(pack, 1));
    }

    private static (string, int) Named((HashedString rarity, int amount) result) => (result.rarity.originalString, result.amount);

    [Theory]
    [InlineData("timeWarp:1:1:0", true, "timeWarp", 1)]
    [InlineData("common:2:2:2", false, "any", 420)]
    [InlineData("legendary:1:2:2,epic:1:3:3,legendary:1:4:4", true, "legendary", 2)]
    [InlineData("nonsense:1:1:1", false, "any", 420)]
    public void The_highest_guaranteed_rarity_skips_the_plain_tiers(string stacks, bool guaranteed, string rarity, int amount)
    {
        var pack = Pack([.. stacks.Split(',').Select(s => s.Split(':')).Select(p => Amounts(p[0], int.Parse(p[1]), int.Parse(p[2]), int.Parse(p[3])))]);

        Assert.Equal(guaranteed, GachaponUtility.HasGuaranteedRaritiesFromPull(pack, 1));
        // Rows without a guarantee expect "any" with 420, so the flag above is what tells them
        // from a real tier. Of the two legendary stacks the first gives its 2, and epic's larger 3
        // does not outrank it.
        Assert.Equal((rarity, amount), Named(GachaponUtility.GetHighestGuaranteedRarityFromPull(pack, 1)));
    }

    [Fact]
    public void Min_and_max_reads_a_card_stack_without_a_maximum_as_a_range()
    {
        // With a least amount of 2 and a maximum of 0, the common stack counts as a range and the
        // diamonds stack does not.
        Assert.True(GachaponUtility.HasMinAndMax(Pack(Amounts("common", 2, 2, 0)), 1));
        Assert.False(GachaponUtility.HasMinAndMax(Pack(Amounts("diamonds", 2, 2, 0)), 1));
    }

    [Fact]
    public void A_chance_stack_gives_the_odds_of_its_nested_gachapon()
    {
        Source("nested", Item("e", "epic", 5), Item("r", "rare", 95));
        Gachapon("nested_g", [Option("nested")]);
        Source("a", Item("chance", "epic", 1, new Awardable(nameof(AwardableKind.gachaponPull), 1, null, "nested_g")));
        var pack = Pack(Amounts("epic", 1, 0, 0));

        // Zero amounts and an item that awards a gachapon pull make this a chance stack. Its odds
        // are epic's share of the nested draw: 5 / (5 + 95) = 0.05.
        Assert.True(GachaponUtility.HasChanceGachapon(pack, 1));
        var (rarity, odds) = GachaponUtility.GetChanceRarityFromPull(pack, 1);
        Assert.Equal("epic", rarity.originalString);
        Assert.Equal(0.05f, odds, 5);
    }

    // The odds of a chance tier are of the cards alone: currency the nested draw also holds is in
    // neither weight, so a pack with a currency item shows the same card odds as one without.
    [Theory]
    [InlineData("diamonds")]
    [InlineData("cash")]
    [InlineData("upgradeCurrency")]
    [InlineData("point")]
    public void A_chance_leaves_the_nested_draws_currency_out_of_both_weights(string currencyTier)
    {
        Source("nested", Item("e", "epic", 5), Item("r", "rare", 95), Item("coins", currencyTier, 100, Diamonds(50)));
        Gachapon("nested_g", [Option("nested")]);
        Source("a", Item("chance", "epic", 1, new Awardable(nameof(AwardableKind.gachaponPull), 1, null, "nested_g")));

        var (rarity, odds) = GachaponUtility.GetChanceRarityFromPull(Pack(Amounts("epic", 1, 0, 0)), 1);

        Assert.Equal("epic", rarity.originalString);
        // Counting the currency's 100 in the total would give 5 / 200 = 0.025.
        Assert.Equal(0.05f, odds, 5);
    }

    // The nested draw as the game makes it: a source that opens at rank 5, an unowned card made more
    // likely, a locked manager drawn again, and a currency that the card odds leave out.
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void Every_shown_chance_is_the_share_the_nested_draw_really_gives(int rank)
    {
        // Manager opens at rank 5, as does the late source. At rank 2 no epic can be drawn; at
        // rank 6 two can, with weights 20 and 15.
        Source("cards",
            WithMeta(Item("worker", "rare", 10, Card(Worker)), Vantor.GachaponRules.UnownedWeightModifyRule.ARG_UNOWNED_WEIGHT, 30),
            Item("locked", "epic", 20, Card(Manager)),
            Item("owned", "rare", 10, Card(OwnedWorker)));
        Source("late", Item("late_epic", "epic", 15), Item("late_gems", "diamonds", 5));
        var nested = Gachapon("nested_g", [Option("cards"), Option("late", new MinMaxRankGachaponRule(5, 99))], null, new WorkerUnlockByRankRule());
        Source("a", Item("chance", "epic", 1, new Awardable(nameof(AwardableKind.gachaponPull), 1, null, "nested_g")));
        var pack = Pack(Amounts("epic", 1, 0, 0));

        var shown = GachaponUtility.GetDrawnTierWeights("nested_g", rank);
        var total = shown.Values.Sum();
        const int draws = 6000;
        System.random = new UniformRandom(777);
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < draws; i++)
        {
            // A new context for each draw keeps the pulled ids of one draw out of the next.
            var tier = System.PullFromGachaponModel(Context(nested, rank), 1).Single().tier!.originalString;
            counts[tier] = (counts.TryGetValue(tier, out var before) ? before : 0) + 1;
        }

        Assert.Equal(shown.Keys.Select(k => k.originalString).Order(), counts.Keys.Order());
        foreach (var (tier, weight) in shown)
        {
            var p = weight / total;
            // Standard deviation of a drawn share: at p = 0.5 it is about 0.0065, so the band
            // reaches 0.026 to either side. At rank 2 rare is the one tier left, p is 1 and the
            // band closes to exactly 1.
            var sigma = Math.Sqrt(p * (1 - p) / draws);
            Assert.InRange(counts[tier.originalString] / (double)draws, p - 4 * sigma, p + 4 * sigma);
        }
        var (rarity, odds) = GachaponUtility.GetChanceRarityFromPull(pack, rank);
        // The draws above are measured against total, currency included; the shown odds are
        // measured against the cards alone.
        var cards = shown.Where(w => !GachaponUtility.currencyTiers.Contains(w.Key.originalString)).Sum(w => w.Value);
        Assert.Equal("epic", rarity.originalString);
        Assert.Equal((shown.TryGetValue("epic", out var epic) ? epic : 0) / cards, odds, 5);
        // The locked manager never counts: at rank 2 the epic chance is 0.
        if (rank < 5) Assert.Equal(0f, odds);
    }

    [Fact]
    public void A_currency_amount_is_the_largest_first_reward_times_the_least_amounts()
    {
        Source("a", Item("small", "diamonds", 1, Diamonds(2)), Item("big", "diamonds", 1, Diamonds(5)), Item("c", "common", 1));
        var pack = Pack(Amounts("diamonds", 1, 3, 9), Amounts("diamonds", 1, 1, 1));

        // The largest diamond reward is 5 and the least amounts are 3 and 1, so 5 * (3 + 1) = 20;
        // the maximum of 9 plays no part.
        Assert.Equal(20, GachaponUtility.CountAmountOfCurrencyFromPull(pack, Context(pack), "diamonds"));
    }
}
