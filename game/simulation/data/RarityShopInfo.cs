namespace Orvia;

/// <summary>The price and stack size of one rarity in the rotating shop, up to an airport rank.</summary>
public record struct RarityShopInfo
{
    public int maxRank;
    public Rarity rarity;

    /// <summary>Fewest (Item1) and most (Item2) cards in a stack.</summary>
    public (int minimum, int maximum) stackAmount;

    public double diamondCost;
    public double upgradeCost;
}
