using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// A bought cosmetic of the airport being played, as the airport's counts and lookups see it: its
/// row, its level, and whether its current rank can be bought now.
/// </summary>
public class CosmeticMapController
{
    public CosmeticMapController(CosmeticMapModel model, int currentLevel)
    {
        this.model = model;
        CurrentLevel = currentLevel;
    }

    public CosmeticMapModel model { get; }

    /// <summary>Ranks bought so far; the current rank is row <see cref="CurrentLevel"/>.</summary>
    public int CurrentLevel { get; set; }

    public int MaxLevel => model.maxLevel;

    public bool isMaxOut => CurrentLevel >= MaxLevel;

    /// <summary>The current rank must be bought and is enabled.</summary>
    public virtual bool isUpgradeable => !isMaxOut && model.ranks[CurrentLevel].IsUnlockeable && model.Enabled(CurrentLevel);

    /// <summary>Offered on the map: its first rank's content lock is open.</summary>
    public bool IsEnabled() => model.Enabled(0);

    /// <summary>Owned: maxed out, its current rank needs no purchase, or ranks were bought past its starting level.</summary>
    public bool Unlocked() => isMaxOut || !model.ranks[CurrentLevel].IsUnlockeable || CurrentLevel > model.initialLevel;

    /// <summary>The cosmetic name and airport id joined by "@".</summary>
    public string GetItemID() => model.id?.originalString ?? string.Empty;

    public SingleCurrencyCost? GetRankCost(int rank) => model.GetRankCost(rank);

    /// <summary>Upgradeable, and the current rank's fixed price is in that airport currency (bare name).</summary>
    public bool IsUpgradeableWithCurrency(string? currencyID)
    {
        if (!isUpgradeable) return false;
        var currency = model.ranks[CurrentLevel].cost?.currencyID?.originalString;
        return string.Equals(AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(currency), currencyID, StringComparison.Ordinal);
    }
}
