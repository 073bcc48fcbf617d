using System.Collections;
using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The rank-up's staff phase: the job cards of the staff the new rank unlocks land one by one.</summary>
public partial class RankUpPopup
{
    public const string WORKER_UNLOCK_CONTENT = "tutorial/rankUpWorkerUnlock";
    public const string MESSAGE_NEW_STAFF_UNLOCKED = "rankUp:NewStaffUnlocked";

    /// <summary>Sound event ids of a job card landing and being selected, for the audio system.</summary>
    public const string SOUND_JOB_CARD_LAND = "{d4150ecb-f796-4643-89a9-d6f8077dead5}", SOUND_JOB_CARD_SELECT = "{86a168ff-05a0-4efb-83db-a611702569ff}";

    /// <summary>Seconds between two cards landing, and the pause after the last before a tap advances.</summary>
    public const float CardInterval = 0.3f, AfterLastCard = 0.5f;

    public SceneObject? newStaffPage, newStaffContainer;
    /// <summary>Makes one job card: parent, member, its place in the row and the number of cards.</summary>
    public Func<SceneObject, WorkerModel, int, int, SceneObject>? newStaffTemplate;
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
        helper?.PlaySound_JobPost_Land();
        StartRoutine(SpawnNewStaffCards());
        return true;
    }

    private IEnumerator SpawnNewStaffCards()
    {
        var queue = new Queue<SceneObject>();
        var models = GameState.current.currentAirport?.model?.workerModels;
        // An id the staff data does not know gets no card, and leaves no gap in the row.
        var workers = workerUnlockModel!.ids.Select(id => models?.GetValueOrDefault(id)).OfType<WorkerModel>().ToList();
        for (var index = 0; index < workers.Count; index++)
        {
            if (newStaffContainer is null || newStaffTemplate is null) break;
            var card = newStaffTemplate(newStaffContainer, workers[index], index, workers.Count);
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
            RankUpHelper.PlaySound(SOUND_JOB_CARD_LAND);
        }

        yield return new WaitForSeconds(AfterLastCard);
        canAdvance = true;
        Messenger.Dispatch(MESSAGE_NEW_STAFF_UNLOCKED);
    }

    /// <summary>Horizontal centre of job card <paramref name="index"/> of <paramref name="count"/>, three to a row, each row centred.</summary>
    public static float JobCardX(int index, int count, float spacing)
    {
        var row = index / 3;
        var inRow = Math.Min(3, count - row * 3);
        return (index % 3 - (inRow - 1) / 2f) * spacing;
    }
}
