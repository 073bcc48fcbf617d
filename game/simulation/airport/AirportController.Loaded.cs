using System.Runtime.Serialization;
using Vantor;

namespace Orvia;

/// <summary>The repair step after an airport is read from a save.</summary>
public partial class AirportController
{
    /// <summary>More ranks than any airport, staff card or cosmetic has; larger saved ranks are damage.</summary>
    public const int MAX_SAVED_RANK = 100_000;

    private const string LOG_OWNER = nameof(AirportController);

    // A save may hold null where no play writes it, or numbers no play reaches; initialising and
    // the first update dereference and index with them, so they are repaired here, with a log.
    [OnDeserialized]
    private void OnLoaded(StreamingContext context)
    {
        rank = LoadedValues.Clamp(rank, 0, MAX_SAVED_RANK, LOG_OWNER, "rank");
        _vaultHoursCapacity = LoadedValues.Finite(_vaultHoursCapacity, 0, 0, LOG_OWNER, "vaultHoursCapacity");
        consumedFacilities = LoadedValues.WithoutNulls(consumedFacilities, LOG_OWNER, "consumedFacilities");
        activeGoals = LoadedValues.WithoutNulls(activeGoals, LOG_OWNER, "activeGoals");
        cosmeticRank = ClampRanks(LoadedValues.WithoutNulls(cosmeticRank, LOG_OWNER, "cosmeticRank"), "cosmeticRank");
        cosmeticVariantData = LoadedValues.WithoutNulls(cosmeticVariantData, LOG_OWNER, "cosmeticVariantData");
        aircrafts = LoadedValues.OrNew(aircrafts, LOG_OWNER, "aircrafts");
        staffRanks = ClampRanks(LoadedValues.WithoutNulls(staffRanks, LOG_OWNER, "staffRanks"), "staffRanks");
        unseenStaff = LoadedValues.WithoutNulls(unseenStaff, LOG_OWNER, "unseenStaff");
        staffCardWallet = LoadedValues.OrNew(staffCardWallet, LOG_OWNER, "staffCardWallet");
        currentShopRotation = LoadedValues.WithoutNulls(currentShopRotation, LOG_OWNER, "currentShopRotation");
        currentWheelRotation = LoadedValues.WithoutNulls(currentWheelRotation, LOG_OWNER, "currentWheelRotation");
        shopCooldowns = LoadedValues.WithoutNulls(shopCooldowns, LOG_OWNER, "shopCooldowns");
        pendingAircraftDeals = LoadedValues.WithoutNulls(pendingAircraftDeals, LOG_OWNER, "pendingAircraftDeals");
        resettablePurchases = LoadedValues.WithoutNulls(resettablePurchases, LOG_OWNER, "resettablePurchases");
        if (rotationalCardIndex is not { Length: ROTATIONAL_CARD_SLOTS })
        {
            Engine.Diagnostics.Log.Error($"[{LOG_OWNER}] The saved \"rotationalCardIndex\" has {rotationalCardIndex?.Length.ToString() ?? "no"} slots, not {ROTATIONAL_CARD_SLOTS}; keeping the slots that fit");
            var slots = new int[ROTATIONAL_CARD_SLOTS];
            Array.Copy(rotationalCardIndex ?? [], slots, Math.Min(slots.Length, rotationalCardIndex?.Length ?? 0));
            rotationalCardIndex = slots;
        }
    }

    private static Dictionary<HashedString, int> ClampRanks(Dictionary<HashedString, int> ranks, string member)
    {
        foreach (var key in ranks.Keys.ToList())
            ranks[key] = LoadedValues.Clamp(ranks[key], 0, MAX_SAVED_RANK, LOG_OWNER, $"{member}[{key}]");
        return ranks;
    }
}
