using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Orvia.Backend;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The event airport's leaderboard bar: the player's tier and the next one, the place, and how far the
/// place has come between the two; at the best tier the first place's reward instead. It refreshes when
/// the leaderboard popup has its standing and after every score upload. The move into a better tier is
/// announced by the main screen's top bar, which hears every upload while this bar is still hidden.
/// </summary>
public class LeaderboardProgressBar : BaseBehaviour, IMessageObserver
{
    public const string KEY_PREFIX = "main_screen/leaderboard_progress/";

    public RectTransform? progressBarContainer, progressBarFill;
    public SceneObject? progressArrow;
    public Label? currentProgressLabel, currentTierLabel, nextTierLabel;
    public RewardWidget? firstPlaceRewardWidget;
    public EventObject? eventObject;
    public readonly NumberReplacer numbers = new();

    /// <summary>The status shown last; none until an answer came.</summary>
    public LeaderboardStatus? shownStatus { get; private set; }

    public float fill { get; private set; }

    private static IReadOnlyList<LeaderboardRewardModel> Tiers => GameState.current.currentAirport?.model?.eventRewards?.leaderboardRewardModels ?? [];

    protected override void OnStart()
    {
        base.OnStart();
        if (GameState.current.eventForCurrentAirport is not { } joined) return;
        eventObject = joined;
        Refresh();
        Messenger.RegisterObserver(LeaderboardMilestonePopup.MESSAGE_LEADERBOARD_POPUP_INITIALIZED, this, Refresh);
        Messenger.RegisterObserver(OrviaEventBackendSystem.MESSAGE_EVENT_POINTS_UPDATED, this, Refresh);
        // A language loaded (another, or the same one again) makes the texts again at the next refresh.
        Messenger.RegisterObserver(Localizer.MESSAGE_LANGUAGE_LOADED, this, () => shownTexts = null);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    // Asked again after every upload: the answer's callback is made once.
    private Action<LeaderboardStatus>? statusHeard;

    // What the texts show: the tier, place and board size from those tiers. Most uploads move none of them,
    // and then no text is made again.
    private (int Tier, int Position, int Total, IReadOnlyList<LeaderboardRewardModel> Tiers)? shownTexts;

    public void Refresh()
    {
        if (eventObject is null || OrviaEventBackendSystem.instance is not { } backend) return;
        backend.GetLeaderboardStatus(statusHeard ??= status =>
        {
            if (EngineObject.IsLive(this)) OnStatus(status);
        });
    }

    public void OnStatus(LeaderboardStatus status)
    {
        if (status.response is null) return;
        shownStatus = status;
        var texts = (status.tier, status.position, status.totalSize, Tiers);
        // At the best tier the first place's reward shows once the event's reward record knows it, which may be later:
        // the bar is made again while the reward it shows is not the record's.
        if (shownTexts == texts && (status.tier != 0 || ReferenceEquals(FirstPlace(), shownFirstPlace)))
        {
            // The bar's width may have changed since: its fill is laid out again.
            SetProgressFill(fill);
            return;
        }
        shownTexts = texts;
        if (status.tier == 0) RefreshAsMaxTier();
        else if (status.tier > 0 && status.tier < Tiers.Count) RefreshWithTier(status);
        else RefreshOutsideTiers(status);
    }

    public void RefreshWithTier(LeaderboardStatus status)
    {
        var current = Tiers[status.tier];
        var next = Tiers[status.tier - 1];
        OwnedFacilityView.SetText(currentTierLabel, GetTierLabel(current.isAbsolute, "current", current.position));
        OwnedFacilityView.SetText(nextTierLabel, GetTierLabel(next.isAbsolute, "next", next.position));
        OwnedFacilityView.SetText(currentProgressLabel, GetProgressLabel(status.position, status.totalSize));
        progressArrow?.SetActive(true);
        firstPlaceRewardWidget?.SceneObject.SetActive(false);
        SetProgressFill(Math.Clamp(LeaderboardUtility.GetProgressToNextTier(status), 0f, 1f) * 0.85f + 0.05f);
    }

    /// <summary>A place below every tier: the last tier is the one to reach, from an empty bar.</summary>
    private void RefreshOutsideTiers(LeaderboardStatus status)
    {
        if (Tiers.Count == 0) return;
        var last = Tiers[^1];
        OwnedFacilityView.SetText(currentTierLabel, "");
        OwnedFacilityView.SetText(nextTierLabel, GetTierLabel(last.isAbsolute, "next", last.position));
        OwnedFacilityView.SetText(currentProgressLabel, GetProgressLabel(status.position, status.totalSize));
        progressArrow?.SetActive(true);
        firstPlaceRewardWidget?.SceneObject.SetActive(false);
        SetProgressFill(0.05f);
    }

    public void RefreshAsMaxTier()
    {
        progressArrow?.SetActive(false);
        OwnedFacilityView.SetText(currentTierLabel, OwnedFacilityView.Localize(KEY_PREFIX + "number_one"));
        if (currentTierLabel is not null) currentTierLabel.HorizontalAlignment = TextHorizontalAlignment.Center;
        OwnedFacilityView.SetText(nextTierLabel, "");
        OwnedFacilityView.SetText(currentProgressLabel, "");
        SetProgressFill(1f);
        shownFirstPlace = FirstPlace();
        if (shownFirstPlace is { awardables: [var first, ..] } && firstPlaceRewardWidget is not null)
        {
            firstPlaceRewardWidget.SceneObject.SetActive(true);
            firstPlaceRewardWidget.Initialize(first, null, null);
        }
    }

    // The first place's tier whose reward the bar shows at the best tier; none until the event's reward record knows it.
    private LeaderboardRewardModel? shownFirstPlace;

    private LeaderboardRewardModel? FirstPlace() =>
        eventObject?.EventID is { Length: > 0 } id && GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(id) is { eventRewardsModel.leaderboardRewardModels: [{ awardables: [_, ..] } first, ..] }
            ? first
            : null;

    public string GetTierLabel(bool isAbsolute, string prefix, int value)
    {
        numbers["position"] = value;
        return OwnedFacilityView.Localize(KEY_PREFIX + prefix + "_tier_" + (isAbsolute ? "absolute" : "relative"), numbers);
    }

    public string GetProgressLabel(int position, int totalSize)
    {
        string key;
        if (position > 100)
        {
            key = "relative";
            numbers["position"] = totalSize <= 0 ? 100d : (double)position / totalSize * 100d;
        }
        else
        {
            key = "absolute";
            numbers["position"] = position;
        }
        return OwnedFacilityView.Localize(KEY_PREFIX + "current_position_" + key, numbers);
    }

    public void SetProgressFill(float percent)
    {
        fill = percent;
        if (progressBarContainer is null || progressBarFill is null) return;
        progressBarFill.SizeDelta = new System.Numerics.Vector2(progressBarContainer.Rect.Width * percent, progressBarFill.SizeDelta.Y);
    }
}
