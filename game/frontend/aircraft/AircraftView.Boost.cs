/*
 * Runs the boost button of an aircraft entry, from the press to the countdown texts.
 * OnBoostPressed either calls StartBoost directly or requests a rewarded video, whose successful
 * response reaches StartBoost through a routine at the end of the frame. The remaining boost and
 * cooldown times live on the aircraft's controller; RefreshBoostUI turns them into button and
 * marker states and then has UpdateBoostLabels write the times. Whether the button is offered is
 * cached, and a content lock message clears the cache once ObserveContentLocks has registered for
 * it.
 */
using System.Collections;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>The route boost of an owned entry: a rewarded video (or the ad remover, or a free watch) speeds the route up for a while, then it cools down.</summary>
public partial class AircraftView
{
    public const string MESSAGE_BOOST_STARTED = "boostStarted";
    public const string PARAM_BOOST_AIRCRAFT_ID = "boostAircraftID";
    public const string AIRPORT_BOOST_DURATION = "routeBoostDurationSeconds";
    public const string AIRPORT_BOOST_COOLDOWN = "routeBoostCooldownHr";
    public const string AIRCRAFT_UNBOOSTABLE_TAG = "Unboostable";
    public const string AIRCRAFT_BOOST_TOOLTIP_KEY = "tooltip_aircraft_boost_cooldown";
    public const string AIRCRAFT_BOOST_TOOLTIP_PARAM = "cooldownTimerText";
    public const string BOOST_CONTENT_LOCK = "tutorial/aircraftscreen/boost";
    public const string ANALYTICS_ORIGIN = "screen_aircraft";
    public const string ANALYTICS_REASON_FORMAT = "landNow.{0}";

    public Label? boostDurationLabel, boostButtonLabel;
    public Button? boostButton;
    public SceneObject? adObj, boostFlagObj, orangeBarObj, shineObj, boostRechargeInfoIcon, boostBuffer;
    public TooltipSpawner? boostToolTipSpawner;
    public string? cooldownTimerText;

    private static readonly HashedString unboostableTag = AIRCRAFT_UNBOOSTABLE_TAG, boostContentLock = BOOST_CONTENT_LOCK;
    private readonly TextReplacer cooldownReplacer = new();
    /// <summary>
    /// The whole second last written to each text. -1 stands for none, and since a truncated
    /// positive time is 0 or more, the first second always gets its text.
    /// </summary>
    private long shownCooldownSeconds = -1, shownBoostSeconds = -1;

    public void OnBoostPressed()
    {
        if (controller is null || model is null) return;
        var state = GameState.current;
        if (state.hasAdRemover || state.freeAircraftAdWatch)
        {
            StartBoost();
            return;
        }
        var request = new RewardedVideoRequest
        {
            analyticsOrigin = ANALYTICS_ORIGIN,
            analyticsReason = string.Format(System.Globalization.CultureInfo.InvariantCulture, ANALYTICS_REASON_FORMAT, model.id),
            callback = OnAdResponse,
        };
        // The shade must be spawned before the video is requested: the callback may run inside
        // that request and despawns the shade, so in the other order it would be removed first and
        // then left standing.
        GameUI.Spawn(UIConstants.popup_simple_wait_shade, new SmartDictionary
        {
            [OrviaShopController.PARAM_DESC] = LocalizationSystem.localizer.Localize("boost_screen/ad_loading"),
        });
        // With no video ready the callback comes at once, unsuccessful.
        AdvertisementService.ShowRewardedVideo(request);
    }

    public void OnAdResponse(RewardedVideoResponse response)
    {
        // The boost itself starts later, in the routine, and StartBoost redraws again then. The
        // shade is despawned whatever the response and whether or not this view is still alive.
        if (response.wasSuccessful && IsAlive) StartRoutine(StartAircraftBoost());
        if (IsAlive) RefreshBoostUI();
        GameUI.DespawnID(UIConstants.popup_simple_wait_shade);
    }

    /// <summary>Starts the boost at the end of the frame the video closed in.</summary>
    public IEnumerator StartAircraftBoost()
    {
        yield return WaitForEndOfFrame.Instance;
        StartBoost();
    }

    /// <summary>Asks the aircraft for a boost of the airport's length and cooldown; the aircraft refuses while cooling.</summary>
    public void StartBoost()
    {
        if (controller is null) return;
        var data = GameState.current.currentAirport?.model?.orphanData;
        var duration = data?.GetValue(AIRPORT_BOOST_DURATION, 0d) ?? 0d;
        // The airport states the duration in seconds but the cooldown in hours, so 1.5 becomes
        // 5400 seconds here. Without an airport, or without the key, both values are 0.
        var cooldown = (data?.GetValue(AIRPORT_BOOST_COOLDOWN, 0d) ?? 0d) * 3600d;
        controller.StartBoost(duration, cooldown);
        Messenger.Dispatch(MESSAGE_BOOST_STARTED, new SmartDictionary { [PARAM_BOOST_AIRCRAFT_ID] = model?.id?.originalString });
        // A free watch replaces one video, so it is used up here. It has to be cleared before the
        // refresh below, which reads it to decide whether to show the ad marker.
        GameState.current.freeAircraftAdWatch = false;
        if (IsAlive) RefreshBoostUI();
    }

    /// <summary>
    /// Whether the boost button is offered at all: not for an unboostable aircraft, nor before its tutorial.
    /// Asked every frame, so the answer is kept until the content locks change.
    /// </summary>
    public bool IsBoostOffered() => boostOffered ??= ComputeBoostOffered();

    /// <summary>
    /// Null means not worked out yet; IsBoostOffered fills it in and the content lock observer sets
    /// it back to null.
    /// </summary>
    private bool? boostOffered;
    private bool observingContent;

    private void ObserveContentLocks()
    {
        // The flag keeps repeated calls from registering the observer more than once.
        if (observingContent) return;
        observingContent = true;
        Messenger.RegisterObserver(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, this, () => boostOffered = null);
    }

    private bool ComputeBoostOffered()
    {
        if (model is not null && model.tags.Contains(unboostableTag)) return false;
        // With no content lock system the boost counts as locked.
        return LockedContentSystem.exists && LockedContentSystem.instance!.IsContentUnlocked(boostContentLock);
    }

    public void RefreshBoostUI()
    {
        if (boostButton is null || controller is not { } c) return;
        if (!IsBoostOffered())
        {
            SetActive(boostButton.SceneObject, false);
            return;
        }
        SetActive(boostButton.SceneObject, true);
        // Either timer above 0 disables the button, but the bar, shine and flag follow the boost
        // alone. With no boost left and 3600 seconds of cooldown, those three are hidden, the
        // button is disabled and the recharge icon shows.
        var running = c.boostDurationRemaining > 0;
        var cooling = c.boostCooldownRemaining > 0;
        SetActive(orangeBarObj, running);
        SetActive(shineObj, running);
        SetActive(boostFlagObj, running);
        var interactable = !running && !cooling;
        if (boostButton.Interactable != interactable) boostButton.Interactable = interactable;
        var state = GameState.current;
        // These are the same two conditions that let OnBoostPressed skip the video, so the marker
        // shows only when a press would ask for one. Change both places together.
        SetActive(adObj, !state.hasAdRemover && !state.freeAircraftAdWatch);
        SetActive(boostRechargeInfoIcon, running || cooling);
        SetActive(boostBuffer, state.hasAdRemover);
        UpdateBoostLabels();
    }

    /// <summary>The cooldown's tooltip and the running boost's time left; texts are rebuilt only when their second changes.</summary>
    public void UpdateBoostLabels()
    {
        if (controller is not { } c) return;
        var cooling = c.boostCooldownRemaining > 0;
        if (boostToolTipSpawner is not null && boostToolTipSpawner.Enabled != cooling) boostToolTipSpawner.Enabled = cooling;
        if (cooling)
        {
            var seconds = (long)Math.Truncate(c.boostCooldownRemaining);
            if (seconds != shownCooldownSeconds)
            {
                shownCooldownSeconds = seconds;
                var span = TimeSpan.FromSeconds(seconds);
                // Both countdowns share this replacer, so its time keys are refilled right before
                // each Localize; otherwise one text could show the other's time.
                numberReplacer.AddDefaultTimeSpanKeys(span);
                cooldownTimerText = LocalizationSystem.localizer.Localize(TimeSpanLocKey(span), numberReplacer);
                cooldownReplacer[AIRCRAFT_BOOST_TOOLTIP_PARAM] = cooldownTimerText;
                // Localized in two steps: the time text is put into the tooltip's sentence, and
                // the spawner receives the finished sentence.
                boostToolTipSpawner?.SetLocalizationKey(LocalizationSystem.localizer.Localize(AIRCRAFT_BOOST_TOOLTIP_KEY, cooldownReplacer), false);
            }
        }
        else
        {
            // Forgetting the last second makes the next cooldown write its text even if it begins
            // on the same number.
            shownCooldownSeconds = -1;
        }
        if (c.boostDurationRemaining > 0)
        {
            // Truncating turns 59.9 into 59, so the label is rebuilt about once a second. The
            // early return skips nothing else, as the cooldown was handled above.
            var seconds = (long)Math.Truncate(c.boostDurationRemaining);
            if (seconds == shownBoostSeconds) return;
            shownBoostSeconds = seconds;
            var span = TimeSpan.FromSeconds(seconds);
            numberReplacer.AddDefaultTimeSpanKeys(span);
            OwnedFacilityView.SetText(boostDurationLabel, LocalizationSystem.localizer.Localize(TimeSpanLocKey(span), numberReplacer));
        }
        else
        {
            shownBoostSeconds = -1;
        }
    }

    /// <summary>
    /// Picks the format by the largest unit that reaches 1: 90000 seconds gives "timer_dh", 3600
    /// gives "timer_hm", 75 gives "timer_ms" and 59 gives "timer_s".
    /// </summary>
    public static string TimeSpanLocKey(TimeSpan span) =>
        span.TotalDays >= 1 ? "timer_dh" : span.TotalHours >= 1 ? "timer_hm" : span.TotalMinutes >= 1 ? "timer_ms" : "timer_s";

    /// <summary>
    /// Accepts null, so a layout may leave out any of the optional objects, and touches an object
    /// only when its state differs, since refreshes mostly repeat the same state.
    /// </summary>
    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj is not null && obj.ActiveSelf != active) obj.SetActive(active);
    }
}
