/*
 * Checks how the achievements' JSON becomes models and controllers, and what one controller counts
 * from its indices. Service writes the JSON, reads it and makes the controllers directly from the
 * models, with no save involved. The other tests fill in a controller's fields the way a save
 * would and then call Initialize with a model from Model. Bad input is judged by what is left out
 * and by the errors in the captured log.
 */
using Engine.Diagnostics;
using Vantor.Achievements;
using Vantor.Tests.Support;

namespace Vantor.Tests.Achievements;

/// <summary>The achievements' static data read into models and controllers, and what a controller counts.</summary>
public sealed class AchievementServiceTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Makes the controllers from the models directly instead of through LoadData. The static data
    /// must be read first, since it supplies those models.
    /// </summary>
    private AchievementService<AchievementController<AchievementModel>, AchievementModel> Service(string json)
    {
        content.With("StaticData/Achievements.json", json);
        var service = new AchievementService<AchievementController<AchievementModel>, AchievementModel>(new AchievementServiceConfiguration
        {
            AssetLoaderService = new LocalAssetLoaderService(new LocalAssetLoaderConfiguration()),
        });
        service.LoadStaticData();
        service.InitializeAchievementControllersWithModels();
        return service;
    }

    /// <summary>
    /// Builds rising criteria in steps of ten: three milestones give 10, 20 and 30.
    /// </summary>
    private static AchievementModel Model(int milestones) => new()
    {
        Id = "a",
        Milestones = Enumerable.Range(1, milestones).Select(i => new AchievementMilestoneModel { Criterion = i * 10 }).ToArray(),
    };

    /// <summary>
    /// The completed count equals the current index until the achievement is completed, and then
    /// the number of milestones. Unclaimed is that count less the claimed index plus one: with 2
    /// reached and index 0 claimed, 2 - (0 + 1) = 1. A claimed index of -1 means nothing is
    /// claimed.
    /// </summary>
    [Theory]
    // milestones, current, claimed, completed -> completed count, unclaimed, fully claimed
    [InlineData(3, 0, -1, false, 0, 0, false)]
    [InlineData(3, 2, -1, false, 2, 2, false)]
    [InlineData(3, 2, 0, false, 2, 1, false)]
    [InlineData(3, 2, 1, false, 2, 0, false)]
    [InlineData(3, 2, -1, true, 3, 3, false)]
    [InlineData(3, 2, 2, true, 3, 0, true)]
    public void A_controller_counts_its_reached_and_unclaimed_milestones(int milestones, int current, int claimed, bool completed, int completedCount, int unclaimed, bool fullyClaimed)
    {
        var controller = new AchievementController<AchievementModel> { CurrentMilestoneIndex = current, ClaimedMilestoneIndex = claimed, IsCompleted = completed };
        controller.Initialize(Model(milestones));

        Assert.Equal((completedCount, unclaimed, fullyClaimed), (controller.GetCompletedMilestoneCount(), controller.GetUnclaimedMilestoneCount(), controller.IsFullyClaimed()));
    }

    /// <summary>
    /// A completed controller follows the length of its model: cut from index 5 to two milestones
    /// it sits at 1, and with the ladder grown to five it moves from 2 up to 4.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 1)]
    [InlineData(2, 5, 4)]
    public void A_completed_controller_sits_at_its_models_last_milestone_after_the_model_changed(int current, int milestones, int final)
    {
        var controller = new AchievementController<AchievementModel> { CurrentMilestoneIndex = current, IsCompleted = true };

        controller.Initialize(Model(milestones));

        Assert.Equal((final, final), (controller.FinalMilestoneIndex, controller.CurrentMilestoneIndex));
    }

    /// <summary>
    /// With three milestones the current index is kept within 0 to 2. The claimed index may go from
    /// -1 to the last reached milestone, which is current - 1, or 2 when completed. The current
    /// index is settled first: -3 becomes 0, and a claimed index of 0 then has to drop to -1.
    /// </summary>
    [Theory]
    // saved current, claimed, completed -> current, claimed
    [InlineData(9, 1, false, 2, 1)]
    [InlineData(1, 7, false, 1, 0)]
    [InlineData(2, -5, false, 2, -1)]
    [InlineData(-3, 0, false, 0, -1)]
    [InlineData(2, 9, true, 2, 2)]
    public void Saved_milestone_indices_outside_the_ladder_are_brought_within_it_and_logged(int current, int claimed, bool completed, int keptCurrent, int keptClaimed)
    {
        using var log = new LogCapture();
        var controller = new AchievementController<AchievementModel> { CurrentMilestoneIndex = current, ClaimedMilestoneIndex = claimed, IsCompleted = completed };

        controller.Initialize(Model(3));

        Assert.Equal((keptCurrent, keptClaimed), (controller.CurrentMilestoneIndex, controller.ClaimedMilestoneIndex));
        // One error covers the whole repair, even where both indices were wrong.
        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("[AchievementController] The saved milestones of a ("));
        // A claimed index beyond the reached milestones would make this count negative.
        Assert.True(controller.GetUnclaimedMilestoneCount() >= 0);
    }

    [Fact]
    public void A_model_without_milestones_is_logged_and_counts_nothing()
    {
        using var log = new LogCapture();
        var controller = new AchievementController<AchievementModel>();

        controller.Initialize(new AchievementModel { Id = "bare" });

        Assert.Single(log.Messages(LogLevel.Error), "[AchievementController] Attempting to initialize achievement bare but model has no milestones!");
        // The final index is 0 here and not -1, although there is no milestone to point at.
        Assert.Equal((0, 0), (controller.FinalMilestoneIndex, controller.GetUnclaimedMilestoneCount()));
    }

    [Fact]
    public void The_static_data_gives_every_achievement_its_controller_filed_under_its_key()
    {
        // The first achievement repeats its key as its Id, the second has none and must take the
        // key as its Id.
        var service = Service("""
            {
              "reach_rank": { "Id": "reach_rank", "Milestones": [ { "Criterion": 1 }, { "Criterion": 3, "Awardables": [ { "kind": "currency", "quantity": 5 } ] } ] },
              "collect": { "Milestones": [ { "Criterion": 2 } ] }
            }
            """);

        Assert.Equal(["reach_rank", "collect"], service.GetAchievementControllers.Select(c => c.Id!.originalString));
        Assert.Equal("collect", service.GetAchievementModelByID("collect")!.Id!.originalString);
        Assert.Equal(5, service.GetAchievementModelByID("reach_rank")!.Milestones![1].Awardables![0].quantity);
        // Two milestones of reach_rank and one of collect make 3.
        Assert.Equal((3, 0, 0), (service.GlobalMilestoneCount, service.GlobalCompletedMilestones, service.GlobalClaimedMilestones));
    }

    /// <summary>
    /// A missing milestone list is refused with the same reason as an empty one. Five milestones is
    /// the most allowed, so the row with six is the first one over.
    /// </summary>
    [Theory]
    [InlineData("""{ "Id": "other", "Milestones": [ { "Criterion": 1 } ] }""", "it names itself \"other\"")]
    [InlineData("""{ "Milestones": [] }""", "it has no milestones")]
    [InlineData("""{ }""", "it has no milestones")]
    [InlineData("""{ "Milestones": [ { "Criterion": 1 }, { "Criterion": 2 }, { "Criterion": 3 }, { "Criterion": 4 }, { "Criterion": 5 }, { "Criterion": 6 } ] }""", "it has 6 milestones, more than 5")]
    [InlineData("null", "it is empty")]
    public void An_achievement_that_breaks_the_datas_rules_is_logged_and_left_out(string bad, string reason)
    {
        using var log = new LogCapture();
        // The good entry beside the bad one shows that a broken rule costs only the achievement
        // that breaks it. With two dollar signs, single braces are plain JSON and only double
        // braces insert a value.
        var service = Service($$"""{ "good": { "Milestones": [ { "Criterion": 1 } ] }, "bad": {{bad}} }""");

        Assert.Equal(["good"], service.AchievementModels.Keys.Select(k => k.originalString));
        Assert.Equal(["good"], service.GetAchievementControllers.Select(c => c.Id!.originalString));
        Assert.Contains($"[AchievementService] The achievement \"bad\" is left out: {reason}", log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Covers JSON that is cut off, JSON of the wrong shape and, for null, a file that does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("{ \"broken\": ")]
    [InlineData("[1, 2]")]
    [InlineData(null)]
    public void Unreadable_static_data_leaves_the_game_without_achievements(string? json)
    {
        using var log = new LogCapture();
        var service = json is null
            ? new AchievementService<AchievementController<AchievementModel>, AchievementModel>(new AchievementServiceConfiguration
            {
                AssetLoaderService = new LocalAssetLoaderService(new LocalAssetLoaderConfiguration()),
                JsonFilePath = "StaticData/NoSuchFile",
            })
            : Service(json);
        // Service has already read the static data in the other cases; only the service built here
        // for the missing file still needs it.
        if (json is null) service.LoadStaticData();

        Assert.Empty(service.AchievementModels);
        Assert.Empty(service.GetAchievementControllers);
        Assert.Contains("Error deserializing AchievementService static data!", log.Messages(LogLevel.Error));
    }
}
