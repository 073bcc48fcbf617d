using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.DynamicNumbers;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// One requirement row: a check mark (or a staff portrait with a go-to button), its description, and for
/// the kinds that have one a bar with the current value against the target. It shows either one sub-goal
/// of a goal or one step inferred for a goal.
/// </summary>
public class GoalRequirementView : BaseBehaviour
{
    public const string MESSAGE_MAP_CLOSE_POPUP = "map_closse_popup";

    /// <summary>The height of a row that shows a staff portrait.</summary>
    public const float StaffRowMinHeight = 110f;

    /// <summary>Where the description starts in a row that shows the staff portrait in place of the check.</summary>
    public float staffLabelInset;

    public Image? backgroundImage, checkContainerImage, checkImage;
    public StaffAvatarView? staffImage;
    public SceneObject? staffObj, checkObj;
    public Label? label;
    public LayoutElement? layout;
    public Color backgroundIncompleteColor = Color.White, backgroundCompleteColor = Color.White;
    public Color checkContainerIncompleteColor = Color.White, checkContainerCompleteColor = Color.White;
    public SceneObject? progressSectionRoot, goToRoot;
    public Label? progressLabel, goToLabel;
    public ProgressBar? progressFill;

    public GoalViewInfo? info { get; private set; }
    public IDescribableRequirement? requirement { get; private set; }
    public FacilityModel? facility { get; private set; }
    public CosmeticMapModel? cosmetic { get; private set; }
    public WorkerModel? worker { get; private set; }
    public WorkerModel? workerModel { get; private set; }

    private readonly ShortNumberReplacer shortNumber = new() { ["lhs"] = 0, ["rhs"] = 0 };
    private readonly TextReplacer replacements = new();
    private DynamicNumber? subscribed;

    public NumberCondition? numberCondition => info is not null ? info.numberCondition : requirement?.condition;

    /// <summary>What an inferred row of each kind sets up beyond its label, and whether it follows its number.</summary>
    public enum InferredRowKind
    {
        Plain,
        Progress,
        Staff,
    }

    /// <summary>The row kind of an inferred requirement type; a level row shows progress only towards a target above 0.</summary>
    public static InferredRowKind KindOf(InferredGoalRequirementType type, double target) => type switch
    {
        InferredGoalRequirementType.FacilityLevel when target > 0 => InferredRowKind.Progress,
        InferredGoalRequirementType.FacilityCashRequired => InferredRowKind.Progress,
        InferredGoalRequirementType.FacilityStaffRequired => InferredRowKind.Staff,
        _ => InferredRowKind.Plain,
    };

    /// <summary>Airport ranks count from 0 but players read them from 1.</summary>
    public bool IsZeroIndexedGoal => numberCondition?.lhs is AirportRankDynamicNumber;

    private bool isSatisfied => numberCondition?.isSatisfied == true;

    private bool isStaffRow => info?.requirementType == InferredGoalRequirementType.FacilityStaffRequired;

    /// <summary>Shows a step inferred for a goal; its label comes ready from the step.</summary>
    public void Initialize(GoalViewInfo? inferred)
    {
        info = inferred;
        if (inferred is null) return;
        ApplyColours();
        checkImage?.SceneObject.SetActive(isSatisfied);
        OwnedFacilityView.SetText(label, inferred.label ?? string.Empty);
        switch (KindOf(inferred.requirementType, Target()))
        {
            case InferredRowKind.Progress:
                SetupProgressSection();
                Subscribe();
                break;
            case InferredRowKind.Staff:
                SetupStaffRow(inferred);
                break;
        }

        RefreshProgress();
    }

    /// <summary>Shows one sub-goal: its subject's names fill the description's tokens.</summary>
    public void Initialize(IDescribableRequirement subGoal)
    {
        requirement = subGoal;
        FindSubject(numberCondition?.lhs);
        FillReplacements();
        ApplyColours();
        checkImage?.SceneObject.SetActive(isSatisfied);
        if (!string.IsNullOrEmpty(subGoal.descriptionKey))
        {
            SetNumbers();
            OwnedFacilityView.SetText(label, OwnedFacilityView.Localize(subGoal.descriptionKey, replacements, shortNumber));
        }

        progressSectionRoot?.SetActive(true);
        RefreshProgress();
    }

    public void RefreshProgress()
    {
        SetNumbers();
        SetBar();
        OwnedFacilityView.SetText(progressLabel, OwnedFacilityView.Localize("goal_details/progress", shortNumber));
        ApplyColours();
        checkImage?.SceneObject.SetActive(isSatisfied);
        if (!isStaffRow) return;
        OwnedFacilityView.SetText(goToLabel, OwnedFacilityView.Localize("staff_details/upgrade_cta"));
        var owned = workerModel?.id is { } id && GameplayDataSystem.GetWorkerRank(id) != -1;
        goToRoot?.SetActive(!isSatisfied && owned);
    }

    public void OnValueChanged(DynamicNumber number) => RefreshProgress();

    /// <summary>The staff row's button: the member's details, in place of the popups that listed the requirement.</summary>
    public void GoTo()
    {
        if (!isStaffRow || workerModel?.id is not { } id) return;
        var canUpgrade = GameState.current.currentAirport?.staffRanks.TryGetValue(id, out var rank) == true && rank >= 0;
        GameUI.Spawn(UIConstants.popup_staff_details, new SmartDictionary { ["workerModel"] = workerModel, ["canUpgrade"] = canUpgrade });
        GameUI.DespawnID(UIConstants.popup_goal_details);
        GameUI.DespawnID(UIConstants.popup_map_requirements);
        Messenger.Dispatch(MESSAGE_MAP_CLOSE_POPUP);
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.onValueChanged -= OnValueChanged;
        subscribed = null;
        base.OnDestroy();
    }

    private double Target() => numberCondition?.rhs?.value ?? 0;

    private void SetNumbers()
    {
        var shift = IsZeroIndexedGoal ? 1 : 0;
        shortNumber["lhs"] = Math.Max(0, numberCondition?.lhs?.value ?? 0) + shift;
        shortNumber["rhs"] = Math.Max(0, Target()) + shift;
    }

    // The bar never overfills, and a target of 0 reads as reached.
    private void SetBar()
    {
        if (progressFill is not null) progressFill.Value = ProgressRatio.Of(shortNumber["lhs"], shortNumber["rhs"]);
    }

    private void SetupProgressSection()
    {
        progressSectionRoot?.SetActive(true);
        SetNumbers();
        SetBar();
        OwnedFacilityView.SetText(progressLabel, OwnedFacilityView.Localize("goal_details/progress", shortNumber));
    }

    private void SetupStaffRow(GoalViewInfo inferred)
    {
        if (inferred.arguments.GetValue<WorkerModel?>(GoalViewInfo.ARG_STAFF, null) is { } staff)
        {
            workerModel = staff;
            checkObj?.SetActive(false);
            staffImage?.SceneObject.SetActive(true);
            staffObj?.SetActive(true);
            staffImage?.Initialize(staff);
            if (layout is not null) layout.MinHeight = StaffRowMinHeight;
            if (label is not null && staffLabelInset > 0)
            {
                var text = label.SceneObject.RequireRectTransform();
                text.OffsetMin = text.OffsetMin with { X = staffLabelInset };
            }
        }

        Subscribe();
        goToRoot?.SetActive(!isSatisfied);
    }

    private void Subscribe()
    {
        if (subscribed is not null || numberCondition?.lhs is not { } lhs) return;
        subscribed = lhs;
        lhs.onValueChanged += OnValueChanged;
    }

    private void ApplyColours()
    {
        var met = isSatisfied;
        if (checkContainerImage is not null) checkContainerImage.Color = met ? checkContainerCompleteColor : checkContainerIncompleteColor;
        if (backgroundImage is not null) backgroundImage.Color = met ? backgroundCompleteColor : backgroundIncompleteColor;
    }

    private void FindSubject(DynamicNumber? lhs)
    {
        var airport = GameState.current.currentAirport;
        switch (lhs)
        {
            case FacilityRankDynamicNumber { specificFacility: { } id }:
                facility = airport?.model?.facilities?.FirstOrDefault(f => f.id == id);
                break;
            case CosmeticRankDynamicNumber { specificCosmetic: { } id }:
                cosmetic = airport?.GetCosmeticMapModel(id);
                break;
            case StaffRankDynamicNumber { specificStaff: { } id }:
                worker = GoalViewUtility.Worker(id);
                break;
        }
    }

    private void FillReplacements()
    {
        if (facility is not null)
        {
            var rank = GameState.current.currentAirport?.GetFacilityController(facility.id)?.rank ?? 0;
            var row = facility.ranks.ElementAtOrDefault(Math.Max(0, rank));
            replacements["facilityName"] = GoalViewUtility.Localize(row?.nameLocalizationKey);
            replacements["facilityLevelPhrase"] = GoalViewUtility.Localize(facility.levelPhraseLocalizationKey);
        }

        if (cosmetic?.ranks.FirstOrDefault() is { } first)
        {
            replacements["cosmeticName"] = GoalViewUtility.Localize(first.nameLocalizationKey);
            replacements["cosmeticLevelPhrase"] = GoalViewUtility.Localize(first.rankTextKey);
        }

        if (worker is not null) replacements["staffName"] = GoalViewUtility.Localize(worker.nameLocalizationKey);
    }
}
