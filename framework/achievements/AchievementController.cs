using Engine.Diagnostics;
using Newtonsoft.Json;

namespace Vantor.Achievements;

/// <summary>
/// The player's standing in one achievement: the milestone worked on, the highest one claimed and
/// whether all are reached, over the model it was initialised with. While active it watches its
/// progress number and moves through the milestones as their criteria are met.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class AchievementController<TAchievementModel> : IDisposable where TAchievementModel : AchievementModel
{
    public TAchievementModel? Model { get; private set; }

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public HashedString? Id;

    [JsonProperty]
    public int CurrentMilestoneIndex;

    [JsonProperty]
    public int ClaimedMilestoneIndex = -1;

    [JsonProperty]
    public bool IsCompleted;

    [JsonProperty]
    public double AchievementProgressSaveData;

    /// <summary>The progress number; it exists only while the controller is active.</summary>
    public DynamicNumber? AchievementProgress { get; private set; }

    /// <summary>The last milestone's index; 0 without a model or milestones.</summary>
    public int FinalMilestoneIndex { get; private set; }

    /// <summary>The progress number is one whose value this controller keeps and gives back.</summary>
    public bool IsPersistentDynamicNumber { get; private set; }

    private bool _isActive;

    /// <summary>Raised once per milestone reached, in ascending order.</summary>
    public event EventHandler? OnMilestoneCompleted;

    public AchievementController()
    {
    }

    public AchievementController(TAchievementModel model) => Initialize(model);

    public bool IsActive
    {
        get => _isActive;
        set
        {
            if (value) HandleActiveToggle();
            else HandleInactiveToggle();
        }
    }

    /// <summary>
    /// Criteria falling from this milestone to the next one: lower values are progress. The last
    /// milestone has no next one and keeps the direction of the step into it; judged as rising, a
    /// countdown to 1 would complete the moment its value reached 10.
    /// </summary>
    public bool IsCountdown
    {
        get
        {
            var milestones = GetMilestones();
            if (milestones is not { Length: > 1 }) return false;
            var current = Math.Clamp(CurrentMilestoneIndex, 0, FinalMilestoneIndex);
            return current < FinalMilestoneIndex
                ? milestones[current].Criterion > milestones[current + 1].Criterion
                : milestones[current - 1].Criterion > milestones[current].Criterion;
        }
    }

    public virtual void Initialize(TAchievementModel? model)
    {
        if (model is null) Log.Error("[AchievementController] Attempting to initialize an achievement but model is not set!");
        Model = model;
        Id = model?.Id;
        if (model?.Milestones is not { Length: > 0 }) Log.Error($"[AchievementController] Attempting to initialize achievement {Id} but model has no milestones!");
        FinalMilestoneIndex = Math.Max(0, GetMilestoneCount() - 1);
        // The static data may have gained or lost milestones since the save: a completed one sits at the end.
        if (IsCompleted && CurrentMilestoneIndex != FinalMilestoneIndex) CurrentMilestoneIndex = FinalMilestoneIndex;
        KeepSavedIndicesWithinTheMilestones();
        UpdateActiveStatus(null);
    }

    /// <summary>
    /// A damaged save (or data that lost milestones) can hold indices past the ladder or claims of
    /// milestones never reached; a claim would then pay milestones that do not exist. They are brought back within it and the change is logged.
    /// </summary>
    private void KeepSavedIndicesWithinTheMilestones()
    {
        var current = Math.Clamp(CurrentMilestoneIndex, 0, FinalMilestoneIndex);
        // Only reached milestones can have been claimed.
        var reached = IsCompleted ? FinalMilestoneIndex + 1 : current;
        var claimed = Math.Clamp(ClaimedMilestoneIndex, -1, reached - 1);
        if (current == CurrentMilestoneIndex && claimed == ClaimedMilestoneIndex) return;
        Log.Error($"[AchievementController] The saved milestones of {Id} (current {CurrentMilestoneIndex}, claimed {ClaimedMilestoneIndex}) are outside its {GetMilestoneCount()} milestones; they are kept within them");
        CurrentMilestoneIndex = current;
        ClaimedMilestoneIndex = claimed;
    }

    /// <summary>Decides whether the controller watches its progress; the base always does.</summary>
    public virtual void UpdateActiveStatus(object? arguments) => IsActive = true;

    private void HandleActiveToggle()
    {
        if (_isActive) return;
        _isActive = true;
        if (AchievementProgress is null)
        {
            CreateAchievementDynamicNumber();
            if (AchievementProgress is not null) AchievementProgress.onValueChanged += OnValueChangeCheckMilestoneConditions;
        }
        // Progress made while inactive (a restored counter, a number computed from the game) counts now.
        if (AchievementProgress is not null) OnValueChangeCheckMilestoneConditions(AchievementProgress);
    }

    private void HandleInactiveToggle()
    {
        if (!_isActive || AchievementProgress is null) return;
        _isActive = false;
        AchievementProgress.onValueChanged -= OnValueChangeCheckMilestoneConditions;
        AchievementProgressSaveData = AchievementProgress.value;
        AchievementProgress.Dispose();
        AchievementProgress = null;
    }

    private void CreateAchievementDynamicNumber()
    {
        AchievementProgress?.Dispose();
        AchievementProgress = null;
        // A model without a number type never advances; the factory logs an unknown type.
        if (Model?.DynamicNumberTypeID is not { } typeID) return;
        AchievementProgress = DynamicNumber.CreateInstance(typeID, Model.DynamicNumberParameters);
        if (AchievementProgress is not IPersistentDynamicNumber persistent) return;
        IsPersistentDynamicNumber = true;
        if (AchievementProgressSaveData == 0)
        {
            // A countdown that never ran starts from its baseline, not from an already-reached 0.
            if (IsCountdown) persistent.SetValue(Model.ProgressVisualBaseline);
        }
        else
        {
            persistent.SetValue(AchievementProgressSaveData);
        }
    }

    /// <summary>Moves past every milestone the number's value meets, one event each.</summary>
    public void OnValueChangeCheckMilestoneConditions(DynamicNumber number)
    {
        if (IsCompleted) return;
        var milestones = GetMilestones();
        if (milestones is { Length: > 0 })
        {
            for (var i = CurrentMilestoneIndex; i <= FinalMilestoneIndex && !IsCompleted;)
            {
                var criterion = milestones[Math.Clamp(i, 0, FinalMilestoneIndex)].Criterion;
                var reached = IsCountdown ? number.value <= criterion : number.value >= criterion;
                if (!reached) break;
                i++;
                CurrentMilestoneIndex++;
                if (CurrentMilestoneIndex > FinalMilestoneIndex)
                {
                    CurrentMilestoneIndex = FinalMilestoneIndex;
                    IsCompleted = true;
                }
                HandleMilestoneCriterionMet();
            }
        }
        if (IsPersistentDynamicNumber) AchievementProgressSaveData = number.value;
    }

    public virtual void HandleMilestoneCriterionMet() => OnMilestoneCompleted?.Invoke(this, EventArgs.Empty);

    /// <summary>Stores the highest claimed milestone; a lower one is an unclaim and reopens completion.</summary>
    public virtual void SetClaimedMilestoneIndex(int index)
    {
        if (index < ClaimedMilestoneIndex)
        {
            Log.Info($"[AchievementController] You are unclaiming {index - ClaimedMilestoneIndex} milestones on {Id}. I hope you know what you're doing...");
            IsCompleted = false;
        }
        ClaimedMilestoneIndex = Math.Clamp(index, -1, FinalMilestoneIndex);
    }

    public AchievementMilestoneModel[]? GetMilestones() => Model?.Milestones;

    public int GetMilestoneCount() => Model?.Milestones?.Length ?? 0;

    public AchievementMilestoneModel? GetCurrentMilestone() => MilestoneAt(CurrentMilestoneIndex);

    public AchievementMilestoneModel? GetFinalMilestone() => MilestoneAt(FinalMilestoneIndex);

    private AchievementMilestoneModel? MilestoneAt(int index) =>
        GetMilestones() is { Length: > 0 } milestones ? milestones[Math.Clamp(index, 0, FinalMilestoneIndex)] : null;

    public double GetMilestoneCriterionByIndex(int index) => MilestoneAt(index)?.Criterion ?? 0;

    public double GetTotalCriterionUpToCurrentMilestone() => GetMilestoneCriterionByIndex(CurrentMilestoneIndex);

    /// <summary>The width of the current band: its criterion minus the one before it.</summary>
    public double GetCriterionForCurrentMilestoneOnly() =>
        GetTotalCriterionUpToCurrentMilestone() - (CurrentMilestoneIndex > 0 ? GetMilestoneCriterionByIndex(CurrentMilestoneIndex - 1) : 0);

    public double GetAchievementProgressValueAsDouble() =>
        _isActive && AchievementProgress is not null ? AchievementProgress.value : AchievementProgressSaveData;

    /// <summary>The progress within the current band.</summary>
    public double GetMilestoneProgressValue()
    {
        if (IsCompleted) return GetMilestoneCriterionByIndex(FinalMilestoneIndex) - GetMilestoneCriterionByIndex(FinalMilestoneIndex - 1);
        var progress = GetAchievementProgressValueAsDouble();
        return CurrentMilestoneIndex == 0 ? progress : progress - GetMilestoneCriterionByIndex(CurrentMilestoneIndex - 1);
    }

    public int GetCompletedMilestoneCount() => IsCompleted ? FinalMilestoneIndex + 1 : CurrentMilestoneIndex;

    public int GetClaimedMilestoneCount() => ClaimedMilestoneIndex + 1;

    /// <summary>Milestones reached and not yet claimed: what a badge counts.</summary>
    public int GetUnclaimedMilestoneCount() => GetCompletedMilestoneCount() - GetClaimedMilestoneCount();

    public bool IsFullyClaimed() => ClaimedMilestoneIndex == FinalMilestoneIndex;

    public bool CheckMilestoneCompleted(int index) => IsCompleted || index < CurrentMilestoneIndex;

    public bool CheckMilestoneClaimed(int index) => ClaimedMilestoneIndex >= index;

    /// <summary>Works the position out again from the current value, without events.</summary>
    public void ForceRecheckAllMilestoneConditions()
    {
        IsCompleted = true;
        CurrentMilestoneIndex = FinalMilestoneIndex;
        var progress = GetAchievementProgressValueAsDouble();
        var milestones = GetMilestones() ?? [];
        for (var i = 0; i < milestones.Length; i++)
        {
            if (milestones[i].Criterion < progress) continue;
            CurrentMilestoneIndex = i;
            IsCompleted = false;
            return;
        }
    }

    /// <summary>Development: back to nothing reached and nothing claimed, with a fresh progress number.</summary>
    public void ResetAchievementProgress()
    {
        IsCompleted = false;
        ClaimedMilestoneIndex = -1;
        CurrentMilestoneIndex = 0;
        AchievementProgressSaveData = 0;
        if (AchievementProgress is not null) AchievementProgress.onValueChanged -= OnValueChangeCheckMilestoneConditions;
        CreateAchievementDynamicNumber();
        if (AchievementProgress is not null) AchievementProgress.onValueChanged += OnValueChangeCheckMilestoneConditions;
    }

    public void ResetAchievementClaimedProgress() => SetClaimedMilestoneIndex(-1);

    /// <summary>Development: sets a persistent progress number and judges the milestones against it.</summary>
    public bool TrySetAchievementProgress(double value)
    {
        if (!IsPersistentDynamicNumber || AchievementProgress is not IPersistentDynamicNumber persistent)
        {
            Log.Warning($"[AchievementController] Attempting to set progress of achievement {Id} but it is not a persistent value");
            return false;
        }
        persistent.SetValue(value);
        OnValueChangeCheckMilestoneConditions(AchievementProgress);
        return true;
    }

    public bool TrySetAchievementProgressToNextMilestone()
    {
        if (!IsPersistentDynamicNumber || IsCompleted) return false;
        var milestones = GetMilestones();
        if (milestones is not { Length: > 0 }) return false;
        return TrySetAchievementProgress(milestones[Math.Clamp(CurrentMilestoneIndex, 0, milestones.Length - 1)].Criterion);
    }

    public override string ToString() => $"AchievementController_({Id})";

    public virtual void Dispose()
    {
        Model = null;
        OnMilestoneCompleted = null;
        if (AchievementProgress is not null)
        {
            AchievementProgress.onValueChanged -= OnValueChangeCheckMilestoneConditions;
            AchievementProgress.Dispose();
            AchievementProgress = null;
        }
        _isActive = false;
        GC.SuppressFinalize(this);
    }
}
