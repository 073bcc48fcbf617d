using System.Collections;
using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The rank-up's staff phase: the job cards of the staff the new rank unlocks land one by one.</summary>
public partial class RankUpPopup
{
    public const string WORKER_UNLOCK_CONTENT = "tutorial/rankUpWorkerUnlock";
    public const string MESSAGE_NEW_STAFF_UNLOCKED = "rankUp:NewStaffUnlocked";

    /// <summary>Seconds between two cards landing, and the pause after the last before a tap advances.</summary>
    public const float CardInterval = 0.3f, AfterLastCard = 0.5f;

    public SceneObject? newStaffPage, newStaffContainer;
    public Func<SceneObject, WorkerModel, int, SceneObject>? newStaffTemplate;
    public List<SceneObject> deleteIfNoStaffUnlocks = [];

    public bool didShowUnlockedStaff { get; private set; }

    public WorkerUnlockModel? workerUnlockModel { get; private set; }

    public bool hasUnlockedStaff => workerUnlockModel is { ids.Count: > 0 };

    /// <summary>The cards that have landed so far.</summary>
    public List<SceneObject> landedStaffCards { get; } = [];

    /// <summary>The unlock row of the rank being reached, while the rank-up's staff introduction is open.</summary>
    public static WorkerUnlockModel? FindWorkerUnlockModel(AirportController? airport)
    {
        if (airport is null || LockedContentSystem.instance?.IsContentUnlocked(WORKER_UNLOCK_CONTENT) != true) return null;
        var wanted = airport.rank + 1;
        foreach (var row in airport.model?.workerUnlockRankModel ?? [])
        {
            if (row is null) continue;
            if (row.requiredRank == wanted) return row;
            if (row.requiredRank > wanted) return null;
        }

        return null;
    }

    private void SetupStaffPhase(AirportController? airport)
    {
        workerUnlockModel = FindWorkerUnlockModel(airport);
        newStaffPage?.SetActive(false);
        if (hasUnlockedStaff) return;
        foreach (var obj in deleteIfNoStaffUnlocks) Destroy(obj);
        deleteIfNoStaffUnlocks.Clear();
    }

    /// <summary>Starts the staff phase once, when the rank unlocks staff; false when there is none to play.</summary>
    public bool SetupNewStaffCards()
    {
        if (didShowUnlockedStaff || !hasUnlockedStaff) return false;
        didShowUnlockedStaff = true;
        canAdvance = false;
        newspaperPage?.SetActive(false);
        newStaffPage?.SetActive(true);
        StartRoutine(SpawnNewStaffCards());
        return true;
    }

    private IEnumerator SpawnNewStaffCards()
    {
        var queue = new Queue<SceneObject>();
        var workers = GameState.current.currentAirport?.model?.workerModels;
        var index = 0;
        foreach (var id in workerUnlockModel!.ids)
        {
            // An id the staff data does not know gets no card.
            if (workers?.GetValueOrDefault(id) is not { } worker || newStaffContainer is null || newStaffTemplate is null) continue;
            var card = newStaffTemplate(newStaffContainer, worker, index++);
            card.SetActive(false);
            queue.Enqueue(card);
        }

        while (queue.Count > 0)
        {
            var wait = CardInterval;
            while (wait > 0)
            {
                yield return null;
                wait -= Engine.Time.DeltaTime;
            }

            var card = queue.Dequeue();
            card.SetActive(true);
            landedStaffCards.Add(card);
        }

        yield return new WaitForSeconds(AfterLastCard);
        canAdvance = true;
        Messenger.Dispatch(MESSAGE_NEW_STAFF_UNLOCKED);
    }
}
