/*
 * Fills and runs the list of stamp rows for one airport. SetInitialValues reads the airport,
 * service, colours and picture from its arguments, shows the claimed count and builds the rows
 * through the template delegate, so the template fields must be wired before it is called.
 * UpdateAchievementGroup draws a row's stamps from its achievement's state and gives a claim
 * listener to a stamp that can be tapped. A tap claims the milestone at the service, starts the
 * landing animation, then redraws the row and the count. Scrolling recounts the claimable rows
 * beyond the two thresholds.
 */
using System.Collections;
using System.Globalization;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Achievements;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The achievements tab of an airport's record: a row of stamps per achievement of the airport, claimed
/// by tapping them, with the claimed-of-total count and arrows counting claimable rows scrolled out of view.
/// </summary>
public class AchievementsPanel : BaseBehaviour
{
    public const string ARG_AIRPORT_MAPID = "mapId";
    public const string ARG_ACHIEVEMENT_SERVICE = "orviaAchievementService";
    public const string ARG_STAMP_SPRITE = "stampSprite";
    public const string ARG_STAMP_CLEARED_COLOUR = "stampClearedColour";
    public const string ARG_STAMP_TAP_TO_CLAIM_COLOUR = "stampTapToClaimColour";
    public const string COUNT_LOC_KEY = "achievement_value_normal_ratio";
    public const string INDICATOR_LOC_KEY = "shorten_number_int";
    public const string CLAIM_SOUND_EVENT = "{0c7d4f52-6b1e-4a57-9d0e-3a2f61b5e103}";

    /// <summary>The airport a record opened without one shows: the home airport.</summary>
    public const string FALLBACK_MAP_ID = OrviaEventTagCategory.REGIONAL_AIRPORT_ID;

    /// <summary>Builds a row under the list with the given number of stamps: one per milestone, never more.</summary>
    public Func<SceneObject, int, AchievementGroupItem>? _achievementsGroupTemplate;
    public SceneObject? _scrollRectContent;
    public ScrollRect? _scrollRect;
    public SceneObject? _topIndicator, _botIndicator;
    public Label? _topIndicatorLabel, _botIndicatorLabel;
    public Transform? _topThreshold, _botThreshold;
    public Label? _achievementsCountValue;
    public ObjectShake? _shake;

    /// <summary>Shown in place of the list when the airport has no achievements.</summary>
    public SceneObject? _emptyNote;

    public string _mapID = "";
    public Sprite? _stampSprite;
    public Color _stampClearedColour, _stampTapToClaimColour;
    public OrviaAchievementService? _orviaAchievementService;
    public List<AchievementGroupItem> _achievementGroups = [];
    /// <summary>
    /// Handed to each row's UpdateSpecialCaseState; a row that then reports IsSpecialCase is drawn
    /// through HandleSpecialCase.
    /// </summary>
    public readonly string _specialCaseLeaderboardID = "achievement_leaderboard";

    /// <summary>
    /// The replacers are shared by successive texts, so the keys a text needs are set again right
    /// before it is localized.
    /// </summary>
    private readonly TextReplacer textReplacer = new();
    private readonly NumberReplacer numberReplacer = new();
    private readonly ShortNumberReplacer shortNumberReplacer = new();

    /// <summary>The counts the arrows show: claimable rows above and below the visible part of the list.</summary>
    public int topIndicatorCount { get; private set; }
    public int botIndicatorCount { get; private set; }

    public void SetInitialValues(SmartDictionary arguments)
    {
        var mapID = arguments.GetValue<string?>(ARG_AIRPORT_MAPID, null);
        if (string.IsNullOrEmpty(mapID))
        {
            Log.Error($"AchievementsPopup initialized without airportID. Debug init to '{FALLBACK_MAP_ID}'");
            mapID = FALLBACK_MAP_ID;
        }
        // The fields are stored before anything is built, because the count reads the airport and
        // service, and the stamps read the colours and picture while they are laid out.
        _mapID = mapID;
        _stampSprite = arguments.GetValue<Sprite?>(ARG_STAMP_SPRITE, null);
        _stampClearedColour = arguments.GetValue(ARG_STAMP_CLEARED_COLOUR, Color.White);
        _stampTapToClaimColour = arguments.GetValue(ARG_STAMP_TAP_TO_CLAIM_COLOUR, Color.White);
        _orviaAchievementService = arguments.GetValue<OrviaAchievementService?>(ARG_ACHIEVEMENT_SERVICE, null);
        // Without the service the panel stops here: no count, no rows, and the empty note keeps
        // the state it was built with.
        if (_orviaAchievementService is null)
        {
            Log.Error("AchievementsPopup could not find OrviaAchievementService");
            return;
        }
        RefreshAchievementsCount();
        InstantiateAchievementTemplates();
    }

    /// <summary>
    /// Sums milestones, not achievements: two rows of five with 3 and 5 claimed read 8 of 10.
    /// </summary>
    private void RefreshAchievementsCount()
    {
        int claimed = 0, total = 0;
        foreach (var controller in AirportAchievements())
        {
            claimed += controller.GetClaimedMilestoneCount();
            total += controller.GetMilestoneCount();
        }
        SetAchievementsCountValue(claimed, total);
    }

    /// <summary>
    /// A missing service or a null result reads as an empty list, so callers can loop without a
    /// check.
    /// </summary>
    private List<OrviaAchievementController> AirportAchievements() => _orviaAchievementService?.GetAchievementsByAirport(_mapID) ?? [];

    public void SetAchievementsCountValue(int cleared, int total)
    {
        if (_achievementsCountValue is null) return;
        numberReplacer["lhs"] = cleared;
        numberReplacer["rhs"] = total;
        _achievementsCountValue.Text = LocalizationSystem.localizer.Localize(COUNT_LOC_KEY, numberReplacer);
    }

    /// <summary>
    /// Appends to _achievementGroups without emptying it first, so it expects to run once on a
    /// fresh panel.
    /// </summary>
    public void InstantiateAchievementTemplates()
    {
        foreach (var controller in AirportAchievements())
        {
            var group = InstantiateAchievementGroupItem(controller);
            if (group is null) continue;
            group.RefreshCompleteLabel();
            // Set after the stamps are drawn, which is early enough: a stamp reads the shake from
            // its row only when a claim animation starts.
            group._shake = _shake;
            _achievementGroups.Add(group);
        }
        _emptyNote?.SetActive(_achievementGroups.Count == 0);
    }

    public AchievementGroupItem? InstantiateAchievementGroupItem(OrviaAchievementController achievement)
    {
        if (_achievementsGroupTemplate is null || _scrollRectContent is null) return null;
        // The stamp count is capped at MaxMilestones, and the loops over a row run to its stamp
        // count, so milestones beyond the cap are not drawn.
        var group = _achievementsGroupTemplate(_scrollRectContent, Math.Min(achievement.GetMilestoneCount(), OrviaAchievementController.MaxMilestones));
        AchievementTexts.FillAirportNames(textReplacer, _mapID);
        group.SetAchievementLabel(LocalizationSystem.localizer.Localize(achievement.Model?.ShortDescriptionKey ?? "", textReplacer));
        // The achievement has to be on the row before UpdateAchievementGroup, whose stamp code
        // returns early when it is null.
        group.Achievement = achievement;
        group.UpdateSpecialCaseState(_specialCaseLeaderboardID);
        UpdateAchievementGroup(group, true);
        return group;
    }

    /// <summary>
    /// A first pass draws the whole row. A later one starts at the last claimed milestone, since
    /// the stamps before it have not changed: after claiming index 2 it redraws 2, which was just
    /// stamped, and those after it, where 3 may have become claimable. The index is -1 before any
    /// claim, hence the floor of 0.
    /// </summary>
    public void UpdateAchievementGroup(AchievementGroupItem group, bool initPass)
    {
        var first = initPass ? 0 : Math.Max(0, group.Achievement?.ClaimedMilestoneIndex ?? 0);
        for (var i = first; i < group._stampItems.Count; i++)
        {
            if (group.IsSpecialCase) HandleSpecialCase(i, group);
            else InitStampsAndCheckForTaps(i, group);
        }
        group.CheckHasClaimableStamp();
        group.UpdateNotification(group._hasClaimableAchievement, 1);
    }

    /// <summary>Leaderboard rows: each stamp is one tier, read from its own text, all measured against the final criterion.</summary>
    public void HandleSpecialCase(int i, AchievementGroupItem group)
    {
        if (group.Achievement is not { } achievement) return;
        var criterion = achievement.GetFinalMilestone()?.Criterion ?? 0;
        // A finished tier is given the full criterion and so a full bar; an open one is given its
        // own index as progress. With a criterion of 10, open tier 2 is drawn as 2 towards 10,
        // with the text key ending in "3".
        var progress = achievement.CheckMilestoneCompleted(i) ? criterion : i;
        var key = achievement.Model?.NumberDisplayLocKey + (i + 1).ToString(CultureInfo.InvariantCulture);
        InitStampsAndCheckForTaps(i, group, progress, criterion, key);
    }

    /// <summary>
    /// Returns true only when the stamp got a claim listener. The optional values replace the
    /// achievement's own goal, progress and text key for leaderboard rows.
    /// </summary>
    public bool InitStampsAndCheckForTaps(int i, AchievementGroupItem group, double? specialCaseProgress = null, double? specialCaseCriterion = null, string? specialCaseLoc = null)
    {
        if (group.Achievement is not { } achievement || i < 0 || i >= group._stampItems.Count) return false;
        var state = GetAchievementStampState(achievement, i);
        var stamp = group._stampItems[i];
        // Colours, picture and date go in before Initialize, because it draws the stamp at once
        // from them.
        stamp.SetColours(_stampClearedColour, _stampTapToClaimColour);
        stamp.StoreStampSprite(_stampSprite);
        stamp.ToolTipDateText = achievement.ClaimedDateAt(i) is { } date ? date.ToString("d", CultureInfo.CurrentCulture) : null;
        var model = achievement.Model;
        stamp.Initialize(state, group,
            specialCaseCriterion ?? achievement.GetMilestoneCriterionByIndex(i),
            specialCaseProgress ?? achievement.GetAchievementProgressValueAsDouble(),
            specialCaseLoc ?? model?.NumberDisplayLocKey,
            model?.ProgressVisualBaseline ?? 0,
            achievement.IsCountdown);
        stamp.SetParentObjAndScrollRect(Transform, _scrollRect);
        if (state != AchievementStampState.TapToClaim) return false;
        var id = achievement.Id;
        // Initialize removed the button's old listeners, so adding one here after it leaves a
        // single claim per tap however often the row is redrawn.
        stamp.GetButton()?.OnClick.AddListener(StampListener(group, i, id));
        return true;
    }

    /// <summary>The look of milestone <paramref name="index"/>: only the first unclaimed milestone can be claimed.</summary>
    public static AchievementStampState GetAchievementStampState(OrviaAchievementController controller, int index)
    {
        // Example with claimed -1 and current 2, not completed: index 0 is TapToClaim, 1 and 2 are
        // InProgress, 3 is NotReached. Index 1 is already reached but waits for 0, and its
        // progress, capped at the goal, draws a full bar. Once the final milestone is claimed,
        // every index gives AllClaimed.
        var claimed = controller.ClaimedMilestoneIndex;
        var current = controller.CurrentMilestoneIndex;
        if (claimed == controller.FinalMilestoneIndex) return AchievementStampState.AllClaimed;
        if (index <= claimed) return AchievementStampState.Claimed;
        if (index != claimed + 1) return index > current ? AchievementStampState.NotReached : AchievementStampState.InProgress;
        // Tested before the comparison with current, so the last milestone can be claimed even if
        // current still points at it.
        if (controller.IsCompleted) return AchievementStampState.TapToClaim;
        if (index < current) return AchievementStampState.TapToClaim;
        return index > current ? AchievementStampState.NotReached : AchievementStampState.InProgress;
    }

    /// <summary>
    /// The stamp is looked up and its state checked at tap time, so a repeated tap after the state
    /// has turned to Claimed does nothing.
    /// </summary>
    public Action StampListener(AchievementGroupItem group, int i, HashedString? id) => () =>
    {
        var stamp = group.GetAchievementStampItemByIndex(i);
        if (stamp is null || stamp.CurrentState != AchievementStampState.TapToClaim || id is null || _orviaAchievementService is null) return;
        // The claim comes first because the redraw below reads the claimed index back from the
        // achievement. PlayClaimedAnimation must also precede that redraw: it sets
        // isAnimatingClaim, which makes the next UpdateDisplay skip the claimed look, leaving it
        // to the landing to reveal.
        _orviaAchievementService.ClaimMilestone(id, i);
        stamp.PlayClaimedAnimation();
        stamp.SetState(AchievementStampState.Claimed);
        stamp.ToolTipDateText = group.Achievement?.ClaimedDateAt(i) is { } date ? date.ToString("d", CultureInfo.CurrentCulture) : null;
        // The last stamp finishes the row: every stamp is laid out again, as all claimed.
        UpdateAchievementGroup(group, i == group._stampItems.Count - 1);
        RefreshAchievementsCount();
        RankUpHelper.PlaySound(CLAIM_SOUND_EVENT);
    };

    /// <summary>Counts the rows with a stamp to claim above the top and below the bottom of the visible list.</summary>
    public void ShouldShowIndicators()
    {
        int above = 0, below = 0;
        foreach (var group in _achievementGroups)
        {
            // Destroyed rows can still be in the list and are passed over before their transform
            // is touched.
            if (!group.IsAlive || !group._hasClaimableAchievement) continue;
            var y = group.Transform.Position.Y;
            // Y grows upwards here. The comparisons are strict, so a row exactly on a threshold is
            // not counted, and a missing threshold leaves its count at 0.
            if (_topThreshold is not null && y > _topThreshold.Position.Y) above++;
            if (_botThreshold is not null && y < _botThreshold.Position.Y) below++;
        }
        topIndicatorCount = above;
        botIndicatorCount = below;
        ShowIndicator(_topIndicator, _topIndicatorLabel, above);
        ShowIndicator(_botIndicator, _botIndicatorLabel, below);
    }

    private void ShowIndicator(SceneObject? indicator, Label? label, int count)
    {
        shortNumberReplacer["number"] = count;
        if (label is not null) label.Text = LocalizationSystem.localizer.Localize(INDICATOR_LOC_KEY, shortNumberReplacer);
        indicator?.SetActive(count != 0);
    }

    public void OnScrollRectUpdate() => ShouldShowIndicators();

    /// <summary>
    /// Row positions depend on the list's layout, so the first count waits for the end of the
    /// frame.
    /// </summary>
    public IEnumerator WaitToInitializeIndicators()
    {
        yield return WaitForEndOfFrame.Instance;
        ShouldShowIndicators();
    }

    /// <summary>Development: five rows of stamps in the panel's colours, each stamp in a random look.</summary>
    public void Debug_TESTCOLOURS()
    {
        if (_achievementsGroupTemplate is null || _scrollRectContent is null) return;
        for (var i = 0; i < 5; i++) _achievementsGroupTemplate(_scrollRectContent, OrviaAchievementController.MaxMilestones);
        // The search includes inactive objects and covers the whole panel, so stamps of real rows
        // are randomized too. The test rows are not added to _achievementGroups and so never count
        // for the arrows.
        foreach (var stamp in SceneObject.GetComponentsInChildren<AchievementStampItem>(true))
        {
            stamp.SetColours(_stampClearedColour, _stampTapToClaimColour);
            stamp.StoreStampSprite(_stampSprite);
            stamp.Debug_RandomInitialize();
        }
    }
}
