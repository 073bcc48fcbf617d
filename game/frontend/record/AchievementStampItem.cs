using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// One milestone of a row in an airport's record: a frame that shows the milestone's progress bar, a
/// pulsing "tap" face while it can be claimed, or the inked stamp once claimed, with the goal value
/// under it and the claim date as a tooltip.
/// </summary>
public class AchievementStampItem : BaseBehaviour
{
    public const string TOOLTIP_LOC_KEY = "airportRecord_date_completed_tooltip";
    public const string TOOLTIP_DATE_LOC_KEY = "date";
    public const string RATIO_SUFFIX = "_ratio";

    /// <summary>The date a tooltip shows when it was given no date text at all.</summary>
    public const string NO_DATE_TEXT = "01/01/1970";

    public Label? _progressValueText, _goalValueText;
    public SceneObject? _inProgressState, _tapToClaimState, _claimedState, _frame;
    public ProgressBar? _progressBar;
    public Image? _stamp, _tapToClaim, _goalValueLeftBar, _goalValueRightBar;
    public TooltipSpawner? _tooltipHandler;
    public Button? _button;

    /// <summary>Builds the landing animation under the given stamp.</summary>
    public Func<SceneObject, SceneObject>? stampAnimationObj;

    public AchievementStampState CurrentState { get; private set; } = AchievementStampState.NotReached;
    public string? ToolTipDateText;

    public AchievementGroupItem? _group;
    public double _progressValue, _goalValue, _progressStartValue;
    public string? _progressValueString, _goalValueString;

    /// <summary>The claimed look's random placement: up to this many units off centre, and degrees of turn.</summary>
    public Vector2 _offsetBounds = new(1f, 1f);
    public float _rotationBounds = 30f;
    public Vector2 _offset;
    public float _rotation;

    public Sprite? tempStampSprite;

    /// <summary>The record's own stamp painted at a turn, for a stamp given no picture of its own.</summary>
    public Func<float, Sprite>? turnedStampSprite;
    public Color _stampColour, _stampTapToClaimColour;
    public bool isAnimatingClaim, hasUpdatedOnce;
    public string? _locKey;
    public Transform? _parent;
    public ScrollRect? _scrollRect;

    /// <summary>The source of the placement; a seeded one makes a record's look repeatable.</summary>
    public UniformRandom random = UniformRandom.Shared;

    private readonly NumberReplacer numberReplacer = new();
    private readonly ShortNumberReplacer shortNumberReplacer = new();
    private bool isPlaced;

    /// <summary>The share of the bar filled by the last progress drawn.</summary>
    public float ProgressFill { get; private set; }

    public void Initialize(AchievementStampState state, AchievementGroupItem? groupItem, double goalValue, double progressValue, string? locKey, double startValue, bool isDecreasing)
    {
        _group = groupItem;
        _goalValue = goalValue;
        // Past the goal reads as the goal: a countdown may not go under it, a count may not go over.
        _progressValue = isDecreasing ? Math.Max(progressValue, goalValue) : Math.Min(progressValue, goalValue);
        _progressStartValue = startValue;
        CurrentState = state;
        _locKey = locKey;
        _button?.OnClick.RemoveAllListeners();
        if (!isPlaced) RandomizeStamp();
        UpdateDisplay();
    }

    public void UpdateDisplay()
    {
        _inProgressState?.SetActive(false);
        _tapToClaimState?.SetActive(false);
        if (!hasUpdatedOnce)
        {
            _claimedState?.SetActive(false);
            SetStampSprite();
        }
        _frame?.SetActive(true);
        if (!isAnimatingClaim)
        {
            switch (CurrentState)
            {
                case AchievementStampState.Claimed:
                    UpdateClaimAll();
                    UpdateStampSetColour(_stampColour);
                    break;
                case AchievementStampState.AllClaimed:
                    // Drawn once: a later pass leaves the finished row's stamps as they landed.
                    if (!hasUpdatedOnce)
                    {
                        UpdateClaimAll();
                        UpdateStampSetColour(_stampTapToClaimColour);
                    }
                    break;
                case AchievementStampState.InProgress:
                    UpdateProgressBar();
                    _inProgressState?.SetActive(true);
                    break;
                case AchievementStampState.TapToClaim:
                    if (_tapToClaim is not null) _tapToClaim.Color = _stampTapToClaimColour;
                    _tapToClaimState?.SetActive(true);
                    break;
                case AchievementStampState.DoesNotExist:
                    _frame?.SetActive(false);
                    break;
            }
        }
        isAnimatingClaim = false;
        hasUpdatedOnce = true;
    }

    /// <summary>Turns and nudges the claimed look once, as a hand-pressed stamp lands a little askew.</summary>
    public void RandomizeStamp()
    {
        isPlaced = true;
        _offset = new Vector2(random.Range(-_offsetBounds.X, _offsetBounds.X), random.Range(-_offsetBounds.Y, _offsetBounds.Y));
        _rotation = random.Range(-_rotationBounds, _rotationBounds);
        if (_claimedState is null) return;
        var at = Transform.Position;
        _claimedState.Transform.Position = new Vector3(at.X + _offset.X, at.Y + _offset.Y, 0f);
        // Images are drawn upright (a turned one as its bounds): the record's own stamp is painted at the
        // turn instead; a picture given by the passport lands upright.
        if (turnedStampSprite is not null && _stamp is not null) _stamp.Sprite = turnedStampSprite(_rotation);
    }

    public void UpdateGoalValue()
    {
        numberReplacer["rhs"] = _goalValue;
        shortNumberReplacer["rhs"] = _goalValue;
        _goalValueString = Localize(_locKey);
        if (_goalValueText is not null) _goalValueText.Text = _goalValueString;
    }

    public void UpdateProgressBar()
    {
        UpdateGoalValue();
        numberReplacer["lhs"] = _progressValue;
        shortNumberReplacer["lhs"] = _progressValue;
        _progressValueString = Localize(_locKey + RATIO_SUFFIX);
        if (_progressValueText is not null) _progressValueText.Text = _progressValueString;
        ProgressFill = Fill(_progressValue, _goalValue, _progressStartValue);
        if (_progressBar is null) return;
        _progressBar.Value = ProgressFill;
        if (_progressBar.fillImage is not null) _progressBar.fillImage.Color = _stampColour;
    }

    /// <summary>
    /// The bar's share: from the baseline up to the goal while short of it, else the way from the baseline
    /// down to the goal (a countdown, whose progress stays at or above its goal). Single precision, as drawn.
    /// </summary>
    public static float Fill(double progress, double goal, double start)
    {
        float p = (float)progress, g = (float)goal, s = (float)start;
        return p < g ? (p + s) / (g + s) : (s - p) / (s - g);
    }

    public void UpdateToolTip()
    {
        if (_tooltipHandler is null) return;
        var replacer = new TextReplacer { [TOOLTIP_DATE_LOC_KEY] = ToolTipDateText ?? NO_DATE_TEXT };
        _tooltipHandler.SetLocalizationKey(LocalizationSystem.localizer.Localize(TOOLTIP_LOC_KEY, replacer), false);
        _tooltipHandler.Enabled = true;
    }

    public void UpdateStampSetColour(Color colour)
    {
        if (_stamp is not null) _stamp.Color = colour;
        if (_goalValueText is not null) _goalValueText.Color = colour;
        if (_goalValueLeftBar is not null) _goalValueLeftBar.Color = colour;
        if (_goalValueRightBar is not null) _goalValueRightBar.Color = colour;
    }

    public void SetStampSprite()
    {
        if (tempStampSprite is not null && _stamp is not null) _stamp.Sprite = tempStampSprite;
    }

    public void UpdateClaimAll()
    {
        UpdateGoalValue();
        UpdateToolTip();
        SetActiveClaimedState();
    }

    /// <summary>Lands the stamp: a copy of the landing animation slams down over it while the list holds still.</summary>
    public void PlayClaimedAnimation()
    {
        isAnimatingClaim = true;
        if (stampAnimationObj is not null)
        {
            var landing = stampAnimationObj(SceneObject);
            if (_parent is not null) landing.SetParent(_parent.SceneObject, keepWorldPosition: true);
            if (_scrollRect is not null) _scrollRect.Enabled = false;
            if (landing.GetComponent<AchievementStampAnimation>() is { } animation)
            {
                animation._item = this;
                animation._scrollRect = _scrollRect;
                animation.ShakingObject = _group?._shake;
                animation._animator?.SetTrigger(AchievementStampAnimation.TRIGGER_STAMP);
            }
        }
        UpdateStampSetColour(_stampTapToClaimColour);
    }

    public void PlayAllClaimedAnimationEvent()
    {
        if (_group is not null && _group.IsItemsAllClaimedState()) _group.GroupClaimAll();
    }

    /// <summary>Development: a random goal, progress and look, without a claim behind it.</summary>
    public void Debug_RandomInitialize()
    {
        _goalValue = random.Range(0, 101);
        _progressValue = random.Range(0, (int)_goalValue + 1);
        CurrentState = (AchievementStampState)random.Range(0, 5);
        _button?.OnClick.RemoveAllListeners();
        UpdateDisplay();
    }

    public void SetColours(Color stampColour, Color stampTapToClaimColour)
    {
        _stampColour = stampColour;
        _stampTapToClaimColour = stampTapToClaimColour;
    }

    public void StoreStampSprite(Sprite? sprite) => tempStampSprite = sprite;

    public void SetState(AchievementStampState state) => CurrentState = state;

    public void SetParentObjAndScrollRect(Transform? parent, ScrollRect? scrollRect)
    {
        _parent = parent;
        _scrollRect = scrollRect;
    }

    public Button? GetButton() => _button;

    public void SetActiveClaimedState() => _claimedState?.SetActive(true);

    public void UpdateColour_Claimed() => UpdateStampSetColour(_stampColour);

    public void UpdateColour_AllClaimed() => UpdateStampSetColour(_stampTapToClaimColour);

    public void SetAllClaimedColor() => UpdateStampSetColour(_stampTapToClaimColour);

    public void GroupClaimAll() => _group?.GroupClaimAll();

    private string Localize(string? key) =>
        string.IsNullOrEmpty(key) ? "" : LocalizationSystem.localizer.Localize(key, numberReplacer, shortNumberReplacer);
}
