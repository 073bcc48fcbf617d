/*
 * Runs one visit to the prize wheel. OnStart checks the stored rotation, parts equal neighbours
 * and loads the entries into the segments. WatchAdSpin leads to Spin, directly or through the
 * video callback, and Spin settles the prize before it hands the winning index to the animator.
 * The animator's clips then call AnimStarted, FinishedAnim and StartRewardSequence, and the
 * collect button closes the cycle in CloseRewardSequence. Over that stretch isSpinning holds back
 * resets, purchases and closing. The lists entries and wheelParts are matched by index, so a
 * changed rotation must pass through SetupWheel before the next spin.
 */
using Engine;
using Engine.Animation;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The prize wheel screen ("screen_spin_wheel"): the current airport's eight segments, spun with the
/// free spin or a stored one (through a rewarded video unless ads are removed), the won reward revealed,
/// and a fresh wheel bought. The prize is granted the moment the spin is paid, in the same step, so a
/// crash during the animation can neither lose it nor give it twice; the reveal only presents it.
/// </summary>
public class SpinWheel : UIEntityView, IMessageObserver
{
    public const string MESSAGE_RESET_WHEEL = OrviaGachaponWheelClock.MESSAGE_RESET_WHEEL;
    public const string MESSAGE_AD_REMOVER_STATE_CHANGED = AirportGameClockUpdater.MESSAGE_AD_REMOVER_STATE_CHANGED;
    public const string PARAM_INDEX = "Index";
    public const string TRIGGER_REWARD_SEQUENCE = "RewardSequence";
    public const string SPIN_SOUND_EVENT = "event:/Wheel/Spin";
    public const string ANALYTICS_ORIGIN = "SpinWheelScreen";
    public const string ANALYTICS_REASON = "spin wheel";
    public const string REASON_FREE = "wheelReward.Free";
    public const string REASON_AD_WATCH = "wheelReward.AdWatch";
    public const string SHOP_CATEGORY = "SpinWheel";
    public const string EMPTY_SUFFIX = ".Empty";
    public const string PROMPT_REASON = ".wheel_screen";
    public const string SAVE_REASON_SPIN = "wheelSpin";

    /// <summary>
    /// SetupWheel takes this from the airport's rotation. Position i belongs to wheelParts[i] and
    /// to the animator state "Spin i", so the order must not change between a draw and the end of
    /// its animation.
    /// </summary>
    public List<OrviaGachaponWheelEntry> entries = [];
    public List<SpinWheelRewardEntry> wheelParts = [];
    /// <summary>
    /// This sum and the flag below are cached by SetupWeights. They go stale when hasBeenAwarded
    /// changes, so Spin and CloseRewardSequence compute them again.
    /// </summary>
    public int totalWeight;
    public bool hasUnclaimedRewardInWheel;
    public int winningIndex = -1;
    public SpinWheelRewardEntry? winningEntry;
    /// <summary>
    /// Turns true when a spin is paid and, once a winner is drawn, stays true until the reward
    /// sequence is closed, which is later than the moment the wheel stops.
    /// </summary>
    public bool isSpinning;
    public bool wasFree;
    /// <summary>
    /// One set of placeholder values serves both timers and the spin counter. Each text must be
    /// localised straight after its keys are written, because the next timer overwrites them.
    /// </summary>
    public NumberReplacer numbers = new();
    public double totalWheelMinutes, totalSpinMin;
    public string spinningParameter = "Spin_End";
    public OrviaShopController? shopController;

    public Button? adButton, noAdsButton, refreshButton;
    public SceneObject? adIcon;

    /// <summary>The spin button's caption: beside the video mark while it shows, else centred on the button.</summary>
    public RectTransform? spinCaption;
    public float spinCaptionShiftWithAdIcon = 20f;
    public OrviaCostUIView? refreshCostView;
    public Label? spinsAvailable, nextInTime, wheelRefreshTimeLabel;
    public List<SceneObject> disableSpinTimerObj = [];
    public SceneObject? rewardSequenceObj;
    public Image? rewardWidgetIcon, rewardWidgetStaffIcon;
    public Label? rewardWidgetName, xLargeWidget;
    public Animator? spinAnimator;
    public WheelDisc? wheel;
    public Image? backgroundImage, ductImage;

    /// <summary>A wheel reset that came while a spin ran; it is carried out once the reward sequence closes.</summary>
    public bool resetPending;
    private Vantor.Audio.SoundEmitter? spinEmitter;

    private static AirportController? Airport => GameState.current.currentAirport;

    public int unclaimedEntriesRemaining => entries.Count(e => !e.hasBeenAwarded);

    protected override void OnStart()
    {
        base.OnStart();
        OrviaAudioSystem.SetBackgroundMusic(BgmConstants.BGM_VALUE_REWARDS);
        // A wheel that fails the check is replaced before it is reordered, since
        // AlternateComponents reads each entry's first component without a null check. ResetWheel
        // does its own shuffle, setup and labels.
        if (CheckIfWheelIsValid())
        {
            ShuffleWheel();
            SetupWheel();
            RefreshLabels();
        }
        else ResetWheel();
        UpdateNoAdsButton();
        shopController = new OrviaShopController();
        refreshCostView?.Initialize(RefreshPurchasable(empty: false)?.cost);
        Messenger.RegisterObserver(MESSAGE_AD_REMOVER_STATE_CHANGED, this, UpdateNoAdsButton);
        Messenger.RegisterObserver(OrviaShopController.MESSAGE_OPEN_SHOP_SCREEN, this, Despawn);
        Messenger.RegisterObserver(MESSAGE_RESET_WHEEL, this, ResetWheel);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        shopController?.Dispose();
        base.OnDestroy();
    }

    /// <summary>Spinnable when every segment has a reward with a first component; an empty wheel counts as valid.</summary>
    public bool CheckIfWheelIsValid() =>
        Airport is { } airport && airport.currentWheelRotation.All(e => e?.award.components is { Length: > 0 } c && !string.IsNullOrEmpty(c[0]));

    /// <summary>A new wheel with a free spin; while a spin runs it waits for the reward sequence to close.</summary>
    public void ResetWheel()
    {
        // Replacing the rotation now would leave winningIndex and the running clip pointing at a
        // different prize from the one already granted. CloseRewardSequence calls this method
        // again when resetPending is set.
        if (isSpinning)
        {
            resetPending = true;
            return;
        }
        resetPending = false;
        if (Airport is not { } airport) return;
        // When DrawWheel yields null the old rotation stays, and the free spin is still given. The
        // calls below depend on their order: rearrange the rotation, load it into entries and
        // segments, then write the labels.
        if (OrviaGachaponWheelClock.DrawWheel(airport) is { } wheel) airport.currentWheelRotation = wheel;
        airport.hasFreeSpin = true;
        ShuffleWheel();
        SetupWheel();
        RefreshLabels();
    }

    /// <summary>
    /// No random number is used here: the drawn order is rearranged to part equal neighbours. The
    /// result replaces the airport's list, so SetupWheel has to run afterwards to pick it up.
    /// </summary>
    public void ShuffleWheel()
    {
        if (Airport is { } airport) airport.currentWheelRotation = AlternateComponents(airport.currentWheelRotation);
    }

    /// <summary>
    /// One pass that takes each segment differing from the last taken in kind or first component; the
    /// segments it skipped follow in their order.
    /// </summary>
    public static List<OrviaGachaponWheelEntry> AlternateComponents(List<OrviaGachaponWheelEntry> rotation)
    {
        var result = new List<OrviaGachaponWheelEntry>(rotation.Count);
        var skipped = new List<OrviaGachaponWheelEntry>();
        HashedString? lastKind = null;
        string? lastComponent = null;
        var first = true;
        // For A, A, B, A the pass takes the first A, skips the second, takes B, then takes the
        // last A because it is compared with B. The result is A, B, A, A, so equal neighbours can
        // remain where the skipped entries are appended.
        foreach (var entry in rotation)
        {
            var component = entry.award[0];
            if (first || entry.award.kind != lastKind || component != lastComponent)
            {
                result.Add(entry);
                lastKind = entry.award.kind;
                lastComponent = component;
                first = false;
            }
            else skipped.Add(entry);
        }
        result.AddRange(skipped);
        return result;
    }

    public void SetupWheel()
    {
        entries = Airport?.currentWheelRotation ?? [];
        for (var i = 0; i < wheelParts.Count; i++)
        {
            if (i >= entries.Count) break;
            // Initialize must come first: it shows the segment as unclaimed and turns its animator
            // on, after which SetAsClaimed applies the stored state and turns the animator off.
            wheelParts[i].Initialize(entries[i].award);
            wheelParts[i].SetAsClaimed(entries[i].hasBeenAwarded);
        }
        SetupWeights();
    }

    public void SetupWeights()
    {
        // PickWinningIndex subtracts the same integer cast of each weight. If one cast changes,
        // the other must too, or the range of the draw no longer fits the walk.
        totalWeight = entries.Where(e => !e.hasBeenAwarded).Sum(e => (int)e.weight);
        hasUnclaimedRewardInWheel = entries.Any(e => !e.hasBeenAwarded);
    }

    /// <summary>
    /// The entry a draw r (0 … total − 1) wins: walking the unclaimed entries in order, subtracting each
    /// integer weight, the first after which r is at most 0; −1 when none is left.
    /// </summary>
    public static int PickWinningIndex(IReadOnlyList<OrviaGachaponWheelEntry> entries, int r)
    {
        var last = -1;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].hasBeenAwarded) continue;
            last = i;
            // Weights 3, 5 and 2 total 10. A draw of 4 goes to 4 - 3 = 1, then 1 - 5 = -4, so
            // index 1 wins; a draw of 3 reaches 0 at once and index 0 wins. Claimed entries use up
            // none of the draw.
            r -= (int)entries[i].weight;
            if (r <= 0) return i;
        }
        return last;
    }

    /// <summary>The spin button: free and ad-free spins start at once, otherwise after a rewarded video.</summary>
    public void WatchAdSpin()
    {
        if (!hasUnclaimedRewardInWheel || isSpinning || Airport is not { } airport) return;
        if (airport.hasFreeSpin || GameState.current.hasAdRemover)
        {
            Spin();
            return;
        }
        GameUI.Spawn(OrviaShopController.POPUP_WAIT_SHADE, new SmartDictionary
        {
            [OrviaShopController.PARAM_DESC] = LocalizationSystem.localizer.Localize(BoostScreen.KEY_AD_LOADING),
        });
        AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest
        {
            analyticsOrigin = ANALYTICS_ORIGIN,
            analyticsReason = ANALYTICS_REASON,
            callback = OnAdSpinResponse,
        });
    }

    public void OnAdSpinResponse(RewardedVideoResponse response)
    {
        // The answer may come after the screen was destroyed or another spin began. No spin is
        // made then, but the waiting shade is still removed below.
        if (response.wasSuccessful && EngineObject.IsLive(this) && !isSpinning)
        {
            // Puts the wheel back to angle 0 with its animator off, so that no clip is driving the
            // angle as it is written. Spin enables the animator again.
            StopAllRoutines();
            if (EngineObject.IsLive(spinAnimator)) spinAnimator!.Enabled = false;
            if (EngineObject.IsLive(wheel)) wheel!.angle = 0f;
            Spin();
        }
        RefreshAdButtonState();
        GameUI.DespawnID(OrviaShopController.POPUP_WAIT_SHADE);
    }

    /// <summary>Pays for the spin, draws the winner, grants it at once and starts the wheel's animation towards it.</summary>
    public void Spin()
    {
        // Both refusals come before any sound or payment, so a refused call leaves the airport as
        // it was.
        if (Airport is not { } airport || !hasUnclaimedRewardInWheel || totalWeight < 0) return;
        if (!airport.hasFreeSpin && airport.availableSpins < 1 && !GameState.current.hasAdRemover) return;
        var sounds = Vantor.Audio.FmodAudioSystem.instance;
        sounds?.SetGlobalParameter(spinningParameter, 0f);
        spinEmitter = sounds?.PlaySound(SPIN_SOUND_EVENT, spinningParameter, 0f);

        wasFree = GameState.current.hasAdRemover;
        // A free spin is used before a stored one. With the ad remover and no free spin, a stored
        // spin is still taken, say from 3 to 2, and Max holds the count at 0 if there is none;
        // wasFree is already true, so the win is named as free.
        if (airport.hasFreeSpin)
        {
            airport.hasFreeSpin = false;
            wasFree = true;
        }
        else airport.availableSpins = Math.Max(0, airport.availableSpins - 1);
        isSpinning = true;

        // The bounds match the 0 to total - 1 that PickWinningIndex expects. When the unclaimed
        // weights are all 0, the random call is skipped and a draw of 0 picks the first unclaimed
        // entry.
        var r = totalWeight > 0 ? (GachaponSystem.instance?.random ?? Engine.Mathematics.UniformRandom.Shared).Range(0, totalWeight) : 0;
        winningIndex = PickWinningIndex(entries, r);
        winningEntry = winningIndex >= 0 && winningIndex < wheelParts.Count ? wheelParts[winningIndex] : null;
        if (winningIndex < 0)
        {
            isSpinning = false;
            return;
        }
        // Granted with the spin's payment, in one step: whatever the next save holds, it holds both.
        var won = entries[winningIndex];
        // The entry is marked here, but its segment keeps the unclaimed look until StartCheckSlam,
        // so the wheel does not show the result before it stops.
        won.hasBeenAwarded = true;
        Award(wasFree);
        // Kept on disk before the animation starts: a crash now finds the spin spent and the prize held.
        if (SaveSystem.exists) SaveSystem.instance!.Save(SAVE_REASON_SPIN);
        PrepareRewardSequence(won.award);

        if (EngineObject.IsLive(spinAnimator))
        {
            spinAnimator!.Enabled = true;
            spinAnimator.SetInteger(PARAM_INDEX, winningIndex);
        }
        RefreshLabels();
        SetupWeights();
    }

    private void PrepareRewardSequence(Awardable award)
    {
        if (xLargeWidget is not null) xLargeWidget.Text = SpinWheelRewardEntry.QuantityText(award);
        var isStaff = award.kind == nameof(AwardableKind.staffCard);
        var icon = isStaff ? rewardWidgetStaffIcon : rewardWidgetIcon;
        if (icon is not null) icon.Sprite = CurrencyIcons.ForReward(award, 160f);
        rewardWidgetStaffIcon?.SceneObject.SetActive(isStaff);
        rewardWidgetIcon?.SceneObject.SetActive(!isStaff);
        if (rewardWidgetName is not null) rewardWidgetName.Text = RankUpPopup.RewardName(award);
    }

    /// <summary>Grants the won segment through the awarder, named as a free or a video spin's win.</summary>
    public void Award(bool free)
    {
        if (winningIndex < 0 || winningIndex >= entries.Count) return;
        var award = entries[winningIndex].award;
        OrviaRewardSystem.Awarder?.Award(free ? REASON_FREE : REASON_AD_WATCH, award.ToString(), Guid.NewGuid().ToString(), award);
    }

    // Called from the spin animation's clips.
    public void AnimStarted()
    {
        // Clears Index soon after the clip starts. If it kept its value, Idle would match the same
        // transition on the animator's return and spin again.
        if (EngineObject.IsLive(spinAnimator)) spinAnimator!.SetInteger(PARAM_INDEX, -1);
    }

    public void FinishedAnim()
    {
        // Runs when the wheel stops. The trigger moves the animator to "Reveal", whose clip calls
        // StartRewardSequence, while the sound parameter goes from 0 to 1 both globally and on the
        // emitter kept by Spin.
        winningEntry?.StartRewardAnim();
        if (EngineObject.IsLive(spinAnimator)) spinAnimator!.SetTrigger(TRIGGER_REWARD_SEQUENCE);
        Vantor.Audio.FmodAudioSystem.instance?.SetGlobalParameter(spinningParameter, 1f);
        spinEmitter?.SetParameter(spinningParameter, 1f);
        Vantor.Audio.FmodAudioSystem.instance?.PlaySound(SPIN_SOUND_EVENT, spinningParameter, 1f);
    }

    public void StartRewardSequence() => rewardSequenceObj?.SetActive(true);

    /// <summary>The reveal's collect button: the won segment turns claimed, and a reset that came meanwhile is made.</summary>
    public void CloseRewardSequence()
    {
        // A second tap finds isSpinning false and stops here, so one win cannot open the popup
        // twice.
        if (!isSpinning) return;
        rewardSequenceObj?.SetActive(false);
        SetupWeights();
        winningEntry?.StartCheckSlam();
        // With a reset pending, a fresh wheel is about to arrive, so there is no need to offer one
        // for sale.
        if (!hasUnclaimedRewardInWheel && !resetPending)
        {
            var popupArguments = new SmartDictionary
            {
                [OrviaShopController.PARAM_TITLE] = LocalizationSystem.localizer.Localize("wheel/noRewardsLeftTitle"),
                [OrviaShopController.PARAM_DESC] = LocalizationSystem.localizer.Localize("wheel/noRewardsLeftDescription"),
            };
            var controller = GameUI.Spawn(UIConstants.popup_simple_okay_cost_variant, popupArguments);
            if (controller?.entity is SimplePopupWithCostView costPopup) costPopup.InitializeOrviaCostUIView(RefreshPurchasable(empty: true)?.cost);
            if (controller is not null)
                controller.onDestroyed += closed => { if (closed.entity is Vantor.UI.SimplePopup { result: true }) ConfirmRefreshPurchase(); };
        }
        // Must come before ResetWheel, which would otherwise see a running spin and postpone
        // itself again.
        isSpinning = false;
        if (resetPending) ResetWheel();
        RefreshLabels();
    }

    public void SetEntryAsClaimed() => winningEntry?.SetAsClaimed(true);

    public void ConfirmRefreshPurchase()
    {
        if (isSpinning) return;
        GameUI.SpawnQuestion(OrviaShopController.POPUP_YES_NO, new SmartDictionary
        {
            [OrviaShopController.PARAM_TITLE] = LocalizationSystem.localizer.Localize("wheel/purchaseRefreshTitle"),
            [OrviaShopController.PARAM_DESC] = LocalizationSystem.localizer.Localize("wheel/purchaseRefreshDescription"),
        }, yes => { if (yes) StartWheelRefreshPurchase(); });
    }

    /// <summary>The purchasable of a fresh wheel; a wheel with nothing left to win buys the ".Empty" form.</summary>
    public static Purchasable? RefreshPurchasable(bool empty)
    {
        var id = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables)
            ? variables!.GetString(OrphanConstants.spinRefreshPurchaseID, null)
            : null;
        if (string.IsNullOrEmpty(id) || PurchaseSystem.instance?.GetPurchasable(id) is not { } purchasable) return null;
        if (!empty) return purchasable;
        var emptyID = id + EMPTY_SUFFIX;
        // For an id "refresh" the form looked up is "refresh.Empty". If the purchase system knows
        // that id, its own entry is used; if not, one is built from the base purchasable under the
        // new id.
        return PurchaseSystem.instance.GetPurchasable(emptyID) is { } priced ? priced : new Purchasable(purchasable) { id = emptyID };
    }

    public void StartWheelRefreshPurchase()
    {
        if (isSpinning || shopController is null) return;
        if (RefreshPurchasable(empty: unclaimedEntriesRemaining == 0) is not { } purchasable)
        {
            Engine.Diagnostics.Log.Error("[SpinWheel] There is no purchasable for a fresh wheel");
            return;
        }
        // The handlers are hooked for this one purchase, and either outcome unhooks them. Left in
        // place, they would be added again by the next purchase and run twice.
        shopController.onPurchaseSuccessful += OnPurchaseSuccessful;
        shopController.onPurchaseFailed += OnPurchaseFailed;
        shopController.StartPurchase(purchasable, purchasable.id?.originalString, SHOP_CATEGORY, null);
    }

    public void OnPurchaseSuccessful(PurchaseResult result)
    {
        Unhook();
        ResetWheel();
    }

    public void OnPurchaseFailed(PurchaseResult result) => Unhook();

    private void Unhook()
    {
        if (shopController is null) return;
        shopController.onPurchaseSuccessful -= OnPurchaseSuccessful;
        shopController.onPurchaseFailed -= OnPurchaseFailed;
    }

    public void NoAdsButtonClick() => BoostScreen.OpenAdRemovalOffer(PROMPT_REASON, "[SpinWheel]");

    public void UpdateNoAdsButton()
    {
        if (EngineObject.IsLive(noAdsButton)) noAdsButton!.SceneObject.SetActive(!GameState.current.hasAdRemover);
    }

    public void RefreshLabels()
    {
        if (Airport is not { } airport) return;
        var adRemover = GameState.current.hasAdRemover;
        var showAdIcon = !airport.hasFreeSpin && !adRemover;
        adIcon?.SetActive(showAdIcon);
        if (spinCaption is not null) spinCaption.AnchoredPosition = spinCaption.AnchoredPosition with { X = showAdIcon ? spinCaptionShiftWithAdIcon : 0f };
        var max = OrviaGachaponWheelClock.MaxSpins;
        foreach (var obj in disableSpinTimerObj) if (EngineObject.IsLive(obj)) obj.SetActive(airport.availableSpins < max);
        // Without a trusted time the timers keep their last text, while the spin count below is
        // still updated.
        if (TimeSystem.trustedTime is { } time)
        {
            var now = UtcTime.Ensure(time);
            totalWheelMinutes = TimerText(wheelRefreshTimeLabel, "wheel/refreshTime", UtcTime.Ensure(airport.gachaponWheelRefreshTime) - now);
            totalSpinMin = TimerText(nextInTime, "wheel/nextSpinIn", UtcTime.Ensure(airport.gachaponSpinRefreshTime) - now);
        }
        numbers["availableSpin"] = airport.availableSpins;
        numbers["maxSpin"] = max;
        if (spinsAvailable is not null)
            spinsAvailable.Text = LocalizationSystem.localizer.Localize(airport.hasFreeSpin ? "wheel/freeSpin" : "wheel/spinsAvailable", numbers);
    }

    private double TimerText(Label? label, string key, TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        numbers.AddDefaultTimeSpanKeys(left);
        // Rounding up keeps a running timer from showing 0: 12 min 30 s gives 13 and 20 s gives 1.
        // From 60 minutes on, the "minutes" key stays as AddDefaultTimeSpanKeys left it, but the
        // full count, such as 90, is still returned for OnUpdate to compare.
        var minutes = Math.Ceiling(left.TotalMinutes);
        if (minutes < 60) numbers["minutes"] = minutes;
        if (label is not null) label.Text = LocalizationSystem.localizer.Localize(key, numbers);
        return minutes;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (TimeSystem.trustedTime is { } time && Airport is { } airport)
        {
            var now = UtcTime.Ensure(time);
            // The labels are rewritten once a rounded-up count falls below the one last shown: at
            // 4 min 01 s it is 5, at 4 min 00 s it is 4.
            if (Math.Ceiling((UtcTime.Ensure(airport.gachaponWheelRefreshTime) - now).TotalMinutes) < totalWheelMinutes
                || Math.Ceiling((UtcTime.Ensure(airport.gachaponSpinRefreshTime) - now).TotalMinutes) < totalSpinMin)
                RefreshLabels();
        }
        RefreshAdButtonState();
    }

    public void RefreshAdButtonState()
    {
        if (!EngineObject.IsLive(adButton) || Airport is not { } airport) return;
        var adRemover = GameState.current.hasAdRemover;
        // Without a trusted time an available video does not count, so it takes a free spin or the
        // ad remover. The next line also asks for a stored or free spin, so a video alone is not
        // enough.
        var canWatch = adRemover || (TimeSystem.trustedTime is not null ? AdvertisementService.isRewardedVideoAvailable || airport.hasFreeSpin : airport.hasFreeSpin);
        var interactable = canWatch && (airport.availableSpins >= 1 || airport.hasFreeSpin) && hasUnclaimedRewardInWheel && !isSpinning;
        if (adButton!.Interactable != interactable) adButton.Interactable = interactable;
    }

    public void Despawn()
    {
        // The close button, the back action and the shop message all come through here, so none of
        // them can remove the screen during a spin and cut off the reveal.
        if (isSpinning) return;
        _Despawn();
    }

    public override bool OnCustomBackAction()
    {
        Despawn();
        return true;
    }
}
