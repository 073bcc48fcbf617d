/*
 * Runs one rule at a time against the fixture's airport and a pull context, checking its flags,
 * its verdict and, for the weight rule, what it does to a pool. The two theories get a fresh rule
 * by name from Rule. Airport state, the newest item and the pulled ids are put in place before
 * IsValid is called, because the verdict is read from them. The last two tests publish a pool in
 * the metadata and call Modify directly, which works on that list in place.
 */
using Orvia.Economy;
using Vantor;
using Vantor.GachaponRules;

namespace Orvia.Tests.Gachapon;

/// <summary>The seven rules: where each takes part, and one truth table of what each accepts.</summary>
public class GachaponRuleTests : GachaponFixture
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so the rows name a rule and this builds
    /// it. An unknown name throws, so a misspelt row fails.
    /// </summary>
    private static IGachaponRule Rule(string name) => name switch
    {
        "NoDuplicate" => new NoDuplicateGachaponRule(),
        "UnownedWeight" => new UnownedWeightModifyRule(),
        "WorkerUnlockByRank" => new WorkerUnlockByRankRule(),
        "OwnAircraft" => new OwnAircraftRule(),
        "NotMax" => new NotMaxGachaponRule(),
        "UnownedCrewOnly" => new UnownedCrewOnlyRule(),
        "MinMaxRank 3..3" => new MinMaxRankGachaponRule(3, 3),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("NoDuplicate", false, false, false, false)]
    [InlineData("UnownedWeight", false, false, true, true)]
    [InlineData("WorkerUnlockByRank", false, false, true, false)]
    [InlineData("OwnAircraft", false, false, true, false)]
    [InlineData("NotMax", false, false, true, false)]
    [InlineData("UnownedCrewOnly", false, false, true, false)]
    [InlineData("MinMaxRank 3..3", true, true, false, false)]
    public void Each_rule_carries_its_flags(string name, bool source, bool stack, bool item, bool modifiable)
    {
        var rule = Rule(name);
        // The flags steer where a draw asks the rule. GachaponReference settles MinMaxRank with
        // the sources and stacks and skips it for single items, while NoDuplicate, with no flag
        // set, is still asked about the item.
        Assert.Equal((source, stack, item, modifiable), (rule.IsSourceRule(), rule.IsStackRule(), rule.IsItemRule(), rule.IsModifiableRule()));
        // A rule not flagged as modifiable returns null here, so callers check the flag before
        // using the result.
        if (!modifiable) Assert.Null(rule.Modify(Context(Gachapon("g", []))));
    }

    // Rule, the newest item's reward ("none", "diamonds", "card:<staff>"), context rank, the staff's
    // owned rank (-1: no entry), cards held, the aircraft "plane"'s rank (-1: not owned), whether the
    // item was pulled already, and the answer.
    [Theory]
    [InlineData("NoDuplicate", "diamonds", 1, -1, 0, -1, false, true)]
    [InlineData("NoDuplicate", "diamonds", 1, -1, 0, -1, true, false)]
    [InlineData("WorkerUnlockByRank", "card:" + Manager, 4, -1, 0, -1, false, false)]
    [InlineData("WorkerUnlockByRank", "card:" + Manager, 5, -1, 0, -1, false, true)]
    [InlineData("WorkerUnlockByRank", "card:" + Manager, 1, 0, 0, -1, false, true)]
    [InlineData("WorkerUnlockByRank", "card:" + Worker, 1, -1, 0, -1, false, false)]
    [InlineData("WorkerUnlockByRank", "card:" + Crew, 0, -1, 0, -1, false, true)]
    [InlineData("WorkerUnlockByRank", "diamonds", 0, -1, 0, -1, false, true)]
    [InlineData("WorkerUnlockByRank", "none", 9, -1, 0, -1, false, false)]
    [InlineData("OwnAircraft", "card:" + Crew, 9, -1, 0, -1, false, false)]
    [InlineData("OwnAircraft", "card:" + Crew, 9, -1, 0, 1, false, false)]
    [InlineData("OwnAircraft", "card:" + Crew, 9, -1, 0, 2, false, true)]
    [InlineData("OwnAircraft", "card:" + Crew, 9, 0, 0, -1, false, true)]
    [InlineData("OwnAircraft", "card:" + Manager, 0, -1, 0, -1, false, true)]
    [InlineData("OwnAircraft", "diamonds", 0, -1, 0, -1, false, true)]
    [InlineData("OwnAircraft", "none", 0, -1, 0, 5, false, false)]
    [InlineData("UnownedCrewOnly", "card:" + Crew, 0, -1, 0, -1, false, true)]
    [InlineData("UnownedCrewOnly", "card:" + Crew, 0, 0, 0, 2, false, false)]
    [InlineData("UnownedCrewOnly", "card:" + LooseCrew, 0, -1, 0, -1, false, false)]
    [InlineData("UnownedCrewOnly", "card:" + Worker, 0, -1, 0, -1, false, true)]
    [InlineData("UnownedCrewOnly", "diamonds", 0, -1, 0, -1, false, true)]
    [InlineData("UnownedCrewOnly", "none", 0, -1, 0, -1, false, false)]
    [InlineData("NotMax", "diamonds", 0, -1, 0, -1, false, true)]
    [InlineData("NotMax", "card:" + Worker, 0, 0, 1, -1, false, true)]
    [InlineData("NotMax", "card:" + Worker, 0, 1, 0, -1, false, false)]
    [InlineData("NotMax", "card:" + Worker, 0, 0, 2, -1, false, false)]
    [InlineData("NotMax", "card:someone@never_visited", 0, -1, 0, -1, false, true)]
    [InlineData("NotMax", "none", 0, -1, 0, -1, false, false)]
    [InlineData("MinMaxRank 3..3", "diamonds", 2, -1, 0, -1, false, false)]
    [InlineData("MinMaxRank 3..3", "diamonds", 3, -1, 0, -1, false, true)]
    [InlineData("MinMaxRank 3..3", "diamonds", 4, -1, 0, -1, false, false)]
    public void Each_rule_accepts_exactly_what_its_policy_allows(string rule, string reward, int rank, int ownedRank, int heldCards, int planeRank, bool pulled, bool expected)
    {
        // Cuts off the five characters of "card:" to leave the staff id. Other rewards give null,
        // and the rank and card columns are then ignored.
        var staffID = reward.StartsWith("card:", StringComparison.Ordinal) ? reward[5..] : null;
        // Rank 0 is a real entry, unlike -1: with it the Manager card passes at context rank 1,
        // while without it the card is refused even at rank 4.
        if (staffID is not null && ownedRank >= 0) Airport.staffRanks[staffID] = ownedRank;
        if (staffID is not null && heldCards > 0) Airport.staffCardWallet.Change(staffID, heldCards);
        if (planeRank >= 0) OwnPlane(planeRank);
        var item = reward switch
        {
            "none" => new GachaponItem("x", "common", 1, null, []),
            "diamonds" => Item("x", "common", 1, Diamonds()),
            _ => Item("x", "common", 1, Card(staffID!)),
        };
        var data = Context(Gachapon("g", []), rank);
        data.newestItem = item;
        // The item has the id "x" in all three shapes above, so this makes it count as already
        // pulled.
        if (pulled) data.GetPulledItemIDs().Add("x");

        // For NotMax, a Worker card at owned rank 0 passes with 1 card held and fails with 2; at
        // owned rank 1 it fails with none held.
        Assert.Equal(expected, Rule(rule).IsValid(data));
    }

    [Fact]
    public void The_weight_rule_is_valid_once_a_pool_is_published_and_reweights_only_unowned_items_with_a_positive_weight()
    {
        var rule = new UnownedWeightModifyRule();
        var data = Context(Gachapon("g", []));
        // No pool is in the metadata yet, so there is nothing to reweight.
        Assert.False(rule.IsValid(data));

        List<GachaponItem> pool =
        [
            WithMeta(Item("unowned", "common", 3, Card(Worker)), UnownedWeightModifyRule.ARG_UNOWNED_WEIGHT, 25),
            WithMeta(Item("zero", "common", 3, Card(Manager)), UnownedWeightModifyRule.ARG_UNOWNED_WEIGHT, 0),
            WithMeta(Item("owned", "common", 3, Card(OwnedWorker)), UnownedWeightModifyRule.ARG_UNOWNED_WEIGHT, 25),
            WithMeta(Item("unreadable", "common", 3, Card(Crew)), UnownedWeightModifyRule.ARG_UNOWNED_WEIGHT, "lots"),
            WithMeta(Item("infinite", "common", 3, Card(LooseCrew)), UnownedWeightModifyRule.ARG_UNOWNED_WEIGHT, "Infinity"),
            Item("no metadata", "common", 3, Card(Crew)),
        ];
        data.GetMetaData()[GachaponSystem.ARG_ITEMS] = pool;
        Assert.True(rule.IsValid(data));

        var result = rule.Modify(data)!;

        // Modify hands back the context's own metadata and edits the published list itself, so
        // whoever holds that list sees the new weights.
        Assert.Same(data.GetMetaData(), result);
        Assert.Same(pool, result[GachaponSystem.ARG_ITEMS]);
        // The first item alone goes from 3 to 25. A weight of 0, an owned card, text that is no
        // number, infinity and missing metadata leave the 3 standing.
        Assert.Equal([25f, 3, 3, 3, 3, 3], pool.Select(i => i.weight));
    }

    [Fact]
    public void A_card_held_without_a_rank_counts_as_owned_once_the_weight_rule_asks()
    {
        Airport.staffCardWallet.Change(Worker, 1);
        var data = Context(Gachapon("g", []));
        List<GachaponItem> pool = [WithMeta(Item("held", "common", 3, Card(Worker)), UnownedWeightModifyRule.ARG_UNOWNED_WEIGHT, 25)];
        data.GetMetaData()[GachaponSystem.ARG_ITEMS] = pool;

        new UnownedWeightModifyRule().Modify(data);

        Assert.Equal(3, pool[0].weight);
        // Asking has a side effect: Worker now has rank 0, although the test put just a card in
        // the wallet. Code that runs after the weight rule finds a rank entry.
        Assert.Equal(0, Airport.staffRanks[Worker]);
    }
}
