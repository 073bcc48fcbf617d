using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// <c>popup_goal_details</c>: a goal's long description, its progress (one bar, or one row per sub-goal),
/// what it rewards, and one button that claims a finished goal through its luggage or leads to the place
/// where the goal is worked on.
/// </summary>
public partial class GoalDetailsPopup : UIEntityView, IMessageObserver
{
    public const string PARAM_GOAL_CONTROLLER = "goalController";
    public const string PARAM_GOAL_FACILITY = "goalFacility";
    public const string PARAM_GOAL_LUGGAGE = "goalLuggage";
    public const string PARAM_GOAL_VIEW = "goalView";
    public const string PARAM_GOAL_COSMETIC = "goalCosmetic";
    public const string PARAM_GOAL_STAFF = "goalStaff";
    public const string PARAM_GOAL_AIRCRAFT = "goalAircraft";

    public Label? titleLabel, descriptionLabel, progressLabel, buttonLabel;
    public ProgressBar? progressBar;
    public Button? button;
    public Image? buttonFace;
    public SceneObject? requirementsContainer, rewardsContainer, progressObj;
    public Func<SceneObject, int, GoalRequirementView>? requirementTemplate;
    public Action<SceneObject, Awardable, int>? rewardTemplate;

    public GoalController? goalController;
    public GoalView? goalView;
    public FacilityModel? facility;
    public readonly List<GoalRequirementView> requirementViews = [];
    private readonly ShortNumberReplacer numbers = new();
    private readonly TextReplacer replacements = new();

    protected override void OnStart()
    {
        base.OnStart();
        goalView = arguments.GetValue<GoalView?>(PARAM_GOAL_VIEW, null);
        goalController = arguments.GetValue<GoalController?>(PARAM_GOAL_CONTROLLER, null);
        if (goalController is null) return;
        facility = arguments.GetValue<FacilityModel?>(PARAM_GOAL_FACILITY, null);
        cosmetic = arguments.GetValue<CosmeticMapModel?>(PARAM_GOAL_COSMETIC, null);
        worker = arguments.GetValue<WorkerModel?>(PARAM_GOAL_STAFF, null);
        aircraft = arguments.GetValue<AircraftModel?>(PARAM_GOAL_AIRCRAFT, null);
        goalController.onValueChanged += RefreshAll;
        ReadUpgradeGoalFilter();
        SetupNotificationToggle();
        SetupRewards();
        SetupSubGoals();
        RefreshAll();
    }

    private void SetupRewards()
    {
        if (rewardsContainer is null || rewardTemplate is null || goalController?.model is not { } model) return;
        var shown = model.awardables.Where(a => !a.isHidden && a.kind != "contentUnlock" && a.kind != "gachaponPull" && a.kind != "message").ToList();
        for (var i = 0; i < shown.Count; i++) rewardTemplate(rewardsContainer, shown[i], i);
    }

    private void SetupSubGoals()
    {
        var visible = goalController?.subGoals?.Where(s => s is { model.isHidden: false }).ToList() ?? [];
        if (visible.Count <= 1 || requirementsContainer is null || requirementTemplate is null) return;
        for (var i = 0; i < visible.Count; i++)
        {
            var row = requirementTemplate(requirementsContainer, i);
            row.Initialize(visible[i]!);
            requirementViews.Add(row);
        }
        progressObj?.SetActive(false);
    }

    public void RefreshAll()
    {
        if (goalController is not { } goal) return;
        if (facility is not null)
        {
            var rank = GameState.current.currentAirport?.GetFacilityController(facility.id)?.rank ?? 0;
            if (facility.ranks.ElementAtOrDefault(rank)?.nameLocalizationKey is { } nameKey) replacements["facilityName"] = OwnedFacilityView.Localize(nameKey);
        }
        var first = goal.subGoals?.FirstOrDefault();
        numbers["lhsValue"] = Math.Max(0, first?.lhsValue ?? 0);
        numbers["rhsValue"] = Math.Max(0, first?.rhsValue ?? 0);
        foreach (var row in requirementViews) row.RefreshProgress();
        // A finished goal shows a full bar, and a target of 0 counts as reached.
        if (progressBar is not null) progressBar.Value = goal.isComplete ? 1f : ProgressRatio.Of(numbers["lhsValue"], numbers["rhsValue"]);
        OwnedFacilityView.SetText(progressLabel, OwnedFacilityView.Localize(goal.isComplete ? "goal_progress_complete" : "goal_progress", numbers));
        OwnedFacilityView.SetText(titleLabel, goal.model?.shortDescriptionKey is { } s ? OwnedFacilityView.Localize(s, numbers, replacements) : "");
        OwnedFacilityView.SetText(descriptionLabel, goal.model?.longDescriptionKey is { } l ? OwnedFacilityView.Localize(l, numbers, replacements) : "");
        CheckAndRefreshTimerLabels();
        SetupButton(goal);
    }

    /// <summary>The one button: claims a finished goal through its luggage, or leads to the goal's facility.</summary>
    public void OnClick()
    {
        if (goalController is not { } goal) return;
        if (goal.isComplete)
        {
            var rewards = OrviaRewardSystem.Awarder?.Expand(goal.model?.awardables ?? []).ToList();
            if (goalView is { IsAlive: true } view) view.Claim(rewards);
            else GameState.current.currentAirport?.ClaimGoal(goal, false, rewards);
            Despawn(true);
            return;
        }
        GoToLocation(goal);
        Despawn(true);
    }

    protected override void OnDestroy()
    {
        if (goalController is not null) goalController.onValueChanged -= RefreshAll;
        base.OnDestroy();
    }
}
