using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>Buying aircraft and the aircraft rank requirements and counts.</summary>
public partial class AirportController
{
    public const string AIRCRAFT_PURCHASE_REASON = "Economy Purchase";

    /// <summary>Whether the airport allows an aircraft to reach that rank row.</summary>
    public virtual bool CanBuyAircraftRank(AircraftRankModel aircraftRankModel) => aircraftRankModel.areConditionsSatisfied;

    /// <summary>Whether an aircraft of this airport that is not owned yet meets its first rank's conditions.</summary>
    public bool CanOpenAircraft(AircraftModel? aircraftModel)
    {
        if (aircraftModel is null || aircrafts.GetGeneratorController(aircraftModel.id) is not null) return false;
        if (model?.aircraftModels is not { } rows || !rows.Contains(aircraftModel)) return false;
        return aircraftModel.ranks.Count > 0 && aircraftModel.ranks[0].areConditionsSatisfied;
    }

    /// <summary>
    /// Buys an aircraft at its first rank's price from the game wallet and grants it through the
    /// awarder, whose aircraft handler creates the producer. False, changing nothing, when it cannot
    /// be bought or afforded.
    /// </summary>
    public bool OpenAircraft(AircraftModel? aircraftModel)
    {
        if (!CanOpenAircraft(aircraftModel)) return false;
        var cost = aircraftModel!.ranks[0].cost;
        var wallet = GameState.current.wallet;
        if (cost is null || !cost.CanAfford(wallet)) return false;
        var awarder = OrviaRewardSystem.Awarder;
        // Without the awarder the aircraft could not be handed over; the price is not taken.
        if (awarder is null)
        {
            Engine.Diagnostics.Log.Error($"[AirportController] Could not buy the aircraft {aircraftModel.id} because there is no awarder");
            return false;
        }
        cost.DeductCost(wallet);

        var component = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}={1}@{2}", "aircraft", aircraftModel.id, id);
        var item = new Awardable(nameof(AwardableKind.aircraft), 1, null, component);
        var context = new AwardContext(AIRCRAFT_PURCHASE_REASON, "AN00_" + aircraftModel.id, Guid.NewGuid().ToString());
        awarder.Award(awarder.Expand(item).ToList(), context.reason, context.source, context.transactionID);

        Messenger.Dispatch(MESSAGE_AIRCRAFT_UNLOCK_COST_SPENT, new SmartDictionary
        {
            [PARAM_CONTEXT] = context,
            [PARAM_COST] = cost,
        });
        return true;
    }

    /// <summary>Linear aircraft rows with something to buy: a next rank for an owned one, the aircraft itself for a visible unowned one.</summary>
    public int CountUnlockedButNotPurchasedAircrafts()
    {
        var count = 0;
        foreach (var row in model?.aircraftModels ?? [])
        {
            if (row is null || !row.isLinear) continue;
            var owned = aircrafts.GetGeneratorController(row.id);
            if (owned is not null ? owned.areNextRankConditionsMet : CanOpenAircraft(row) && row.visibility == Visibility.visible) count++;
        }
        return count;
    }
}
