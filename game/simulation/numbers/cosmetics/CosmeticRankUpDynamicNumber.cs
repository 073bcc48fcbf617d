using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Counts the ranks bought of a cosmetic. With none named it counts every cosmetic rank and also
/// every facility opening and rank-up. With migrate it starts from the ranks already bought.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class CosmeticRankUpDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "CosmeticRankUp";

    /// <summary>Facility purchases count as ranks bought when no cosmetic is named.</summary>
    public const bool INCLUDE_FACILITY_UNLOCK_OR_UPGRADES = true;

    public HashedString? specificCosmetic;
    public bool migrate;

    public override void Initialize(string? argument)
    {
        var arguments = NumberArguments.Parse(argument);
        specificCosmetic = arguments.GetText(ARG_COSMETIC);
        migrate = arguments.GetBool(ARG_MIGRATE);
        if (migrate) value = CountBoughtRanks(currentAirport);

        Observe(NumberMessages.UNLOCK_COSMETIC, OnCosmeticRank);
        Observe(NumberMessages.UPGRADE_COSMETIC, OnCosmeticRank);
        Observe(FacilityController.MESSAGE_FACILITY_RANK_UPGRADED, OnFacilityPurchase);
        Observe(AirportController.MESSAGE_FACILITY_OPENED, OnFacilityPurchase);
    }

    public void SetValue(double value) => Restore(value);

    /// <summary>The levels of the bought cosmetics whose last bought row had to be bought.</summary>
    private static double CountBoughtRanks(AirportController? airport)
    {
        double total = 0;
        foreach (var controller in airport?.cosmeticControllers ?? [])
        {
            var level = controller.CurrentLevel;
            if (level >= 1 && level - 1 < controller.model.ranks.Count && controller.model.ranks[level - 1].IsUnlockeable) total += level;
        }
        return total;
    }

    private void OnCosmeticRank(SmartDictionary parameters)
    {
        if (specificCosmetic is null || MessageParameters.Text(parameters, NumberMessages.PARAM_COSMETIC_ID) == specificCosmetic.originalString)
            value += 1;
    }

    private void OnFacilityPurchase()
    {
        if (INCLUDE_FACILITY_UNLOCK_OR_UPGRADES && specificCosmetic is null) value += 1;
    }
}
