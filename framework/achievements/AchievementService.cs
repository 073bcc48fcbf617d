using Engine.Diagnostics;

namespace Vantor.Achievements;

/// <summary>
/// Owns the achievements' models, read once from the static data, and one controller per model; keeps
/// the running totals of milestones, reached milestones and claimed milestones, grants the rewards of
/// claimed milestones and keeps the controllers in the save under "AchievementControllers".
/// </summary>
public class AchievementService<TAchievementController, TAchievementModel> : IPersistentDataSource
    where TAchievementController : AchievementController<TAchievementModel>, new()
    where TAchievementModel : AchievementModel
{
    public const string ACHIEVEMENT_AWARD_REASON = "AchievementMilestoneCompleted";
    public const string SAVE_KEY_ACHIEVEMENT_CONTROLLERS = "AchievementControllers";

    public Dictionary<HashedString, TAchievementController> AchievementControllers = [];
    public Dictionary<HashedString, TAchievementModel> AchievementModels = [];
    public readonly AchievementServiceConfiguration Configuration;
    public int GlobalMilestoneCount;
    public int GlobalCompletedMilestones;
    public int GlobalClaimedMilestones;

    public AchievementService(AchievementServiceConfiguration configuration) => Configuration = configuration;

    public IEnumerable<TAchievementController> GetAchievementControllers => AchievementControllers.Values;

    /// <summary>
    /// Reads the models. Unreadable data leaves the game without achievements rather than failing the
    /// start; a model that breaks the data's rules is left out with its reason logged.
    /// </summary>
    public void LoadStaticData()
    {
        AchievementModels = [];
        Dictionary<HashedString, TAchievementModel?>? read = null;
        try
        {
            read = Configuration.AssetLoaderService?.LoadJson<Dictionary<HashedString, TAchievementModel?>>(Configuration.JsonFilePath);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[AchievementService] The static data could not be read");
        }
        if (read is null)
        {
            Log.Error("Error deserializing AchievementService static data!");
            return;
        }
        foreach (var (key, model) in read)
        {
            if (AchievementModelRules.Violation(key, model) is { } reason)
            {
                Log.Error($"[AchievementService] The achievement \"{key}\" is left out: {reason}");
                continue;
            }
            // An id left out of the data is its key; controllers and models are then filed alike.
            model!.Id ??= key;
            AchievementModels[key] = model;
        }
    }

    public virtual void SaveData(PersistentData persistentData) =>
        // A copy, so a controller added later does not slip into a document already written.
        persistentData.SaveObject(SAVE_KEY_ACHIEVEMENT_CONTROLLERS, new Dictionary<HashedString, TAchievementController>(AchievementControllers));

    public virtual PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        var stored = persistentData.LoadObject<Dictionary<HashedString, TAchievementController?>?>(SAVE_KEY_ACHIEVEMENT_CONTROLLERS, null);
        var loaded = new Dictionary<HashedString, TAchievementController>();
        foreach (var (key, controller) in stored ?? [])
        {
            if (controller is null) continue;
            // Filed under its key, as the models are.
            controller.Id = key;
            loaded[key] = controller;
        }
        // A second load in the same run replaces the first one's controllers: they stop watching and
        // the totals are counted afresh rather than added on top.
        foreach (var previous in AchievementControllers.Values)
        {
            if (!loaded.Values.Contains(previous)) previous.Dispose();
        }
        GlobalMilestoneCount = GlobalCompletedMilestones = GlobalClaimedMilestones = 0;
        AchievementControllers = loaded;
        InitializeAchievementControllersWithModels();
        ValidateAchievements();
        return PersistentLoadResolution.successful;
    }

    /// <summary>Gives every model its controller, in the file's order.</summary>
    public void InitializeAchievementControllersWithModels()
    {
        foreach (var model in AchievementModels.Values) AddAchievementByModel(model);
    }

    public void AddAchievementByModel(TAchievementModel? model)
    {
        if (model?.Id is null)
        {
            Log.Warning("Attempting to add a new achievement without a valid model. Abort!");
            return;
        }
        GlobalMilestoneCount += model.Milestones?.Length ?? 0;
        if (!AchievementControllers.TryGetValue(model.Id, out var controller))
        {
            controller = new TAchievementController();
            AchievementControllers[model.Id] = controller;
        }
        // Detached first so a controller met again (the same document loaded twice) is not counted twice.
        controller.OnMilestoneCompleted -= OnMilestoneCompleted;
        controller.Initialize(model);
        GlobalCompletedMilestones += controller.GetCompletedMilestoneCount();
        GlobalClaimedMilestones += controller.GetClaimedMilestoneCount();
        controller.OnMilestoneCompleted += OnMilestoneCompleted;
    }

    /// <summary>Adds a controller built elsewhere; its id must be new.</summary>
    public void AddAchievement(TAchievementController controller)
    {
        AchievementControllers.Add(controller.Id!, controller);
        GlobalMilestoneCount += controller.GetMilestoneCount();
    }

    /// <summary>Drops saved controllers whose achievement the static data no longer has.</summary>
    public void ValidateAchievements()
    {
        foreach (var id in AchievementControllers.Keys.ToList())
        {
            if (AchievementModels.ContainsKey(id)) continue;
            Log.Warning($"[AchievementService] Model {id} is missing. Removing controller. Have achievements been updated externally?");
            AchievementControllers.Remove(id);
        }
    }

    public TAchievementController? GetAchievementById(HashedString? id) =>
        id is not null && AchievementControllers.TryGetValue(id, out var controller) ? controller : null;

    public TAchievementModel? GetAchievementModelByID(HashedString? id) =>
        id is not null && AchievementModels.TryGetValue(id, out var model) ? model : null;

    public double? GetCurrentAchievementProgressById(HashedString? id) =>
        GetAchievementById(id)?.GetAchievementProgressValueAsDouble();

    public IEnumerable<string> GetActiveAchievementIDs() =>
        AchievementControllers.Where(pair => pair.Value.IsActive).Select(pair => pair.Key.originalString);

    public IEnumerable<string> GetAllAchievementIDs() => AchievementControllers.Keys.Select(id => id.originalString);

    public IEnumerable<string> GetActivePersistantAchievementIDs() =>
        AchievementControllers.Where(pair => pair.Value.IsActive && pair.Value.AchievementProgress is IPersistentDynamicNumber)
            .Select(pair => pair.Key.originalString);

    public virtual void ClaimMilestone(HashedString id, int milestoneIndex)
    {
        if (ClaimableById(id) is { } controller) ClaimMilestoneByAchievement(controller, milestoneIndex);
    }

    public virtual void ClaimNextMilestone(HashedString id)
    {
        if (ClaimableById(id) is { } controller) ClaimMilestoneByAchievement(controller, controller.CurrentMilestoneIndex + 1);
    }

    // A claim comes from a tap on a row the data may since have dropped: refused with a log, not a crash.
    private TAchievementController? ClaimableById(HashedString id)
    {
        var controller = GetAchievementById(id);
        if (controller is null) Log.Error($"[AchievementService] Attempting to claim a milestone of {id}, which is not an achievement");
        return controller;
    }

    /// <summary>
    /// Pays every unclaimed milestone up to the index, lowest first, then moves the claimed index. Only
    /// reached milestones can be claimed; a lower index than the claimed one unclaims and pays nothing.
    /// </summary>
    public void ClaimMilestoneByAchievement(TAchievementController controller, int milestoneIndex)
    {
        if (!controller.IsCompleted && milestoneIndex >= controller.CurrentMilestoneIndex) return;
        if (milestoneIndex > controller.FinalMilestoneIndex)
        {
            Log.Error($"[AchievementService] Attempting to claim milestone out of bounds on achievement {controller.Id}");
            return;
        }
        GlobalClaimedMilestones += milestoneIndex - controller.ClaimedMilestoneIndex;
        var milestones = controller.GetMilestones();
        var source = controller.Id?.originalString;
        for (var i = controller.ClaimedMilestoneIndex + 1; i <= milestoneIndex && milestones is not null; i++)
        {
            HandleAwardables(milestones[i], source);
        }
        controller.SetClaimedMilestoneIndex(milestoneIndex);
    }

    public void HandleAwardables(AchievementMilestoneModel milestone, string? source)
    {
        if (milestone.Awardables is not { } items) return;
        if (Configuration.AwardableService is not { } awarder)
        {
            Log.Warning($"[AchievementService] Attempting to grant awardables for {source} milestone {milestone}, but could not find AwardService.");
            return;
        }
        awarder.Award(ACHIEVEMENT_AWARD_REASON, source, Guid.NewGuid().ToString(), items);
    }

    public void OnMilestoneCompleted(object? sender, EventArgs args) => GlobalCompletedMilestones++;

    public void ForceUpdateCompletedAchievementMilestoneCount()
    {
        GlobalCompletedMilestones = GlobalClaimedMilestones = 0;
        foreach (var controller in AchievementControllers.Values)
        {
            GlobalCompletedMilestones += controller.GetCompletedMilestoneCount();
            GlobalClaimedMilestones += controller.GetClaimedMilestoneCount();
        }
    }

    /// <summary>Development: every achievement back to a fresh controller.</summary>
    public void ResetAllAchievements()
    {
        GlobalMilestoneCount = GlobalCompletedMilestones = GlobalClaimedMilestones = 0;
        foreach (var controller in AchievementControllers.Values) controller.Dispose();
        AchievementControllers = [];
        InitializeAchievementControllersWithModels();
    }

    /// <summary>One achievement back to a fresh controller; the save migration uses it too.</summary>
    public void ResetAchievementById(HashedString id)
    {
        if (AchievementControllers.Remove(id, out var controller))
        {
            GlobalMilestoneCount -= controller.GetMilestoneCount();
            GlobalClaimedMilestones -= controller.GetClaimedMilestoneCount();
            GlobalCompletedMilestones -= controller.GetCompletedMilestoneCount();
            controller.Dispose();
        }
        AddAchievementByModel(GetAchievementModelByID(id));
    }

    /// <summary>Development: nothing claimed anywhere.</summary>
    public void UnclaimAllAchievements()
    {
        GlobalClaimedMilestones = 0;
        foreach (var controller in AchievementControllers.Values) controller.SetClaimedMilestoneIndex(-1);
    }
}
