using Vantor;

namespace Orvia;

/// <summary>One rank of a staff card: what it donates and what reaching it costs.</summary>
public record struct WorkerRankModel
{
    public Modifier modifier;

    /// <summary>Cards spent to reach this rank.</summary>
    public double cardCost;

    /// <summary>Upgrade currency spent to reach this rank.</summary>
    public double upgradeCurrencyCost;
}
