using Engine.Scenes;
using Engine.UI;
using Orvia.Achievements;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// An airport's name plate on the world map: its name, the event's time, the player's rank there, a join,
/// continue or inspect button and a passport button. The labels are set once when the map opens.
/// </summary>
public class WorldMapEntryNameContainer : BaseBehaviour
{
    public const string EVENT_INSPECT_BUTTON_LABEL = "world_map/inspect";
    public const string KEY_CONTINUE = "world_map/continue_cta";
    public const string KEY_JOIN = "world_map/join_cta";
    public const string KEY_RANK = "world_map/event_rank";

    public readonly NumberReplacer numbers = new();
    public Label? airportNameLabel;
    public Image? iconImage;
    public SceneObject? tagContainer;
    public SceneObject? containerAnimator;
    public SceneObject? timerObj;
    public Label? buttonLabel, timerLabel, rankLabel;
    public SceneObject? divider;
    public List<SceneObject> nonRegionalSpecificObjects = [];
    public WorldMapEntryNameContainer? regionalNameContainer;
    public Image? backgroundButtonImage;
    public SceneObject? passportButton;

    /// <summary>The join button: beside the passport button while that shows, else centred on the plate.</summary>
    public RectTransform? joinButton;
    public AchievementIndicator? AchievementIndicator;

    public event Action? onClick;
    public event Action? OnPassportClick;

    public HashedString? _lteContentLock;
    public HashedString? AirportId;

    /// <summary>Whether the join button was given the inspect face because events are still locked.</summary>
    public bool showsInspect { get; private set; }

    public void Click() => onClick?.Invoke();

    public void ClickPassport() => OnPassportClick?.Invoke();

    public void SubscribeClick(Action handler) => onClick += handler;

    public void UnsubscribeClick(Action handler) => onClick -= handler;

    public void SubscribePassport(Action handler) => OnPassportClick += handler;

    public void UnsubscribePassport(Action handler) => OnPassportClick -= handler;

    protected override void OnStart()
    {
        base.OnStart();
        _lteContentLock = OrviaEventTagCategory.RemoteContentLock(OrphanConstants.unlockLteContentLock);
        UpdateJoinButton();
    }

    protected override void OnDestroy()
    {
        onClick = null;
        OnPassportClick = null;
        base.OnDestroy();
    }

    /// <summary>While events are locked the player may still look: the button reads "inspect" on the plain face.</summary>
    public void UpdateJoinButton()
    {
        if (LockedContentSystem.IsLockOpen(_lteContentLock)) return;
        showsInspect = true;
        if (backgroundButtonImage is not null) backgroundButtonImage.Color = WorldMapPalette.RegularButton;
        if (buttonLabel is not null) buttonLabel.Text = LocalizationSystem.localizer.Localize(EVENT_INSPECT_BUTTON_LABEL);
    }

    /// <summary>The key of the plate's timer for a span left: the map's own form while taking part, the general one otherwise.</summary>
    public static string TimerKey(TimeSpan span, bool isActive) => (isActive, span.TotalDays >= 1) switch
    {
        (true, true) => "world_map/event_timer_dh",
        (true, false) => "world_map/event_timer_hm",
        (false, true) => "event_timer_dh",
        (false, false) => "event_timer_hm",
    };

    public void InitializeTimer(DateTime eventEndTime, bool isActive)
    {
        var span = eventEndTime - (TimeSystem.trustedTime ?? eventEndTime);
        numbers.AddDefaultTimeSpanKeys(span);
        if (timerLabel is not null) timerLabel.Text = LocalizationSystem.localizer.Localize(TimerKey(span, isActive), numbers);
        InitializeButtonLabel(isActive);
        timerObj?.SetActive(true);
    }

    public void InitializeButtonLabel(bool isActive)
    {
        if (buttonLabel is not null) buttonLabel.Text = LocalizationSystem.localizer.Localize(isActive ? KEY_CONTINUE : KEY_JOIN);
    }

    public void InitializeRank(int rank)
    {
        numbers["rank"] = rank;
        if (rankLabel is not null) rankLabel.Text = LocalizationSystem.localizer.Localize(KEY_RANK, numbers);
        divider?.SetActive(rank >= 0);
        rankLabel?.SceneObject.SetActive(rank >= 0);
    }

    public void InitializeAsRegional()
    {
        AirportId = OrviaEventTagCategory.REGIONAL_AIRPORT_ID;
        var atHome = GameState.current.currentAirportID?.originalString == OrviaEventTagCategory.REGIONAL_AIRPORT_ID;
        foreach (var obj in nonRegionalSpecificObjects) obj.SetActive(!atHome);
        if (regionalNameContainer is null) return;
        regionalNameContainer.SceneObject.SetActive(atHome);
        if (regionalNameContainer.airportNameLabel is { } label)
            label.Text = LocalizationSystem.localizer.Localize(OrviaEventTagCategory.AIRPORT_NAME_PREFIX + OrviaEventTagCategory.REGIONAL_AIRPORT_ID);
    }

    public void DisablePassport()
    {
        passportButton?.SetActive(false);
        if (joinButton is not null) joinButton.AnchoredPosition = joinButton.AnchoredPosition with { X = 0f };
    }

    /// <summary>The reveal's end: the plate stops growing and its button starts to breathe.</summary>
    public void EnableButtonAnimator() => containerAnimator?.SetActive(false);
}
