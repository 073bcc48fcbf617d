using Orvia.Achievements;
using Vantor.Achievements;

namespace TestSupport;

/// <summary>Achievements given to the running game's service with some milestones reached, as play would leave them.</summary>
public static class ReachedAchievements
{
    /// <summary>An achievement of the airport with its first <paramref name="reached"/> milestones reached and those up to <paramref name="claimed"/> claimed.</summary>
    public static void Add(string id, string airport, int milestones, int reached, int claimed = -1)
    {
        var service = OrviaAchievementService.Registered ?? throw new InvalidOperationException("no achievement service is registered");
        var model = new OrviaAchievementModel
        {
            Id = id,
            AirportID = airport,
            Milestones = Enumerable.Range(1, milestones).Select(i => new AchievementMilestoneModel { Criterion = i }).ToArray(),
        };
        service.AchievementModels[id] = model;
        service.AddAchievementByModel(model);
        var controller = service.GetAchievementById(id)!;
        controller.CurrentMilestoneIndex = reached;
        controller.ClaimedMilestoneIndex = claimed;
    }
}
