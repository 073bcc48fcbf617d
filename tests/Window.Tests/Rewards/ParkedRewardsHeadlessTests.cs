/*
 * Parks two rewards in the game state, asks the main screen to show the parked ones and follows
 * the popup until it is gone. Each wait runs the host until its condition holds, with a limit of
 * 300, and fails with its own message.
 */
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Rewards;

/// <summary>Rewards parked while another airport was current: the main screen shows this airport's in a reward popup of their own.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class ParkedRewardsHeadlessTests
{
    [Fact]
    public void Rewards_parked_for_this_airport_are_shown_and_leave_the_list_when_their_popup_goes() => HeadlessMainScreen.Run((host, main) =>
    {
        // The cash names another airport and the diamonds name none, so only the diamonds may
        // show. The amounts differ, so the 9 alone identifies the item in the popup.
        var other = new Awardable("currency", 4, null, "cash@lte_island");
        var here = new Awardable("currency", 9, null, "diamonds");
        GameState.current.rewardsToShow.AddRange([other, here]);

        main.ShowUnshownRewards();
        // Waits for a filled reward list, not just for the popup, so the cast and the comparison
        // below have something to read.
        Assert.True(host.RunUntil(() => UISystem.instance!.GetEntityByID(UIConstants.popup_reward)?.entity is RewardPopup { rewards.Count: > 0 }, 300), "no reward popup for the parked items");
        var popup = (RewardPopup)UISystem.instance!.GetEntityByID(UIConstants.popup_reward)!.entity!;
        Assert.Equal([9d], popup.rewards.Select(r => r.quantity));
        popup.Despawn(false);
        Assert.True(host.RunUntil(() => UISystem.instance!.GetEntityByID(UIConstants.popup_reward) is null, 300), "the reward popup did not go");
        Assert.Contains(other, GameState.current.rewardsToShow);
        Assert.DoesNotContain(here, GameState.current.rewardsToShow);
    });
}
