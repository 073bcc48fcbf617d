/*
 * Runs the game's support actions against a live game and checks what was granted, which popup
 * opened and which actions remain in the profile. Profile installs a support profile built from
 * XML, a runner taken from the game's systems carries it out, and two recorders collect the
 * outcome: grants through the awarder's event and ui for opened views. An action that succeeds
 * must leave the profile, while one that is refused or still waiting must stay. Recording starts
 * after loading, so a test sees just its own effects.
 */
using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.PlayerSupport;
using Orvia.Tests.Support;
using Vantor;
using Vantor.PlayerSupport;

namespace Orvia.Tests.PlayerSupport;

/// <summary>
/// The game's support actions on its own systems, with the event island downloaded: an ended event's rewards
/// granted for the rank and place support names, and a purchasable that waits for its airport and shows the
/// reward popup.
/// </summary>
public sealed class GameSupportActionsTests : IDisposable
{
    private const string Island = "lte_island", Home = "1_regional";

    // Without the tutorial, whose scenes would hold the player's attention.
    private readonly GameStart game = new(systems => systems.GetComponent<Vantor.Storyboard.StoryboardSystem>()!.Enabled = false, withDownloads: true);
    private readonly UIRecorder ui;
    private readonly List<(List<Awardable> items, string? reason, string? source)> grants = [];

    public GameSupportActionsTests()
    {
        // Loading has to finish before the recorders are attached, otherwise grants and popups of
        // the start itself could be counted and the Assert.Single checks on grants would mean
        // nothing.
        Assert.True(game.RunUntilLoaded());
        ui = new UIRecorder(game.Host);
        OrviaRewardSystem.Awarder!.OnAwarded += Record;
    }

    public void Dispose()
    {
        // Detached while the game is still up; the conditional access skips this when there is no
        // awarder.
        OrviaRewardSystem.Awarder?.OnAwarded -= Record;
        ui.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// The items are copied into a new list, so the record stays as it was at the moment of the
    /// grant.
    /// </summary>
    private void Record(IReadOnlyList<Awardable> items, string? reason, string? source, string? transactionID) => grants.Add(([.. items], reason, source));

    /// <summary>
    /// Replaces the running system's profile and returns the same object, which lets a test ask
    /// afterwards which actions are left in it.
    /// </summary>
    private static SupportProfile Profile(string actions)
    {
        var profile = SupportProfile.DeserializeXml("<PlayerSupportProfile format=\"1.0.0\"><Actions>" + actions + "</Actions></PlayerSupportProfile>");
        PlayerSupportSystem.instance!.supportProfile = profile;
        return profile;
    }

    private T Runner<T>() where T : Engine.Scenes.Component => game.Systems.GetComponent<T>()!;

    /// <summary>
    /// Gives null when the popup never opened, and also when its argument is not an
    /// EventRewardsData, so one null check covers the quiet case.
    /// </summary>
    private EventRewardsData? ShownRecord() =>
        ui.Opened.LastOrDefault(c => c.id == UIConstants.popup_event_ended_leaderboard)?.arguments[LeaderboardMilestonePopup.ARG_EVENT_REWARDS] as EventRewardsData;

    /// <summary>
    /// The rank reached is one more than the ranks completed: 3 completed gives 4, and leaving the
    /// attribute out gives 1. The second case overrides every default, so a value that is ignored
    /// shows up as a mismatch.
    /// </summary>
    [Theory]
    // Only the airport: rank reached 1, no goal of it done, place 500 of 10000, the airport as the event.
    [InlineData($"airportId=\"{Island}\"", 1, 500, 10000, Island)]
    [InlineData($"airportId=\"{Island}\" ranksCompleted=\"3\" leaderboardPosition=\"40\" leaderboardSize=\"900\" eventId=\"spring\"", 4, 40, 900, "spring")]
    public void Event_rewards_are_granted_as_the_event_ending_grants_them_and_shown_in_its_popups(string attributes, int rankReached, int position, int size, string eventId)
    {
        var profile = Profile($"<GiveEventRewards {attributes}/>");

        Runner<OrviaSupportEventRewardsGiver>().RunActions();

        var record = ShownRecord()!;
        Assert.Equal((eventId, Island, rankReached, position, size, true), (record.eventID?.originalString, record.airportID?.originalString, record.rankReached, record.lastKnownLeaderboardPosition, record.lastKnownLeaderboardSize, record.doesKnowLeaderboardPosition));
        Assert.Equal((0, 1), (record.lastKnownGoalsCompleted, record.lastKnownGoalsRequired));
        var model = GameplayDataSystem.instance!.LoadAirportModel(Island)!;
        // The expected rewards come from the game's own event-ending code, fed with the same rank,
        // place and goal counts of 0 out of 1. The test therefore holds when the event's reward
        // content changes, as long as both routes agree.
        var expected = new EventRewardsData { rankReached = rankReached, lastKnownLeaderboardPosition = position, lastKnownLeaderboardSize = size, doesKnowLeaderboardPosition = true, eventRewardsModel = model.eventRewards };
        EventObserver.PopulateEndedEventRewards(model, expected, 0, 1);
        var grant = Assert.Single(grants);
        Assert.Equal(("EventRewards", eventId), (grant.reason, grant.source));
        // Needed because two empty reward lists would pass the comparison below.
        Assert.NotEmpty(grant.items);
        Assert.Equal(expected.GetAllRewards().Select(a => (a.kind, a.quantity)), grant.items.Select(a => (a.kind, a.quantity)));
        Assert.Empty(profile.GetActions<GiveEventRewardsAction>(GiveEventRewardsAction.TAG));
    }

    [Fact]
    public void Event_rewards_without_the_popup_are_granted_quietly()
    {
        Profile($"<GiveEventRewards airportId=\"{Island}\" showRewardPopup=\"false\"/>");

        Runner<OrviaSupportEventRewardsGiver>().RunActions();

        Assert.Single(grants);
        Assert.Null(ShownRecord());
    }

    [Fact]
    public void Event_rewards_of_an_unknown_airport_are_refused_with_the_error_and_the_action_stays()
    {
        var profile = Profile("<GiveEventRewards airportId=\"nowhere\"/>");
        // Capturing starts before the run, since the error is logged while the actions are carried
        // out.
        using var log = new LogCapture();

        Runner<OrviaSupportEventRewardsGiver>().RunActions();

        Assert.True(log.Contains("[OrviaSupportEventRewardsGiver] Could not find airport with ID \"nowhere\""));
        Assert.Empty(grants);
        Assert.Single(profile.GetActions<GiveEventRewardsAction>(GiveEventRewardsAction.TAG));
    }

    /// <summary>
    /// Covers both halves of the wait: the first run grants nothing and keeps the action, then the
    /// airport message alone makes the giver try again without another call to RunActions.
    /// </summary>
    [Fact]
    public void A_purchasable_for_another_airport_waits_for_the_switch_there_and_is_then_shown_on_the_main_screen_or_map()
    {
        var profile = Profile($"<GivePurchasable id=\"diamond_cash_crate\" requiredAirportID=\"{Island}\"/>");
        var giver = Runner<OrviaSupportPurchasableGiver>();

        giver.RunActions();
        Assert.Empty(grants);
        Assert.Single(profile.GetActions<OrviaGivePurchasableAction>(OrviaGivePurchasableAction.Tag));

        // The state changes before the message goes out, because the message carries no airport
        // and the giver has to compare against the current one.
        GameState.current.currentAirportID = Island;
        Messenger.Dispatch(AirportSwitcher.MESSAGE_CHANGED_AIRPORT);

        var grant = Assert.Single(grants);
        // Sums over the items, so the check does not depend on how the 25000 is split between
        // them.
        Assert.Equal(25000, grant.items.Sum(a => a.quantity));
        Assert.Empty(profile.GetActions<OrviaGivePurchasableAction>(OrviaGivePurchasableAction.Tag));
        var popup = ShownRewardPopup(UIConstants.screen_map)!;
        Assert.Equal([UIConstants.screen_main, UIConstants.screen_map], popup.initData.requiredCurrentViews!.Select(v => v.originalString));
        Assert.Equal(grant.items, (IEnumerable<Awardable>)popup.arguments[RewardPopupBase.ARG_REWARDS]!);
    }

    /// <summary>The reward popup once the view is current, or none when it never opens.</summary>
    private Vantor.UIEntityController? ShownRewardPopup(string view)
    {
        // The popup is limited to certain current views, so one is made current first; without it
        // the popup would stay queued.
        Vantor.UISystem.instance!.primaryDistractionMonitor!.AddView(view);
        // The result is ignored on purpose: running out of the 60 frames is the expected outcome
        // when no popup is due, and the lookup then returns null.
        game.RunUntil(() => ui.OpenedIDs.Contains(UIConstants.popup_reward), 60);
        return ui.Opened.LastOrDefault(c => c.id == UIConstants.popup_reward);
    }

    /// <summary>
    /// The grant must happen in both cases; the attribute decides only about the popup, which is
    /// shown when the attribute is absent.
    /// </summary>
    [Theory]
    [InlineData("showRewardPopup=\"false\"", false)]
    [InlineData("", true)]
    public void A_purchasable_without_an_airport_is_granted_at_once_with_the_popup_unless_told_not_to(string attributes, bool popup)
    {
        Profile($"<GivePurchasable id=\"diamond_cash_crate\" {attributes}/>");

        Runner<OrviaSupportPurchasableGiver>().RunActions();

        Assert.Single(grants);
        Assert.Equal(popup, ShownRewardPopup(UIConstants.screen_main) is not null);
    }

    /// <summary>
    /// The message must carry the game runner's own name in brackets as well as the id, so an error
    /// logged under another name does not satisfy the test.
    /// </summary>
    [Fact]
    public void An_unknown_purchasable_is_named_in_the_game_runners_error()
    {
        Profile("<GivePurchasable id=\"no_such_thing\"/>");
        using var log = new LogCapture();

        Runner<OrviaSupportPurchasableGiver>().RunActions();

        Assert.True(log.Contains("[OrviaSupportPurchasableGiver] Could not find purchasable with ID \"no_such_thing\""));
    }
}
