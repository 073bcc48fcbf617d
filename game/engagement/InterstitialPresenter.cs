using Engine.Device;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>
/// Offers an interstitial the player did not ask for after a goal reward or a rank-up, when the player is
/// not exempt (never paid, few rewarded videos, no ad remover, grace days over), enough time has passed
/// since the last ad, and through the main screen's attention queue so it never cuts into another
/// queued presentation. Holds no saved state; the base behaviour stops its listening when it is destroyed.
/// </summary>
public sealed class InterstitialPresenter : BaseBehaviour, IMessageObserver
{
    public const int ATTENTION_PRIORITY = 5000000;
    public const string ORIGIN_RANK_UP = "RankUp";
    public const string ORIGIN_GOAL_CLAIMED = "RewardClaim";
    public const string REASON_FORCED_AD = "forcedAd";
    public const string ACTION_NAME = "ShowInterstitialIfCan";

    /// <summary>The views the queued interstitial waits for.</summary>
    public static readonly List<HashedString> requiredViewForInterstitial = [UIConstants.screen_main];

    /// <summary>Seconds of unscaled running time at the last event that restarts the wait; 0 at the start of a process.</summary>
    public float lastDelayEventTimestamp;

    /// <summary>Logs each refusal and its terms, outside production builds.</summary>
    public bool debugLogs;

    /// <summary>Seconds of unscaled time since the app started.</summary>
    public Func<double> runningTime = () => Engine.Time.UnscaledTimeSinceStart;

    private float now => (float)runningTime();

    protected override void OnStart()
    {
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_REWARDED_VIDEO_OPENED, this, OnRewardedVideoCompleted);
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_REWARDED_VIDEO_CLOSED, this, OnRewardedVideoCompleted);
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_OFFERWALL_OPENED, this, OnDelayEventCompleted);
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_OFFERWALL_CLOSED, this, OnDelayEventCompleted);
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_INTERSTITIAL_OPENED, this, OnDelayEventCompleted);
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_INTERSTITIAL_CLOSED, this, OnDelayEventCompleted);
        Messenger.RegisterObserver(MainScreenView.MESSAGE_GOAL_REWARD_POPUP_SPAWNED, this, OnGoalRewardPopupSpawned);
        Messenger.RegisterObserver(AirportController.MESSAGE_AIRPORT_RANK_INCREASED, this, OnAirportRankUp);
    }

    private static IVariableProvider? variables =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var provider) ? provider : null;

    private static int IntVariable(HashedString key, int fallback) => variables?.GetInt(key, fallback) ?? fallback;

    public static bool isExemptFromInterstitials =>
        hasAnyInAppPurchases || hasEnoughRewardedVideosToExempt || GameState.current is { hasAdRemover: true } || !HasCompletedGracePeriod();

    public static bool hasAnyInAppPurchases => GameState.current is { timesBoughtPremiumContent: > 0 };

    public static bool hasEnoughRewardedVideosToExempt => rewardedVideosWatched >= rewardedVideoExemptThreshold;

    /// <summary>The lifetime count of successful rewarded videos, truncated.</summary>
    public static int rewardedVideosWatched =>
        StatSystem.exists ? (int)StatSystem.instance!.GetStatValue(StatSystem.COMMON_SESSION_LIFETIME, StatConstants.rewardedVideoWatched, 0) : 0;

    /// <summary>While the variable is absent the threshold is 0, which exempts every player.</summary>
    public static int rewardedVideoExemptThreshold => IntVariable(OrphanConstants.rvThresholdToExemptFromInterstitials, 0);

    public static float minimumSecondsBetweenInterstitials => variables?.GetFloat(OrphanConstants.interstitialMinimumDelaySeconds, 0f) ?? 0f;

    /// <summary>Done once the player has played on more distinct days than the grace period; never without one.</summary>
    public static bool HasCompletedGracePeriod() => GetGracePeriod() is { } days && GetDaysPlayedGame() > days;

    /// <summary>The grace period in distinct days played; none (no interstitials ever) below 1.</summary>
    public static int? GetGracePeriod()
    {
        var days = IntVariable(OrviaABSystem.GroupPropDaysBeforeInterstitials, -1);
        return days < 1 ? null : days;
    }

    public static int GetDaysPlayedGame() => ContinuousTimeTracker.instance?.uniqueDaysPlayed ?? 0;

    public bool CanShowInterstitial()
    {
        var elapsed = now - lastDelayEventTimestamp;
        if (isExemptFromInterstitials || elapsed < minimumSecondsBetweenInterstitials)
        {
            DebugLogInterstitialFailReason(elapsed);
            return false;
        }
        return true;
    }

    public void OnDelayEventCompleted() => lastDelayEventTimestamp = now;

    public void OnRewardedVideoCompleted()
    {
        if (IntVariable(OrphanConstants.interstitialsCoolFromRewardedVideos, 0) != 0) lastDelayEventTimestamp = now;
    }

    public void OnGoalRewardPopupSpawned(SmartDictionary parameters)
    {
        if (IntVariable(OrphanConstants.interstitialsFromGoals, 0) == 0) return;
        // A rank-up is due: its own trigger offers the ad.
        if (GameState.current.currentAirport is { isMaxRank: false } airport && airport.goalsCompleted >= (airport.rankModel?.minimumNonStoryGoals ?? 0))
            return;
        ScheduleInterstitialIfCan(ORIGIN_GOAL_CLAIMED);
    }

    public void OnAirportRankUp()
    {
        if (IntVariable(OrphanConstants.interstitialsFromRankUps, 0) != 0) ScheduleInterstitialIfCan(ORIGIN_RANK_UP);
    }

    public void ScheduleInterstitialIfCan(string origin)
    {
        if (!CanShowInterstitial()) return;
        if (OrviaDistractionMonitors.instance?.primaryDistractionMonitor is not { } monitor || !EngineObject.IsLive(monitor))
        {
            Log.Warning($"[{nameof(InterstitialPresenter)}] Interstitial is schedulable, but there is no attention queue to wait in");
            return;
        }
        if (monitor.attentionEntryCount > 0)
        {
            Log.Warning($"[{nameof(InterstitialPresenter)}] Interstitial is schedulable, but there are already attention actions queued");
            return;
        }
        monitor.EnqueueAttentionAction(new InterruptableAttentionActionEntry(
            monitor, ATTENTION_PRIORITY, () => ShowInterstitialIfCan(origin), ACTION_NAME, requiredViewForInterstitial));
    }

    public void ShowInterstitialIfCan(string origin)
    {
        if (CanShowInterstitial())
            AdvertisementService.ShowInterstitial(CreateInterstitialRequest(origin));
        else
            Log.Warning($"[{nameof(InterstitialPresenter)}] Interstitial was scheduled, but the user no longer should be shown it, so the request has been revoked");
    }

    /// <summary>The provider's default unit, no callback: the interstitial's own messages restart the wait.</summary>
    public InterstitialRequest CreateInterstitialRequest(string origin) => new()
    {
        analyticsOrigin = origin,
        analyticsReason = REASON_FORCED_AD,
    };

    public void DebugLogInterstitialFailReason(float timeSinceLastDelayEvent)
    {
        if (!debugLogs || ApplicationInfo.IsProductionBuild) return;
        Log.Info(string.Format(
            "[{0}] Requested to show interstitial, but couldn't.\nisExemptFromInterstitials: {1}\ntimeSinceLastDelayEvent: {2}\nhasAnyInAppPurchases: {3}\nhasAdRemover: {4}\nhasEnoughRVToBeExempt: {5}\nHasCompletedGracePeriod: {6}\nGracePeriod: {7}\nGetDaysPlayedGame: {8}",
            nameof(InterstitialPresenter), isExemptFromInterstitials, timeSinceLastDelayEvent, hasAnyInAppPurchases,
            GameState.current.hasAdRemover, hasEnoughRewardedVideosToExempt, HasCompletedGracePeriod(), GetGracePeriod(), GetDaysPlayedGame()));
    }
}
