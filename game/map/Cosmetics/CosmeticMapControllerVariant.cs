using Orvia.Map.Schedule;
using Vantor;

namespace Orvia;

/// <summary>
/// A cosmetic that goes back to its first rank on a schedule, such as a heliport whose helicopter the player
/// sends on tours: each bought rank is a departure (an end clip, then a start clip), from the second one of a
/// cycle on the player first watches a rewarded video unless the ad remover is owned, and at the schedule's
/// next time the cycle starts again at level 0.
/// </summary>
public class CosmeticMapControllerVariant : CosmeticMapController
{
    public const string LOCALIZATION_KEY_REFUEL = "map_item_refuel";
    public const string LOCALIZATION_KEY_SEND = "map_item_send";
    public const string LOCALIZATION_KEY_DEPART = "map_item_depart";
    public const string LOCALIZATION_KEY_LEVEL = "map_item_heli_level";
    public const string RESET_TIME_LOC = CosmeticResetClock.RESET_TIME_LOC;
    public const string SOUND_TAP_NEEDS_AD = "{68cd63a1-b13e-4c8c-bc4a-51b6bf975120}";
    public const string SOUND_TAP = "{804a1c91-b04f-4f56-8a6c-d2ee1da09fbc}";
    public const string SOUND_START = "{2cf82b48-5b95-4794-9f8c-0500e02829c1}";
    public const string SOUND_END = "{f8c13248-a9dd-4bb4-b8e2-77f3a4346572}";
    public const string SOUND_REWARD_FLIGHT = "{1b860043-84ec-4786-844b-0e5b94021e64}";

    public bool _isAddShowed;
    public bool _startAnimationShowed;
    public bool _isUpgrading;
    public bool _isReseting;

    /// <summary>The reset time and the span to it; it reads only trusted time.</summary>
    public readonly CosmeticResetClock resetClock;

    /// <param name="trustedNow">Where the current trusted time comes from; the time system's by default.</param>
    public CosmeticMapControllerVariant(CosmeticMapView view, CosmeticMapModel model, TerminalMap map, CrontabParser parser, Func<DateTime?>? trustedNow = null)
    {
        resetClock = new CosmeticResetClock(parser, trustedNow);
        terminalMap = map;
        this.model = model;
        this.view = view;
        CurrentLevel = PreviousLevel = model.initialLevel;
        LoadData();
        SetPosition();
        UpdateViewByCurrentLevel(true);
        InitResetTime();
        model.InitConditions();
        stateMachine = new StateMachine<CosmeticMapController>(this);
        stateMachine.SetCurrentState(CreateOrGetStateInstance(MapItemState.Disabled)!);
        stateMachine.SetGlobalState(CreateOrGetStateInstance(MapItemState.Global));
        Messenger.RegisterObserver(Vantor.UISystem.MESSAGE_ENTITY_DESPAWNED, this, OnClosedPopUp);
        Messenger.RegisterObserver(FacilityMapController.MESSAGE_TOOGLE_MAP_SHOW_PRESSED, this, OnToggleShowUpgradeHandler);
    }

    public DateTime _ResetTime => resetClock.ResetTime;

    public TimeSpan _SpanToReset => resetClock.SpanToReset;

    public override string? CurrencyParticleSfxOverride => SOUND_REWARD_FLIGHT;

    public override void OnUpdate()
    {
        stateMachine.OnUpdate();
        RefreshSpanTimer();
    }

    /// <summary>The art of the rank bought next (the last row's once past it).</summary>
    public override bool GetPrefabIdForLevel(int level, out string? prefabID)
    {
        prefabID = MapVariantIDs.Choose(model.GetPrefabId(level));
        return !string.IsNullOrEmpty(prefabID);
    }

    // The start and end cues sound once per cosmetic, when their state is first made, not on every entry.
    protected override State<CosmeticMapController>? MakeState(MapItemState state) => state switch
    {
        MapItemState.Disabled => new CosmeticVariantDisabledState(),
        MapItemState.Start => WithSound(new CosmeticVariantStartState(), SOUND_START),
        MapItemState.IdleAdd => new CosmeticVariantIdleAddState(),
        MapItemState.Upgradeable => new CosmeticVariantUpgradeableState(),
        MapItemState.Selected => new CosmeticSelected(),
        MapItemState.End => WithSound(new CosmeticVariantEndState(), SOUND_END),
        MapItemState.MaxOut => new CosmeticVariantMaxOutState(),
        MapItemState.Reset => new CosmeticVariantResetState(),
        MapItemState.Global => new CosmeticVariantGlobalState(),
        _ => null,
    };

    private static State<CosmeticMapController> WithSound(State<CosmeticMapController> state, string eventID)
    {
        PlaySound(eventID);
        return state;
    }

    // ---- saved record ----

    protected override void LoadData()
    {
        if (Airport?.cosmeticVariantData.TryGetValue(model.id!, out var entry) == true && entry is not null)
        {
            _isAddShowed = entry.isAddShowed;
            _startAnimationShowed = entry.startAnimationShowed;
            resetClock.ResetTime = entry.resetTime;
            if (entry.rank > CurrentLevel)
            {
                CurrentLevel = entry.rank;
                PreviousLevel = entry.rank - 1;
            }
        }

        if (ShouldUpgradeToNextRank())
        {
            PreviousLevel = CurrentLevel;
            CurrentLevel++;
            SaveData();
        }
    }

    protected override void SaveData()
    {
        if (!IsEnabled() || !BelongsToCurrentAirport() || Airport is null) return;
        Airport.cosmeticVariantData[model.id!] = new CosmeticMapEntry
        {
            rank = CurrentLevel,
            startAnimationShowed = _startAnimationShowed,
            isAddShowed = _isAddShowed,
            resetTime = resetClock.ResetTime,
        };
    }

    // ---- reset clock ----

    public void InitResetTime() => resetClock.InitResetTime();

    public void UpdateResetTime() => resetClock.UpdateResetTime();

    public void RefreshSpanTimer()
    {
        if (resetClock.RefreshSpanTimer()) UpdateResetLabel();
    }

    public void UpdateResetLabel() => view?.UpdateResetTimerText(resetClock.ResetLabel());

    public bool IsResetTime() => resetClock.IsResetTime();

    // ---- departures ----

    public bool ShouldShowAdds() => CurrentLevel >= 1 && !GameState.current.hasAdRemover;

    /// <summary>The slide popup reports a watched video: this departure may be bought.</summary>
    public void OnAddFinish()
    {
        _isAddShowed = true;
        SaveData();
    }

    public override void UpdateCosmeticLevel()
    {
        UnlockContentOnPurchase();
        if (CurrentLevel >= MaxLevel) return;
        GiveRankAwardables(CurrentLevel);
        _startAnimationShowed = true;
        PreviousLevel = CurrentLevel;
        _isUpgrading = true;
        CurrentLevel++;
        SaveData();
        DispatchRankMessage(MESSAGE_UPGRADE_COSMETIC);
    }

    /// <summary>Back to level 0 with the first rank's art, the next reset from the schedule, and the record saved.</summary>
    public void StartResetProccess()
    {
        PreviousLevel = CurrentLevel = 0;
        _isAddShowed = _startAnimationShowed = _isUpgrading = false;
        _isReseting = true;
        UpdateViewByCurrentLevel(false);
        UpdateResetTime();
        // The view may be new: its countdown is written even when the shown seconds are the same.
        resetClock.RefreshSpanTimer();
        UpdateResetLabel();
        _isReseting = false;
        SaveData();
    }

    /// <summary>Clears the cycle flags when a departure's end presentation is over.</summary>
    public void FinishDeparture()
    {
        _isUpgrading = _isAddShowed = _startAnimationShowed = false;
        SaveData();
    }

    /// <summary>The view reported the clip's end, or the art has no clips to wait for.</summary>
    public bool EndAnimationOver() => view?.EndAnimationEnded() == true || !HasClips;

    public bool IntroAnimationOver() => view?.IntroAnimationEnded() == true || !HasClips;

    private bool HasClips => view?.cosmeticViewReference?.CustomAnimationTrigger is not null;

    // ---- taps ----

    public override void OnClickHandler(object? sender, ViewClickedEventArgs e)
    {
        PlaySound(ShouldShowAdds() ? SOUND_TAP_NEEDS_AD : SOUND_TAP);
        if (!Unlocked() || isUpgradeable()) SelectAndAnnounce(sender, e);
        else OpenDetailsPopupIfOffered();
    }

    private static void PlaySound(string eventID)
    {
        if (ServiceProvider.DefaultProvider.TryGetService<Vantor.UI.IUISoundPlayer>(out var sounds)) sounds!.PlaySound(eventID);
    }

    // ---- views ----

    public void SetStartStateView() => HideArrowAndButton();

    public void SetEndStateView() => HideArrowAndButton();

    private void HideArrowAndButton()
    {
        view?.ShowIconButton(false, null);
        SetButtonEnable(false);
    }

    public void SetIdleAddView()
    {
        ShowArrow();
        view?.ShowFuelIcon();
        ShowTemplateIdling();
    }

    public void SetUpgradeableView()
    {
        ShowArrow();
        view?.ShowReadyIcon();
        ShowTemplateIdling();
    }

    public void SetMaxOutStateView()
    {
        ShowArrow();
        view?.ShowResetTimerCountDown();
        SetCurrentViewActive(false);
        UpdateResetLabel();
    }

    private void ShowArrow()
    {
        view?.ShowIconButton(ShouldShowIcon(), ShouldShowIcon() ? terminalMap?.IconLayer : view.Transform);
        SetButtonEnable(ShouldShowIcon());
    }

    private void ShowTemplateIdling()
    {
        SetCurrentViewActive(true);
        view?.StartIdleAnimation();
    }
}
