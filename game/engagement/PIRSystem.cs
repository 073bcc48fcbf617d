/*
 * Runs a repeating cycle of gifts drawn from a loaded list. InitializeSystem loads the list, and
 * SchedulePIR puts a random due date in nextPIRTime. OnUpdate clears that date once it has passed
 * and no lock is held, then PresentPIR draws a usable gift by weight. A coroutine waits for an
 * undistracted main screen and puts an action in the primary monitor's queue; running that action
 * sends the gift by message and schedules the next one. The due date runs on the device clock,
 * cooldowns on TimeSystem.trustedTime.
 */
using System.Collections;
using System.Text;
using Engine.Device;
using Engine.Diagnostics;
using Engine.Mathematics;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// Decides when the next pop-in reward is due and which gift it is, and hands it to the main screen's
/// prompt through "pirReady" once the main screen has the player's attention.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
[DependsOnSystem(typeof(SaveSystem))]
[DependsOnSystem(typeof(OrphanVariablesBootstrap), isWeak: true)]
public class PIRSystem : BehaviourSystem<PIRSystem>, IMessageObserver
{
    public const string MESSAGE_PIR_READY = PIRPrompt.MESSAGE_PIR_READY;
    public const string PARAM_PIR = PIRPrompt.PARAM_PIR;
    public const string PARAM_COOLDOWN_DATE = PIRPrompt.PARAM_COOLDOWN_DATE;
    public const string PIR_LOCK_OUT_OF_FOCUS = "outOfFocus";
    public const string PIR_CONTENT_LOCK_ID = "tutorial/pir";
    public const string STATIC_DATA_ID = "StaticData/PIR";
    public const string PREF_VIBRATE = "vibrateForPIR";
    public const string ACTION_NAME = "PIR";
    public const int ACTION_PRIORITY = 100000;
    public const float StaleTrackerSeconds = 120f;
    public const float DefaultOutOfFocusResetSeconds = 300f;

    public List<PIRModel> pirModels = [];
    /// <summary>When the next gift is due, as an instant; null while none is scheduled.</summary>
    public DateTime? nextPIRTime;
    /// <summary>
    /// OnUpdate presents nothing while this is locked, but the due date stays, so an overdue gift
    /// comes on the first update after the last lock goes.
    /// </summary>
    public readonly OperationLock pirLock = new();
    /// <summary>
    /// Bookkeeping for the log only: an entry leaves when its action runs or when it turns stale,
    /// and neither the pick nor the schedule reads the list.
    /// </summary>
    public readonly List<QueuedPIRTracker> queuedPIRTrackers = [];
    public UniformRandom random = UniformRandom.Shared;

    public IReadOnlyList<PIRModel> models => pirModels;

    public static bool isPIRUnlocked => LockedContentSystem.exists && LockedContentSystem.instance!.IsContentUnlocked(PIR_CONTENT_LOCK_ID);

    public static bool vibrateForPIR
    {
        get => DeviceSettings.Shared.GetInt(PREF_VIBRATE, 1) != 0;
        set => DeviceSettings.Shared.SetInt(PREF_VIBRATE, value ? 1 : 0);
    }

    public float minOutOfFocusTimeToReset => DefaultOutOfFocusResetSeconds;

    private static DateTime Now => Vantor.DeviceClock.utcNow;

    public override void InitializeSystem()
    {
        var suffix = OrviaABSystem.instance?.GetAirportSuffix() ?? "";
        // A list for the airport suffix wins; with no suffix, or when that list is absent or
        // unreadable, the plain one is loaded.
        var loaded = string.IsNullOrEmpty(suffix) ? null : Load(STATIC_DATA_ID + suffix);
        loaded ??= Load(STATIC_DATA_ID);
        Messenger.RegisterObserver(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, this, OnContentUnlocked);
        ApplicationInfo.FocusChanged += OnApplicationFocus;
        pirModels = loaded?.Where(m => m is not null).Select(m => m!).ToList() ?? [];
        // Leaving here also keeps the saved cooldowns: the purge drops each id that has no model,
        // so with an empty list it would wipe them all.
        if (pirModels.Count < 1)
        {
            systemStatus = SystemStatus.failed;
            return;
        }
        systemStatus = SystemStatus.ready;
        PurgeCooledDownPIRs();
        SchedulePIR();
    }

    private static List<PIRModel?>? Load(string id)
    {
        try
        {
            return AssetLoader.instance?.LoadJson<List<PIRModel?>>(id);
        }
        catch (Exception exception)
        {
            // Damaged gift data must not stop the game: the system fails and no gift shows.
            Log.Exception(exception, $"[PIRSystem] Could not read {id}");
            return null;
        }
    }

    protected override void OnDestroy()
    {
        ApplicationInfo.FocusChanged -= OnApplicationFocus;
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    public void PurgeCooledDownPIRs()
    {
        var cooldowns = GameState.current.pirCooldowns;
        // Drops cooldowns whose gift is gone from the list or which have run out. Without trusted
        // time a gift that has a cooldown counts as still cooling, so its entry stays. The ids are
        // copied to a list first because the loop below changes the dictionary.
        var stale = cooldowns.Keys.Where(id => pirModels.FirstOrDefault(m => m.id == id) is not { } model || IsPIRCooledDown(model)).ToList();
        foreach (var id in stale) cooldowns.Remove(id);
        if (stale.Count > 0) Log.Info($"[PIRSystem] Purged {stale.Count} from cooldown list because they are cool");
    }

    /// <summary>
    /// Draws a delay and replaces any date already set; while the content is locked it leaves the
    /// date as it was. Bounds not passed in come from remote variables, with separate ones for
    /// bundle spenders.
    /// </summary>
    public void SchedulePIR(float? minTime = null, float? maxTime = null)
    {
        if (!isPIRUnlocked) return;
        var spender = GameState.current.isBundleSpender;
        var min = minTime ?? Variable(spender ? OrphanConstants.pirMinDelaySecondsSpender : OrphanConstants.pirMinDelaySecondsNonSpender);
        var max = maxTime ?? Variable(spender ? OrphanConstants.pirMaxDelaySecondsSpender : OrphanConstants.pirMaxDelaySecondsNonSpender);
        // The bounds may arrive in either order: a minimum of 90 and a maximum of 60 still draw
        // between 60 and 90 seconds.
        var delay = random.Range(Math.Min(min, max), Math.Max(min, max));
        Log.Info($"The next PIR will be in {delay} seconds");
        nextPIRTime = Now.AddSeconds(delay);
    }

    private static float Variable(string key) =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetFloat(key, 0f) : 0f;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (pirLock.isUnlocked && nextPIRTime is { } due && systemStatus == SystemStatus.ready && Now >= due)
        {
            // Cleared before presenting, since PresentPIR may set a new date when nothing can be
            // picked; clearing afterwards would erase that retry.
            nextPIRTime = null;
            PresentPIR();
        }
        CheckForStaleTrackers(Engine.Time.DeltaTime);
    }

    public void PresentPIR()
    {
        if (PickPIR() is { } pir)
        {
            QueuePIRToShow(pir);
            return;
        }
        DumpDistractionMonitor($"[{nameof(PIRSystem)}] Unable to pick a PIR to present. Will retry.", true);
        // The retry waits a full new delay instead of drawing again on the next frame.
        SchedulePIR();
    }

    /// <summary>
    /// Skips the usability checks and the draw, but the gift still waits for the main screen and
    /// for the lowest-rank check in EnqueuPir. An unknown id does nothing.
    /// </summary>
    public void ForcePIR(string pirID)
    {
        if (pirModels.FirstOrDefault(m => m.id?.originalString == pirID) is { } pir) QueuePIRToShow(pir);
    }

    public void QueuePIRToShow(PIRModel pirToShow) => StartRoutine(EnqueuPir(pirToShow));

    public IEnumerable<PIRModel> GetUsablePIRs(bool includeCooldowns, bool includeRanks, bool includeSpender) =>
        pirModels.Where(m => IsPIRUsable(m, includeCooldowns, includeRanks, includeSpender));

    /// <summary>
    /// Each flag set to true applies that check, false skips it; the airport filter and the ad
    /// rules apply regardless. With no current airport the rank counts as 0 and the airport as not
    /// regional, so regionalOnly gifts are refused.
    /// </summary>
    public bool IsPIRUsable(PIRModel model, bool includeCooldowns, bool includeRanks, bool includeSpender)
    {
        var state = GameState.current;
        var airport = state.currentAirport;
        var rank = airport?.rank ?? 0;
        // Both bounds are inclusive: a gift for ranks 3 to 5 passes at 3 and at 5, and a missing
        // bound does not limit.
        if (includeRanks && !(RankAllows(model, rank) && (model.maxRank is not { } max || rank <= max))) return false;
        var regional = airport?.id?.originalString == "1_regional";
        if (model.airportFilter == PIRModel.AirportFilter.regionalOnly && !regional) return false;
        if (model.airportFilter == PIRModel.AirportFilter.eventOnly && regional) return false;
        if (includeSpender && model.spenderFilter == PIRModel.SpenderFilter.spendersOnly && !state.isBundleSpender) return false;
        if (includeSpender && model.spenderFilter == PIRModel.SpenderFilter.nonSpendersOnly && state.isBundleSpender) return false;
        // The very first gift is always free.
        if (model.requiresAd && state.pirsPresented == 0) return false;
        if (model.requiresAd && !state.hasAdRemover && !AdvertisementService.isRewardedVideoAvailable) return false;
        return !includeCooldowns || IsPIRCooledDown(model);
    }

    /// <summary>An absent lowest rank is no lower bound, for the pick and for the queue alike.</summary>
    public static bool RankAllows(PIRModel model, int rank) => model.minRank is not { } min || rank >= min;

    public static bool IsPIRCooledDown(PIRModel model)
    {
        if (model.cooldown is null) return true;
        // Without trusted time the end of a cooldown can't be judged, so a gift that has one is
        // held back.
        if (TimeSystem.trustedTime is not { } now) return false;
        return model.id is not { } id || !GameState.current.pirCooldowns.TryGetValue(id, out var until) || now >= until;
    }

    public float GetPIRWeight(PIRModel model) => IsPIRUsable(model, true, true, true) ? model.randomWeight : 0f;

    public PIRModel? PickPIR()
    {
        // Unusable gifts weigh 0 and are skipped below. With weights 0, 2 and 3 and a draw of 2.5,
        // the second gift leaves 0.5 and the third brings it below zero, so the third is picked.
        // If no gift is usable the result is null.
        var weights = pirModels.Select(GetPIRWeight).ToList();
        var r = random.Range(0f, weights.Sum());
        for (var i = 0; i < pirModels.Count; i++)
        {
            if (weights[i] <= 0f) continue;
            r -= weights[i];
            if (r <= 0f) return pirModels[i];
        }
        return null;
    }

    public IEnumerator EnqueuPir(PIRModel pirToShow)
    {
        // Checks again each frame, for as long as it takes, until the secondary monitor exists,
        // shows the main screen and reports no distraction.
        while (OrviaDistractionMonitors.instance?.secondaryDistractionMonitor is not { } secondary || !secondary.IsCurrentView(UIConstants.screen_main) || secondary.isUserDistracted)
            yield return null;
        // Read only after the wait, as the airport or its rank may have changed since the pick.
        var rank = GameState.current.currentAirport?.rank ?? 0;
        if (!RankAllows(pirToShow, rank) || OrviaDistractionMonitors.instance?.primaryDistractionMonitor is not { } primary)
        {
            // A refused gift still starts the next cycle, and says why.
            Log.Warning($"[PIRSystem] Not queueing the PIR {pirToShow.id} at rank {rank}; the next one is scheduled instead");
            SchedulePIR();
            yield break;
        }
        primary.EnqueueAttentionAction(ACTION_PRIORITY, CreateAttentionActionForPIR(pirToShow), ACTION_NAME, [UIConstants.screen_main]);
    }

    public AttentionAction CreateAttentionActionForPIR(PIRModel pir)
    {
        // The cooldown's end counts from this moment, when the action is queued, not from when it
        // runs. It is null for a gift without a cooldown or without trusted time.
        DateTime? cooldownDate = pir.cooldown is { } span && TimeSystem.trustedTime is { } now ? now + span : null;
        var tracker = new QueuedPIRTracker();
        queuedPIRTrackers.Add(tracker);
        DumpDistractionMonitor("[PIRSystem] PIR is ready to trigger. Adding to attention queue.", false);
        return () =>
        {
            if (vibrateForPIR) Vantor.NativeDevice.Vibrate();
            Log.Info("[PIRSystem] PIR triggering now. Sending message");
            Messenger.Dispatch(MESSAGE_PIR_READY, new SmartDictionary { [PARAM_PIR] = pir, [PARAM_COOLDOWN_DATE] = cooldownDate });
            // The next delay starts only when this gift is triggered, so time spent in the queue
            // is not counted against it.
            SchedulePIR();
            queuedPIRTrackers.Remove(tracker);
        };
    }

    public void OnContentUnlocked()
    {
        // A date already set is kept, so a further change of content state does not restart a
        // running delay.
        if (nextPIRTime is not null) return;
        SchedulePIR(Variable(OrphanConstants.pirUnlockedMinDelaySeconds), Variable(OrphanConstants.pirUnlockedMaxDelaySeconds));
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            pirLock.Add(PIR_LOCK_OUT_OF_FOCUS);
            return;
        }
        // A gain of focus only ever lifts the lock, also before the system is ready.
        if (systemStatus == SystemStatus.ready && nextPIRTime is { } due)
        {
            var remaining = (float)(due - Now).TotalSeconds;
            // Negative remaining means overdue, so this measures time since the due date, not
            // since focus was lost. Back 240 seconds after it, the gift is still presented; back
            // 360 seconds after it, a new delay is drawn.
            if (-remaining > minOutOfFocusTimeToReset)
            {
                Log.Info("The player has been gone long enough to reset the PIR timer.");
                SchedulePIR();
            }
            else Log.Info($"The player hasn't been gone long enough to reset the PIR timer. Next PIR is in {remaining} seconds.");
        }
        pirLock.Remove(PIR_LOCK_OUT_OF_FOCUS);
    }

    public void CheckForStaleTrackers(float deltaTime)
    {
        foreach (var tracker in queuedPIRTrackers)
        {
            tracker.timeWaiting += deltaTime;
            if (tracker.timeWaiting <= StaleTrackerSeconds) continue;
            DumpDistractionMonitor($"[PIRSystem] A PIR has been queued for {tracker.timeWaiting}s but has not been triggered yet. It's likely the user has AFKed on another screen, however it's also possible this PIR is stuck.", true);
            // Stops tracking, so the warning comes once per gift; the queued action stays and can
            // still run. The return must follow, because the list can't be enumerated further
            // after a removal; other stale entries wait for later frames.
            queuedPIRTrackers.Remove(tracker);
            return;
        }
    }

    public void DumpDistractionMonitor(string initialMessage, bool isWarning)
    {
        var text = new StringBuilder(initialMessage);
        text.Append($"\nLocal time: {Vantor.DeviceClock.localNow}\n");
        // Blank when there is no trusted time, which also explains why gifts with a cooldown were
        // refused.
        text.Append($"Internet time: {TimeSystem.trustedTime}\n");
        text.Append($"Has ads: {AdvertisementService.isRewardedVideoAvailable}\n");
        text.Append($"Has ad remover: {GameState.current.hasAdRemover}\n");
        var monitor = OrviaDistractionMonitors.instance?.primaryDistractionMonitor;
        text.Append($"Current view: {monitor?.currentView}\n");
        if (isWarning) Log.Warning(text.ToString());
        else Log.Info(text.ToString());
    }
}

/// <summary>One gift waiting in the attention queue, aged every frame so a stuck one is noticed.</summary>
public sealed class QueuedPIRTracker
{
    public Guid guid = Guid.NewGuid();
    public float timeWaiting;
}
