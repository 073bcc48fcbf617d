using Vantor;

namespace Orvia;

/// <summary>The airport's map cosmetics: their rows, bought ranks and map controllers.</summary>
public partial class AirportController
{
    /// <summary>The first cosmetic row of that id, or none.</summary>
    public CosmeticMapModel? GetCosmeticMapModel(HashedString? cosmeticID) =>
        cosmeticID is null ? null : model?.cosmetics?.FirstOrDefault(c => c is not null && c.id == cosmeticID);

    /// <summary>The map controller of the cosmetic with that item id, or none.</summary>
    public CosmeticMapController? GetCosmeticController(string? itemID) =>
        cosmeticControllers.FirstOrDefault(c => c.GetItemID() == itemID);

    /// <summary>The bought rank of a cosmetic: 0 when never bought, −1 for no cosmetic.</summary>
    public int CosmeticCurrentRank(CosmeticMapModel? cosmeticModel)
    {
        if (cosmeticModel is null) return -1;
        return cosmeticModel.id is not null && cosmeticRank.TryGetValue(cosmeticModel.id, out var bought) ? bought : 0;
    }

    public bool CanUnlockCosmetic(CosmeticMapModel? cosmeticModel) => cosmeticModel?.Enabled(0) ?? false;

    /// <summary>Whether the cosmetic's map controller exists and its next rank is enabled.</summary>
    public bool CanUpgradeCosmetic(CosmeticMapModel? cosmeticModel)
    {
        if (cosmeticModel is null) return false;
        var controller = GetCosmeticController(cosmeticModel.id?.originalString);
        return controller is not null && cosmeticModel.Enabled(controller.CurrentLevel + 1);
    }

    public int CountUnlockedButNotPurchasedCosmetics() => cosmeticControllers.Count(c => c.isUpgradeable());

    public int CountUnlockedButNotPurchasedCosmeticsWithCurrency(string? currencyID) =>
        cosmeticControllers.Count(c => c.IsUpgradeableWithCurrency(currencyID));
}
