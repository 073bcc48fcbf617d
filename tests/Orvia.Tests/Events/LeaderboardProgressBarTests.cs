using Engine.Scenes;
using Orvia.Backend;
using Orvia.Frontend;
using Vantor;
using Vantor.DravikBackend;

namespace Orvia.Tests.Events;

/// <summary>
/// The event airport's leaderboard bar at the best tier: its texts are made once for a standing, and the first
/// place's reward shows as soon as the event's reward record knows it, even when the standing stays the same.
/// </summary>
public sealed class LeaderboardProgressBarTests
{
    [Fact]
    public void At_the_best_tier_the_first_places_reward_shows_once_the_record_knows_it()
    {
        using var game = EventEndInGameTests.Start();
        var eventID = EventEndInGameTests.JoinAndPlay(game);
        var tiers = GameState.current.inProgressEventRewardsDatas[eventID].eventRewardsModel!.leaderboardRewardModels!;
        var known = tiers[0];
        Assert.NotEmpty(known.awardables);
        // The record does not know the first place's reward yet.
        tiers[0] = new LeaderboardRewardModel { id = known.id, position = known.position, isAbsolute = known.isAbsolute };
        var bar = new SceneObject("Leaderboard Bar").AddComponent<LeaderboardProgressBar>();
        var widget = new SceneObject("First Place Reward").AddComponent<RewardWidget>();
        widget.SceneObject.SetActive(false);
        bar.firstPlaceRewardWidget = widget;
        bar.eventObject = GameState.current.eventForCurrentAirport;
        var first = new LeaderboardStatus(eventID, new GetUserLeaderboardResponse { TotalMembers = 25, User = new UserLeader { Position = 1 } });
        Assert.Equal(0, first.tier);
        try
        {
            bar.OnStatus(first);
            Assert.False(widget.SceneObject.ActiveSelf);

            tiers[0] = known;
            bar.OnStatus(first);

            Assert.True(widget.SceneObject.ActiveSelf);
            Assert.Equal(known.awardables[0].kind, widget.item.kind);
            Assert.Equal(known.awardables[0].quantity, widget.item.quantity);
        }
        finally
        {
            tiers[0] = known;
            EngineObject.Destroy(bar.SceneObject);
            EngineObject.Destroy(widget.SceneObject);
        }
    }
}
