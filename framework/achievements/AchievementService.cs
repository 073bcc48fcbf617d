using Engine.Diagnostics;

namespace Vantor.Achievements;

/// <summary>
/// Owns the achievements' models, read once from the static data, and one controller per model, and
/// keeps the running totals of milestones, reached milestones and claimed milestones.
/// </summary>
public class AchievementService<TAchievementController, TAchievementModel>
    where TAchievementController : AchievementController<TAchievementModel>, new()
    where TAchievementModel : AchievementModel
{
    public const string ACHIEVEMENT_AWARD_REASON = "AchievementMilestoneCompleted";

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
    /// start; a model whose id differs from its key is filed under its key, which is what lookups use.
    /// </summary>
    public void LoadStaticData()
    {
        var read = Configuration.AssetLoaderService?.LoadJson<Dictionary<HashedString, TAchievementModel?>>(Configuration.JsonFilePath);
        AchievementModels = [];
        if (read is null)
        {
            Log.Error("Error deserializing AchievementService static data!");
            return;
        }
        foreach (var (key, model) in read)
        {
            if (model is null) continue;
            if (model.Id is not null && model.Id != key)
            {
                Log.Warning($"[AchievementService] The achievement filed as \"{key}\" names itself \"{model.Id}\"; it is kept under \"{key}\"");
            }
            model.Id = key;
            AchievementModels[key] = model;
        }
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
        if (!AchievementControllers.TryGetValue(model.Id!, out var controller))
        {
            controller = new TAchievementController();
            AchievementControllers[model.Id!] = controller;
        }
        controller.Initialize(model);
        GlobalCompletedMilestones += controller.GetCompletedMilestoneCount();
        GlobalClaimedMilestones += controller.GetClaimedMilestoneCount();
    }

    public TAchievementController? GetAchievementById(HashedString? id) =>
        id is not null && AchievementControllers.TryGetValue(id, out var controller) ? controller : null;

    public TAchievementModel? GetAchievementModelByID(HashedString? id) =>
        id is not null && AchievementModels.TryGetValue(id, out var model) ? model : null;
}
