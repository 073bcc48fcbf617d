using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// <c>popup_goal_details</c>: a goal's long description, its progress (one bar, one row per sub-goal, or
/// the steps inferred for a rank goal), what it rewards, and one button that claims a finished goal
/// through its luggage or leads to the place where the goal is worked on.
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

    /// <summary>The cue of a popup opened on a finished goal, and of the button leading to the goal's place.</summary>
    public const string SOUND_START = "{92c44a60-d74b-4833-b0e7-21b1ab9af4de}", SOUND_GO_TO = "{dce35b3c-59af-4e33-9e60-d6c235ca07a3}";

    public Label? titleLabel, descriptionLabel, progressLabel, buttonLabel;
    public ProgressBar? progressBar;
    public Button? button;
    public Image? buttonFace;
    public SceneObject? requirementsContainer, rewardsContainer, progressObj, rewardObj;
    public Func<SceneObject, int, GoalRequirementView>? requirementTemplate;

    public GoalController? goalController;

    /// <summary>The suitcase beside the description, in the colour of the goal's luggage on the belt.</summary>
    public Image? luggageBody;
    public GoalView? goalView;
    public FacilityModel? facility;

    /// <summary>The rows built for the goal's sub-goals.</summary>
    public readonly List<GoalRequirementView> requirementViews = [];

    /// <summary>The rows built for the steps inferred from a rank goal.</summary>
    public readonly List<GoalRequirementView> inferredViews = [];

    /// <summary>The steps inferred from a rank goal, or none; disposed with the popup.</summary>
    public List<GoalViewInfo>? infos { get; private set; }

    /// <summary>Every inferred step shown is met.</summary>
    public bool isAllInfrredGoalsComplete { get; private set; } = true;

    public bool HasMultipleSubGoals => goalController?.subGoals is { Count: > 1 };

    private readonly ShortNumberReplacer numbers = new();
    private readonly TextReplacer replacements = new();
    private EnumWallet<Currency>? observedWallet;

    protected override void OnStart()
    {
        base.OnStart();
        goalView = arguments.GetValue<GoalView?>(PARAM_GOAL_VIEW, null);
        // The button reads "Claim" until the goal's kind gives it another label, never blank.
        OwnedFacilityView.SetText(buttonLabel, OwnedFacilityView.Localize("goal_detail_claim"));
        goalController = arguments.GetValue<GoalController?>(PARAM_GOAL_CONTROLLER, null);
        if (goalController is null) return;
        if (luggageBody is not null) luggageBody.Color = GoalLuggageArt.ColourOf(goalController);
        goalController.onValueChanged += RefreshAll;
        ReadUpgradeGoalFilter();
        facility = arguments.GetValue<FacilityModel?>(PARAM_GOAL_FACILITY, null);
        cosmetic = arguments.GetValue<CosmeticMapModel?>(PARAM_GOAL_COSMETIC, null);
        worker = arguments.GetValue<WorkerModel?>(PARAM_GOAL_STAFF, null);
        aircraft = arguments.GetValue<AircraftModel?>(PARAM_GOAL_AIRCRAFT, null);
        observedWallet = GameState.current.wallet;
        observedWallet.onCurrencyAdded += UpdateGoalWithWalletEvent;

        SetupRewards();
        SetupInferredRequirements();
        SetupSubGoals();
        RefreshProgress();
        RefreshLabels();
        SetupButton(goalController);
        SetupNotificationToggle();
        if (goalController.isComplete) RankUpHelper.PlaySound(SOUND_START);
    }


    /// <summary>
    /// The steps behind a rank goal, each as a row. While a step is open (or the facility is not there
    /// yet) they take the rewards' place; once all are met and the facility stands one rank short, the
    /// rewards show again.
    /// </summary>
    private void SetupInferredRequirements()
    {
        if (goalController is not { } goal) return;
        infos = GoalViewUtility.GetInferredGoals(goal);
        if (infos is not { Count: > 0 } || goal.continuousTimeFinished != TimeSpan.Zero) return;
        var first = goal.subGoals![0]!;
        // Numbers have no text of their own, so this compares their kinds: a step that only restates the goal is left out.
        var own = first.numberCondition?.lhs?.ToString();
        foreach (var step in infos)
        {
            if (step.numberCondition.lhs?.ToString() == own) continue;
            if (requirementsContainer is not null && requirementTemplate is not null)
            {
                var row = requirementTemplate(requirementsContainer, inferredViews.Count);
                row.Initialize(step);
                inferredViews.Add(row);
            }

            isAllInfrredGoalsComplete &= step.numberCondition.isSatisfied;
        }

        var controller = facility is null ? null : GameState.current.currentAirport?.GetFacilityController(facility.id);
        var showRequirements = (!isAllInfrredGoalsComplete && !goal.isComplete) || controller is null
            || controller.rank < first.rhsValue - 1;
        requirementsContainer?.SetActive(showRequirements);
        rewardObj?.SetActive(!showRequirements);
        progressObj?.SetActive(false);
    }

    private void SetupSubGoals()
    {
        if (!HasMultipleSubGoals || goalController?.subGoals is not { } subGoals) return;
        if (requirementsContainer is not null && requirementTemplate is not null)
        {
            foreach (var subGoal in subGoals)
            {
                if (subGoal is not { model.isHidden: false }) continue;
                var row = requirementTemplate(requirementsContainer, requirementViews.Count);
                row.Initialize(subGoal);
                requirementViews.Add(row);
            }
        }

        requirementsContainer?.SetActive(true);
        progressObj?.SetActive(false);
    }

    public void RefreshAll()
    {
        if (goalController is not { } goal) return;
        RefreshProgress();
        RefreshLabels();
        SetupButton(goal);
    }

    /// <summary>A currency came in: an upgrade goal's cash progress and the estimates move with it.</summary>
    public void UpdateGoalWithWalletEvent(Wallet<HashedString> wallet, HashedString currency, double amount) => RefreshAll();

    /// <summary>
    /// One bar for a goal of one sub-goal: an upgrade goal counts the cash at hand against the cash it
    /// still needs, any other goal its own number against its target. Several sub-goals refresh their rows.
    /// </summary>
    public void RefreshProgress()
    {
        if (goalController is not { } goal) return;
        if (HasMultipleSubGoals)
        {
            foreach (var row in requirementViews) row.RefreshProgress();
            return;
        }

        if (isUpgradeGoal && worker is null)
        {
            numbers["lhsValue"] = GameState.current.GetCurrency(AirportCurrency.cash);
            numbers["rhsValue"] = Math.Max(0, GoalUtility.EstimateCashToCompleteGoal(goal) ?? 0);
        }
        else
        {
            var first = goal.subGoals?.FirstOrDefault();
            numbers["lhsValue"] = Math.Max(0, first?.lhsValue ?? 0);
            numbers["rhsValue"] = Math.Max(0, first?.rhsValue ?? 0);
        }

        // A finished goal shows a full bar, and a target of 0 counts as reached.
        if (progressBar is not null) progressBar.Value = goal.isComplete ? 1f : ProgressRatio.Of(numbers["lhsValue"], numbers["rhsValue"]);
        OwnedFacilityView.SetText(progressLabel, OwnedFacilityView.Localize(goal.isComplete ? "goal_progress_complete" : "goal_progress", numbers));
    }

    private void RefreshLabels()
    {
        if (goalController is not { } goal) return;
        if (facility is not null)
        {
            var rank = GameState.current.currentAirport?.GetFacilityController(facility.id)?.rank ?? 0;
            replacements["facilityName"] = GoalViewUtility.Localize(facility.ranks.ElementAtOrDefault(Math.Max(0, rank))?.nameLocalizationKey);
            replacements["facilityLevelPhrase"] = GoalViewUtility.Localize(facility.levelPhraseLocalizationKey);
            replacements["facilityLevelNoun"] = GoalViewUtility.Localize(facility.levelNounLocalizationKey);
        }

        if (cosmetic?.ranks.FirstOrDefault() is { } firstRank)
        {
            replacements["cosmeticName"] = GoalViewUtility.Localize(firstRank.nameLocalizationKey);
            replacements["cosmeticLevelPhrase"] = GoalViewUtility.Localize(firstRank.rankTextKey);
        }

        if (worker is not null)
        {
            replacements["staffName"] = GoalViewUtility.Localize(worker.nameLocalizationKey);
            numbers["rhsValue"] = goal.subGoals?.FirstOrDefault()?.rhsValue ?? 0;
        }

        OwnedFacilityView.SetText(titleLabel, goal.model?.shortDescriptionKey is { } s ? OwnedFacilityView.Localize(s, numbers, replacements) : "");
        OwnedFacilityView.SetText(descriptionLabel, goal.model?.longDescriptionKey is { } l ? OwnedFacilityView.Localize(l, numbers, replacements) : "");
        CheckAndRefreshTimerLabels();
    }

    /// <summary>The one button: claims a finished goal through its luggage, or leads to the goal's place.</summary>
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
        RankUpHelper.PlaySound(SOUND_GO_TO);
        Despawn(true);
    }

    protected override void OnDestroy()
    {
        if (goalController is not null) goalController.onValueChanged -= RefreshAll;
        if (observedWallet is not null) observedWallet.onCurrencyAdded -= UpdateGoalWithWalletEvent;
        observedWallet = null;
        foreach (var step in infos ?? []) step.Dispose();
        base.OnDestroy();
    }
}
