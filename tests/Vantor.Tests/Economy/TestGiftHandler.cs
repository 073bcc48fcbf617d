namespace Vantor.Tests.Economy;

/// <summary>An importable handler of the kind "testGift"; the awarder bootstrap picks it up like any other.</summary>
public sealed class TestGiftHandler : BaseAwardableHandler
{
    public const string Kind = "testGift";

    public static List<(Awardable Item, AwardContext Context)> Awarded { get; } = [];

    public TestGiftHandler() : base(Kind)
    {
    }

    public override void Award(Awardable item, AwardContext context) => Awarded.Add((item, context));

    public override double GetAmountOwned(Awardable item) => Awarded.Sum(a => a.Item.quantity);
}
