/*
 * Checks when InterstitialPresenter queues an interstitial and when the queued entry is really
 * shown. The constructor builds a player who qualifies on every term, with a settable clock and a
 * recording ad provider, and each case then changes what it needs. A goal reward or rank-up
 * message makes the presenter decide and queue at once; the distraction monitor runs the entry in
 * later frames, and only while the main screen is among its views. Tests therefore look at the
 * queue before running frames, or at the recorded requests after RunQueue.
 */
using Engine.Device;
using Engine.Diagnostics;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Testing;

namespace Orvia.Tests.Engagement;

/// <summary>
/// When the game offers an interstitial by itself, on the game's own start: the exemption, the grace days,
/// the delay since the last ad, the triggers, and the attention queue it waits in.
/// </summary>
public sealed class InterstitialPresenterTests : IDisposable
{
    // A player past the tutorial: its storyboard would hold the attention queue.
    private readonly PlayingGame game = new(systems => systems.GetComponent<Vantor.Storyboard.StoryboardSystem>()!.Enabled = false);
    private readonly RecordingAds ads = new();
    /// <summary>
    /// Running time in seconds, as the presenter sees it. Starting at 1000 puts the game far past
    /// the 180-second delay, and a test moves time by assigning the field.
    /// </summary>
    private double clock = 1000;

    /// <summary>Records the interstitials it is asked for.</summary>
    private sealed class RecordingAds : IInterstitialProvider
    {
        public readonly List<InterstitialRequest> shown = [];

        /// <summary>
        /// An ad is always available here, so an interstitial that is not shown was held back by
        /// the game's own rules.
        /// </summary>
        public bool isInterstitialAvailable => true;

        /// <summary>
        /// Only records the request; no ad opens or closes, so showing one sends none of the
        /// messages that restart the delay.
        /// </summary>
        public void ShowInterstitial(InterstitialRequest request) => shown.Add(request);
    }

    public InterstitialPresenterTests()
    {
        AdvertisementService.AddProvider(ads);
        // The lambda reads the field at each call, so later changes to the clock reach the
        // presenter.
        Presenter.runningTime = () => clock;
        GameState.current.airports[game.Airport.id!] = game.Airport;
        GameState.current.currentAirport = game.Airport;
        // A player who qualifies: past two grace days, few videos watched, never paid, no ad remover.
        SetVariables(new()
        {
            ["interstitialsFromGoals"] = 1L,
            ["interstitialsFromRankUps"] = 1L,
            ["interstitialMinimumDelaySeconds"] = 180.0,
            ["rvThresholdToExemptFromInterstitials"] = 10L,
            ["interstitialsCoolFromRewardedVideos"] = 1L,
            ["daysBeforeInterstitials"] = 2L,
        });
        // One day more than the two grace days, the smallest count that qualifies.
        ContinuousTimeTracker.instance!.uniqueDaysPlayed = 3;
        // The A/B test's control group keeps the file's grace period; a case below joins the other group.
        InGroup("control");
        // With no goals completed no rank-up is due; a due rank-up would keep a goal reward from
        // queueing anything.
        game.Airport.goalsCompleted = 0;
        // Queued interstitials require this view. Tests that need an entry to stay in the queue
        // remove it first.
        Monitor.AddView(UIConstants.screen_main);
        // What the start queued (the first aircraft's deal) has its turn first: each test starts with an empty queue.
        Assert.True(game.Game.RunUntil(() => Monitor.attentionEntryCount == 0, 60, 5), string.Join(",", Monitor.viewStack.Select(v => v.originalString)) + " blockers " + string.Join(",", Monitor.attentionBlockers.Where(b => b.isDistracting).Select(b => b.GetType().Name)));
    }

    public void Dispose()
    {
        // The provider was added to a static service, so it has to be taken out again or it would
        // outlive this test.
        AdvertisementService.RemoveProvider(ads);
        game.Dispose();
    }

    private InterstitialPresenter Presenter => game.Game.Systems.GetComponent<InterstitialPresenter>()!;

    private static DistractionMonitor Monitor => OrviaDistractionMonitors.instance!.primaryDistractionMonitor!;

    private static OrphanVariables Variables => (OrphanVariables)ServiceProvider.DefaultProvider.GetService<IVariableProvider>();

    /// <summary>
    /// A null value removes the variable, which is not the same case as setting it to 0; the tables
    /// below try both.
    /// </summary>
    private static void SetVariables(Dictionary<string, object?> values)
    {
        foreach (var (key, value) in values)
        {
            if (value is null) Variables.OrphanValues.Remove(key);
            else Variables.OrphanValues[key] = value;
        }
    }

    /// <summary>
    /// Fails at once if the group cannot be forced, so a case never runs in the wrong group
    /// unnoticed.
    /// </summary>
    private static void InGroup(string group) => Assert.True(ABSystem.instance!.ForceGroupID("interstitial_start_day", group));

    /// <summary>
    /// Sends only the message that the reward popup has spawned; no popup is opened, so none
    /// competes for attention.
    /// </summary>
    private static void GoalRewardShown() => Messenger.Dispatch(MainScreenView.MESSAGE_GOAL_REWARD_POPUP_SPAWNED, new SmartDictionary());

    /// <summary>The claim before its reward shows: the analytics report of the claim waits for the main screen too.</summary>
    private static void GoalClaimed(InterstitialPresenterTests t) =>
        Messenger.Dispatch(GoalController.MESSAGE_GOAL_CLAIMED, new SmartDictionary { [GoalController.PARAM_GOAL] = t.game.Airport.activeGoals.First() });

    /// <summary>
    /// Only announces the rank-up. The airport's rank itself does not change.
    /// </summary>
    private static void RankedUp() => Messenger.Dispatch(AirportController.MESSAGE_AIRPORT_RANK_INCREASED);

    /// <summary>
    /// Looks for the entry by name, because other systems can queue entries of their own.
    /// </summary>
    private static bool Queued => Monitor.attentionEntries.Any(e => e.name == InterstitialPresenter.ACTION_NAME);

    /// <summary>Lets the monitor run its entries on the main screen.</summary>
    private void RunQueue()
    {
        for (var frame = 0; frame < 3; frame++) game.Game.Host.RunFrame();
    }

    /// <summary>
    /// Days played must exceed the grace period: with 1, day one is exempt and day two is not. The
    /// later group still refuses day 3 and accepts day 4. A missing, zero or negative grace period
    /// exempts the player instead of lifting the wait, and so does a missing video threshold.
    /// Reaching the threshold is enough: 10 of 10 videos exempts, 9.9 does not.
    /// </summary>
    public static TheoryData<string, Action<InterstitialPresenterTests>, bool> Exemptions => new()
    {
        { "a qualifying player", _ => { }, true },
        { "no grace period", _ => SetVariables(new() { ["daysBeforeInterstitials"] = null }), false },
        { "a grace period of 0", _ => SetVariables(new() { ["daysBeforeInterstitials"] = 0L }), false },
        { "a negative grace period", _ => SetVariables(new() { ["daysBeforeInterstitials"] = -3L }), false },
        { "the first day of a one-day grace", _ => { SetVariables(new() { ["daysBeforeInterstitials"] = 1L }); ContinuousTimeTracker.instance!.uniqueDaysPlayed = 1; }, false },
        { "the second day of a one-day grace", _ => { SetVariables(new() { ["daysBeforeInterstitials"] = 1L }); ContinuousTimeTracker.instance!.uniqueDaysPlayed = 2; }, true },
        { "the last grace day", _ => ContinuousTimeTracker.instance!.uniqueDaysPlayed = 2, false },
        { "the third day in the A/B group of later interstitials", _ => InGroup("later_interstitials"), false },
        { "the fourth day in the A/B group of later interstitials", _ => { InGroup("later_interstitials"); ContinuousTimeTracker.instance!.uniqueDaysPlayed = 4; }, true },
        { "one in-app purchase", _ => GameState.current.timesBoughtPremiumContent = 1, false },
        { "temporary ad remover time left", _ => GameState.current.temporaryAdRemoverSecondsRemaining = 30, false },
        { "the permanent ad remover", _ => GameState.current.hasPermanentAdRemover = true, false },
        { "the threshold of rewarded videos watched", _ => StatSystem.instance!.IncrementStat(StatConstants.rewardedVideoWatched, 10), false },
        { "one video short of the threshold", _ => StatSystem.instance!.IncrementStat(StatConstants.rewardedVideoWatched, 9.9), true },
        { "no threshold at all", _ => SetVariables(new() { ["rvThresholdToExemptFromInterstitials"] = null }), false },
        { "a process younger than the delay", t => t.clock = 179, false },
    };

    [Theory]
    [MemberData(nameof(Exemptions))]
    public void A_goal_reward_queues_an_interstitial_only_for_a_player_who_is_not_exempt(string situation, Action<InterstitialPresenterTests> arrange, bool queued)
    {
        // The constructor has already made the player qualify, so the one term changed here
        // decides the result.
        arrange(this);

        GoalRewardShown();

        // No frame has run since the message, so the entry is still in the queue although the main
        // screen is present.
        Assert.True(queued == Queued, situation);
    }

    /// <summary>
    /// A null origin means that nothing is shown. Three completed goals make a rank-up due, and the
    /// goal reward then leaves the interstitial to the rank-up. At the last rank index no further
    /// rank exists, so even 99 goals do not block the goal reward. A missing goal variable acts
    /// like 0.
    /// </summary>
    public static TheoryData<string, Action<InterstitialPresenterTests>, Action, string?> Triggers => new()
    {
        { "a goal reward with no rank-up due", _ => { }, GoalRewardShown, "RewardClaim" },
        { "a goal reward after the claim's delayed report", t => GoalClaimed(t), GoalRewardShown, "RewardClaim" },
        { "a goal reward while a rank-up is due", t => t.game.Airport.goalsCompleted = 3, GoalRewardShown, null },
        { "a goal reward at the maximum rank", t => { t.game.Airport.rank = t.game.Airport.model!.ranks!.Count - 1; t.game.Airport.goalsCompleted = 99; }, GoalRewardShown, "RewardClaim" },
        { "a goal reward with goal interstitials off", _ => SetVariables(new() { ["interstitialsFromGoals"] = 0L }), GoalRewardShown, null },
        { "a goal reward with no goal variable", _ => SetVariables(new() { ["interstitialsFromGoals"] = null }), GoalRewardShown, null },
        { "a rank-up", t => t.game.Airport.goalsCompleted = 3, RankedUp, "RankUp" },
        { "a rank-up with rank-up interstitials off", _ => SetVariables(new() { ["interstitialsFromRankUps"] = 0L }), RankedUp, null },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Each_trigger_shows_the_interstitial_on_the_main_screen_with_its_origin(
        string situation, Action<InterstitialPresenterTests> arrange, Action trigger, string? origin)
    {
        arrange(this);

        trigger();
        RunQueue();

        if (origin is null)
        {
            Assert.True(ads.shown.Count == 0, situation);
            return;
        }
        var request = Assert.Single(ads.shown);
        // Both triggers give the same reason, no placement and no callback; only the origin tells
        // them apart.
        Assert.Equal((origin, "forcedAd", (string?)null, false),
            (request.analyticsOrigin, request.analyticsReason, request.placementID, request.callback is not null));
    }

    [Fact]
    public void The_queued_interstitial_waits_for_the_main_screen_with_its_priority()
    {
        // Without the main screen the entry cannot run, so it can be examined after frames have
        // passed.
        Monitor.RemoveView(UIConstants.screen_main);
        GoalRewardShown();
        RunQueue();

        Assert.Empty(ads.shown);
        var entry = Assert.Single(Monitor.attentionEntries);
        Assert.Equal((InterstitialPresenter.ATTENTION_PRIORITY, true), (entry.priority, entry is InterruptableAttentionActionEntry));
        Assert.Equal([UIConstants.screen_main], entry.requiredViews!);

        // Bringing the view back is enough; the entry already waiting runs without a new trigger.
        Monitor.AddView(UIConstants.screen_main);
        RunQueue();
        Assert.Single(ads.shown);
    }

    [Fact]
    public void Two_triggers_in_a_row_queue_one_entry_and_the_second_only_warns()
    {
        // Keeps the first entry in the queue. Otherwise it could run and leave the queue free for
        // the second trigger.
        Monitor.RemoveView(UIConstants.screen_main);
        using var log = new LogCapture();

        GoalRewardShown();
        RankedUp();

        Assert.Single(Monitor.attentionEntries);
        Assert.True(log.Contains("[InterstitialPresenter] Interstitial is schedulable, but there are already attention actions queued", LogLevel.Warning));
    }

    [Fact]
    public void Another_presentation_in_the_queue_is_never_interrupted_and_drops_the_interstitial()
    {
        Monitor.RemoveView(UIConstants.screen_main);
        GoalRewardShown();
        var otherRan = false;
        // Queued after the interstitial and with no required views, so it is not tied to the main
        // screen.
        Monitor.EnqueueAttentionAction(1, () => otherRan = true, "popup", null);

        Monitor.AddView(UIConstants.screen_main);
        RunQueue();

        Assert.True(otherRan);
        Assert.Empty(ads.shown);
        // An empty queue shows that the interstitial was dropped and is not merely waiting for a
        // later turn.
        Assert.Empty(Monitor.attentionEntries);
    }

    [Fact]
    public void A_player_who_became_exempt_while_it_waited_is_not_shown_the_queued_interstitial()
    {
        Monitor.RemoveView(UIConstants.screen_main);
        GoalRewardShown();
        // The purchase comes after queueing, so only a second check, made when the entry runs, can
        // stop the interstitial.
        GameState.current.timesBoughtPremiumContent = 1;
        using var log = new LogCapture();

        Monitor.AddView(UIConstants.screen_main);
        RunQueue();

        Assert.Empty(ads.shown);
        Assert.True(log.Contains("[InterstitialPresenter] Interstitial was scheduled, but the user no longer should be shown it, so the request has been revoked", LogLevel.Warning));
    }

    /// <summary>
    /// The delay counts from the last ad event and is over at exactly 180 seconds: 179 is refused,
    /// 180 accepted. Opening and closing both restart it. The cooling variable matters for rewarded
    /// videos alone: the offerwall row has it at 0 and still waits, while a rewarded video with 0
    /// is ignored and the interstitial is queued after only 100 seconds.
    /// </summary>
    public static TheoryData<string, string, long, double, bool> DelayEvents => new()
    {
        { "an interstitial closed, before the delay", "vantor:interstitialClosed", 1L, 179, false },
        { "an interstitial closed, at the delay", "vantor:interstitialClosed", 1L, 180, true },
        { "an interstitial opened", "vantor:interstitialOpened", 1L, 100, false },
        { "an offerwall closed", "vantor:offerwallClosed", 1L, 100, false },
        { "an offerwall opened", "vantor:offerwallOpened", 0L, 100, false },
        { "a rewarded video closed, cooling", "vantor:rewardedVideoClosed", 1L, 100, false },
        { "a rewarded video opened, cooling", "vantor:rewardedVideoOpened", 1L, 100, false },
        { "a rewarded video closed, not cooling", "vantor:rewardedVideoClosed", 0L, 100, true },
    };

    [Theory]
    [MemberData(nameof(DelayEvents))]
    public void An_ad_restarts_the_wait_for_the_next_interstitial(string situation, string message, long coolFromVideos, double secondsLater, bool queued)
    {
        // Set before the message, so the ad event is handled under this row's value.
        SetVariables(new() { ["interstitialsCoolFromRewardedVideos"] = coolFromVideos });
        Messenger.Dispatch(message, new SmartDictionary());
        clock += secondsLater;

        GoalRewardShown();

        Assert.True(queued == Queued, situation);
    }

    [Fact]
    public void A_refusal_is_logged_with_its_terms_only_when_asked_outside_production()
    {
        // The flag is static and the refusal is logged only outside production, so it is turned
        // off for the test and put back in the finally block even when an assertion fails.
        var wasProduction = ApplicationInfo.IsProductionBuild;
        ApplicationInfo.IsProductionBuild = false;
        try
        {
            GameState.current.timesBoughtPremiumContent = 1;
            using var log = new LogCapture();
            // The same refusal is asked for twice. The first, before debugLogs is set, must leave
            // no trace in the log.
            Assert.False(Presenter.CanShowInterstitial());
            Assert.False(log.Contains("Requested to show interstitial"));

            Presenter.debugLogs = true;
            Assert.False(Presenter.CanShowInterstitial());

            // The purchase alone makes the player exempt; the other terms show the constructor's
            // values. With no ad event so far, the time since the last one equals the whole clock,
            // 1000.
            Assert.True(log.Contains("[InterstitialPresenter] Requested to show interstitial, but couldn't.\nisExemptFromInterstitials: True\ntimeSinceLastDelayEvent: 1000\n"
                + "hasAnyInAppPurchases: True\nhasAdRemover: False\nhasEnoughRVToBeExempt: False\nHasCompletedGracePeriod: True\nGracePeriod: 2\nGetDaysPlayedGame: 3"));
        }
        finally
        {
            ApplicationInfo.IsProductionBuild = wasProduction;
        }
    }
}
