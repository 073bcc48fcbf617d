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
    // Null collections and null entries are mended by the serialiser for every saved record.
    [OnDeserialized]
    private void OnLoaded(StreamingContext context)
    {
        rank = LoadedValues.Clamp(rank, 0, MAX_SAVED_RANK, LOG_OWNER, "rank");
        nextGoalIndex = LoadedValues.Clamp(nextGoalIndex, 0, int.MaxValue, LOG_OWNER, "nextGoalIndex");
        goalsCompleted = LoadedValues.Clamp(goalsCompleted, 0, int.MaxValue, LOG_OWNER, "goalsCompleted");
        _vaultHoursCapacity = LoadedValues.Finite(_vaultHoursCapacity, 0, 0, LOG_OWNER, "vaultHoursCapacity");
        cosmeticRank = ClampRanks(cosmeticRank, "cosmeticRank");
        aircrafts = LoadedValues.OrNew(aircrafts, LOG_OWNER, "aircrafts");
        staffRanks = ClampRanks(staffRanks, "staffRanks");
        staffCardWallet = LoadedValues.OrNew(staffCardWallet, LOG_OWNER, "staffCardWallet");
        currentShopRotation = RotationalShopEntry.KeepSellable(currentShopRotation, null, LOG_OWNER);
        if (rotationalCardIndex is not { Length: ROTATIONAL_CARD_SLOTS })
        {
            Engine.Diagnostics.Log.Error($"[{LOG_OWNER}] \"rotationalCardIndex\" has {rotationalCardIndex.Length} slots, not {ROTATIONAL_CARD_SLOTS}; keeping the slots that fit");
            var slots = new int[ROTATIONAL_CARD_SLOTS];
            Array.Copy(rotationalCardIndex, slots, Math.Min(slots.Length, rotationalCardIndex.Length));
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
