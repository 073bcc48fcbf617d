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
/// that turns orange (unlock) or green (upgrade) when the goal is ready. An upgrade goal counts the cash
/// in the wallet against the estimated cash to finish it. A tap claims a finished goal when that is
/// simple and otherwise opens the goal's details.
/// </summary>
public partial class GoalView : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_GOAL_VIEW_ANIMATED_OUT = "goalViewAnimatedOut";
    public const string MESSAGE_GOALS_TRIGGER = "currencyRewardParticleAnimator:goalsTrigger";
    public const string PARAM_GOAL_INDEX = "goal_index";
    public const string PARAM_GOAL_ID = "id";
    public const string COLOR_PROGRESS_FILL = "#F0B221";

    /// <summary>Animator states and the trigger the luggage plays.</summary>
    public const string TRIGGER_GOAL_NEW = "GoalNew", STATE_PIR_START = "PIRStart", STATE_PIR_EXIT = "PIRExit", STATE_GOAL_HIDE = "GoalHide",
        STATE_TOOLBOX_GOAL_HIDE = "ToolboxGoalHide", STATE_CURRENCY_REWARD_CLICKED = "CurrencyRewardClicked", STATE_GOAL_HIDDEN = "GoalHidden";

    /// <summary>The luggage is tilted by at most this many degrees either way, unless its art says otherwise.</summary>
    public const float LUGGAGE_TILT = 40f;

    public Label? nameLabel, toolBoxNameLabel, progressLabel, debugTimeElapsedLabel;
    public ProgressBar? progressBar;
    public Image? progressContainer, progressContainerGlow, progressFillImage, luggageIcon;
    public SceneObject? completedObj, inProgressObj, completedWithBarObj, facilityIcon, luggageRoot, toolboxRoot;
    public SceneObject? currencyAnimationOrigin;
    public Button? buttonComponent;

    public event Action<GoalView>? onDestroy;
    public GoalController? controller { get; private set; }
    public FacilityModel? facility;
    public CosmeticMapModel? cosmetic;
    public WorkerModel? worker;
    public AircraftModel? aircraft;
    public bool IsGoalReadyToBePresented, IsAnimatingOut, startedCompleted, isGachaponReward;
    public bool hasReward = true;
    public bool isInFilterList, isInUnlockList, hasFacilityLevelType, hasMultipleReqs, alreadyInitialized;
    public List<string>? upgradeGoalFilter;
    public string? lhsType;
    public List<GoalViewInfo>? progGoals;
    public ShortNumberReplacer numbers = new();

    // Set by a wallet event, cleared by the refresh at the frame's end.
    private bool walletChanged;

    // The progress text, made again only when the figures it shows change.
    private const string ProgressKey = "goal_progress";
    private readonly ShortNumberText progressText = new(decimals: 2, wholeWithoutName: true);
    public TextReplacer replacements = new();
    public Action? onCurrencyAnimationClaimed;
    public UniformRandom random = UniformRandom.Shared;

    /// <summary>The last theme applied to the container: its colour and material properties.</summary>
    public Color containerColour { get; private set; } = Color.White;
    /// <summary>The theme's material properties; shared by every view with that theme, so read only.</summary>
    public IReadOnlyList<float> containerMaterialProperties { get; private set; } = defaultProperties;

    /// <summary>The goal is ready to act on: an affordable upgrade goal, or one whose requirements are all met.</summary>
    public bool isReady { get; private set; }

    /// <summary>The fill's pulse runs only while the goal is ready.</summary>
    public bool isFillAnimatorEnabled { get; private set; }

    private GameObjectTag? guidanceTag;
    private EnumWallet<Currency>? subscribedWallet;

    /// <summary>The guidance tag of a goal's luggage: "goal_view?id={goal id}&amp;goal_index={goal index}".</summary>
    public static string GuidanceTag(GoalController goal) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "goal_view?{0}={1}&{2}={3}", PARAM_GOAL_ID, goal.goalID, PARAM_GOAL_INDEX, goal.index);

    /// <summary>An upgrade goal: the first sub-goal's left type is one of "goalUpgradeTypes".</summary>
    public bool isUpgradeGoal => isInFilterList;

    public void Initialize(GoalController goal)
    {
        IsGoalReadyToBePresented = false;
        upgradeGoalFilter = ReadTypeList(OrphanConstants.goalUpgradeTypes);
        lhsType = goal.model?.subGoals.FirstOrDefault()?.lhsType;
        isInFilterList = lhsType is not null && upgradeGoalFilter?.Contains(lhsType) == true;
        isInUnlockList = lhsType is not null && ReadTypeList(OrphanConstants.goalUnlockTypes)?.Contains(lhsType) == true;
        startedCompleted = goal.isComplete;
        UnsubscribeWallet();
        if (isUpgradeGoal)
        {
            // Cash earned or spent moves an upgrade goal's bar.
            subscribedWallet = GameState.current.wallet;
            subscribedWallet.onCurrencyAdded += OnCurrencyAdded;
        }
        if (controller is not null) controller.onValueChanged -= RefreshProgress;
        controller = goal;
        goal.onValueChanged += RefreshProgress;
        var rewards = goal.model?.awardables ?? [];
        hasReward = rewards.Any(r => !r.isHidden);
        foreach (var reward in rewards) isGachaponReward = reward.kind == "gachaponPull" || reward.kind == "staffCard";
        TagForGuidance(goal);
        DisposeInferred();
        alreadyInitialized = false;
        var inferred = GoalViewUtility.GetInferredGoals(goal);
        hasMultipleReqs = inferred is { Count: > 1 } || (goal.subGoals?.Count ?? 0) > 1;
        if (inferred is not null) foreach (var info in inferred) info.Dispose();
        RefreshProgress();

        (facility, cosmetic, worker, aircraft) = InferValuesFromGoalNumber(goal.model?.subGoals.FirstOrDefault()?.lhsArguments);
        replacements = new TextReplacer();
        var text = Describe(goal, replacements, numbers);
        OwnedFacilityView.SetText(nameLabel, text);
        OwnedFacilityView.SetText(toolBoxNameLabel, text);
        luggageRoot?.SetActive(hasReward);
        toolboxRoot?.SetActive(!hasReward);
        ApplyLuggageArt(goal);
        RefreshOnUpgrade();

        var requirements = EnsureProgGoals();
        hasFacilityLevelType = requirements.Any(r => r.requirementType == InferredGoalRequirementType.FacilityLevel);
        RefreshProgress();
        IsGoalReadyToBePresented = true;
    }

    /// <summary>The remote list of dynamic number type ids under that key; none (logged) when it is not a JSON list of texts.</summary>
    public static List<string>? ReadTypeList(string key)
    {
        var text = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetString(key, null) : null;
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonSerializer.DeserializeObject<List<string>>(text);
        }
        catch (Exception exception) when (exception is Newtonsoft.Json.JsonException or InvalidCastException)
        {
            Engine.Diagnostics.Log.Error($"[GoalView] The remote variable \"{key}\" is not a list of texts: {exception.Message}");
            return null;
        }
    }

    private void TagForGuidance(GoalController goal)
    {
        // Guidance finds the luggage of a goal by its id or its place in the airport's goal list.
        if (guidanceTag is null) guidanceTag = GameObjectTag.AddTag(SceneObject, GuidanceTag(goal));
        else
        {
            guidanceTag.RemoveTag();
            guidanceTag.tag = GuidanceTag(goal);
            guidanceTag.arguments = null;
            guidanceTag.AddTag();
        }
    }

    /// <summary>The luggage picture: the override's shop icon when there is one, and a random tilt unless the art is a bank.</summary>
    private void ApplyLuggageArt(GoalController goal)
    {
        var iconOverride = goal.model?.iconOverride;
        var shopIcon = string.IsNullOrEmpty(iconOverride) ? null : FrontendDataSystem.instance?.LoadShopIcon(iconOverride);
        if (shopIcon is not null && luggageIcon is not null)
        {
            luggageIcon.Sprite = shopIcon;
            luggageIcon.SetNativeSize();
        }
        var tilt = 0f;
        if (ShouldRotateLuggage(iconOverride) && luggageIcon?.SceneObject.Transform.Parent is { } holder)
            holder.LocalRotation = tilt = random.Range(-LUGGAGE_TILT, LUGGAGE_TILT);
        if (shopIcon is not null || luggageIcon is null) return;
        // Without a shop icon the suitcase is painted in code, turned as its holder is.
        var colour = GoalLuggageArt.ColourOf(goal);
        luggageIcon.Sprite = GoalLuggageArt.PaintSuitcase(colour, tilt, iconOverride?.Contains("bank", StringComparison.Ordinal) == true);
        luggageIcon.Color = Color.White;
    }

    /// <summary>Luggage lies at an angle on the belt; a bank's safe stands upright.</summary>
    public static bool ShouldRotateLuggage(string? iconOverride) =>
        string.IsNullOrEmpty(iconOverride) || !iconOverride.Contains("bank", StringComparison.Ordinal);

    /// <summary>The facility the goal names shows its icon at the facility's current rank (0 while not owned).</summary>
    public void RefreshOnUpgrade()
    {
        if (facilityIcon is null) return;
        var rank = facility is null ? 0 : GameState.current.currentAirport?.GetFacilityController(facility.id)?.rank ?? 0;
        var row = facility?.ranks.ElementAtOrDefault(rank);
        facilityIcon.SetActive(row is not null);
        // Without an icon the description takes the whole tag.
        if (row is null && nameLabel is not null)
        {
            var rect = nameLabel.SceneObject.RequireRectTransform();
            // Clear of the tag's string hole on the left.
            rect.AnchoredPosition = rect.AnchoredPosition with { X = 6f };
            rect.SizeDelta = rect.SizeDelta with { X = GoalViewTemplate.TagWidth - 28f };
        }
        if (row is null) return;
        var iconID = MapLoaderSystem.instance?.GetIconIdFromComaString(row.facilityIcon) ?? MapVariantIDs.Choose(row.facilityIcon);
        FacilityIconArt.Draw(facilityIcon, iconID);
    }

    protected override void OnStart()
    {
        Messenger.RegisterObserver(GoalController.MESSAGE_GOAL_COMPLETED, this, RefreshProgress);
        Messenger.RegisterObserver(FacilityController.MESSAGE_FACILITY_RANK_UPGRADED, this, RefreshOnUpgrade);
    }

    // A frame's production raises several wallet events; the bar and its text follow once, at the frame's end.
    private void OnCurrencyAdded(Wallet<HashedString> wallet, HashedString key, double amount) => walletChanged = true;

    protected override void OnLateUpdate()
    {
        if (!walletChanged) return;
        walletChanged = false;
        RefreshProgress();
    }

    private void UnsubscribeWallet()
    {
        if (subscribedWallet is not null) subscribedWallet.onCurrencyAdded -= OnCurrencyAdded;
        subscribedWallet = null;
    }

    /// <summary>The inferred requirements, computed on first use and kept for the view's life.</summary>
    private List<GoalViewInfo> EnsureProgGoals()
    {
        if (!alreadyInitialized && controller is { } goal)
        {
            alreadyInitialized = true;
            progGoals = GoalViewUtility.GetInferredGoals(goal) ?? [];
            // A step met or lost (cash earned, a facility levelled) changes the count and the ready state.
            foreach (var info in progGoals) info.numberCondition.onSatisfactionChanged += OnRequirementChanged;
        }
        return progGoals ?? [];
    }

    private void OnRequirementChanged(ICondition condition) => RefreshProgress();

    private void DisposeInferred()
    {
        if (progGoals is not null)
        {
            foreach (var info in progGoals)
            {
                info.numberCondition.onSatisfactionChanged -= OnRequirementChanged;
                info.Dispose();
            }
        }
        progGoals = null;
    }

    /// <summary>
    /// The facility, cosmetic, staff member and aircraft that a sub-goal's left-hand arguments name
    /// ("facility=…", "cosmetic=…", "staff=…", "aircraft=…"); each none when not named or not known.
    /// </summary>
    public static (FacilityModel? facility, CosmeticMapModel? cosmetic, WorkerModel? worker, AircraftModel? aircraft) InferValuesFromGoalNumber(string? target, AirportModel? airport = null)
    {
        if (string.IsNullOrEmpty(target)) return (null, null, null, null);
        var arguments = NumberArguments.Parse(target);
        HashedString? Named(string key) => target.Contains(key + "=", StringComparison.Ordinal) ? arguments.GetText(key) : null;
        airport ??= GameState.current.currentAirport?.model;
        var facilityID = Named("facility");
        var cosmeticID = Named("cosmetic");
        var staffID = Named("staff");
        var aircraftID = Named("aircraft");
        return (
            facilityID is null ? null : airport?.facilities?.FirstOrDefault(f => f is not null && f.id == facilityID),
            cosmeticID is null ? null : airport?.cosmetics?.FirstOrDefault(c => c is not null && c.id == cosmeticID),
            staffID is not null && GameplayDataSystem.instance?.workerModels is { } workers && workers.TryGetValue(staffID, out var w) ? w : null,
            aircraftID is null ? null : airport?.aircraftModels?.FirstOrDefault(a => a.id == aircraftID));
    }

    /// <summary>
    /// The goal's short description with its tokens filled from <paramref name="airport"/> (the current
    /// airport's model when none), or its id when it has no description.
    /// </summary>
    public static string Describe(GoalController goal, TextReplacer replacements, ShortNumberReplacer numbers, AirportModel? airport = null)
    {
        ConstructTextReplacementsForGoal(goal, replacements, numbers, airport);
        return goal.model?.shortDescriptionKey is { } key ? OwnedFacilityView.Localize(key, numbers, replacements) : goal.goalID?.originalString ?? "";
    }

    /// <summary>
    /// The text tokens of a goal's description: the names and level words of the facility, cosmetic and
    /// staff member its first sub-goal names, and "rhsValue", its target. Absent subjects fill nothing.
    /// </summary>
    public static void ConstructTextReplacementsForGoal(GoalController controller, TextReplacer replacements, ShortNumberReplacer numbers, AirportModel? airport = null)
    {
        var first = controller.subGoals?.FirstOrDefault();
        var (facility, cosmetic, worker, _) = InferValuesFromGoalNumber(first?.model?.lhsArguments ?? controller.model?.subGoals.FirstOrDefault()?.lhsArguments, airport);
        numbers["rhsValue"] = first?.rhsValue ?? 0;
        static string L(string? key) => LocalizationSystem.localizer.Localize(string.IsNullOrEmpty(key) ? "empty" : key);
        if (facility is not null)
        {
            replacements["facilityName"] = L(facility.ranks.FirstOrDefault()?.nameLocalizationKey);
            replacements["facilityLevelPhrase"] = L(facility.levelPhraseLocalizationKey);
            replacements["facilityLevelNoun"] = L(facility.levelNounLocalizationKey);
        }
        if (cosmetic is not null)
        {
            var row = cosmetic.ranks?.FirstOrDefault();
            replacements["cosmeticName"] = L(row?.nameLocalizationKey);
            replacements["cosmeticLevelPhrase"] = L(row?.rankTextKey);
        }
        if (worker is not null) replacements["staffName"] = L(worker.nameLocalizationKey);
    }

    public void RefreshProgress()
    {
        if (IsAnimatingOut || controller is not { } goal) return;
        if (!IsAlive)
            Engine.Diagnostics.Log.Error($"[GoalView] I am dead, and yet I live. What have I done to deserve this punishment?\n{goal.goalID}, {lhsType}");
        var (lhs, rhs) = ProgressNumbers(goal, out var estimate);
        // A complete goal stays complete, and saved so, while the live steps it was met by may lapse (the cash it
        // asked for spent, a restart that rebuilds them): until it is claimed it reads as met, over a full bar.
        if (goal.isComplete) lhs = Math.Max(lhs, rhs);
        numbers["lhsValue"] = lhs;
        numbers["rhsValue"] = rhs;
        var allMet = hasMultipleReqs && lhs == rhs;
        var oneRequirementUpgrade = isUpgradeGoal && worker is null && !hasMultipleReqs;
        var ready = (oneRequirementUpgrade && !goal.isComplete && GoalUtility.cashInWallet >= Math.Max(0, estimate)) || allMet;

        SetDefaultContainerUI();
        if (ready)
        {
            if (isInUnlockList && !hasFacilityLevelType) SetUnlockContainerUI();
            else SetUpgradeContainerUI();
            OwnedFacilityView.SetText(progressLabel, OwnedFacilityView.Localize("goal_ready"));
        }
        else if (hasMultipleReqs) OwnedFacilityView.SetText(progressLabel, OwnedFacilityView.Localize("goal_inspect"));
        else if (goal.isComplete) OwnedFacilityView.SetText(progressLabel, OwnedFacilityView.Localize("goal_progress_complete"));
        // "goal_progress" shows both figures shortened with at most two decimals, floored below a thousand.
        else OwnedFacilityView.SetText(progressLabel, progressText.Write(ProgressKey, lhs, rhs, numbers));
        if (progressLabel is not null) progressLabel.Color = ready ? Color.White : MainScreenPalette.CardText;
        // A target of 0 counts as reached: the bar shows full, never NaN.
        if (progressBar is not null) progressBar.Value = ProgressRatio.Of(lhs, rhs);
        if (ready != isFillAnimatorEnabled)
        {
            isFillAnimatorEnabled = ready;
            if (progressFillImage is not null) progressFillImage.Color = ScreenLayout.Hex(COLOR_PROGRESS_FILL);
        }
        isReady = ready;
        inProgressObj?.SetActive(!goal.isComplete);
        completedObj?.SetActive(goal.isComplete && hasReward);
        completedWithBarObj?.SetActive(goal.isComplete && !hasReward);
        if (goal.isComplete && !startedCompleted)
        {
            startedCompleted = true;
            var notifier = UISystem.instance?.Spawn(UIConstants.overlay_goal_complete_notifier, new SmartDictionary
            {
                [GoalCompletedNotification.ARG_COMPLETED_GOAL_MODEL] = goal.model,
                [GoalCompletedNotification.ARG_REPLACEMENT] = replacements,
                [GoalCompletedNotification.ARG_SHORT_NUMBER_REPLACEMENT] = numbers,
            });
            // Drawn beneath the other overlays of its layer.
            if (notifier?.entity is { } spawned) spawned.SceneObject.SetSiblingIndex(0);
            else if (notifier is not null) notifier.onSpawned += c => c.entity?.SceneObject.SetSiblingIndex(0);
        }
    }

    /// <summary>"lhsValue" and "rhsValue" of the bar: sub-goals, requirements, cash against the estimate, or the one condition's numbers.</summary>
    private (double lhs, double rhs) ProgressNumbers(GoalController goal, out double estimate)
    {
        estimate = 0;
        var subGoals = goal.subGoals ?? [];
        if (hasMultipleReqs && subGoals.Count > 1)
        {
            // Refreshed as the wallet moves: counted in one walk, without copies.
            int visible = 0, complete = 0;
            foreach (var sub in subGoals)
            {
                if (sub is not { model.isHidden: false }) continue;
                visible++;
                if (sub.isComplete) complete++;
            }
            return (complete, visible);
        }
        if (hasMultipleReqs)
        {
            // Only the steps other than the goal's own condition count, on both sides of the fraction.
            var own = subGoals.Count > 0 ? subGoals[0]?.numberCondition?.lhs?.GetType() : null;
            int steps = 0, met = 0;
            foreach (var step in EnsureProgGoals())
            {
                if (step.numberCondition.lhs?.GetType() == own) continue;
                steps++;
                if (step.numberCondition.isSatisfied) met++;
            }
            return (met, steps);
        }
        if (isUpgradeGoal && worker is null)
        {
            estimate = GoalUtility.EstimateCashToCompleteGoal(goal) ?? 0;
            return (GoalUtility.cashInWallet, Math.Max(0, estimate));
        }
        var first = subGoals.FirstOrDefault();
        return (Math.Max(0, first?.lhsValue ?? 0), Math.Max(0, first?.rhsValue ?? 0));
    }

    // The themes are set at every refresh: their colours and properties are made once.
    private static readonly float[] defaultProperties = [0f, 1f, 1f], glowingProperties = [0f, 1f, 4.5f];
    private static readonly Color unlockColour = ScreenLayout.Hex("#FFB90D"), upgradeColour = ScreenLayout.Hex("#0CBE00");

    public void SetDefaultContainerUI() => SetContainerTheme(Color.White, defaultProperties);

    public void SetUnlockContainerUI() => SetContainerTheme(unlockColour, glowingProperties);

    public void SetUpgradeContainerUI() => SetContainerTheme(upgradeColour, glowingProperties);

    /// <summary>A single colour and the container's material properties; the third drives its glow.</summary>
    private void SetContainerTheme(Color colour, float[] properties)
    {
        containerColour = colour;
        containerMaterialProperties = properties;
        if (progressContainer is not null) progressContainer.Color = colour;
        if (progressContainerGlow is not null) progressContainerGlow.Color = colour.WithAlpha(Math.Clamp((properties[2] - 1f) / 3.5f, 0f, 1f) * 0.55f);
    }

    /// <summary>The end of an animation that resets the luggage: the default theme and "Inspect".</summary>
    public void SetToDefault()
    {
        SetDefaultContainerUI();
        OwnedFacilityView.SetText(progressLabel, OwnedFacilityView.Localize("goal_inspect"));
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
            Play(hasReward ? STATE_GOAL_HIDE : STATE_TOOLBOX_GOAL_HIDE);
        }
        else
        {
            IsAnimatingOut = true;
            onCurrencyAnimationClaimed = () => Play(STATE_GOAL_HIDDEN);
            Messenger.Dispatch(MESSAGE_GOALS_TRIGGER, new SmartDictionary
            {
                ["goal"] = goal,
                ["startTransform"] = (currencyAnimationOrigin ?? SceneObject).Transform,
                ["actionOnAwardClaimed"] = onCurrencyAnimationClaimed,
            });
            Play(STATE_CURRENCY_REWARD_CLICKED);
        }
        if (buttonComponent is not null) buttonComponent.Interactable = false;
    }

    /// <summary>The end of the luggage's hide: the view goes and the conveyor closes up.</summary>
    public void OnGoalHidden()
    {
        IsGoalReadyToBePresented = false;
        IsAnimatingOut = false;
        EngineObject.Destroy(SceneObject);
        Messenger.Dispatch(MESSAGE_GOAL_VIEW_ANIMATED_OUT);
    }

    /// <summary>The end of the toolbox's hide: the view goes and the airport starts what follows the goal.</summary>
    public void OnNoRewardGoalHidden()
    {
        IsAnimatingOut = false;
        EngineObject.Destroy(SceneObject);
        GameState.current.currentAirport?.RefreshGoals();
        Messenger.Dispatch(MESSAGE_GOAL_VIEW_ANIMATED_OUT);
    }

    /// <summary>A toolbox's claim clip has begun: refreshes stop.</summary>
    public void NoRewardGoalClaim() => IsAnimatingOut = true;

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        UnsubscribeWallet();
        onDestroy?.Invoke(this);
        onDestroy = null;
        if (controller is not null) controller.onValueChanged -= RefreshProgress;
        DisposeInferred();
        base.OnDestroy();
    }
}
