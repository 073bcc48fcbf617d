/*
 * Checks how a producer turns a span of time into completed cycles, paid cycles and a position
 * inside the next cycle. SimulateProduce only computes a result, with the cap passed in; Update
 * takes its cap from the airport's vault and moves the producer on. The cases cover manual and
 * automated producers, caps, huge clock jumps, a cycle of zero and the output event.
 */
using Orvia.Tests.Support;

namespace Orvia.Tests.Simulation;

public class ProducerCycleTests : IDisposable
{
    /// <summary>
    /// Short steps roll for criticals; a draw of 1 misses at a chance below 1, which keeps the paid
    /// output at one per cycle.
    /// </summary>
    private readonly ScriptedRandom random = new(1f);
    private readonly LogCapture log = new();

    public void Dispose()
    {
        random.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Cycles come from elapsed plus span, effective cycles from elapsed plus the capped span, both
    /// divided by the cycle and rounded down. In the last row (3 + 7200) / 7 is exactly 1029, so
    /// the starting position counts towards the paid cycles. An automated producer is paid for the
    /// effective cycles, a manual one for the single cycle it completes.
    /// </summary>
    public static TheoryData<bool, double, double, double, double?, long, long, double, double> Steps => new()
    {
        // automated, cycle, elapsed, span, cap (null: uncapped), cycles, effective, final elapsed, paid output (1 per cycle)
        { true, 4, 3, 2.5, null, 1, 1, 1.5, 1 },
        { false, 4, 3, 2.5, null, 1, 1, 0, 1 },
        { true, 4, 0, 3.9, null, 0, 0, 3.9, 0 },
        // Ten hours away, a two-hour vault: the cycle moves on, only the vault's cycles are paid.
        { true, 10, 3, 36000, 7200, 3600, 720, 3, 720 },
        // A manual producer with time for seven cycles completes one.
        { false, 10, 0, 75, null, 1, 7, 0, 1 },
        // A vault of zero hours is a cap of zero, not "no cap".
        { true, 10, 0, 3600, 0, 360, 0, 0, 0 },
        { true, 10, 5, 3600, 0, 360, 0, 5, 0 },
        { true, 10, 0, 3600, null, 360, 360, 0, 360 },
        // A saved position past its cycle completes that one cycle only.
        { true, 10, 1e12, 1, null, 1, 1, 1, 1 },
        // A century away: the position inside the cycle is where the cycle count leaves it.
        { true, 7, 3, 100 * 365 * 86400.0, null, 450514286, 450514286, 1, 450514286 },
        { true, 7, 3, 100 * 365 * 86400.0 + 2.5, 7200, 450514286, 1029, 3.5, 1029 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void One_step_counts_cycles_by_division(bool automated, double cycle, double elapsed, double span, double? cap,
        long cycles, long effective, double finalElapsed, double output)
    {
        var producer = new TestProducer("p", cycle, 1) { isAutomated = automated, elapsedCycle = elapsed };
        var result = producer.SimulateProduce(span, cap is null ? ProductionCap.uncapped : ProductionCap.Seconds(cap.Value));

        Assert.Equal(cycles, result.cyclesCompleted);
        Assert.Equal(effective, result.effectiveCyclesCompleted);
        Assert.Equal(finalElapsed, result.finalElapsedTime, 9);
        Assert.Equal(output, result.primaryCurrencyProduced, 9);
        // Simulating leaves the producer where it was; a caller that wants to move on must store
        // the final elapsed time itself.
        Assert.Equal(elapsed, producer.elapsedCycle);
    }

    [Fact]
    public void A_manual_producer_stops_after_its_cycle_and_one_not_running_produces_nothing()
    {
        var producer = new TestProducer { isAutomated = false, elapsedCycle = 3 };
        producer.Update(75, isUncapped: true);
        Assert.False(producer.isRunning);
        Assert.Equal(0, producer.elapsedCycle);

        producer.elapsedCycle = 4;
        var idle = producer.Update(100, isUncapped: true);
        // The whole result is compared, so besides the unchanged position every value must be at
        // its default.
        Assert.Equal(new GeneratorProduceResult { finalElapsedTime = 4 }, idle);
        Assert.Equal(4, producer.elapsedCycle);
    }

    /// <summary>
    /// Divided by a cycle of 0.1 seconds, each jump gives more cycles than a long can hold, about
    /// 9.22e18.
    /// </summary>
    [Theory]
    [InlineData(1e300)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(9.3e18)]
    public void A_clock_jump_of_any_size_leaves_the_cycle_inside_one_cycle_and_the_next_frame_is_capped(double jump)
    {
        var producer = new TestProducer("p", 0.1, 1);
        var vaultOneHour = ProductionCap.Seconds(3600);

        var jumped = producer.SimulateProduce(jump, vaultOneHour);
        // The paid cycles come from the cap alone, 3600 / 0.1, however large the jump is.
        Assert.Equal(36000, jumped.effectiveCyclesCompleted);
        // An overflow in the cycle count could turn it negative or zero.
        Assert.True(jumped.cyclesCompleted > 0);
        Assert.InRange(jumped.finalElapsedTime, 0, 0.1);
        Assert.Equal(36000, jumped.primaryCurrencyProduced, 6);

        producer.elapsedCycle = jumped.finalElapsedTime;
        // At most 0.1 seconds carried over plus a frame of 0.016 can complete one cycle, not two.
        Assert.InRange(producer.SimulateProduce(0.016, vaultOneHour).effectiveCyclesCompleted, 0, 1);
    }

    [Fact]
    public void Update_caps_by_the_vault_unless_told_it_is_uncapped()
    {
        using var airport = new FakeAirport { vaultHoursCapacity = 1 };
        // One vault hour holds 3600 / 10 = 360 cycles of the default producer; uncapped, the ten
        // hours pay 3600.
        Assert.Equal(360, new TestProducer().Update(36000, isUncapped: false).primaryCurrencyProduced);
        Assert.Equal(3600, new TestProducer().Update(36000, isUncapped: true).primaryCurrencyProduced);

        airport.vaultHoursCapacity = 0;
        Assert.Equal(0, new TestProducer().Update(36000, isUncapped: false).primaryCurrencyProduced);
    }

    [Fact]
    public void A_cycle_that_is_not_positive_produces_nothing_and_is_reported_once()
    {
        var producer = new TestProducer("broken", 0, 1);
        producer.Update(10, true);
        producer.Update(10, true);
        Assert.Equal(0, producer.SimulateProduce(100, ProductionCap.uncapped).primaryCurrencyProduced);
        // Three steps ran on the broken cycle, yet one error is logged, so a producer updated each
        // frame does not flood the log.
        Assert.Single(log.Messages(Engine.Diagnostics.LogLevel.Error), m => m.StartsWith("[TestProducer] broken has a cycle of 0 seconds"));
    }

    [Fact]
    public void Output_is_raised_only_when_something_was_produced()
    {
        var producer = new TestProducer();
        var raised = new List<GeneratorProduceResult>();
        producer.onOutputProduced += (r, _) => raised.Add(r);
        // The first 5 seconds fill half of the ten-second cycle and raise nothing; the second 5
        // complete it and raise the event once.
        producer.Update(5, true);
        producer.Update(5, true);
        Assert.Equal(1, Assert.Single(raised).cyclesCompleted);

        producer.Dispose();
        Assert.Null(producer.model);
        Assert.Null(producer.id);
    }
}
