using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Orvia.DynamicNumbers;
using Orvia.Economy;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// One goal on the conveyor, drawn as a piece of luggage (a toolbox when the goal has no visible reward):
/// its short description, the icon of the facility it names, a progress bar and label, and a container
/// that turns orange or green when the goal is ready. A tap claims a finished goal when that is simple
/// and otherwise opens the goal's details.
/// </summary>
public class GoalView : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_GOAL_VIEW_ANIMATED_OUT = "goalViewAnimatedOut";
    public const string MESSAGE_GOALS_TRIGGER = "currencyRewardParticleAnimator:goalsTrigger";
    public const string PARAM_GOAL_INDEX = "goal_index";
    public const string PARAM_GOAL_ID = "id";
    public static readonly Color COLOR_PROGRESS_FILL = MainScreenPalette.GoalFill;

    public Label? nameLabel, progressLabel;
    public ProgressBar? progressBar;
    public Image? progressContainer, luggageBody;
    public SceneObject? completedObj, inProgressObj, completedWithBarObj, facilityIcon, luggageRoot;
    public Button? buttonComponent;

    public event Action<GoalView>? onDestroy;
    public GoalController? controller { get; private set; }
    public FacilityModel? facility;
    public CosmeticMapModel? cosmetic;
    public WorkerModel? worker;
    public AircraftModel? aircraft;
    public bool IsGoalReadyToBePresented, IsAnimatingOut, startedCompleted, hasReward, isGachaponReward;
    public readonly ShortNumberReplacer numbers = new();
    public readonly TextReplacer replacements = new();
    public Action? onCurrencyAnimationClaimed;
    private float hideTime = -1f, enterTime = -1f, pirTime = -1f;
    private GameObjectTag? guidanceTag;

    /// <summary>The luggage is playing its pop-in reward offer animation.</summary>
    public bool isPIRAnimating => pirTime >= 0f;

    /// <summary>The guidance tag of a goal's luggage: "goal_view?id={goal id}&amp;goal_index={goal index}".</summary>
    public static string GuidanceTag(GoalController goal) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "goal_view?{0}={1}&{2}={3}", PARAM_GOAL_ID, goal.goalID, PARAM_GOAL_INDEX, goal.index);

    /// <summary>
    /// A pop-in reward is on offer: the luggage shimmies on the belt; when the offer ends it stops once the
    /// pop-in reward's popup has closed. Nothing changes while the luggage is leaving.
    /// </summary>
    public void SetPIRAnimation(bool enableAnimation)
    {
        if (IsAnimatingOut) return;
        if (enableAnimation) pirTime = 0f;
        else StartRoutine(ExitPIR());
    }

    private System.Collections.IEnumerator ExitPIR()
    {
        while (UISystem.instance?.GetEntityByID(UIConstants.popup_pir) is not null) yield return null;
        pirTime = -1f;
        if (luggageRoot is not null) luggageRoot.RequireRectTransform().AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void Initialize(GoalController goal)
    {
        IsGoalReadyToBePresented = false;
        startedCompleted = goal.isComplete;
        if (controller is not null) controller.onValueChanged -= RefreshProgress;
        controller = goal;
        goal.onValueChanged += RefreshProgress;
        var rewards = goal.model?.awardables ?? [];
        hasReward = rewards.Any(r => !r.isHidden);
        foreach (var reward in rewards) isGachaponReward = reward.kind == "gachaponPull" || reward.kind == "staffCard";
        (facility, cosmetic, worker, aircraft) = InferValuesFromGoalNumber(goal.model?.subGoals.FirstOrDefault()?.lhsArguments);
        // Guidance finds the luggage of a goal by its id or its place in the airport's goal list.
        if (guidanceTag is null) guidanceTag = GameObjectTag.AddTag(SceneObject, GuidanceTag(goal));
        else
        {
            guidanceTag.RemoveTag();
            guidanceTag.tag = GuidanceTag(goal);
            guidanceTag.arguments = null;
            guidanceTag.AddTag();
        }
        var text = goal.model?.shortDescriptionKey is { } key ? OwnedFacilityView.Localize(key, numbers, replacements) : goal.goalID?.originalString ?? "";
        OwnedFacilityView.SetText(nameLabel, text);
        if (luggageBody is not null) luggageBody.Color = hasReward ? LuggageColour(goal.index) : Color.FromBytes(200, 60, 50);
        if (facilityIcon is not null)
        {
            var rank = facility is null ? 0 : GameState.current.currentAirport?.GetFacilityController(facility.id)?.rank ?? 0;
            var row = facility?.ranks.ElementAtOrDefault(rank);
            facilityIcon.SetActive(row is not null);
            // Without an icon the description takes the whole tag.
            if (row is null && nameLabel is not null)
            {
                var rect = nameLabel.SceneObject.RequireRectTransform();
                rect.AnchoredPosition = rect.AnchoredPosition with { X = 0f };
                rect.SizeDelta = rect.SizeDelta with { X = GoalViewTemplate.Width - 24f };
            }
            if (row is not null) FacilityIconArt.Draw(facilityIcon, MapVariantIDs.Choose(row.facilityIcon));
        }
        RefreshProgress();
        IsGoalReadyToBePresented = true;
    }

    protected override void OnStart()
    {
        Messenger.RegisterObserver(GoalController.MESSAGE_GOAL_COMPLETED, this, RefreshProgress);
    }

    /// <summary>
    /// The facility, cosmetic, staff member and aircraft that a sub-goal's left-hand arguments name
    /// ("facility=…", "cosmetic=…", "staff=…", "aircraft=…"); each none when not named or not known.
    /// </summary>
    public static (FacilityModel? facility, CosmeticMapModel? cosmetic, WorkerModel? worker, AircraftModel? aircraft) InferValuesFromGoalNumber(string? target)
    {
        if (string.IsNullOrEmpty(target)) return (null, null, null, null);
        var arguments = NumberArguments.Parse(target);
        HashedString? Named(string key) => target.Contains(key + "=", StringComparison.Ordinal) ? arguments.GetText(key) : null;
        var airport = GameState.current.currentAirport;
        var facilityID = Named("facility");
        var cosmeticID = Named("cosmetic");
        var staffID = Named("staff");
        var aircraftID = Named("aircraft");
        return (
            facilityID is null ? null : airport?.GetFacilityModel(facilityID),
            cosmeticID is null ? null : airport?.GetCosmeticMapModel(cosmeticID),
            staffID is not null && GameplayDataSystem.instance?.workerModels is { } workers && workers.TryGetValue(staffID, out var w) ? w : null,
            aircraftID is null ? null : airport?.model?.aircraftModels?.FirstOrDefault(a => a.id == aircraftID));
    }

    private static Color LuggageColour(int index) => (index % 4) switch
    {
        0 => Color.FromBytes(230, 90, 70),
        1 => Color.FromBytes(60, 140, 220),
        2 => Color.FromBytes(120, 90, 200),
        _ => Color.FromBytes(40, 160, 120),
    };

    public void RefreshProgress()
    {
        if (IsAnimatingOut || controller is not { } goal) return;
        if (!IsAlive) Engine.Diagnostics.Log.Error($"[GoalView] I am dead, and yet I live. What have I done to deserve this punishment?\n{goal.goalID}, {goal.model?.subGoals.FirstOrDefault()?.lhsType}");
        var visible = goal.subGoals?.Where(s => s is { model.isHidden: false }).ToList() ?? [];
        double lhs, rhs;
        var several = visible.Count > 1;
        if (several)
        {
            lhs = Math.Max(0, visible.Count(s => s!.isComplete));
            rhs = Math.Max(0, visible.Count);
        }
        else
        {
            var first = goal.subGoals?.FirstOrDefault();
            lhs = Math.Max(0, first?.lhsValue ?? 0);
            rhs = Math.Max(0, first?.rhsValue ?? 0);
        }
        numbers["lhsValue"] = lhs;
        numbers["rhsValue"] = rhs;
        var ready = goal.isComplete;
        SetTheme(ready ? MainScreenPalette.GoalUpgrade : Color.FromBytes(255, 255, 255));
        var key = ready ? "goal_ready" : several ? "goal_inspect" : goal.isComplete ? "goal_progress_complete" : "goal_progress";
        OwnedFacilityView.SetText(progressLabel, OwnedFacilityView.Localize(key, numbers));
        if (progressLabel is not null) progressLabel.Color = ready ? Color.White : MainScreenPalette.CardText;
        // A target of 0 counts as reached: the bar shows full, never NaN.
        if (progressBar is not null) progressBar.Value = goal.isComplete ? 1f : ProgressRatio.Of(lhs, rhs);
        inProgressObj?.SetActive(!goal.isComplete);
        completedObj?.SetActive(goal.isComplete && hasReward);
        completedWithBarObj?.SetActive(goal.isComplete && !hasReward);
        startedCompleted |= goal.isComplete;
    }

    private void SetTheme(Color colour)
    {
        if (progressContainer is not null) progressContainer.Color = colour;
    }

    /// <summary>The luggage was tapped: a finished goal with one simple reward is claimed, anything else opens its details.</summary>
    public void OnClick()
    {
        if (controller is not { } goal || IsAnimatingOut) return;
        var rewards = goal.model?.awardables ?? [];
        var n = rewards.Count(r => r.kind != "contentUnlock");
        if (goal.isComplete && (!hasReward || (n == 1 && !isGachaponReward)))
        {
            Claim(OrviaRewardSystem.Awarder?.Expand(rewards).ToList());
            return;
        }
        GoToLocation();
    }

    public void GoToLocation() =>
        UISystem.instance?.Spawn(UIConstants.popup_goal_details, new SmartDictionary
        {
            [GoalDetailsPopup.PARAM_GOAL_CONTROLLER] = controller,
            [GoalDetailsPopup.PARAM_GOAL_FACILITY] = facility,
            [GoalDetailsPopup.PARAM_GOAL_COSMETIC] = cosmetic,
            [GoalDetailsPopup.PARAM_GOAL_STAFF] = worker,
            [GoalDetailsPopup.PARAM_GOAL_AIRCRAFT] = aircraft,
            [GoalDetailsPopup.PARAM_GOAL_LUGGAGE] = controller?.model?.iconOverride,
            [GoalDetailsPopup.PARAM_GOAL_VIEW] = this,
        });

    /// <summary>The luggage rolls onto the belt: a little hop as it enters the screen.</summary>
    public void PlayNewGoalAnimation() => enterTime = 0f;

    /// <summary>True when some visible reward is not a currency: those need the full reward popup.</summary>
    public static bool NeedsFullscreenRewardAnimation(IEnumerable<Awardable> rewards) => rewards.Any(r => !r.isHidden && r.kind != "currency");

    public void Claim(IReadOnlyList<Awardable>? expandedRewards)
    {
        if (controller is not { isComplete: true } goal || IsAnimatingOut) return;
        var rewards = expandedRewards ?? OrviaRewardSystem.Awarder?.Expand(goal.model?.awardables ?? []).ToList() ?? [];
        if (!rewards.Any(r => !r.isHidden) || NeedsFullscreenRewardAnimation(rewards))
        {
            GameState.current.currentAirport?.ClaimGoal(goal, false, rewards);
            IsAnimatingOut = true;
        }
        else
        {
            IsAnimatingOut = true;
            onCurrencyAnimationClaimed = OnGoalHidden;
            Messenger.Dispatch(MESSAGE_GOALS_TRIGGER, new SmartDictionary
            {
                ["goal"] = goal,
                ["startTransform"] = SceneObject.Transform,
                ["actionOnAwardClaimed"] = onCurrencyAnimationClaimed,
            });
        }
        if (buttonComponent is not null) buttonComponent.Interactable = false;
        hideTime = 0f;
    }

    protected override void OnUpdate()
    {
        if (enterTime >= 0f && luggageRoot is not null)
        {
            enterTime += Engine.Time.DeltaTime;
            var k = Math.Min(1f, enterTime / 0.3f);
            var hop = MathF.Sin(k * MathF.PI) * 10f;
            luggageRoot.RequireRectTransform().AnchoredPosition = new System.Numerics.Vector2(0f, hop);
            if (k >= 1f) enterTime = -1f;
        }
        if (pirTime >= 0f && enterTime < 0f && luggageRoot is not null)
        {
            // The offer's shimmy: a quick side-to-side rock every second.
            pirTime += Engine.Time.DeltaTime;
            var phase = pirTime % 1f;
            var rock = phase < 0.4f ? MathF.Sin(phase / 0.4f * MathF.PI * 3f) * 5f : 0f;
            luggageRoot.RequireRectTransform().AnchoredPosition = new System.Numerics.Vector2(rock, 0f);
        }
        if (hideTime < 0f) return;
        // The hide clip: the luggage lifts off the belt and shrinks away, then reports its end.
        hideTime += Engine.Time.DeltaTime;
        var t = Math.Min(1f, hideTime / 0.45f);
        var rect = SceneObject.RequireRectTransform();
        var s = 1f - t * 0.8f;
        rect.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        if (t >= 1f && hideTime >= 0f)
        {
            hideTime = -2f;
            SceneObject.SetActive(false);
            if (onCurrencyAnimationClaimed is null) OnGoalHidden();
        }
    }

    /// <summary>The end of the hide clip: the view goes and the conveyor closes up.</summary>
    public void OnGoalHidden()
    {
        IsGoalReadyToBePresented = false;
        IsAnimatingOut = false;
        EngineObject.Destroy(SceneObject);
        Messenger.Dispatch(MESSAGE_GOAL_VIEW_ANIMATED_OUT);
    }

    protected override void OnDestroy()
    {
        if (controller is not null) controller.onValueChanged -= RefreshProgress;
        onDestroy?.Invoke(this);
        base.OnDestroy();
    }
}
