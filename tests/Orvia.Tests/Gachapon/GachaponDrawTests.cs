/*
 * Runs the draw system and a separate reference over the same models and seeds and demands the
 * same items in the same order. A named scenario fills the store, builds a model and brings its
 * own check, which the main theory applies to each seed's draw after the comparison. Other tests
 * measure single pulls against their weights with a chi-square sum, or call inner steps directly
 * with scripted or seeded numbers. Sources and stacks must be in the store before a draw, since
 * models refer to them by id alone.
 */
using System.Globalization;
using Engine.Mathematics;
using Orvia.Economy;
using Vantor;
using Vantor.GachaponRules;

namespace Orvia.Tests.Gachapon;

/// <summary>
/// The game's draws against the step-by-step reference at many seeds, each algorithm with the
/// outcomes it makes impossible; the drawn frequencies against the weights; and the draw's edges.
/// </summary>
public class GachaponDrawTests : GachaponFixture
{
    private const int Seeds = 150;

    /// <summary>
    /// Card picks the entry point: true draws through PullForCardGachapon, false through
    /// PullFromGachaponModel. Check must hold at each seed, so it states bounds and counts, not
    /// particular items.
    /// </summary>
    private sealed record Scenario(GachaponModel Model, int Pulls, int Rank, bool Card, Action<List<Drawn>> Check);

    /// <summary>
    /// Weights rise by one from 1, so Commons(4) gives c0 to c3 with weights 1, 2, 3 and 4 out of
    /// 10.
    /// </summary>
    private GachaponItem[] Commons(int count, string prefix = "c") =>
        [.. Enumerable.Range(0, count).Select(i => Item($"{prefix}{i}", "common", 1 + i))];

    /// <summary>
    /// Building a scenario also writes its sources and stacks to the store, so a snapshot of the
    /// store must come after it. The names must match the theory's data; an unknown one throws.
    /// </summary>
    private Scenario Build(string name) => name switch
    {
        "plain" => Plain(),
        "no duplicate" => NoDuplicate(),
        "no duplicate in stacks" => NoDuplicateInStacks(),
        "unowned reweighting" => Unowned(),
        "stack amounts" => StackAmounts(3, 5, 12),
        "large stack amounts" => StackAmounts(4, 20, 45),
        "stacks without amounts" => WithoutAmounts(),
        "rank-gated sources at 2" => RankGated(2),
        "rank-gated sources at 4" => RankGated(4),
        "rank-gated sources at 7" => RankGated(7),
        "extra rare pulls" => ExtraRare(poolSize: 6),
        "extra rare pulls, pool too small" => ExtraRare(poolSize: 5),
        "card draw" => Cards(card: true),
        "game draw of the card model" => Cards(card: false),
        _ => throw new ArgumentException(name),
    };

    private Scenario Plain()
    {
        Source("a", [Item("zero", "common", 0), .. Commons(4)]);
        var model = Gachapon("plain", [Option("a")]);
        return new(model, 3, 1, false, drawn =>
        {
            Assert.Equal(3, drawn.Count);
            Assert.All(drawn, d => Assert.Equal([1.0], d.Quantities));
        });
    }

    private Scenario NoDuplicate()
    {
        Source("a", Commons(5));
        var model = Gachapon("nodup", [Option("a")], null, new NoDuplicateGachaponRule());
        return new(model, 7, 1, false, drawn =>
        {
            // Five items, each once; the two pulls beyond them find the pool empty.
            Assert.Equal(5, drawn.Count);
            Assert.Equal(5, drawn.Select(d => d.ID).Distinct().Count());
        });
    }

    private Scenario NoDuplicateInStacks()
    {
        Source("a", Commons(4));
        Stack("s", Amounts("common", 3, 3, 6));
        var model = Gachapon("nodup_stack", [Option("a")], ["s"], new NoDuplicateGachaponRule());
        return new(model, 4, 1, true, drawn =>
        {
            // Removal holds while the pool is at least the pull count: four items give three different ones a pass.
            Assert.Equal(12, drawn.Count);
            foreach (var pass in drawn.Chunk(3)) Assert.Equal(3, pass.Select(d => d.ID).Distinct().Count());
        });
    }

    private Scenario Unowned()
    {
        // At rank 3 the manager (rank 5) is locked and the worker (rank 2) is not. The metadata
        // weight replaces the item's own only for what the player lacks: worker goes to 40, read
        // from a string, and gems to 5, while owned stays at 10. The shares in Frequencies rest on
        // these numbers.
        Source("a",
            WithMeta(Item("owned", "common", 10, Card(OwnedWorker)), UnownedWeightModifyRule.ARG_UNOWNED_WEIGHT, 50),
            WithMeta(Item("worker", "common", 10, Card(Worker)), UnownedWeightModifyRule.ARG_UNOWNED_WEIGHT, "40"),
            WithMeta(Item("gems", "common", 10, Diamonds()), UnownedWeightModifyRule.ARG_UNOWNED_WEIGHT, 5),
            WithMeta(Item("locked", "common", 10, Card(Manager)), UnownedWeightModifyRule.ARG_UNOWNED_WEIGHT, 30),
            Item("plain", "common", 10));
        var model = Gachapon("unowned", [Option("a")], null, new WorkerUnlockByRankRule());
        return new(model, 4, 3, false, drawn => Assert.DoesNotContain(drawn, d => d.ID == "locked"));
    }

    private Scenario StackAmounts(int pulls, int min, int max)
    {
        Source("a", Commons(4));
        Stack("s", Amounts("common", pulls, min, max));
        var model = Gachapon("amounts", [Option("a")], ["s"]);
        return new(model, 2, 1, true, drawn =>
        {
            Assert.Equal(2 * pulls, drawn.Count);
            // Splitting by the pull count finds the passes only if no pull is missing, so the
            // scenario uses the card draw, which keeps pulls of quantity zero.
            foreach (var pass in drawn.Chunk(pulls))
            {
                Assert.InRange(pass.Sum(d => d.Quantities[0]), min, max);
                Assert.All(pass, d => Assert.True(d.Quantities[0] >= 0));
            }
        });
    }

    private Scenario WithoutAmounts()
    {
        Source("a", Commons(3));
        Stack("s", Amounts("common", 4, 0, 0));
        var model = Gachapon("no_amounts", [Option("a")], ["s"]);
        return new(model, 9, 1, false, drawn =>
        {
            // Its own pull count, once, whatever the pulls asked for; quantities as loaded.
            Assert.Equal(4, drawn.Count);
            Assert.All(drawn, d => Assert.Equal([1.0], d.Quantities));
        });
    }

    /// <summary>
    /// The source is open at ranks 3 to 5 and the stack at 4 to 9, which gives three cases: at 2
    /// both are shut, at 4 both are open, at 7 only the stack is.
    /// </summary>
    private Scenario RankGated(int rank)
    {
        Source("always", Commons(3, "a"));
        Source("gated", Commons(3, "g"));
        Stack("late", [new MinMaxRankGachaponRule(4, 9)], Amounts("common", 2, 2, 2));
        var model = Gachapon("gated", [Option("always"), Option("gated", new MinMaxRankGachaponRule(3, 5))], ["late"]);
        return new(model, 2, rank, true, drawn =>
        {
            // With its one stack refused the model gives nothing; it does not fall back to a draw
            // without stacks.
            if (rank < 4) Assert.Empty(drawn);
            else Assert.Equal(4, drawn.Count);
            if (rank is < 3 or > 5) Assert.DoesNotContain(drawn, d => d.ID.StartsWith('g'));
        });
    }

    private Scenario ExtraRare(int poolSize)
    {
        Source("r", [.. Enumerable.Range(0, poolSize).Select(i => Item($"r{i}", "rare", 1))]);
        Stack("s", Amounts("rare", 3, 2, 4));
        // A count of 2 turns 3 pulls sharing 2 to 4 into 5 pulls sharing 4 to 6, but only with the
        // pool of six. The reference reads the same field, so it must be set before either draw.
        System.amountOfIAPAircraft = 2;
        var model = Gachapon("rare", [Option("r")], ["s"]);
        var raised = poolSize >= 6;
        return new(model, 1, 1, false, drawn =>
        {
            // Raised: five pulls sharing 4 to 6 (each at least 1, so none is dropped); else three sharing 2 to 4.
            var total = drawn.Sum(d => d.Quantities[0]);
            if (raised) Assert.InRange(total, 4, 6);
            else Assert.InRange(total, 2, 4);
            Assert.InRange(drawn.Count, 1, raised ? 5 : 3);
        });
    }

    private Scenario Cards(bool card)
    {
        Source("a", Commons(3));
        Stack("s", Amounts("common", 3, 0, 2));
        var model = Gachapon("cards", [Option("a")], ["s"]);
        return new(model, 2, 1, card, drawn =>
        {
            // A total of 0 to 2 over three pulls: some pulls get nothing, which only the card draw shows.
            if (card) Assert.Equal(6, drawn.Count);
            else Assert.All(drawn, d => Assert.True(d.Quantities[0] > 0));
            Assert.InRange(drawn.Sum(d => d.Quantities[0]), 0, 4);
        });
    }

    /// <summary>
    /// Both sides start from the same seed, so the draw must also use its random numbers in the
    /// reference's order; an extra or missing roll shifts the ones after it.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("no duplicate")]
    [InlineData("no duplicate in stacks")]
    [InlineData("unowned reweighting")]
    [InlineData("stack amounts")]
    [InlineData("large stack amounts")]
    [InlineData("stacks without amounts")]
    [InlineData("rank-gated sources at 2")]
    [InlineData("rank-gated sources at 4")]
    [InlineData("rank-gated sources at 7")]
    [InlineData("extra rare pulls")]
    [InlineData("extra rare pulls, pool too small")]
    [InlineData("card draw")]
    [InlineData("game draw of the card model")]
    public void Each_draw_matches_the_reference_step_by_step_and_never_gives_what_it_rules_out(string name)
    {
        var scenario = Build(name);
        var loaded = Snapshot();
        for (var seed = 1; seed <= Seeds; seed++)
        {
            var drawn = SystemDraw(scenario.Model, seed, scenario.Pulls, scenario.Rank, scenario.Card);
            var expected = ReferenceDraw(scenario.Model, seed, scenario.Pulls, scenario.Rank, scenario.Card);
            Assert.True(expected.SequenceEqual(drawn, DrawnComparer.Instance),
                $"seed {seed}: drawn {string.Join(", ", drawn)}; the steps give {string.Join(", ", expected)}");
            scenario.Check(drawn);
        }
        // Reward quantities are scaled on pulled copies only.
        Assert.Equal(loaded, Snapshot());
        // A flag set between stack pulls, as the worked example below does by hand; it must be
        // down again once whole draws have ended.
        Assert.False(System.wasLastOne);
    }

    private string Snapshot() => JsonSerializer.SerializeObject(Store.gachaSources.Values.Select(s => s.gachaponItems));

    /// <summary>
    /// The equality a record generates compares the Quantities arrays by reference and would fail
    /// for two draws with equal numbers. This one compares id and quantities and leaves the tier
    /// out.
    /// </summary>
    private sealed class DrawnComparer : IEqualityComparer<Drawn>
    {
        public static readonly DrawnComparer Instance = new();

        public bool Equals(Drawn? x, Drawn? y) => x!.ID == y!.ID && x.Quantities.SequenceEqual(y.Quantities);

        public int GetHashCode(Drawn obj) => obj.ID.GetHashCode();
    }

    // Chi-square critical values at p = 0.001 by degrees of freedom.
    private static readonly Dictionary<int, double> critical = new() { [1] = 10.83, [2] = 13.82, [3] = 16.27, [4] = 18.47 };

    /// <summary>
    /// Shares are relative, so they need no fixed sum. A row must list two to five ids, because the
    /// degrees of freedom are the ids less one and the table above ends at 4.
    /// </summary>
    public static TheoryData<string, int, string> Frequencies => new()
    {
        // Case, rank, expected share per item id.
        { "plain weights", 1, "c0=1,c1=2,c2=3,c3=4" },
        { "unowned weights, invalid items drawn again", 3, "owned=10,worker=40,gems=5,plain=10" },
        { "rank-gated source accepted", 4, "a0=1,a1=2,g0=1,g1=2" },
        { "rank-gated source refused", 6, "a0=1,a1=2" },
    };

    [Theory]
    [MemberData(nameof(Frequencies))]
    public void Single_pulls_come_out_in_the_shares_of_their_weights(string name, int rank, string shares)
    {
        var model = name switch
        {
            "plain weights" => Setup(() => Source("a", Commons(4))),
            "unowned weights, invalid items drawn again" => Unowned().Model,
            _ => Setup(() =>
            {
                Source("always", Commons(2, "a"));
                Source("gated", Commons(2, "g"));
            }, [Option("always"), Option("gated", new MinMaxRankGachaponRule(3, 5))]),
        };
        var expected = shares.Split(',').Select(s => s.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        const int draws = 6000;
        // One fixed seed for the whole run keeps a result near the critical value from coming and
        // going between runs.
        System.random = new UniformRandom(424242);
        var counts = expected.Keys.ToDictionary(k => k, _ => 0);
        for (var i = 0; i < draws; i++)
        {
            var id = System.PullFromGachaponModel(Context(model, rank), 1).Single().id!.originalString;
            Assert.True(counts.ContainsKey(id), $"{id} cannot be drawn");
            counts[id]++;
        }
        var total = expected.Values.Sum();
        // Sums the squared gaps between count and expectation, each divided by the expectation.
        // Plain weights expect 600, 1200, 1800 and 2400 of 6000 draws; 660 for c0 would add 60 *
        // 60 / 600 = 6 towards the limit of 16.27.
        var chi = expected.Sum(e => Math.Pow(counts[e.Key] - draws * e.Value / total, 2) / (draws * e.Value / total));
        Assert.True(chi < critical[expected.Count - 1], $"chi-square {chi:0.00}: {string.Join(", ", counts)}");
    }

    private GachaponModel Setup(Action sources, GachaponSourceOption[]? options = null)
    {
        sources();
        return Gachapon("freq", options ?? [Option("a")]);
    }

    /// <summary>
    /// Plays the caller of the stack step, handing over a fresh item, the pull's index and what is
    /// left of the total. The script 1, 2 gives 3, 2 and 5: 10 - 3 leaves 7, and 7 - 2 leaves 5 for
    /// the last pull.
    /// </summary>
    [Fact]
    public void The_worked_example_of_a_stack_of_three_sharing_ten()
    {
        // Pull 0 draws from 1 to 3 and a 1 becomes 3; pull 1 draws from 1 to 3; pull 2 takes the rest.
        var stack = Amounts("common", 3, 10, 10);
        var data = Context(Gachapon("example", [Option("a")]));
        System.random = new ScriptedIntegers(1, 2);
        data.newestItem = Item("x", "common", 1, Diamonds(1));
        var (_, first) = System.PullStackWithStackQuantity(data, stack, 0, 10);
        // Records for the next call whether this pull got less than 2; with 3 it stays false.
        System.wasLastOne = first < 2;
        data.newestItem = Item("x", "common", 1, Diamonds(1));
        var (_, second) = System.PullStackWithStackQuantity(data, stack, 1, 10 - first);
        data.newestItem = Item("x", "common", 1, Diamonds(1));
        var (item, third) = System.PullStackWithStackQuantity(data, stack, 2, 10 - first - second);

        Assert.Equal((3, 2, 5), (first, second, third));
        Assert.Equal(5, item.rewards![0].quantity);
    }

    /// <summary>Integer draws in a given order, clamped into their range; floats from a fixed seed.</summary>
    private sealed class ScriptedIntegers(params int[] values) : UniformRandom(1)
    {
        private int next;

        /// <summary>
        /// The upper end is exclusive, hence b - 1. The script starts over when it runs out, and an
        /// empty range, b not above a, makes Math.Clamp throw.
        /// </summary>
        public override int Range(int a, int b) => Math.Clamp(values[next++ % values.Length], a, b - 1);
    }

    /// <summary>
    /// Called directly, PullWithStacks runs 2 passes of 3 pulls on a 0 to 0 stack and gives 6
    /// items. Through PullFromGachaponModel the same bounds mean a stack without amounts, as in
    /// WithoutAmounts.
    /// </summary>
    [Fact]
    public void A_stack_total_of_zero_gives_every_pull_quantity_zero_and_a_negative_total_counts_as_zero()
    {
        Source("a", Commons(3));
        Stack("zero", Amounts("common", 3, 0, 0));
        Stack("negative", Amounts("common", 2, -5, 3));
        var model = Gachapon("zero", [Option("a")], ["zero"]);
        var pool = System.GetGachaponItemsByTier("zero", "common", Context(model));

        var zero = System.PullWithStacks(Context(model), 2, Store.gachaStacks["zero"].gachaponStackDatas[0], pool).ToList();
        Assert.Equal(6, zero.Count);
        Assert.All(zero, item => Assert.Equal(0, item.rewards![0].quantity));

        for (var seed = 0; seed < 50; seed++)
        {
            System.random = new UniformRandom(seed);
            var drawn = System.PullWithStacks(Context(model), 1, Store.gachaStacks["negative"].gachaponStackDatas[0], pool).ToList();
            Assert.All(drawn, item => Assert.True(item.rewards![0].quantity >= 0, $"seed {seed}: {item.rewards![0].quantity}"));
        }
    }

    /// <summary>
    /// One id names a stack open only at rank 5, the other no stack at all. At rank 1 neither
    /// counts; at rank 5 the unknown id is passed over and one pass gives the stack's 2 items.
    /// </summary>
    [Fact]
    public void A_gachapon_whose_stack_ids_give_no_valid_stack_yields_nothing_and_zero_pulls_yield_nothing()
    {
        Source("a", Commons(3));
        Stack("gated", [new MinMaxRankGachaponRule(5, 5)], Amounts("common", 2, 2, 2));
        var stacked = Gachapon("stacked", [Option("a")], ["gated", "missing"]);
        var plain = Gachapon("plain", [Option("a")]);

        Assert.Empty(System.PullFromGachaponModel(Context(stacked, 1), 3));
        Assert.Empty(System.PullFromGachaponModel(Context(plain), 0));
        Assert.Equal(2, System.PullFromGachaponModel(Context(stacked, 5), 1).Count());
    }

    /// <summary>
    /// Results follow the order of the options and keep an item listed in two sources twice, so the
    /// tier rare weighs 1 + 1 = 2. An option naming an unknown source adds nothing.
    /// </summary>
    [Fact]
    public void Sources_tiers_and_validation_follow_the_options()
    {
        Source("a", Item("shared", "rare", 1, Card(Manager)), Item("c", "common", 2));
        Source("b", Item("shared", "rare", 1, Card(Manager)), Item("e", "epic", 4));
        // The later option's item rules judge an item listed in both: the locked manager passes there.
        var model = Gachapon("opts", [Option("a", new WorkerUnlockByRankRule()), Option("b"), Option("missing")]);
        var context = Context(model, 1);

        Assert.Equal(["shared", "c", "shared", "e"], System.GetSourceItemsFromGachapon("opts", context).Select(i => i.id!.originalString));
        Assert.Equal(["shared", "c", "shared", "e"], System.GetGachaponItemsByTier("opts", GachaponSystem.anyTier, context).Select(i => i.id!.originalString));
        Assert.Equal(["e"], System.GetGachaponItemsByTier("opts", "epic", context).Select(i => i.id!.originalString));
        Assert.Equal(new Dictionary<HashedString, float> { ["rare"] = 2, ["common"] = 2, ["epic"] = 4 }, System.GetTierWeights("opts", context));
        Assert.Empty(System.GetSourceItemsFromGachapon("unknown", context));

        // Two source rules, one refusing: the option gives nothing.
        var refused = Gachapon("refused", [Option("a", new MinMaxRankGachaponRule(0, 9), new MinMaxRankGachaponRule(5, 9))]);
        Assert.Empty(System.GetSourceItemsFromGachapon("refused", Context(refused, 1)));
    }

    [Fact]
    public void Items_without_ids_get_a_new_guid_at_each_load()
    {
        var source = Source("a", Item("", "common", 1), new GachaponItem(null, "common", 1, null, [Diamonds()]), Item("kept", "common", 1));

        System.ChangeGachaponIDInSources();
        var first = source.gachaponItems.Select(i => i.id!.originalString).ToList();
        // A new item without an id imitates a second load; equal content in the same place must
        // still get another guid.
        source.gachaponItems[0] = Item("", "common", 1);
        System.ChangeGachaponIDInSources();

        Assert.Equal("kept", first[2]);
        Assert.All(first.Take(2), id => Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id));
        Assert.NotEqual(first[0], first[1]);
        Assert.NotEqual(first[0], source.gachaponItems[0].id!.originalString);
    }
}
