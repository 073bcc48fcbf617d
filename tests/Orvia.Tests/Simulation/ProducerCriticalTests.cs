/*
 * Checks the two ways a step pays for criticals. A step below both thresholds draws once per
 * cycle, with scripted draws making the outcome exact. A step that reaches either threshold pays
 * the average and draws nothing. The last test covers how modifiers combine with the base values
 * that both ways start from.
 */
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation;

public class ProducerCriticalTests
{
    private static TestProducer WithCrits(double chance, double multiplier) =>
        new() { baseCriticalChance = chance, baseCriticalMultiplier = multiplier };

    /// <summary>
    /// A draw at or below the chance is critical. In the first row 0.2 hits and pays 3, 0.5 misses
    /// and pays 1, so two cycles pay 4.
    /// </summary>
    [Theory]
    // chance, multiplier, rolls, span, expected output, critical cycles
    [InlineData(0.3, 3, new[] { 0.2f, 0.5f }, 8, 4, 1)]
    [InlineData(0.25, 3, new[] { 0.25f }, 4, 3, 1)]
    [InlineData(0.3, 3, new[] { 0.31f }, 4, 1, 0)]
    [InlineData(1, 3, new[] { 1f }, 4, 3, 1)]
    // A multiplier below 1 makes a critical roll worth 1, which is not a critical cycle.
    [InlineData(1, 0.5, new[] { 0f }, 4, 1, 0)]
    // A chance of 0 never crits, not even on a draw of exactly 0.
    [InlineData(0, 2, new[] { 0f }, 4, 1, 0)]
    public void Short_steps_roll_once_per_cycle(double chance, double multiplier, float[] rolls, double span, double output, int criticals)
    {
        using var random = new ScriptedRandom(rolls);
        var producer = new TestProducer("p", 4, 1) { baseCriticalChance = chance, baseCriticalMultiplier = multiplier };
        var result = producer.SimulateProduce(span, ProductionCap.uncapped);
        Assert.Equal(output, result.primaryCurrencyProduced, 9);
        Assert.Equal(criticals, result.criticalCycles);
        // One draw is used per completed cycle, even at a chance of 0.
        Assert.Equal((int)(span / 4), random.DrawCount);
    }

    [Theory]
    // Five cycles or ten seconds switch to the expected value: v × (1 − c) + c × v × m.
    [InlineData(0.25, 3, 50, 5 * 0.75 + 0.25 * 15)]
    [InlineData(0.25, 3, 10, 0.75 + 0.25 * 3)]
    // A chance above 1 counts as 1.
    [InlineData(1.5, 3, 100, 30)]
    [InlineData(-0.5, 3, 100, 10)]
    public void Long_steps_pay_the_expected_critical_value_without_rolling(double chance, double multiplier, double span, double output)
    {
        // A draw of 0 would crit at the positive chances, so an accidental roll would show in the
        // output as well as in the draw count.
        using var random = new ScriptedRandom(0f);
        var producer = WithCrits(chance, multiplier);
        var result = producer.SimulateProduce(span, ProductionCap.uncapped);
        Assert.Equal(output, result.primaryCurrencyProduced, 9);
        Assert.Equal(0, result.criticalCycles);
        Assert.Equal(0, random.DrawCount);
        // The limit to the range 0 to 1 applies only inside the calculation; the chance itself
        // still reads 1.5 or -0.5.
        Assert.Equal(chance, producer.critChance);
    }

    [Fact]
    public void Producers_without_thresholds_always_use_the_expected_value()
    {
        using var random = new ScriptedRandom(0f);
        var producer = new TestProducer { criticalCycleThreshold = 0, criticalTimeThreshold = 0, baseCriticalChance = 0.5, baseCriticalMultiplier = 3 };
        // One cycle at even odds: 0.5 × 1 + 0.5 × 3 = 2.
        Assert.Equal(2, producer.SimulateProduce(10, ProductionCap.uncapped).primaryCurrencyProduced, 9);
        Assert.Equal(0, random.DrawCount);
    }

    [Fact]
    public void Modifiers_scale_chance_and_multiplier()
    {
        var producer = WithCrits(0.1, 2);
        // The flat part adds to the base chance, 0.1 + 0.2, while the multiplier scales the base
        // amount, 2 × 1.5.
        producer.criticalChanceModifier = StackableNumber.Flat(0.2);
        producer.criticalAmountModifier = StackableNumber.Multipier(1.5);
        Assert.Equal(0.3, producer.GetCriticalChance(), 9);
        Assert.Equal(3, producer.GetCriticalMultiplier(), 9);
    }
}
