/*
 * Keeps one achievement's row in step with its stamps, which hold the actual claim states. Nothing
 * here watches those states, so the caller has to run the refresh methods after a change.
 * GroupClaimAll updates the whole row and its complete mark, while SetStampAsClaimed changes a
 * single stamp and leaves the mark, the dot and the claimable flag as they were.
 */
using Engine.Animation;
using Engine.Scenes;
using Engine.UI;
using Orvia.Achievements;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// One achievement in an airport's record: its name, a stamp per milestone, a red dot while a stamp waits
/// to be claimed and a "complete" mark once every stamp is in.
/// </summary>
public class AchievementGroupItem : BaseBehaviour
{
    public const string TRIGGER_GROUP_COMPLETION = "GroupCompletion";
    public const string GROUP_COMPLETION_SOUND_EVENT = "{0c7d4f52-6b1e-4a57-9d0e-3a2f61b5e102}";

    /// <summary>
    /// Order matters: the first stamp decides the complete mark, and the last is left out of
    /// IsItemsAllClaimedState.
    /// </summary>
    public List<AchievementStampItem> _stampItems = [];
    public Label? _achievementNameLabel;
    public Animator? _animator;
    public SceneObject? _notification;
    public Label? _notificationCountLabel;
    public CanvasGroup? _completeCanvasGroup;
    public ObjectShake? _shake;
    public OrviaAchievementController? Achievement;
    public bool IsSpecialCase;
    public bool _hasClaimableAchievement;

    /// <summary>
    /// The first stamp's state stands for the row; a row without stamps shows no mark.
    /// </summary>
    public void RefreshCompleteLabel()
    {
        if (_completeCanvasGroup is null) return;
        _completeCanvasGroup.Alpha = _stampItems.Count > 0 && _stampItems[0].CurrentState == AchievementStampState.AllClaimed ? 1f : 0f;
    }

    /// <summary>
    /// A missing achievement or id gives false. The comparison is ordinal, so case counts.
    /// </summary>
    public void UpdateSpecialCaseState(string prefix) =>
        IsSpecialCase = Achievement?.Id?.originalString.StartsWith(prefix, StringComparison.Ordinal) == true;

    /// <summary>
    /// Stores a snapshot, which goes stale when a stamp changes until this runs again.
    /// </summary>
    public void CheckHasClaimableStamp() =>
        _hasClaimableAchievement = _stampItems.Exists(s => s.CurrentState == AchievementStampState.TapToClaim);

    /// <summary>
    /// A count of -1 keeps the old number: (true, 3) shows the dot with 3, and (true, -1) after it
    /// still shows 3.
    /// </summary>
    public void UpdateNotification(bool enabled, int count)
    {
        _notification?.SetActive(enabled);
        if (count != -1 && _notificationCountLabel is not null) _notificationCountLabel.Text = count.ToString(System.Globalization.CultureInfo.CurrentCulture);
    }

    /// <summary>Every stamp but the last has landed for good: the last one's landing finishes the row.</summary>
    public bool IsItemsAllClaimedState()
    {
        // With three stamps this checks 0 and 1. With one or none it checks nothing and the answer
        // is true.
        for (var i = 0; i < _stampItems.Count - 1; i++)
        {
            if (_stampItems[i].CurrentState != AchievementStampState.AllClaimed) return false;
        }
        return true;
    }

    public void GroupClaimAll()
    {
        PlayGroupCompletion();
        // The stamps are updated before the label, because RefreshCompleteLabel reads the first
        // stamp's state.
        foreach (var stamp in _stampItems) stamp.UpdateClaimAll();
        RefreshCompleteLabel();
    }

    public void PlayGroupCompletion()
    {
        _animator?.SetTrigger(TRIGGER_GROUP_COMPLETION);
        RankUpHelper.PlaySound(GROUP_COMPLETION_SOUND_EVENT);
    }

    /// <summary>
    /// The index is clamped by the lookup, so one past the end claims the last stamp; an empty row
    /// does nothing.
    /// </summary>
    public void SetStampAsClaimed(int i)
    {
        var stamp = GetAchievementStampItemByIndex(i);
        if (stamp is null) return;
        stamp.UpdateStampSetColour(stamp._stampTapToClaimColour);
        stamp.SetActiveClaimedState();
        stamp.GetComponentInChildren<AchievementPulseAnimation>(includeInactive: true)?.StartSlam();
    }

    public void ShakePanel() => _shake?.Shake();

    public List<AchievementStampItem> GetAchievementStampItems() => _stampItems;

    /// <summary>
    /// The empty case must be caught first, since Math.Clamp throws when the upper bound is -1.
    /// With four stamps, index 9 gives stamp 3 and -2 gives stamp 0.
    /// </summary>
    public AchievementStampItem? GetAchievementStampItemByIndex(int i) =>
        _stampItems.Count == 0 ? null : _stampItems[Math.Clamp(i, 0, _stampItems.Count - 1)];

    public void SetAchievementLabel(string name)
    {
        if (_achievementNameLabel is not null) _achievementNameLabel.Text = name;
    }
}
