/*
 * Supplies the smallest concrete producer, its models and a group, so the simulation base classes
 * can be tested with round numbers. TestProducer wraps its arguments in a one-row model, and the
 * base controller reads cycle length and output back through the overrides here.
 */
using Vantor;

namespace Orvia.Tests.Simulation;

public sealed class TestRank : GeneratorRankModel
{
    public double cycleDuration = 10;
    public double outputPerLevel = 1;
}

public sealed class TestModel : GeneratorModel<TestRank>;

/// <summary>A producer with a facility's critical thresholds (5 cycles, 10 seconds) unless told otherwise.</summary>
public sealed class TestProducer : GeneratorController<TestModel, TestRank>
{
    public int criticalCycleThreshold = 5;
    public double criticalTimeThreshold = 10;

    public TestProducer() : this("p", 10, 1)
    {
    }

    public TestProducer(string id, double cycle, double outputPerLevel)
        : base(new TestModel { id = id, airportID = "test", ranks = [new TestRank { cycleDuration = cycle, outputPerLevel = outputPerLevel }] })
    {
        // Output is multiplied by level, so a producer at level 0 would make nothing; tests start
        // at 1, running and automated.
        rawLevel = 1;
        isRunning = true;
        isAutomated = true;
    }

    public override int noCriticalsAtCycle => criticalCycleThreshold;

    public override double noCriticalsAtDeltaTime => criticalTimeThreshold;

    public override double baseCycleDuration => rankModel!.cycleDuration;

    public override double outputFromLevels => rankModel!.outputPerLevel * level;

    public override string? nameLocalizationKey => null;

    /// <summary>
    /// A modifier aimed at any of these reaches the producer: all facilities, the test airport or
    /// its own id.
    /// </summary>
    public override HashedString[] GetMyTargets() => ["facility", "test", id!];
}

public sealed class TestGroup : GeneratorGroupController<TestProducer, TestModel, TestRank>
{
    /// <summary>
    /// The wallet key under which tests look for the group's earnings.
    /// </summary>
    public override HashedString generatorCurrency => "cash@test";
}
