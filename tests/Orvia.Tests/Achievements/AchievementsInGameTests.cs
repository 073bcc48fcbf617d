using Orvia.Achievements;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Achievements;

/// <summary>The shipped achievements in the running game: nothing reached at a new game's start, progress kept across a restart.</summary>
public class AchievementsInGameTests
{
    private const string Renovations = "achievement_perform_renovations_1_regional";

    [Fact]
    public void The_achievements_progress_is_saved_and_comes_back_after_a_restart()
    {
        string folder;
        using (var game = new GameStart())
        {
            game.Data.keep = true;
            folder = game.Data.Path;
            Assert.True(game.RunUntilLoaded());
            var service = OrviaAchievementService.Registered!;
            // A new player has earned nothing yet: no milestone is waiting at the first start.
            Assert.Equal(0, service.GlobalCompletedMilestones);
            var renovations = service.GetAchievementById(Renovations)!;
            Assert.True(renovations.IsActive);
            Assert.True(renovations.TrySetAchievementProgress(6));
            service.ClaimMilestone(Renovations, 0);
            Assert.True(SaveSystem.instance!.Save("test"));
            var saved = SaveSystem.instance.lastSavedData!.LoadObject<Dictionary<HashedString, OrviaAchievementController>?>("AchievementControllers", null);
            Assert.Equal(service.GetAllAchievementIDs().Order(), saved!.Keys.Select(k => k.originalString).Order());
        }
        using (var restarted = new GameStart(dataFolder: folder))
        {
            Assert.True(restarted.RunUntilLoaded());
            var renovations = OrviaAchievementService.Registered!.GetAchievementById(Renovations)!;
            Assert.Equal((6, 2, 0), (renovations.GetAchievementProgressValueAsDouble(), renovations.CurrentMilestoneIndex, renovations.ClaimedMilestoneIndex));
        }
    }
}
