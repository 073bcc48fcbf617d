namespace Vantor.Tests.Economy;

/// <summary>Grants "currency" items into a wallet the test owns; can be told to fail.</summary>
public sealed class TestCurrencyHandler : BaseAwardableHandler
{
    public static Wallet<HashedString> Wallet { get; set; } = new();

    public static bool Broken { get; set; }

    public TestCurrencyHandler() : base("currency")
    {
    }

    public override void Award(Awardable item, AwardContext context)
    {
        if (Broken) throw new InvalidOperationException("the wallet is gone");
        Wallet.AddPositive(item[0] ?? string.Empty, item.quantity);
    }

    public override double GetAmountOwned(Awardable item) => Wallet[item[0] ?? string.Empty];
}
