/*
 * Checks how a producer's boost multiplies the seconds it produces for, how the boost and its
 * cooldown both run down in unmultiplied seconds, and when a new boost is accepted.
 */
using Engine.Diagnostics;
using Orvia.Tests.Support;

namespace Orvia.Tests.Simulation;

public class ProducerBoostTests
{
    /// <summary>
    /// With a cycle of one second, cycles equal seconds run: 60 boosted seconds at 2 plus 40 plain
    /// ones give 160. A boost of zero or less adds nothing and is left as it was.
    /// </summary>
    [Theory]
    // boost left, multiplier, span, seconds run, boost left after
    [InlineData(60, 2, 100, 160, 0)]
    [InlineData(30, 2, 100, 130, 0)]
    [InlineData(60, 2, 10, 20, 50)]
    [InlineData(60, 3, 10, 30, 50)]
    [InlineData(0, 2, 100, 100, 0)]
    [InlineData(-5, 2, 100, 100, -5)]
    public void Boosted_seconds_count_several_times(double boostLeft, double multiplier, double span, double run, double leftAfter)
    {
        var producer = new TestProducer("p", 1, 1) { boostDurationRemaining = boostLeft, boostMultiplier = multiplier };
        var result = producer.Update(span, true);
        Assert.Equal(run, result.cyclesCompleted);
        Assert.Equal(leftAfter, producer.boostDurationRemaining);
    }

    [Fact]
    public void The_cooldown_runs_in_real_seconds_and_refuses_a_new_boost_until_it_is_over()
    {
        using var log = new LogCapture();
        var producer = new TestProducer();
        producer.StartBoost(60, 100);
        producer.Update(40, true);
        Assert.Equal(60, producer.boostCooldownRemaining);

        producer.StartBoost(600, 600);
        Assert.Equal(20, producer.boostDurationRemaining);
        Assert.True(log.Contains("[TestProducer] Cannot start a boost because the boost cooldown is not cool.", LogLevel.Error));

        // These 60 seconds use up the rest of the cooldown, so the next start is accepted.
        producer.Update(60, true);
        producer.StartBoost(30, 10);
        Assert.Equal(30, producer.boostDurationRemaining);
        Assert.Equal(10, producer.boostCooldownRemaining);
    }
}
