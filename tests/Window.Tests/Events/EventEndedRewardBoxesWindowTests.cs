/*
 * Plays a finished event's reward popup from a hand-built record (rank 1, position 1 of 100, one
 * milestone reward and the first leaderboard tier's rewards), so no event has to end for real.
 * Steps, taps and shots are lined up on one TapScript, and the lambdas among them leave what they
 * find in locals. Those locals are asserted only after Capture, when the script has played; before
 * that they hold just their starting values. Each lambda reads the popup at the stage the taps and
 * frame counts before it have reached, so their order matters.
 */
using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Events;

/// <summary>
/// The event-ended reward popup's leaderboard step in the window, for the event airport's own tiers and art:
/// after first place, a box for each tier passed drops onto its slot in the event's colours and squashes,
/// and a tap bursts them open onto the leaderboard's reward.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class EventEndedRewardBoxesWindowTests
{
    private const string EventAirport = "lte_island";

    /// <summary>
    /// Looked up afresh on each call, because the popup does not exist until the script spawns it;
    /// null means none was found.
    /// </summary>
    private static EventEndedRewardPopup? Popup() => EngineObject.FindFirstObjectOfType<EventEndedRewardPopup>();

    [SkippableFact]
    public void First_place_drops_a_box_per_tier_passed_and_a_tap_opens_them_onto_the_reward()
    {
        using var window = WindowSession.Open("event-ended-boxes");
        window.InstallPublishedDownloads();
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        var taps = new TapTargets();
        script.Step(240);
        script.At(() =>
        {
            var model = GameplayDataSystem.instance!.LoadAirportModel(EventAirport) ?? throw new Xunit.Sdk.XunitException("the event airport's data is not on disk");
            var record = new EventRewardsData
            {
                eventID = "ended_event", airportID = EventAirport, eventRewardsModel = model.eventRewards, rankReached = 1,
                lastKnownLeaderboardPosition = 1, lastKnownLeaderboardSize = 100, doesKnowLeaderboardPosition = true,
                rewardsFromMilestones = [[new Awardable("currency", 10, null, "diamonds")]],
            };
            var first = model.eventRewards!.leaderboardRewardModels![0];
            // Filled before GetAllRewards is called below, so that the list handed to the popup is
            // built from a record that already holds this tier.
            record.rewardsFromLeaderboards[first.id!] = [.. first.awardables];
            Vantor.UISystem.instance!.Spawn(UIConstants.popup_event_ended_reward, new SmartDictionary
            {
                [RewardPopupBase.ARG_REWARDS] = record.GetAllRewards().ToList(),
                [EventEndedRewardPopup.ARG_REWARDS_OBJ] = record,
            });
        });
        // The milestone's one reward shows first; a tap leads into the leaderboard.
        script.Step(90);
        script.Tap(() => taps.Centre(Popup()?.SceneObject.FindChild("Tap Catcher"), "the reward popup"));
        script.Step(150);
        var landed = false;
        var boxes = 0;
        var withSprites = 0;
        script.At(() =>
        {
            var popup = Popup() ?? throw new Xunit.Sdk.XunitException("the reward popup is not open");
            boxes = popup.spawnedLeaderboardBoxes.Count;
            // All is also true of an empty list, so this flag proves something only together with
            // the count of 4 asserted at the end.
            landed = popup.spawnedLeaderboardBoxes.All(b => b.hasLanded);
            withSprites = popup.spawnedLeaderboardBoxes.Count(b => b.boxImage!.SceneObject.ActiveSelf);
        });
        script.Shot("event-ended-reward-boxes.png");
        script.Tap(() => taps.Centre(Popup()?.SceneObject.FindChild("Tap Catcher"), "the reward popup"));
        // Just 8 frames, to picture the boxes soon after the tap; the 90 that follow give the
        // reward time to show before it is checked.
        script.Step(8);
        script.Shot("event-ended-reward-boxes-open.png");
        script.Step(90);
        var revealed = false;
        // With no popup open the pattern gives false instead of throwing, and the last assertion
        // reports it.
        script.At(() => revealed = Popup() is { hasOpenedLeaderboardBoxes: true, nonCardShowcaseRoot.ActiveSelf: true });

        script.Capture(window);
        taps.AssertNothingMissing();
        Assert.Equal(4, boxes);
        Assert.True(landed, "a box did not land");
        Assert.Equal(4, withSprites);
        Assert.True(revealed, "the opened boxes did not reveal the reward");
    }
}
