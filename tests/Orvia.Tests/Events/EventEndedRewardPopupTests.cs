using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Events;

/// <summary>
/// The event-ended reward popup on the home airport, as it opens after an event's end: one box per tier
/// passed, boxes that drop whatever their images do, the milestones one by one (a suitcase for several
/// rewards), the boxes opening onto the leaderboard rewards, and staff copies held back for later steps.
/// </summary>
public sealed class EventEndedRewardPopupTests : IDisposable
{
    private static readonly int[] TierPositions = [1, 3, 10, 50, 100];

    private readonly PlayingGame game = new();

    public EventEndedRewardPopupTests()
    {
        RewardPopupTemplate.Register(game.Game.Host.Runtime.Templates);
        EventPopupTemplates.Register(game.Game.Host.Runtime.Templates);
    }

    public void Dispose() => game.Dispose();

    private static Awardable Diamonds(double quantity) => new("currency", quantity, null, "diamonds");

    private static Awardable Card(string id, double quantity) => new("staffCard", quantity, null, id);

    /// <summary>
    /// An ended event at place <paramref name="position"/> of 1000 with five absolute tiers (places 1, 3, 10,
    /// 50, 100), the best one paying <paramref name="tierReward"/>, and the milestone reward lists given.
    /// </summary>
    private static EventRewardsData Record(int position, List<List<Awardable>> milestones, string? luggage = "no_such_box", params Awardable[] tierReward)
    {
        var model = new EventRewardsModel
        {
            leaderboardRewardModels = [.. TierPositions.Select((p, i) => new LeaderboardRewardModel
            {
                id = $"tier_{i}", position = p, isAbsolute = true, luggageSpriteID = luggage, awardables = [Diamonds(10 * (5 - i))],
            })],
            milestoneRewardModels = [.. milestones.Select((_, i) => new MilestoneRewardModel { rankRequired = i + 1 })],
        };
        var record = new EventRewardsData
        {
            eventID = "ended_event", airportID = GameState.DefaultAirportID, eventRewardsModel = model, rankReached = milestones.Count,
            lastKnownLeaderboardPosition = position, lastKnownLeaderboardSize = 1000, doesKnowLeaderboardPosition = true,
            rewardsFromMilestones = milestones,
        };
        if (record.GetBestLeaderboardEntry() is { } best && tierReward.Length > 0) record.rewardsFromLeaderboards[best.id!] = [.. tierReward];
        return record;
    }

    private EventEndedRewardPopup Open(EventRewardsData record)
    {
        var controller = UISystem.instance!.Spawn(UIConstants.popup_event_ended_reward, new SmartDictionary
        {
            [RewardPopupBase.ARG_REWARDS] = record.GetAllRewards().ToList(),
            [EventEndedRewardPopup.ARG_REWARDS_OBJ] = record,
        });
        Assert.True(game.Game.Host.RunUntil(() => controller.entity is EventEndedRewardPopup { eventRewardsData: not null }, 120), "the event-ended reward popup did not open");
        return (EventEndedRewardPopup)controller.entity!;
    }

    private bool RunUntil(Func<bool> condition, int frames = 600) => game.Game.Host.RunUntil(condition, frames);

    private static bool InState(EventEndedRewardPopup popup, string state, int layer = 0) => popup.animator!.GetCurrentStateInfo(layer).IsName(state);

    [Theory]
    // a milestone's reward → what its chip on the bar shows under the rank: the amount, or the plane with no count
    [InlineData("currency", "diamonds", 7d, "7", false)]
    [InlineData("currency", "cash@1_regional", 1500d, "1,500", false)]
    [InlineData("aircraft", "aircraft=commuter&rank=0", 1d, "", true)]
    public void A_milestone_chip_shows_its_amount_or_for_an_aircraft_the_plane(string kind, string component, double quantity, string amount, bool picture)
    {
        var popup = Open(Record(1, [[new Awardable(kind, quantity, null, component)]]));

        var entry = Assert.Single(popup.milestoneHeader!.milestoneEntries);
        Assert.Equal(amount, entry.rewardAmount!.Text);
        Assert.Equal(!picture, entry.rewardAmount.SceneObject.ActiveSelf);
        Assert.Equal(picture, entry.rewardBackground!.SceneObject.FindChild("Aircraft Picture") is not null);
    }

    [Theory]
    // place → the tiers that get a box, in spawn order; the two lowest tiers never get one
    [InlineData(1, new[] { 3, 2, 1, 0 })]
    [InlineData(3, new[] { 3, 2, 1 })]
    [InlineData(7, new[] { 3, 2 })]
    [InlineData(30, new int[0])]
    [InlineData(80, new int[0])]
    [InlineData(5000, new int[0])]
    public void One_box_per_tier_passed_from_the_lowest_up_to_the_best(int position, int[] tiers)
    {
        var popup = Open(Record(position, [[Diamonds(5)]], "no_such_box", Diamonds(20)));

        Assert.Equal(tiers.Select(t => $"Box tier_{t}"), popup.spawnedLeaderboardBoxes.Select(b => b.SceneObject.Name));
        var slots = popup.leaderboardBoxEndPositions;
        // Tier j lands on slot m − 1 − j: the best tier in the raised middle.
        Assert.Equal(tiers.Select(t => slots[slots.Count - 1 - t]), popup.spawnedLeaderboardBoxes.Select(b => b.endPositionTransform));
        Assert.Equal(tiers.Length, popup.imagesToLoad);
    }

    [Theory]
    // a sprite the shop atlas lacks, and a tier with no sprite whose reward icon has no large form
    [InlineData("no_such_box")]
    [InlineData("")]
    public void A_box_whose_image_is_missing_counts_as_loaded_and_keeps_its_drawn_look(string luggage)
    {
        var popup = Open(Record(1, [[Diamonds(5)]], luggage, Diamonds(20)));

        Assert.True(RunUntil(() => popup.imagesFinishedLoading == popup.imagesToLoad, 120), $"{popup.imagesFinishedLoading} of {popup.imagesToLoad} images counted");
        Assert.All(popup.spawnedLeaderboardBoxes, box =>
        {
            Assert.True(box.drawnBox!.ActiveSelf);
            Assert.False(box.boxImage!.SceneObject.ActiveSelf);
        });
        popup.UnlockAdvance();
        popup.Advance();
        Assert.True(popup.hasPlayedLeaderboardDropAnimation, "the drop waited for an image that will never come");
    }

    [Fact]
    public void Boxes_due_while_an_image_is_still_on_its_way_drop_after_the_time_out()
    {
        var popup = Open(Record(1, [[Diamonds(5)]], "no_such_box", Diamonds(20)));
        Assert.True(RunUntil(() => popup.imagesFinishedLoading == popup.imagesToLoad, 120));
        // One more image asked for that never answers, as from a bundle that hangs.
        popup.imagesToLoad++;
        RunUntil(() => false, 30);
        popup.UnlockAdvance();
        popup.Advance();
        Assert.False(popup.hasPlayedLeaderboardDropAnimation);
        Assert.True(popup.isShowingLuggage);

        Assert.True(RunUntil(() => popup.hasPlayedLeaderboardDropAnimation, (int)(EventEndedRewardPopup.BOX_IMAGE_TIMEOUT * 60) + 60), "the drop never started");
        Assert.True(RunUntil(() => popup.spawnedLeaderboardBoxes.All(b => b.hasLanded), 240));
    }

    [Fact]
    public void Milestones_then_boxes_that_drop_land_open_and_reveal_the_leaderboard_reward()
    {
        var popup = Open(Record(1, [[Diamonds(5)], [Diamonds(7), new Awardable("currency", 30, null, "cash@1_regional")]], "no_such_box", Diamonds(50)));

        // The first milestone's single reward is showcased without a suitcase.
        Assert.Equal(1, popup.currentMilestoneRank);
        Assert.True(popup.nonCardShowcaseRoot!.ActiveSelf);
        Assert.Equal(5, popup.nonCardRewardWidget!.item.quantity);

        // Two rewards come in a suitcase that grows in and waits to be opened; the back key opens it.
        RunUntil(() => popup.CanAdvance(), 120);
        popup.OnRewardTapped();
        Assert.True(popup.isShowingLuggage);
        Assert.True(RunUntil(() => InState(popup, RewardPopupBase.STATE_IDLE_LUGGAGE), 120), "the suitcase did not settle");
        Assert.Equal(1, popup.currentMilestoneRank);
        Assert.True(popup.OnCustomBackAction());
        Assert.True(RunUntil(() => popup.hasSpawnedSummary, 120), "the opened suitcase did not lead to the milestone's summary");
        Assert.Equal(2, popup.currentMilestoneRank);
        Assert.Equal(2, popup.rewardsToSummary.Count);

        // A tap on the milestone's summary leads into the leaderboard: the header names first place, the boxes drop.
        popup.OnRewardTapped();
        Assert.True(popup.leaderboardHeader!.ActiveSelf);
        Assert.True(RunUntil(() => popup.hasFinishedDroppingBoxes && popup.spawnedLeaderboardBoxes.All(b => b.hasLanded), 300), "the boxes did not land");
        Assert.Equal(4, popup.spawnedLeaderboardBoxes.Count);
        Assert.True(popup.bestLeaderboardLabel!.SceneObject.ActiveSelf);

        popup.OnRewardTapped();
        Assert.True(popup.hasSpawnedLeaderboardRewards);
        Assert.True(RunUntil(() => popup.spawnedLeaderboardBoxes.All(box => box.GetComponent<Engine.Animation.Animator>()!.GetCurrentStateInfo(0).IsName(EventEndedRewardPopup.STATE_BOX_OPEN)), 3),
            "the boxes did not burst open");
        Assert.True(RunUntil(() => popup.hasOpenedLeaderboardBoxes && popup.nonCardShowcaseRoot!.ActiveSelf, 120), "the opened boxes did not reveal their reward");
        Assert.Equal(50, popup.nonCardRewardWidget!.item.quantity);
        Assert.False(popup.milestoneHeaderRoot!.ActiveSelf);

        // Even one leaderboard reward gets its summary, which the close button ends.
        RunUntil(() => popup.CanAdvance(), 120);
        popup.Advance();
        Assert.True(popup.hasSpawnedSummary);
        Assert.True(popup.closeButton!.ActiveSelf);
        popup.OnContinuePressed();
        Assert.True(RunUntil(() => UISystem.instance!.GetEntityByID(UIConstants.popup_event_ended_reward) is null or { state: UIEntityState.despawning or UIEntityState.destroyed }, 120));
    }

    [Fact]
    public void Without_leaderboard_rewards_the_popup_ends_after_the_last_milestone_instead_of_repeating_it()
    {
        var popup = Open(Record(30, [[Diamonds(5)]], "no_such_box"));
        Assert.Empty(popup.spawnedLeaderboardBoxes);

        RunUntil(() => popup.CanAdvance(), 120);
        popup.Advance();

        Assert.True(RunUntil(() => UISystem.instance!.GetEntityByID(UIConstants.popup_event_ended_reward) is null or { state: UIEntityState.despawning or UIEntityState.destroyed }, 120));
    }

    [Fact]
    public void Skip_during_the_milestones_summarises_them_merged_and_the_leaderboard_still_follows()
    {
        var popup = Open(Record(1, [[Diamonds(5)], [Diamonds(7), new Awardable("currency", 30, null, "cash@1_regional")]], "no_such_box", Diamonds(50)));

        popup.SkipIntro();

        Assert.True(popup.hasSpawnedSummary);
        Assert.Equal(["currency:diamonds:12", "currency:cash@1_regional:30"], popup.rewardsToSummary.Select(r => $"{r.kind}:{r.components![0]}:{r.quantity}").Order().Reverse());
        popup.OnContinuePressed();
        Assert.True(RunUntil(() => popup.hasPlayedLeaderboardDropAnimation, 120), "the leaderboard did not follow the skipped milestones");
    }

    [Theory]
    // copies of the same card in later milestones and the leaderboard are held back from each step's count
    [InlineData(0, 4)]
    [InlineData(1, 1)]
    public void A_staff_card_that_later_steps_also_grant_shows_with_those_copies_withheld(int milestone, int withheld)
    {
        var popup = Open(Record(1, [[Card("worker_barista", 2)], [Card("worker_barista", 3), Diamonds(1)]], "no_such_box", Card("worker_barista", 1)));

        popup.currentMilestoneRank = milestone;
        popup.CalculateWithheldStaffCards();

        Assert.Equal(withheld, popup.GetWithheldStaffCards(Card("worker_barista", 1)));
        Assert.Equal(0, popup.GetWithheldStaffCards(Card("manager_tower", 1)));
        Assert.Equal(0, popup.GetWithheldStaffCards(Diamonds(1)));
    }
}
