/*
 * Drives a small group of producers through explicit clock times and checks what it pays, reports,
 * forecasts and saves. GameState.current and ServiceProvider.DefaultProvider are static, so the
 * constructor gives each test fresh ones, and Dispose puts the earlier game state back and leaves
 * an empty provider. Most tests call Update twice: the first call sets the reference time, the
 * second pays for the span since then. The producers are the plain test types, so the expected
 * sums follow from cycle length and output alone.
 */
using Engine.Diagnostics;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation;

public class ProducerGroupTests : IDisposable
{
    private static readonly DateTime start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the state from before the
    /// test replaced it.
    /// </summary>
    private readonly GameState previous = GameState.current;
    private readonly LogCapture log = new();
    private readonly ScriptedRandom random = new(1f);

    public ProducerGroupTests()
    {
        GameState.current = new GameState();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    public void Dispose()
    {
        GameState.current = previous;
        ServiceProvider.DefaultProvider = new ServiceProvider();
        random.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Both run a 10-second cycle, a paying 1 and b paying 2 for each, so every full 10 seconds is
    /// worth 3.
    /// </summary>
    private static TestGroup TwoProducers() => new() { generators = [new TestProducer("a", 10, 1), new TestProducer("b", 10, 2)] };

    [Fact]
    public void The_first_update_records_the_time_and_later_ones_pay_the_span_into_the_wallet()
    {
        var group = TwoProducers();
        // With no earlier time there is no span to pay for, hence 0.
        Assert.Equal(0, group.Update(start, true));
        Assert.Equal(start, group.lastTimeUpdated);

        var perProducer = new List<(string, double)>();
        group.onPrimaryCurrencyGenerated += (g, amount) => perProducer.Add((g.id!.originalString, amount));
        // 100 seconds are 10 cycles: 10 × 1 from a and 10 × 2 from b. The return value, the wallet
        // and the per-producer events must agree on it.
        Assert.Equal(30, group.Update(start.AddSeconds(100), true));
        Assert.Equal(30, GameState.current.wallet["cash@test"]);
        Assert.Equal([("a", 10), ("b", 20)], perProducer);
    }

    [Fact]
    public void A_clock_that_went_back_pays_nothing_and_counts_from_the_earlier_time()
    {
        var group = TwoProducers();
        group.Update(start, true);
        Assert.Equal(0, group.Update(start.AddSeconds(-5), true));
        Assert.True(log.Contains("[TestGroup] The player has travelled back in time by -5.00 seconds", LogLevel.Warning));
        Assert.Equal(start.AddSeconds(-5), group.lastTimeUpdated);
        // The count restarts at start − 5, so this update spans 10 seconds: one cycle each, 1 + 2.
        // Counting from start would give only half a cycle.
        Assert.Equal(3, group.Update(start.AddSeconds(5), true));
    }

    [Fact]
    public void Offline_earnings_are_capped_per_producer_by_the_vault()
    {
        using var airport = new FakeAirport { vaultHoursCapacity = 2 };
        var group = TwoProducers();
        group.Update(start, false);
        // Two vault hours are 7200 seconds or 720 cycles, so a pays 720 and b 1440. The ten hours
        // away would otherwise be 3600 cycles each.
        Assert.Equal(720 + 1440, group.Update(start.AddHours(10), false));
    }

    /// <summary>
    /// A missing or zero threshold turns the report off however long the absence; a set one is
    /// inclusive, so 299 seconds stay silent and 300 report.
    /// </summary>
    [Theory]
    // welcome-back seconds (null: absent), absence, raised
    [InlineData(null, 100000, false)]
    [InlineData(0.0, 100000, false)]
    [InlineData(300.0, 299, false)]
    [InlineData(300.0, 300, true)]
    public void A_long_absence_is_reported_even_when_nothing_was_made(double? minAway, double away, bool raised)
    {
        if (minAway is not null)
            ServiceProvider.DefaultProvider.AddService<IVariableProvider>(new OrphanVariables(new() { ["welcomeBackMinAwaySeconds"] = minAway.Value }));
        // A stopped producer earns nothing, so the report has to come from the absence alone and
        // carries the amount 0.
        var group = new TestGroup { generators = [new TestProducer { isRunning = false }] };
        group.Initialize();
        var reports = new List<(HashedString, double)>();
        group.onOfflineCurrencyGenerated += (currency, amount) => reports.Add((currency, amount));

        group.Update(start, false);
        group.Update(start.AddSeconds(away), false);

        Assert.Equal(raised ? [("cash@test", 0.0)] : [], reports.Select(r => ((HashedString)r.Item1.originalString, r.Item2)));
    }

    [Fact]
    public void A_whole_number_for_the_welcome_back_seconds_is_not_a_double()
    {
        ServiceProvider.DefaultProvider.AddService<IVariableProvider>(new OrphanVariables(new() { ["welcomeBackMinAwaySeconds"] = 300L }));
        var group = new TestGroup();
        group.Initialize();
        // The value is stored as a long and is not converted, so the threshold stays 0, which
        // means no report.
        Assert.Equal(0, group.welcomeBackMinAwaySeconds);
    }

    [Fact]
    public void Forecasts_change_nothing()
    {
        var group = TwoProducers();
        // The forecast covers just the 100 seconds this boost has left, so a forecast that touched
        // real state would show up as a spent boost.
        group.generators[0].boostDurationRemaining = 100;
        Assert.Equal(30, group.SimulateProduce(100, true));
        Assert.Equal(0, group.generators[0].elapsedCycle);
        Assert.Equal(100, group.generators[0].boostDurationRemaining);
        // 1/10 from a plus 2/10 from b, compared to nine decimals because the sum is floating
        // point.
        Assert.Equal(0.3, group.PrimaryOutputPerSecond(), 9);
        Assert.Same(group.generators[1], group.GetGeneratorController("b"));
        Assert.Null(group.GetGeneratorController("c"));
    }

    [Fact]
    public void Saved_form_holds_only_the_saved_members_and_reads_back()
    {
        var group = TwoProducers();
        group.lastTimeUpdated = start;
        // Values that differ from what the TestProducer constructor sets (level 1), so a value
        // read back must have come from the JSON.
        group.generators[0].rawLevel = 7;
        group.generators[0].elapsedCycle = 2.5;
        group.generators[0].boostCooldownRemaining = 30;
        group.generators[0].workers.Add("not saved");

        var json = JsonSerializer.SerializeObject(group);
        var producer = Newtonsoft.Json.Linq.JObject.Parse(json)["generators"]![0]!;
        // Names are sorted first, so the order in which the serializer writes them does not
        // matter. A new saved member must be added to this list.
        Assert.Equal(
            ["boostCooldownRemaining", "boostDurationRemaining", "elapsedCycle", "freeLevels", "id", "isRunning", "rawLevel", "rawRank"],
            ((Newtonsoft.Json.Linq.JObject)producer).Properties().Select(p => p.Name).Order());

        var read = JsonSerializer.DeserializeObject<TestGroup>(json);
        Assert.Equal(start, read.lastTimeUpdated);
        Assert.Equal(7, read.generators[0].rawLevel);
        Assert.Equal(2.5, read.generators[0].elapsedCycle);
        Assert.Empty(read.generators[0].workers);
    }
}
