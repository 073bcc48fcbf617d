using Vantor;

namespace Orvia.Tests.Simulation.Goals;

/// <summary>A plain reward the awarder hands over unchanged.</summary>
public sealed class TestGiftHandler : BaseAwardableHandler
{
    public const string Kind = "testGift";

    public TestGiftHandler() : base(Kind)
    {
    }

    public override void Award(Awardable item, AwardContext context)
    {
    }

    public override double GetAmountOwned(Awardable item) => 0;
}

/// <summary>A reward that expands into two gifts, "a" and "b", of its quantity.</summary>
public sealed class TestBundleHandler : BaseAwardableHandler
{
    public const string Kind = "testBundle";

    public TestBundleHandler() : base(Kind)
    {
    }

    public override bool IsExpandable(Awardable item) => true;

    public override IEnumerable<Awardable> Expand(Awardable item) =>
    [
        new Awardable(TestGiftHandler.Kind, item.quantity, null, "a"),
        new Awardable(TestGiftHandler.Kind, item.quantity, null, "b"),
    ];

    public override void Award(Awardable item, AwardContext context)
    {
    }

    public override double GetAmountOwned(Awardable item) => 0;
}
