using Engine.Mathematics;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Gachapon;

/// <summary>The prize wheel's segment list, its two reorderings, the spin's pick and the spin counter, read from their rules.</summary>
public class PrizeWheelSetupTests : GachaponFixture
{
    private static Awardable Currency(string name) => new(nameof(AwardableKind.currency), 1, null, name);

    private static OrviaGachaponWheelEntry Entry(string kind, string component, float weight = 10f, bool awarded = false) =>
        new() { award = new Awardable(kind, 1, null, component), weight = weight, hasBeenAwarded = awarded };

    /// <summary>
    /// A wheel gachapon whose "rare" stack draws only weighted items (each its own currency "w{i}") and whose
    /// "common" stack draws only items with a wheel weight of 0 or none, so the segments are known by count.
    /// </summary>
    private GachaponModel WheelGachapon(int weightedPulls, int unweightedPulls)
    {
        var weighted = Enumerable.Range(0, 3).Select(i => WithMeta(Item($"w{i}", "rare", 10, Currency($"w{i}")), GachaponSystem.ARG_WHEEL_WEIGHT, 20f + i)).ToArray();
        var unweighted = new[]
        {
            WithMeta(Item("zero", "common", 10, Currency("zero")), GachaponSystem.ARG_WHEEL_WEIGHT, 0f),
            Item("none", "common", 10, Currency("none")),
        };
        Source("wheel_source", [.. weighted, .. unweighted]);
        Stack("wheel_stack", Amounts("rare", weightedPulls, 0, 0), Amounts("common", unweightedPulls, 0, 0));
        return Gachapon("gachapon_wheel_test", [Option("wheel_source")], ["wheel_stack"]);
    }

    [Theory]
    [InlineData(5, 4, 5)]  // five weighted draws, then three diamond fillers
    [InlineData(11, 2, 8)] // cut to the first eight
    [InlineData(0, 6, 0)]  // nothing weighted: all fillers
    [InlineData(8, 0, 8)]
    public void The_segment_list_keeps_weighted_draws_cut_to_eight_and_fills_with_diamonds(int weightedPulls, int unweightedPulls, int drawn)
    {
        var model = WheelGachapon(weightedPulls, unweightedPulls);
        System.random = new UniformRandom(7);

        var wheel = System.SetupWheel(Context(model));

        Assert.Equal(8, wheel.Count);
        Assert.All(wheel.Take(drawn), e => Assert.StartsWith("w", e.award[0]));
        Assert.All(wheel.Take(drawn), e => Assert.Equal(20f + int.Parse(e.award[0]![1..]), e.weight));
        Assert.All(wheel.Skip(drawn), e =>
        {
            Assert.Equal((nameof(AwardableKind.currency), "diamonds", 1d, 50f), (e.award.kind!.originalString, e.award[0], e.award.quantity, e.weight));
            Assert.Null(e.award.origin);
        });
        Assert.DoesNotContain(wheel, e => e.award[0] is "zero" or "none" || e.hasBeenAwarded);
    }

    [Fact]
    public void Eleven_weighted_draws_keep_the_first_eight_in_draw_order()
    {
        var model = WheelGachapon(11, 0);
        System.random = new UniformRandom(3);
        var stack = Store.gachaStacks["wheel_stack"].gachaponStackDatas[0];
        var allDrawn = System.PullWithStacks(Context(model), 1, stack, System.GetGachaponItemsByTier(model.gachaID, "rare", Context(model)))
            .Select(i => i.rewards![0][0]).ToList();
        System.random = new UniformRandom(3);

        var wheel = System.SetupWheel(Context(model));

        Assert.Equal(allDrawn.Take(8), wheel.Select(e => e.award[0]));
    }

    [Theory]
    [InlineData("currency,currency,staffCard,currency", "0,2,3,1")]
    [InlineData("staffCard,staffCard,staffCard", "0,1,2")]
    [InlineData("currency,currency,currency,staffCard,inventoryItem", "0,3,4,1,2")]
    [InlineData("currency,staffCard,currency,staffCard", "0,1,2,3")]
    public void The_clock_spreads_equal_kinds_apart_in_fixed_passes(string kinds, string order)
    {
        var entries = kinds.Split(',').Select((k, i) => Entry(k, $"c{i}")).ToList();

        var spread = OrviaGachaponWheelClock.SpreadKinds(entries);

        Assert.Equal(order.Split(',').Select(int.Parse), spread.Select(e => entries.IndexOf(e)));
    }

    [Theory]
    [InlineData("currency:diamonds,currency:diamonds,currency:cash", "0,2,1")]
    [InlineData("currency:diamonds,currency:diamonds,currency:diamonds", "0,1,2")]
    [InlineData("staffCard:a,staffCard:b,staffCard:b,currency:b", "0,1,3,2")]
    public void The_screen_alternates_kinds_and_components_in_one_pass(string segments, string order)
    {
        var entries = segments.Split(',').Select(s => s.Split(':')).Select(p => Entry(p[0], p[1])).ToList();

        var shuffled = SpinWheel.AlternateComponents(entries);

        Assert.Equal(order.Split(',').Select(int.Parse), shuffled.Select(e => entries.IndexOf(e)));
    }

    [Theory]
    // Weights 50, 30, 20: the first wins for r = 0 … 50, the second for 51 … 80, the third for 81 … 99.
    [InlineData("50,30,20", "", 0, 0)]
    [InlineData("50,30,20", "", 50, 0)]
    [InlineData("50,30,20", "", 51, 1)]
    [InlineData("50,30,20", "", 80, 1)]
    [InlineData("50,30,20", "", 81, 2)]
    [InlineData("50,30,20", "", 99, 2)]
    // 0.6 counts as 0, yet the first unclaimed entry still wins at r = 0.
    [InlineData("0.6,50", "", 0, 0)]
    [InlineData("0.6,50", "", 1, 1)]
    // Won entries take no part.
    [InlineData("50,30,20", "0", 0, 1)]
    [InlineData("50,30,20", "0", 30, 1)]
    [InlineData("50,30,20", "0", 31, 2)]
    [InlineData("50,30,20", "1", 51, 2)]
    public void The_spin_walks_the_unclaimed_entries_subtracting_integer_weights(string weights, string awarded, int r, int winner)
    {
        var won = awarded.Length == 0 ? [] : awarded.Split(',').Select(int.Parse).ToHashSet();
        var entries = weights.Split(',').Select((w, i) => Entry("currency", "diamonds", float.Parse(w, global::System.Globalization.CultureInfo.InvariantCulture), won.Contains(i))).ToList();

        Assert.Equal(winner, SpinWheel.PickWinningIndex(entries, r));
    }

    private static readonly DateTime Now = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    // spins, due (hours from now; null: not started) → spins, due; cap 3, one spin per 4 h.
    [InlineData(2, -10.0, 3, 2.0)]  // 2.5 periods past due: 3 added up to the cap, next on the old rhythm
    [InlineData(0, -4.5, 2, 3.5)]
    [InlineData(1, 0.0, 2, 4.0)]    // due right now: one spin
    [InlineData(1, 1.0, 1, 1.0)]    // not due yet
    [InlineData(3, 1.0, 3, 4.0)]    // full: the due time moves with the clock
    [InlineData(5, -9.0, 5, 4.0)]   // above the cap (a grant): left alone, due one period ahead
    [InlineData(1, null, 3, 4.0)]   // a counter not started starts full
    public void The_spin_counter_adds_every_missed_period_up_to_the_cap(int spins, double? dueHours, int spinsAfter, double dueAfterHours)
    {
        Airport.availableSpins = spins;
        Airport.gachaponSpinRefreshTime = dueHours is { } h ? Now.AddHours(h) : default;

        OrviaGachaponWheelClock.UpdateSpins(Airport, Now, 4, 3);

        Assert.Equal((spinsAfter, Now.AddHours(dueAfterHours)), (Airport.availableSpins, Airport.gachaponSpinRefreshTime));
    }

    public static TheoryData<string, bool> SavedWheels()
    {
        static string Segment(string award = "{\"kind\":\"currency\",\"quantity\":5,\"components\":[\"diamonds\"]}", string weight = "50") =>
            $"{{\"award\":{award},\"weight\":{weight},\"hasBeenAwarded\":false}}";
        static string Wheel(int count, string? odd = null) => "[" + string.Join(",", Enumerable.Range(0, count).Select(i => i == 3 && odd is not null ? odd : Segment())) + "]";
        return new TheoryData<string, bool>
        {
            { Wheel(8), true },
            { "[]", true },
            { Wheel(8, Segment(weight: "\"NaN\"")), false },
            { Wheel(8, Segment(weight: "\"Infinity\"")), false },
            { Wheel(8, Segment(weight: "-5")), false },
            { Wheel(8, Segment(award: "null")), false },
            { Wheel(8, Segment(award: "{\"kind\":\"currency\",\"quantity\":5,\"components\":[]}")), false },
            { Wheel(8, "null"), false },
            { Wheel(9), false },
            { Wheel(7), false },
        };
    }

    [Theory]
    [MemberData(nameof(SavedWheels))]
    public void A_saved_wheel_is_spinnable_only_with_eight_rewarded_finitely_weighted_segments(string json, bool spinnable)
    {
        var wheel = JsonSerializer.DeserializeObject<List<OrviaGachaponWheelEntry?>>(json);

        Assert.Equal(spinnable, OrviaGachaponWheelClock.IsSpinnable(wheel, out var fault));
        Assert.Equal(spinnable, fault.Length == 0);
    }
}
