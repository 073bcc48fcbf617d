/*
 * Drives an achievement service from its JSON through progress changes, claims, resets and save
 * round trips. Service writes the JSON into the content folder, builds a service on it, reads the
 * static data and then loads an empty save, after which the controllers have running numbers.
 * Count sets the number of one controller, the controller moves its milestone index, and the tests
 * read the outcome from the controller, the service's global totals and the grants the awarder
 * recorded. A second Service call in one test acts as a later start of the game with the same
 * static data.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Vantor.Achievements;
using Vantor.Tests.Save;
using Vantor.Tests.Support;

namespace Vantor.Tests.Achievements;

/// <summary>Achievements moving with their progress numbers, claimed for their rewards and kept in the save.</summary>
public sealed class AchievementProgressTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so the folder and the recorded
    /// grants start out empty every time.
    /// </summary>
    private readonly ContentFolder content = new();
    private readonly RecordingAwarder awarder = new();

    public void Dispose() => content.Dispose();

    /// <summary>The awarder's grants as they arrive.</summary>
    private sealed class RecordingAwarder : AwardableService
    {
        /// <summary>
        /// Holds one entry per Award call in call order, so a claim that pays three milestones
        /// shows as three entries.
        /// </summary>
        public readonly List<(string? reason, string? source, string? transaction, Awardable[] items)> Grants = [];

        /// <summary>
        /// Only records the call and does not go on to the base method, so a test sees what was
        /// asked for without anything being paid.
        /// </summary>
        public override void Award(string? reason, string? source, string? transactionID, params Awardable[] items) =>
            Grants.Add((reason, source, transactionID, items));
    }

    /// <summary>
    /// The totals in the tests come from here: 4 landings milestones and 3 level milestones make 7.
    /// The rewards 1, 2 and 3 differ so that the order of payment can be told, and the milestone at
    /// 200 has no reward at all. The level number starts at 3, which meets the criteria 1 and 2 but
    /// not 5, so 2 milestones are complete in any new game.
    /// </summary>
    private const string TwoAchievements = """
        {
          "landings": { "DynamicNumberTypeID": "TestCounter", "Milestones": [
            { "Criterion": 10, "Awardables": [ { "kind": "currency", "quantity": 1 } ] },
            { "Criterion": 50, "Awardables": [ { "kind": "currency", "quantity": 2 } ] },
            { "Criterion": 100, "Awardables": [ { "kind": "currency", "quantity": 3 } ] },
            { "Criterion": 200 } ] },
          "level": { "DynamicNumberTypeID": "TestLevel", "DynamicNumberParameters": "3", "Milestones": [ { "Criterion": 1 }, { "Criterion": 2 }, { "Criterion": 5 } ] }
        }
        """;

    /// <summary>
    /// Gives a service in the state of a new game. Passing withAwarder as false leaves the service
    /// without anyone to pay rewards.
    /// </summary>
    private AchievementService<AchievementController<AchievementModel>, AchievementModel> Service(string json = TwoAchievements, bool withAwarder = true)
    {
        // The file has to be in place before LoadStaticData reads it.
        content.With("StaticData/Achievements.json", json);
        var service = new AchievementService<AchievementController<AchievementModel>, AchievementModel>(new AchievementServiceConfiguration
        {
            AssetLoaderService = new LocalAssetLoaderService(new LocalAssetLoaderConfiguration()),
            AwardableService = withAwarder ? awarder : null,
        });
        service.LoadStaticData();
        // An empty save stands for a new game. Loading it must follow the static data, because the
        // controllers are made for the models read there.
        service.LoadData(new PersistentData());
        return service;
    }

    /// <summary>
    /// Sets the number to an absolute value; it does not add to it. The controller must be active,
    /// or its progress is null, and its number must be a persistent one such as TestCounter, or the
    /// cast fails.
    /// </summary>
    private static void Count(AchievementController<AchievementModel> controller, double value) =>
        ((IPersistentDynamicNumber)controller.AchievementProgress!).SetValue(value);

    [Fact]
    public void A_new_game_gets_a_watching_controller_per_model_that_judges_its_number_at_once()
    {
        var service = Service();

        // Nothing has set a number yet, so whatever is reached here was judged during the load
        // itself.
        var level = service.GetAchievementById("level")!;
        Assert.True(level.IsActive);
        // The level number starts at 3: two milestones reached at activation, not yet counted as events.
        Assert.Equal((2, false, 2), (level.CurrentMilestoneIndex, level.IsCompleted, level.GetCompletedMilestoneCount()));
        // All 7 milestones count towards the total, and the 2 completed ones are both from level,
        // as landings still stands at 0.
        Assert.Equal((7, 2, 0), (service.GlobalMilestoneCount, service.GlobalCompletedMilestones, service.GlobalClaimedMilestones));
        Assert.Equal(["landings", "level"], service.GetActiveAchievementIDs());
        // Only the counter behind landings is listed as persistent; the level number is active but
        // not part of this list.
        Assert.Equal(["landings"], service.GetActivePersistantAchievementIDs());
    }

    [Fact]
    public void One_jump_of_the_number_reaches_several_milestones_each_with_its_event()
    {
        var service = Service();
        var landings = service.GetAchievementById("landings")!;
        var events = 0;
        // Subscribed after the load, so only milestones reached from here on are counted.
        landings.OnMilestoneCompleted += (_, _) => events++;

        Count(landings, 120);

        // 120 passes 10, 50 and 100, which gives three events from one change. The index is that
        // of the milestone being worked on, now 3 for the criterion 200.
        Assert.Equal((3, 3, false), (events, landings.CurrentMilestoneIndex, landings.IsCompleted));
        // The 3 from landings are added to the 2 that level had from the start.
        Assert.Equal(5, service.GlobalCompletedMilestones);
        Assert.Equal(120, landings.AchievementProgressSaveData);

        Count(landings, 250);

        // 250 passes the last criterion, but the index stays at 3 because there is no milestone
        // after it. IsCompleted alone tells "reached the last" from "working on the last", and it
        // lifts the completed count from 3 to 4.
        Assert.Equal((4, 3, true, 4), (events, landings.CurrentMilestoneIndex, landings.IsCompleted, landings.GetCompletedMilestoneCount()));
    }

    [Fact]
    public void A_countdown_is_reached_by_falling_values_and_a_persistent_one_starts_at_its_baseline()
    {
        // Falling criteria make this ladder a countdown, where a milestone is reached at its
        // criterion or below it. The baseline of 80 is also the counter's first value.
        var service = Service("""
            { "queue": { "DynamicNumberTypeID": "TestCounter", "ProgressVisualBaseline": 80,
                         "Milestones": [ { "Criterion": 100 }, { "Criterion": 50 }, { "Criterion": 10 }, { "Criterion": 5 } ] } }
            """);
        var queue = service.GetAchievementById("queue")!;

        // 80 ≤ 100 at the first check; 50 waits.
        Assert.Equal((80, 1), (queue.GetAchievementProgressValueAsDouble(), queue.CurrentMilestoneIndex));
        Count(queue, 40);
        Assert.Equal(2, queue.CurrentMilestoneIndex);
        // 11 is still above the criterion 10, so the index must not move; exactly 10 then reaches
        // it.
        Count(queue, 11);
        Assert.Equal(2, queue.CurrentMilestoneIndex);
        Count(queue, 10);
        Assert.Equal(3, queue.CurrentMilestoneIndex);
        // The last milestone keeps the countdown: 10 is not yet 5 or less.
        Assert.False(queue.IsCompleted);
        Count(queue, 5);
        Assert.True(queue.IsCompleted);
    }

    [Fact]
    public void A_persistent_number_keeps_its_value_through_deactivation_and_the_save()
    {
        var service = Service();
        // 60 passes 10 and 50, so the save holds milestone index 2, and the claim below makes the
        // claimed index 0.
        Count(service.GetAchievementById("landings")!, 60);
        service.ClaimMilestone("landings", 0);
        var saved = new PersistentData();
        service.SaveData(saved);

        // Turns the stored controllers into JSON with the game's own serializer, so that the
        // property names checked are those a save would contain.
        var written = (JObject)JToken.FromObject(saved.LoadObject<object?>("AchievementControllers", null)!, JsonSerializer.serializer);
        // Pins the complete set of saved properties: adding, renaming or dropping one changes the
        // save format and fails here. The names are sorted, so the order of writing does not
        // matter.
        Assert.Equal(
            ["AchievementProgressSaveData", "ClaimedMilestoneIndex", "CurrentMilestoneIndex", "Id", "IsCompleted"],
            ((JObject)written["landings"]!).Properties().Select(p => p.Name).Order());

        var reloaded = Service();
        // The service has already loaded an empty save inside Service. The totals below therefore
        // also show that a second load replaces the first: 2 from landings and 2 from level make
        // 4.
        reloaded.LoadData(PersistentDataTests.RoundTrip(saved));
        var landings = reloaded.GetAchievementById("landings")!;
        Assert.Equal((60, 2, 0), (landings.GetAchievementProgressValueAsDouble(), landings.CurrentMilestoneIndex, landings.ClaimedMilestoneIndex));
        Assert.Equal((7, 4, 1), (reloaded.GlobalMilestoneCount, reloaded.GlobalCompletedMilestones, reloaded.GlobalClaimedMilestones));

        // Switching the controller off drops its number object, yet the value stays readable from
        // the controller, and switching it on again gives a new number that continues at 60.
        landings.IsActive = false;
        Assert.Null(landings.AchievementProgress);
        Assert.Equal(60, landings.GetAchievementProgressValueAsDouble());
        landings.IsActive = true;
        Assert.Equal(60, landings.AchievementProgress!.value);
    }

    [Fact]
    public void A_load_drops_controllers_without_a_model_and_gives_new_models_a_controller()
    {
        using var log = new LogCapture();
        // The save knows retired, which has no model, and lacks landings, which has one, so one
        // load has to handle both cases.
        var saved = PersistentDataTests.RoundTrip(Document("""{ "retired": { "Id": "retired", "CurrentMilestoneIndex": 1 }, "level": { "Id": "level", "CurrentMilestoneIndex": 1, "ClaimedMilestoneIndex": 0 } }"""));
        var service = Service();

        service.LoadData(saved);

        // Controllers from the save come first, and those added for models without a saved one
        // follow.
        Assert.Equal(["level", "landings"], service.GetAllAchievementIDs());
        Assert.Equal(0, service.GetAchievementById("level")!.ClaimedMilestoneIndex);
        Assert.Contains("[AchievementService] Model retired is missing. Removing controller. Have achievements been updated externally?", log.Messages(LogLevel.Warning));
        var resaved = new PersistentData();
        service.SaveData(resaved);
        // Saves again to show that the dropped controller is gone from the next save as well, not
        // just hidden from the lists.
        Assert.DoesNotContain("retired", resaved.LoadObject<Dictionary<HashedString, AchievementController<AchievementModel>>>("AchievementControllers", [])!.Keys.Select(k => k.originalString));
    }

    /// <summary>
    /// Puts hand-written JSON under the key the service loads its controllers from, for saved
    /// states that the service would not write itself.
    /// </summary>
    private static PersistentData Document(string controllers)
    {
        var document = new PersistentData();
        document.SaveObject("AchievementControllers", JObject.Parse(controllers));
        return document;
    }

    [Fact]
    public void Claiming_pays_every_unclaimed_reached_milestone_in_order_under_its_own_transaction()
    {
        var service = Service();
        var landings = service.GetAchievementById("landings")!;
        Count(landings, 150);

        // 150 has reached the milestones 0, 1 and 2. Claiming index 2 also pays the two before it
        // that were still open.
        service.ClaimMilestone("landings", 2);

        Assert.Equal([1, 2, 3], awarder.Grants.Select(g => g.items.Single().quantity));
        Assert.All(awarder.Grants, g => Assert.Equal(("AchievementMilestoneCompleted", "landings"), (g.reason, g.source)));
        // Parsing checks that each transaction is a GUID, and the distinct count that no two
        // grants share one.
        Assert.Equal(3, awarder.Grants.Select(g => Guid.Parse(g.transaction!)).Distinct().Count());
        Assert.Equal((2, 3), (landings.ClaimedMilestoneIndex, service.GlobalClaimedMilestones));

        // The next milestone is the one at 200, which 150 has not reached, so the claim must leave
        // both the index and the grants as they were.
        service.ClaimNextMilestone("landings");
        Assert.Equal(2, landings.ClaimedMilestoneIndex);
        Assert.Equal(3, awarder.Grants.Count);
    }

    [Fact]
    public void Claims_beyond_the_last_milestone_of_an_unknown_achievement_or_without_an_awarder_grant_nothing()
    {
        using var log = new LogCapture();
        var service = Service(withAwarder: false);
        var landings = service.GetAchievementById("landings")!;
        // 500 completes all four milestones, so the claims refused below are not refused for lack
        // of progress.
        Count(landings, 500);

        // The last valid index is 3, so 4 is the first one out of bounds.
        service.ClaimMilestone("landings", 4);
        Assert.Contains("[AchievementService] Attempting to claim milestone out of bounds on achievement landings", log.Messages(LogLevel.Error));
        Assert.Equal(-1, landings.ClaimedMilestoneIndex);

        service.ClaimMilestone("retired", 0);
        service.ClaimNextMilestone("retired");
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m == "[AchievementService] Attempting to claim a milestone of retired, which is not an achievement"));

        // A missing awarder does not block the claim: the index moves to 0 and a warning is
        // logged. The 10 in that message is the milestone's criterion, not its index.
        service.ClaimMilestone("landings", 0);
        Assert.Single(log.Messages(LogLevel.Warning), "[AchievementService] Attempting to grant awardables for landings milestone 10, but could not find AwardService.");
        Assert.Equal(0, landings.ClaimedMilestoneIndex);
    }

    [Fact]
    public void The_claimed_index_is_clamped_and_an_unclaim_reopens_completion()
    {
        using var log = new LogCapture();
        var service = Service();
        var landings = service.GetAchievementById("landings")!;
        Count(landings, 500);

        // 7 is brought down to the last index, 3. Going from there to 1 is the change of -2 that
        // the log reports.
        landings.SetClaimedMilestoneIndex(7);
        Assert.Equal(3, landings.ClaimedMilestoneIndex);
        landings.SetClaimedMilestoneIndex(1);

        Assert.Equal((1, false), (landings.ClaimedMilestoneIndex, landings.IsCompleted));
        Assert.Contains("[AchievementController] You are unclaiming -2 milestones on landings. I hope you know what you're doing...", log.Messages(LogLevel.Log));
    }

    [Fact]
    public void Resetting_gives_every_achievement_a_fresh_controller_and_fresh_totals()
    {
        var service = Service();
        Count(service.GetAchievementById("landings")!, 500);
        service.ClaimMilestone("landings", 3);
        var old = service.GetAchievementById("landings")!;

        service.ResetAllAchievements();

        var landings = service.GetAchievementById("landings")!;
        Assert.NotSame(old, landings);
        // The replaced controller has let go of its number, so it can no longer follow progress
        // beside the new one.
        Assert.Null(old.AchievementProgress);
        Assert.Equal((0, -1, false), (landings.CurrentMilestoneIndex, landings.ClaimedMilestoneIndex, landings.IsCompleted));
        // landings is back to nothing, while level is judged again from its start value of 3 and
        // has its 2 milestones at once.
        Assert.Equal((7, 2, 0), (service.GlobalMilestoneCount, service.GlobalCompletedMilestones, service.GlobalClaimedMilestones));

        Count(landings, 60);
        service.ClaimMilestone("landings", 1);
        // Resetting one achievement must take its own share out of the totals, here 2 completed
        // and 2 claimed, and leave the 2 completed ones of level.
        service.ResetAchievementById("landings");
        Assert.Equal((7, 2, 0), (service.GlobalMilestoneCount, service.GlobalCompletedMilestones, service.GlobalClaimedMilestones));
    }

    [Fact]
    public void Loading_the_same_game_twice_neither_counts_twice_nor_leaves_the_first_numbers_running()
    {
        var service = Service();
        var first = service.GetAchievementById("landings")!;
        var saved = new PersistentData();
        service.SaveData(saved);

        // Loads into the same service again. If the first load were not undone, the totals would
        // be 14 and 4 instead of 7 and 2.
        service.LoadData(PersistentDataTests.RoundTrip(saved));

        Assert.Null(first.AchievementProgress);
        Assert.Equal((7, 2, 0), (service.GlobalMilestoneCount, service.GlobalCompletedMilestones, service.GlobalClaimedMilestones));
    }
}
