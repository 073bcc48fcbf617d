using Engine.Scenes;
using Orvia.Backend;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Events;

/// <summary>
/// The tier notification of an event airport's main screen: it slides in when an upload's place moves into a
/// better tier than any seen on the screen, and not for the first place heard, a tier seen before or an
/// answer without a place.
/// </summary>
public sealed class LeaderboardTierNoticeTests
{
    private sealed class Observer : IMessageObserver;

    [Theory]
    // tiers of the shipped island with 25 members: first 1, top 3, 10 % (2), 50 % (12), everyone (25)
    [InlineData(new[] { 10 }, new string[0])]
    [InlineData(new[] { 20, 10 }, new[] { "leaderboard_notification_percent" })]
    [InlineData(new[] { 20, 10, 14, 9 }, new[] { "leaderboard_notification_percent" })]
    [InlineData(new[] { 20, 3, 1 }, new[] { "leaderboard_notification_absolute", "leaderboard_notification_top_one" })]
    [InlineData(new[] { 0, 20, 0, 5 }, new[] { "leaderboard_notification_percent" })]
    // below every tier (a board larger than the answer's size), then into the last tier
    [InlineData(new[] { 26, 25 }, new[] { "leaderboard_notification_percent" })]
    [InlineData(new[] { 1, 20, 1 }, new string[0])]
    public void The_main_screen_announces_each_move_into_a_better_tier_once(int[] places, string[] expected)
    {
        using var game = EventEndInGameTests.Start();
        EventEndInGameTests.JoinAndPlay(game);
        // The places below are the only answers the screen hears: the game's own uploads wait.
        var backend = OrviaEventBackendSystem.instance!;
        backend.uploadScoreCooldown = double.MaxValue;
        Assert.True(game.RunUntil(() => !backend.isUploadInFlight, 900, 30), "an upload stayed in flight");
        var bar = new SceneObject("Top Bar").AddComponent<MainScreenTopBar>();
        game.Host.RunFrames(2);
        var shown = new List<string>();
        var observer = new Observer();
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_SPAWNED, observer, p =>
        {
            if (p.GetValue<object?>(UISystem.PARAM_CONTROLLER, null) is UIEntityController { id.originalString: UIConstants.overlay_leaderboard_notifier } notice)
                shown.Add(notice.arguments.GetValue(LeaderboardNotification.ARG_DESCRIPTION, ""));
        });
        try
        {
            foreach (var place in places)
            {
                Messenger.Dispatch(OrviaEventBackendSystem.MESSAGE_EVENT_POINTS_UPDATED, new SmartDictionary
                {
                    [OrviaEventBackendSystem.PARAM_LEADERBOARD_POSITION] = place,
                    [OrviaEventBackendSystem.PARAM_LEADERBOARD_TOTAL_MEMBERS] = 25,
                });
                game.Host.RunFrames(1);
            }

            Assert.Equal(expected, shown);
        }
        finally
        {
            Messenger.RemoveObserver(observer);
            EngineObject.Destroy(bar.SceneObject);
        }
    }

    [Theory]
    // tiers seen in order, of 5 tiers (−1: below every tier) → whether each one is announced
    [InlineData(new[] { 4, 3, 3, 1, 0 }, new[] { false, true, false, true, true })]
    [InlineData(new[] { -1, 4, -1, 4, 2 }, new[] { false, true, false, false, true })]
    [InlineData(new[] { 0, 4, 0 }, new[] { false, false, false })]
    // a tier the list does not hold says nothing and leaves the mark
    [InlineData(new[] { 3, 5, -2, 2 }, new[] { false, false, false, true })]
    public void A_tier_is_news_only_when_better_than_every_one_seen(int[] tiers, bool[] announced)
    {
        var mark = new LeaderboardTierMark();

        Assert.Equal(announced, tiers.Select(t => mark.Improves(t, 5)));
    }
}
