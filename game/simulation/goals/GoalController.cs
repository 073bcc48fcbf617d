using Engine.Diagnostics;
using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>
/// One started goal of an airport: its sub-goals, whether it is complete and claimed, and when it
/// started and finished in play time. Saved inside the airport; bound to its goal row by index.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class GoalController : IDisposable
{
    public const string MESSAGE_GOAL_COMPLETED = "goalCompleted";
    public const string MESSAGE_GOAL_CLAIMED = "goalClaimed";
    public const string PARAM_GOAL = "goal";
    public const string PARAM_SKIP_REWARD_POPUP = "skipRewardPopup";
    public const string LOC_KEY_GOAL_COMPLETED_NOTIFICATION_BODY = "notification_goal_complete";

    /// <summary>Row index of the goal in the airport's goal list; the goal's identity.</summary>
    [JsonProperty("index", NullValueHandling = NullValueHandling.Ignore)]
    public int index;

    /// <summary>One per sub-goal row, in row order.</summary>
    [JsonProperty("subGoals", NullValueHandling = NullValueHandling.Ignore)]
    public List<SubGoalController?>? subGoals = [];

    /// <summary>Set once, when every sub-goal has been met.</summary>
    [JsonProperty("completed", NullValueHandling = NullValueHandling.Ignore)]
    public bool completed;

    [JsonProperty("isClaimed", NullValueHandling = NullValueHandling.Ignore)]
    public bool isClaimed;

    /// <summary>The player asked to be told when the goal completes.</summary>
    [JsonProperty("isSubscribedToNotification", NullValueHandling = NullValueHandling.Ignore)]
    public bool isSubscribedToNotification;

    [JsonProperty("estimatedTimeToComplete", NullValueHandling = NullValueHandling.Ignore)]
    public TimeSpan estimatedTimeToComplete;

    /// <summary>Localised body of the completion notification.</summary>
    [JsonProperty("notificationDescription", NullValueHandling = NullValueHandling.Ignore)]
    public string? notificationDescription;

    /// <summary>Play time when the goal was first bound; zero while unset.</summary>
    [JsonProperty("continuousTimeStarted", NullValueHandling = NullValueHandling.Ignore)]
    public TimeSpan continuousTimeStarted;

    /// <summary>Play time when the goal completed.</summary>
    [JsonProperty("continuousTimeFinished", NullValueHandling = NullValueHandling.Ignore)]
    public TimeSpan continuousTimeFinished;

    public GoalModel? model;

    private Action? valueChanged;

    /// <summary>The JSON reader's constructor; the goal is bound later by its airport.</summary>
    public GoalController()
    {
    }

    public GoalController(GoalModel? model, int index) => Initialize(model, index);

    /// <summary>Raised whenever a left or right number of any sub-goal changes value.</summary>
    public event Action onValueChanged
    {
        add => valueChanged += value;
        remove => valueChanged -= value;
    }

    public HashedString? goalID => model?.id;

    // Both are asked at every cash change (the tab badges, the goal bars): the sub-goals are walked without LINQ.
    public bool isMalformed
    {
        get
        {
            if (model is null || subGoals is not { Count: > 0 }) return true;
            foreach (var sub in subGoals)
                if (sub is null || sub.isMalformed) return true;
            return false;
        }
    }

    public bool isComplete
    {
        get
        {
            if (completed) return true;
            if (isMalformed) return false;
            foreach (var sub in subGoals!)
                if (!sub!.isComplete) return false;
            return true;
        }
    }

    public int visibleSubGoalCount => VisibleSubGoals().Count();

    public int completedVisibleSubGoalCount => VisibleSubGoals().Count(s => s.isComplete);

    /// <summary>
    /// Binds the goal row once. Saved sub-goals keep their progress when the row still has as many
    /// sub-goals; otherwise they are started again from the rows.
    /// </summary>
    public void Initialize(GoalModel? model, int index)
    {
        if (this.model is not null) return;
        this.model = model;
        this.index = index;
        if (model is not null)
        {
            var rows = model.subGoals ?? [];
            if (subGoals is { Count: > 0 } saved && saved.Count == rows.Length)
            {
                BindSavedSubGoals(saved, rows);
            }
            else
            {
                if (subGoals is { Count: > 0 })
                    Log.Warning($"[GoalController] Initialize: This goal used to have {subGoals.Count} sub-goals, but now has {rows.Length}. Resetting progress to be safe.");
                subGoals = rows.Select(row => (SubGoalController?)new SubGoalController(row)).ToList();
            }
            foreach (var subGoal in subGoals!)
            {
                if (subGoal is null) continue;
                subGoal.onConditionSatisfactionChanged += OnNumberConditionSatisfied;
                subGoal.onNumberValueChanged += OnNumberValueChanged;
            }
        }
        if (continuousTimeStarted == TimeSpan.Zero) continuousTimeStarted = InGameTime() ?? TimeSpan.Zero;
    }

    /// <summary>Completes a goal that is neither complete nor malformed, whatever its numbers say.</summary>
    public void ForceComplete()
    {
        if (isComplete || isMalformed) return;
        foreach (var subGoal in subGoals!) subGoal!.ForceComplete();
        completed = true;
        Log.Info($"[GoalController] Completed goal {index}");
        Messenger.Dispatch(MESSAGE_GOAL_COMPLETED, new SmartDictionary { [PARAM_GOAL] = this });
        continuousTimeFinished = InGameTime() ?? continuousTimeStarted;
    }

    /// <summary>Opens the goal and every sub-goal again, rebuilding their live conditions.</summary>
    public void ForceRecalculate()
    {
        completed = false;
        foreach (var subGoal in subGoals ?? []) subGoal?.ForceRecalculate();
    }

    /// <summary>Takes a new estimate of the time left when one can be made for an open, bound goal.</summary>
    public void RecalculateCompletionDate()
    {
        if (model is null || isComplete) return;
        if (GoalUtility.EstimateTimeToCompleteGoal(this) is { } estimate) estimatedTimeToComplete = estimate;
    }

    /// <summary>Localises the completion notification with the goal's own descriptions.</summary>
    public void SetNotificationDescription(ITextFormatter? replacements, ITextFormatter? numbers)
    {
        if (model is null) return;
        var formatters = new[] { numbers, replacements }.OfType<ITextFormatter>().ToArray();
        var localizer = LocalizationSystem.localizer;
        var descriptions = new TextReplacer
        {
            ["longDescription"] = localizer.Localize(model.longDescriptionKey ?? string.Empty, formatters),
            ["shortDescription"] = localizer.Localize(model.shortDescriptionKey ?? string.Empty, formatters),
        };
        notificationDescription = localizer.Localize(LOC_KEY_GOAL_COMPLETED_NOTIFICATION_BODY, descriptions);
    }

    public void Dispose()
    {
        foreach (var subGoal in subGoals ?? []) subGoal?.Dispose();
        subGoals = null;
        model = null;
        valueChanged = null;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"GoalController({index}, {model?.id})";

    private IEnumerable<SubGoalController> VisibleSubGoals() =>
        (subGoals ?? []).OfType<SubGoalController>().Where(s => s.model is { isHidden: false });

    // A sub-goal missing from a damaged save would leave the goal malformed for good, holding an
    // active slot that can never be claimed; it is started again from its row instead.
    private void BindSavedSubGoals(List<SubGoalController?> saved, SubGoalModel?[] rows)
    {
        for (var i = 0; i < saved.Count; i++)
        {
            if (saved[i] is null)
            {
                Log.Warning($"[GoalController] Initialize: Sub-goal {i} of goal {index} is missing from the save. Starting it again.");
                saved[i] = new SubGoalController(rows[i]);
            }
            else
            {
                saved[i]!.Initialize(rows[i]);
            }
        }
    }

    private void OnNumberConditionSatisfied(SubGoalController _)
    {
        if (completed || !isComplete) return;
        completed = true;
        Messenger.Dispatch(MESSAGE_GOAL_COMPLETED, new SmartDictionary { [PARAM_GOAL] = this });
        continuousTimeFinished = InGameTime() ?? continuousTimeStarted;
        Log.Info($"[GoalController] Completed goal {index}:{model?.id}");
    }

    private void OnNumberValueChanged(SubGoalController _) => valueChanged?.Invoke();

    private static TimeSpan? InGameTime() =>
        ContinuousTimeTracker.exists ? ContinuousTimeTracker.instance!.inGameTime : null;
}
