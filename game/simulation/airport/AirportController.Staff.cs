using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>Staff ranks and cards: the owned rank of a card, the cards a full card needs, the surplus, and upgrades.</summary>
public partial class AirportController
{
    public const string PARAM_ECONOMY_TRANSACTION_ID = "economy_transaction_id";

    /// <summary>
    /// The card's rank; −1 when it is not owned. A card held in the wallet without a rank (given
    /// before ranks were recorded) is at rank 0, which is stored on the first ask.
    /// </summary>
    public virtual int GetWorkerRank(HashedString workerID)
    {
        if (staffRanks.TryGetValue(workerID, out var stored)) return stored;
        if (staffCardWallet[workerID] != 0)
        {
            staffRanks[workerID] = 0;
            return 0;
        }
        return -1;
    }

    /// <summary>The cards every rank of the card costs together; 0 for a card the airport does not have.</summary>
    public static int GetWorkerMaxLevelCardTotal(HashedString workerID, AirportController airportController)
    {
        var worker = airportController.model?.workerModels?.GetValueOrDefault(workerID);
        if (worker is null) return 0;
        var total = 0;
        foreach (var row in worker.ranks) total += (int)row.cardCost;
        return total;
    }

    /// <summary>
    /// The cards beyond what the card can still use: those held (plus <paramref name="quantityAdding"/>)
    /// and those already spent on its ranks, over the cards of all its ranks. With a quantity to add,
    /// no more than that quantity is surplus.
    /// </summary>
    public static int GetExcessWorkerCards(HashedString workerID, int? quantityAdding, AirportController airportController)
    {
        var worker = airportController.model?.workerModels?.GetValueOrDefault(workerID);
        if (worker is null)
        {
            Log.Error($"[WORKERMAX] {workerID} no longer exist");
            return 0;
        }
        var total = (int)airportController.staffCardWallet[workerID] + (quantityAdding ?? 0);
        var owned = airportController.GetWorkerRank(workerID);
        for (var r = 0; r <= owned && r < worker.ranks.Count; r++) total += (int)worker.ranks[r].cardCost;
        var max = GameState.current.forceConvertStaff ? 0 : GetWorkerMaxLevelCardTotal(workerID, airportController);
        var excess = Math.Max(0, total - max);
        return quantityAdding.HasValue && quantityAdding.Value < excess ? quantityAdding.Value : excess;
    }

    /// <summary>
    /// Raises an owned card by one rank for its cards and the airport's upgrade currency. Refused,
    /// changing nothing, when the card is unknown, not owned or at its top rank (each logged), or
    /// when cards or currency are short (not logged: the upgrade button shows it).
    /// </summary>
    public bool UpgradeWorkerRank(WorkerModel? workerModel, string? transactionID)
    {
        var workerID = workerModel?.id;
        if (workerID is null || model?.workerModels?.ContainsKey(workerID) != true)
        {
            Log.Error($"[GameplayDataSystem] Could not upgrade the worker \"{workerID}\" because it is not a part of this airport");
            return false;
        }
        var current = GetWorkerRank(workerID);
        if (current < 0)
        {
            Log.Error($"[GameplayDataSystem] Could not upgrade the worker \"{workerID}\" because the player doesn't own this worker");
            return false;
        }
        if (current >= workerModel!.ranks.Count - 1)
        {
            Log.Error($"[GameplayDataSystem] Could not upgrade the worker \"{workerID}\" because it is already max rank");
            return false;
        }

        var next = workerModel.ranks[current + 1];
        var cards = next.cardCost;
        var currency = next.upgradeCurrencyCost;
        var state = GameState.current;
        if (staffCardWallet[workerID] < cards || state.GetCurrency(AirportCurrency.upgrade) < currency) return false;

        staffCardWallet.Change(workerID, -cards);
        state.RemoveCurrency(AirportCurrency.upgrade, -currency);
        staffRanks[workerID] = current + 1;
        BuildModifiers();
        Messenger.Dispatch(MESSAGE_WORKER_UPGRADED, new SmartDictionary
        {
            [PARAM_WORKER_MODEL] = workerModel,
            [PARAM_CARDS_SPENT] = cards,
            [PARAM_CURRENCY_SPENT] = currency,
            [PARAM_ECONOMY_TRANSACTION_ID] = transactionID,
        });
        return true;
    }
}
