using Engine.Diagnostics;

namespace Vantor.Achievements;

/// <summary>
/// The player's standing in one achievement: the milestone worked on, the highest one claimed and
/// whether all are reached, over the model it was initialised with.
/// </summary>
public class AchievementController<TAchievementModel> : IDisposable where TAchievementModel : AchievementModel
{
    public TAchievementModel? Model { get; private set; }

    public HashedString? Id;

    public int CurrentMilestoneIndex;

    public int ClaimedMilestoneIndex = -1;

    public bool IsCompleted;

    public double AchievementProgressSaveData;

    /// <summary>The last milestone's index; 0 without a model or milestones.</summary>
    public int FinalMilestoneIndex { get; private set; }

    public AchievementController()
    {
    }

    public AchievementController(TAchievementModel model) => Initialize(model);

    public virtual void Initialize(TAchievementModel? model)
    {
        if (model is null) Log.Error("[AchievementController] Attempting to initialize an achievement but model is not set!");
        Model = model;
        Id = model?.Id;
        if (model?.Milestones is not { Length: > 0 }) Log.Error($"[AchievementController] Attempting to initialize achievement {Id} but model has no milestones!");
        FinalMilestoneIndex = Math.Max(0, GetMilestoneCount() - 1);
        // The static data may have gained or lost milestones since the save: a completed one sits at the end.
        if (IsCompleted && CurrentMilestoneIndex != FinalMilestoneIndex) CurrentMilestoneIndex = FinalMilestoneIndex;
    }

    public AchievementMilestoneModel[]? GetMilestones() => Model?.Milestones;

    public int GetMilestoneCount() => Model?.Milestones?.Length ?? 0;

    public int GetCompletedMilestoneCount() => IsCompleted ? FinalMilestoneIndex + 1 : CurrentMilestoneIndex;

    public int GetClaimedMilestoneCount() => ClaimedMilestoneIndex + 1;

    /// <summary>Milestones reached and not yet claimed: what a badge counts.</summary>
    public int GetUnclaimedMilestoneCount() => GetCompletedMilestoneCount() - GetClaimedMilestoneCount();

    public bool IsFullyClaimed() => ClaimedMilestoneIndex == FinalMilestoneIndex;

    public bool CheckMilestoneCompleted(int index) => IsCompleted || index < CurrentMilestoneIndex;

    public bool CheckMilestoneClaimed(int index) => ClaimedMilestoneIndex >= index;

    public override string ToString() => $"AchievementController_({Id})";

    public virtual void Dispose()
    {
        Model = null;
        GC.SuppressFinalize(this);
    }
}
