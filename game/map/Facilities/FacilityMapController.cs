/*
 * Ties a producer in the airport to its pieces of art on the terminal map. A state machine decides
 * which look is current, and its states call back into the Update, Set and Show methods here,
 * while OnUpdate advances it. CurrentLevel and PreviousLevel are rank row indexes:
 * UpdateCosmeticLevel moves them after a purchase, and UpdateViewByCurrentLevel turns the row into
 * templates. Replaced art waits in a list until PlaceAndShow or ReleasePreviousPrefab runs. The
 * producer may not exist at first, so Unlocked() looks for it again and must come before its
 * members are used. Messages, wallet changes and produced output arrive through subscriptions that
 * Dispose ends.
 */
using Engine.Diagnostics;
using Engine.UI;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia;

/// <summary>
/// Puts one facility of the current airport on the map: which rank's art its views show and where, the look
/// of each of its states, what a tap does, and the purchases the map's slide popup asks for.
/// View 0 is the main view; the others are extra pieces of the same building.
/// </summary>
public class FacilityMapController : MapItemController<FacilityMapController>, IMessageObserver
{
    public const string MESSAGE_FACILITY_CLICK_DETAIL = "mapShowFacilityDetail";
    public const string PARAM_FACILITY_CONTROLLER = "paramFacilityController";
    public const string PARAM_FACILITY_MAP_CONTROLLER = "PARAM_FACILITY_MAP_CONTROLLER";
    public const string PARAM_TAG_FACILITY = "map_facility_notification_icon";
    public const string PARAM_ARG_FACILITY = "facility";
    public const string MESSAGE_TOOGLE_MAP_SHOW_PRESSED = "toogle_map_show_pressed";
    public const string PARAM_TOOGLE_MAP_SHOW_FACILITY = "toogle_map_show_facility";
    public const string MESSAGE_FACILITY_CONSUMED = "facilityConsumed";
    public const string MESSAGE_UNLOCK_CONTENT_ONBUY = "MESSAGE_UNLOCK_CONTENT_ONBUY";
    public const string PARAM_UNLOCK_CONTENT = "PARAM_UNLOCK_CONTENT";

    public readonly FacilityModel facilityModel;
    /// <summary>
    /// Null until the airport has a producer for this model. Members that dereference it with "!"
    /// call Unlocked() or MaxLevel first, and new code must do the same.
    /// </summary>
    public FacilityController? facilityController;
    /// <summary>
    /// The index carries meaning: view i takes template i of the rank row and the position stored
    /// under PositionKey(i), so reordering the list moves art to the wrong place.
    /// </summary>
    public readonly IReadOnlyList<CosmeticMapView> views;
    /// <summary>
    /// Art that was swapped out but is still held, paired with the view that must release it.
    /// UpdateViewByCurrentLevel fills the list and ReleasePreviousPrefab empties it.
    /// </summary>
    private readonly List<(CosmeticMapView view, string id)> replacedTemplates = [];
    public const string MAP_CASH_FLY_ANIM_MIN = "mapCashFlyAnimMin";

    /// <summary>Engine seconds when the cash animation last played.</summary>
    public float timeElapsedFromAnimation;
    /// <summary>
    /// Raised by OnFacilityConsumed and not lowered again in this class, so a consumed facility
    /// keeps answering true from ShouldHide.
    /// </summary>
    private bool shouldHide;
    private bool listeningToWallet;

    public FacilityMapController(FacilityModel model, IReadOnlyList<CosmeticMapView> views, TerminalMap map)
    {
        terminalMap = map;
        facilityModel = model;
        this.views = views;
        view = views.Count > 0 ? views[0] : null;
        // Comes before the levels are worked out, because the saved rank is read from the producer
        // found here.
        SetFacilityController();
        SetPosition();
        SetArrowTag();
        stateMachine = new StateMachine<FacilityMapController>(this);
        stateMachine.SetCurrentState(CreateOrGetStateInstance(MapItemState.Disabled)!);
        stateMachine.SetGlobalState(CreateOrGetStateInstance(MapItemState.Global));

        CurrentLevel = PreviousLevel = ClampedRow(model.initialLevel);
        if (facilityController is not null)
        {
            CurrentLevel = ClampedRow(facilityController.rank);
            // Leaves the previous level below the current one when the facility has risen, which
            // is what lets the initial load below go through. With an initial level of 0, a rank
            // of 3 gives current 3 and previous 2, so row 3 loads; a rank of 0 gives 0 and 0, and
            // that load is skipped.
            PreviousLevel = CurrentLevel > model.initialLevel ? CurrentLevel - 1 : model.initialLevel;
        }
        UpdateViewByCurrentLevel(true);

        Messenger.RegisterObserver(Vantor.UISystem.MESSAGE_ENTITY_DESPAWNED, this, OnClosedPopUp);
        Messenger.RegisterObserver(MESSAGE_FACILITY_CONSUMED, this, OnFacilityConsumed);
        Messenger.RegisterObserver(MESSAGE_TOOGLE_MAP_SHOW_PRESSED, this, OnToggleShowUpgradeHandler);
        GameState.current.wallet.onCurrencyUpdated += OnWalletUpdated;
        listeningToWallet = true;
    }

    /// <summary>The model's rows, or none for an index past them.</summary>
    private FacilityRankModel? Row(int rank) => rank >= 0 && rank < facilityModel.ranks.Count ? facilityModel.ranks[rank] : null;

    private AirportController? Airport => terminalMap?.airController;

    public override string GetItemID() => facilityModel.id?.originalString ?? string.Empty;

    public override IEnumerable<CosmeticMapView> GetMapViews() => views;

    /// <summary>
    /// An open facility is named after its producer's present rank, a closed one after the first
    /// row, and a missing key becomes an empty string.
    /// </summary>
    public override string GetLocalizationNameKey() =>
        (Unlocked() ? facilityController!.rankModel?.nameLocalizationKey : Row(0)?.nameLocalizationKey) ?? string.Empty;

    public string GetLevelNounLocalization() => facilityModel.levelNounLocalizationKey;

    public string? RankIconName(int rank) => MapVariantIDs.Choose(Row(rank)?.facilityIcon);

    public int GetRankMaxLevel(int rank) => Row(rank)?.maximumLevel ?? 0;

    /// <summary>
    /// The level argument is not read: the price is that of the next step, either the producer's
    /// rank upgrade or, while closed, the opening price.
    /// </summary>
    public override double GetLevelCost(int level) => Unlocked() ? facilityController!.upgradeRankCost : facilityModel.costToBuy;

    /// <summary>
    /// Asks with the same multiplier that BuyUpgrade passes to BuyLevels, so the two must change
    /// together. A closed facility has no levels to buy and gives 0.
    /// </summary>
    public double GetCostToBuyRankLevels() => Unlocked() ? facilityController!.GetCashCostToBuyLevels(FacilityController.SPECIAL_MULTIPLIER_MAX) : 0;

    public double GetCustomersToBuyRankLevels() => Unlocked() ? facilityController!.GetCustomerCostToBuyLevels(FacilityController.SPECIAL_MULTIPLIER_MAX) : 0;

    /// <summary>
    /// A rank past the rows falls back to the first row, and a model without rows gives 0, which
    /// GetOutputPerHour guards against before dividing.
    /// </summary>
    public double GetCycleDurationByRank(int rank) => (Row(rank) ?? Row(0))?.cycleDuration ?? 0;

    public double GetOutputByRank(int rank) => (Row(rank) ?? Row(0))?.apparentOutputMultiplier ?? 0;

    public double GetOutputPerHour(int rank)
    {
        if (!Unlocked()) return 0;
        var producer = facilityController!;
        // The present rank uses the producer's own running rate. Another rank is estimated from
        // its output per cycle and its cycle length, both passed through the producer's modifiers:
        // an output of 50 over a 20 second cycle gives 50 / 20 * 3600 = 9000 per hour. A cycle of
        // zero or less gives 0 instead of a division by zero.
        if (rank == producer.rawRank) return producer.outputPerSecond * 3600;
        var output = producer.outputModifier.ApplyTo(producer.GetSpecificLevelOutputPerCycle(rank));
        var cycle = producer.cycleDurationModifier.ApplyTo(GetCycleDurationByRank(rank));
        return cycle > 0 ? output / cycle * 3600 : 0;
    }

    /// <summary>Looks the producer up while it is still missing, so it is found on the first check after opening.</summary>
    public override bool Unlocked()
    {
        SetFacilityController();
        return facilityController is not null;
    }

    public override bool IsEnabled() => Airport is { } airport && !airport.IsFacilityHidden(facilityModel);

    /// <summary>
    /// A closed facility counts as upgradeable because opening it is itself a purchase;
    /// OnClickHandler relies on this to send such a tap to the selection path.
    /// </summary>
    public override bool isUpgradeable() => !Unlocked() || facilityController!.areUpgradeRankConditionsMet;

    public bool AreAllNextRankConditionsMet() => !Unlocked() || facilityController!.areNextRankConditionsMet;

    public bool isMaxOut => Unlocked() && facilityController!.isMaxRank;

    public bool IsMaxRank() => isMaxOut;

    public int MaxLevel => Unlocked() ? facilityController!.model?.ranks.Count ?? 0 : 0;

    public override bool ShouldHide() => shouldHide;

    /// <summary>
    /// Reports the main view alone, so an extra piece may still be loading when this turns false.
    /// </summary>
    public override bool IsLoading() => view?.IsLoadingAsset() ?? false;

    public override bool GetPrefabIdForLevel(int level, out string? prefabID) =>
        throw new NotImplementedException("A facility's views take their templates from its rank row.");

    /// <summary>
    /// States are made on first request and then reused, so a field inside a state keeps its value
    /// between entries unless the state resets it. A state without a case here is logged and
    /// returned as null, and ChangeState hands that null on to the state machine.
    /// </summary>
    public override State<FacilityMapController>? CreateOrGetStateInstance(MapItemState state)
    {
        if (statesInstances.TryGetValue(state, out var existing)) return existing;
        State<FacilityMapController>? made = state switch
        {
            MapItemState.Disabled => new FacilityDisabled(),
            MapItemState.Loading => new FacilityLoading(),
            MapItemState.Locked => new FacilityLocked(),
            MapItemState.Unlocked => new FacilityUnlocked(),
            MapItemState.Upgradeable => new FacilityUpgradeable(),
            MapItemState.Selected => new FacilitySelected(),
            MapItemState.Building => new FacilityBuilding(),
            MapItemState.MaxOut => new FacilityMaxOut(),
            MapItemState.Global => new FacilityGlobalState(),
            MapItemState.OnBackGround => new FacilityOnBackState(),
            _ => null,
        };
        if (made is null)
        {
            Log.Error("---------- state: " + state + "  doesn't exist");
            return null;
        }

        statesInstances[state] = made;
        return made;
    }

    public void ChangeState(MapItemState state) => stateMachine.ChangeState(CreateOrGetStateInstance(state));

    // ---- purchases ----

    public override void BuyUpgrade(double cost, Action<bool> callback)
    {
        // The cost argument is not read, since the producer or the airport does the charging. Each
        // path calls the callback once. For an open facility, the levels are bought before the
        // rank, and the purchase stops early only if no levels could be bought and the next rank's
        // conditions are unmet. The callback reports the rank upgrade, so levels may have been
        // bought even when it receives false.
        if (Unlocked())
        {
            var producer = facilityController!;
            // At the rank's top level no level is left to buy (asking would log a refusal): the purchase is the rank itself.
            if (!producer.isMaxLevel && !producer.BuyLevels(FacilityController.SPECIAL_MULTIPLIER_MAX) && !producer.areNextRankConditionsMet)
            {
                callback(false);
                return;
            }

            callback(producer.UpgradeRank());
            return;
        }

        // The producer returned by the airport is used only as a sign of success; the next
        // Unlocked() call looks it up and subscribes to it.
        callback(Airport?.OpenFacility(facilityModel.id) is not null);
    }

    public override void UpdateCosmeticLevel()
    {
        // Runs before the level check so that a facility just opened at row 0 releases that row's
        // content although its rank has not risen. On a rise from 1 to 2, row 1 is handled here
        // and row 2 further down.
        UnlockContentsOf(CurrentLevel);
        isUpgrading = true;
        SetUpgradingView(true);
        // Also protects the dereference below: without a producer MaxLevel is 0, and CurrentLevel
        // is held at 0 or more by ClampedRow, so the method returns here.
        if (CurrentLevel >= MaxLevel) return;
        if (facilityController!.rank > CurrentLevel)
        {
            PreviousLevel = CurrentLevel;
            CurrentLevel = ClampedRow(facilityController.rank);
            UnlockContentsOf(CurrentLevel);
        }

        UpdateViewByCurrentLevel(true);
    }

    /// <summary>
    /// A missing row or an empty list does nothing. The message goes out for every id even when no
    /// locked content system exists, so listeners cannot take it as proof that the system handled
    /// the id.
    /// </summary>
    private void UnlockContentsOf(int rank)
    {
        if (Row(rank)?.unlockOnPurchase is not { Count: > 0 } contents) return;
        foreach (var id in contents)
        {
            if (LockedContentSystem.exists) LockedContentSystem.instance!.UnlockContent(id);
            Messenger.DispatchWithNamedParameters(MESSAGE_UNLOCK_CONTENT_ONBUY, PARAM_UNLOCK_CONTENT, id);
        }
    }

    /// <summary>A rank row index the model has: a bad initial level or rank is logged and held to the last row.</summary>
    private int ClampedRow(int rank)
    {
        // With 5 rows, a rank of 7 becomes 4 and a rank of -1 becomes 0. A model without rows
        // gives 0 as well, for which Row still returns null, so callers keep their null checks.
        var row = Math.Clamp(rank, 0, Math.Max(facilityModel.ranks.Count - 1, 0));
        if (row != rank) Log.Error($"[FacilityMapController] {GetItemID()} has no rank row {rank}; using row {row}");
        return row;
    }

    // ---- views ----

    /// <summary>Loads rank row <see cref="MapItemController{T}.CurrentLevel"/>'s templates into the views; a view without a reference in that row keeps its art.</summary>
    public override void UpdateViewByCurrentLevel(bool initialized)
    {
        // With the flag set, a level that has not risen above the previous one loads nothing;
        // passing false loads the row regardless, as a drop in level would need.
        if (initialized && CurrentLevel <= PreviousLevel) return;
        if (Row(CurrentLevel)?.templateReference is not { Count: > 0 } references)
        {
            if (Row(CurrentLevel) is null) Log.Error($"[FacilityMapController] {GetItemID()} has no rank row {CurrentLevel}; its views keep their art");
            return;
        }

        if (references.Count < views.Count)
            Log.Error($"[FacilityMapController] {GetItemID()} rank row {CurrentLevel} lists {references.Count} templates for {views.Count} views; the others keep their art");
        for (var i = 0; i < views.Count && i < references.Count; i++)
        {
            var id = MapVariantIDs.Choose(references[i].originalString);
            var view = views[i];
            // Art already on show is left alone. Without this check its id would join the replaced
            // list, and the next release would drop the template still in use.
            if (string.IsNullOrEmpty(id) || id == view.currentPrefabShowing) continue;
            // The old template is only noted here and released later by ReleasePreviousPrefab, so
            // it is not dropped at the moment the new one is requested. A view showing nothing yet
            // has nothing to note.
            if (view.currentPrefabShowing is { } old) replacedTemplates.Add((view, old));
            view.UpdateCosmeticView(id);
            view.currentPrefabShowing = id;
            // The controller's own current and previous ids follow the main view alone; extra
            // pieces keep theirs in the view.
            if (i == 0)
            {
                previousPrefabShowing = currentPrefabShowing;
                currentPrefabShowing = id;
            }
        }
    }

    /// <summary>Releases the replaced art, then places, orders and shows the views; the states that re-place the views call it.</summary>
    public void PlaceAndShow()
    {
        ReleasePreviousPrefab();
        SetPosition();
        SetDepth();
        SetCurrentViewActive(true);
    }

    public override void ReleasePreviousPrefab()
    {
        foreach (var (view, id) in replacedTemplates) view.ReleasePrefab(id);
        // Clearing the list keeps a second call from releasing the same template twice.
        replacedTemplates.Clear();
    }

    /// <summary>
    /// For an item id "gate", views 0, 1 and 2 look up "gate", "gate_1" and "gate_2".
    /// </summary>
    private string PositionKey(int index) => index == 0 ? GetItemID() : GetItemID() + "_" + index;

    /// <summary>
    /// Depends on the current row, so position and depth may change with the rank and have to be
    /// applied again after it rises.
    /// </summary>
    private string? ContentLock => Row(CurrentLevel)?.requiredContentLock?.originalString;

    public override void SetPosition()
    {
        for (var i = 0; i < views.Count; i++)
        {
            var key = PositionKey(i);
            if (terminalMap?.GetPositionForItem(key, ContentLock) is not { } position)
            {
                // A piece without a stored position stays where it is, and the loop goes on to
                // place the others.
                Log.Warning("------------ position for item : " + key + "   not found");
                continue;
            }

            if (views[i].Transform is RectTransform rect) MapPicture.Place(rect, position);
        }
    }

    public override void SetDepth()
    {
        for (var i = 0; i < views.Count; i++)
        {
            var key = PositionKey(i);
            // Moving to the end first gives a view without a stored sibling index a defined place
            // on top; a stored index of 0 or more then overrides it. Several views without one end
            // up in list order.
            views[i].SceneObject.SetAsLastSibling();
            views[i].SortingIndex = terminalMap?.GetPositionForItem(key, ContentLock)?.SortIndex ?? 0;
            var index = terminalMap?.GetSiblingIndexForItem(key, ContentLock) ?? -1;
            if (index >= 0) views[i].SceneObject.SetSiblingIndex(index);
        }
    }

    public override void SetCurrentViewActive(bool active)
    {
        foreach (var v in views) v.SetCurrentViewActive(active);
    }

    public void AddOnClickListeners()
    {
        foreach (var v in views)
        {
            // Removing first keeps one subscription per view however often a state calls this;
            // removing a handler that is not attached does nothing.
            v.OnClicked -= OnClickHandler;
            v.OnClicked += OnClickHandler;
        }
    }

    public void RemoveOnClickListeners()
    {
        foreach (var v in views) v.OnClicked -= OnClickHandler;
    }

    public override void SetButtonEnable(bool enable)
    {
        // Every view has the click listener, but only the main one may have its button on, so all
        // are switched off before the main one gets the requested value.
        foreach (var v in views) v.SetButtonEnabled(false);
        view?.SetButtonEnabled(enable);
    }

    public override void StartPulseFadeAnimation() => view?.StartPulseFadeAnimation();

    public override void StopPulseFadeAnimation()
    {
        foreach (var v in views) v.StopPulseFadeAnimation();
    }

    private Engine.Scenes.Transform? IconParent(CosmeticMapView v) => shouldShowIcon ? terminalMap?.IconLayer : v.Transform;

    public override void UpdateToLockedView()
    {
        SetButtonEnable(shouldShowIcon);
        // All pieces are made invisible first and then the main view alone is brought back, so a
        // closed facility shows one pulsing building with its price and lock and none of its extra
        // pieces.
        foreach (var v in views)
        {
            v.ShowIconButton(false, v.Transform);
            v.SetAlpha(0f);
            v.SetCanvasGroupAlpha(0f);
        }

        if (view is not null)
        {
            view.SetAlpha(1f);
            view.SetCanvasGroupAlpha(1f);
            view.ShowIconButton(shouldShowIcon, IconParent(view));
            view.SetCostLabel(GetCostText());
            view.ShowLock();
        }

        StartPulseFadeAnimation();
        UpdateIconColor();
    }

    public override void UpdateToUnlockView()
    {
        foreach (var v in views)
        {
            v.StopPulseFadeAnimation();
            v.ShowIconButton(false, view?.Transform);
            v.SetCanvasGroupAlpha(1f);
        }
    }

    public override void UpdateToUpdateView()
    {
        SetButtonEnable(shouldShowIcon);
        var cost = GetCostText();
        // Unlike the locked look, the offer is written to every view, and all icons share the
        // parent chosen for the main view.
        foreach (var v in views)
        {
            v.SetCostLabel(cost);
            v.ShowIconButton(shouldShowIcon, IconParent(view ?? v));
            v.ShowUpdate();
        }

        UpdateIconColor();
    }

    public void SetSelectedView(bool enabled)
    {
        // Leaving the selection gives back only the button; the icons stay hidden until an offer
        // look is drawn again.
        if (!enabled)
        {
            SetButtonEnable(true);
            return;
        }

        foreach (var v in views)
        {
            v.StopPulseFadeAnimation();
            v.ShowIconButton(false, view?.Transform);
        }

        SetButtonEnable(false);
    }

    public override void UpdateToSelectedView() => SetSelectedView(true);

    public override void SetUpgradingView(bool upgrading)
    {
        if (!upgrading) return;
        foreach (var v in views) v.ShowIconButton(false, terminalMap?.IconLayer);
    }

    public override void HideView()
    {
        foreach (var v in views) v.SceneObject.SetActive(false);
    }

    public override void SetViewAlpha(float alpha)
    {
        foreach (var v in views) v.SetAlpha(alpha);
    }

    public override void ShowBuildAnimation()
    {
        foreach (var v in views) v.StartBuildingAnimation(terminalMap?.TopLayer, this);
    }

    public override void StopBuildAnimation()
    {
        foreach (var v in views) v.StopBuildingAnimation();
    }

    public override void ShowGoodRayAnim()
    {
        foreach (var v in views) v.StartGoodRayAnimation();
    }

    public override void SetItemAlpha(float alpha)
    {
        foreach (var v in views) v.SetCanvasGroupAlpha(alpha);
    }

    /// <summary>The money colour when the cash covers the rank and its affordable remaining levels; the lock's colour for an opening price.</summary>
    public void UpdateIconColor()
    {
        // While the facility is closed the levels part is 0, so the cash is compared with the
        // opening price alone. Once open, a rank price of 500 with levels worth 120 needs 620. The
        // customer cost plays no part in the colour.
        var canbuy = GameState.current.GetCurrency(AirportCurrency.cash) >= GetLevelCost(CurrentLevel) + GetCostToBuyRankLevels();
        var locked = !Unlocked();
        // An index loop: a foreach over the read-only list boxes its enumerator, at every frame the wallet changed.
        for (var i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (v is FacilityMapView facilityView) facilityView.UpdateFacilityIconColor(canbuy, locked);
            else v.ArrowIcon?.UpdateFacilityBackgroundColor(canbuy, locked);
        }
    }

    public void SetArrowTag()
    {
        if (view?.ArrowIcon is null) return;
        // An icon that already carries a tag component is left as it is, so a repeated call does
        // not add a second one.
        if (view.ArrowIcon.SceneObject.GetComponent<GameObjectTag>() is null)
            GameObjectTag.AddTag(view.ArrowIcon.SceneObject, PARAM_TAG_FACILITY, arguments: new SmartDictionary { [PARAM_ARG_FACILITY] = GetItemID() });
    }

    // ---- handlers ----

    public override void OnClickHandler(object? sender, ViewClickedEventArgs e)
    {
        // An open facility with no rank on offer only announces its details and returns before the
        // base handler, so such a tap takes no part in the selection and popup path below.
        if (Unlocked() && !isUpgradeable())
        {
            Messenger.DispatchWithNamedParameters(MESSAGE_FACILITY_CLICK_DETAIL, PARAM_FACILITY_CONTROLLER, facilityController);
            return;
        }

        base.OnClickHandler(sender, e);
        Messenger.DispatchWithNamedParameters(MESSAGE_CLICKED_MAP_ITEM, PARAM_WORLD_TRANSFORM, e.transform, PARAM_FACILITY_MAP_CONTROLLER, this);
    }

    private void OnToggleShowUpgradeHandler(SmartDictionary parameters)
    {
        // The flag is stored before the state machine gets the message, because the redraw it
        // triggers reads shouldShowIcon. A message without the parameter counts as false and hides
        // the icons.
        shouldShowIcon = parameters.GetValue(PARAM_TOOGLE_MAP_SHOW_FACILITY, false);
        stateMachine.HandleMessage(MESSAGE_TOOGLED_MAP_BUTTON);
    }

    private void OnFacilityConsumed(SmartDictionary parameters)
    {
        // The message is sent for any facility, so the ids are compared. The views are not touched
        // here; the flag waits until ShouldHide is asked.
        if (parameters.GetValue<FacilityController?>(FacilityController.PARAM_FACILITY_CONTROLLER, null)?.id == facilityModel.id) shouldHide = true;
    }

    // A frame's production raises several wallet events; the icons are recoloured once, at the map's next update.
    private void OnWalletUpdated(Wallet<HashedString> wallet, HashedString currency, double amount) => walletChanged = true;

    private bool walletChanged;

    public override void OnUpdate()
    {
        if (walletChanged)
        {
            walletChanged = false;
            UpdateIconColor();
        }
        base.OnUpdate();
    }

    private void SetFacilityController()
    {
        // Once the producer is found this returns at once, which keeps the output subscription
        // single although Unlocked() comes through here on every call. A missing airport or
        // producer simply leaves the search to the next call.
        if (facilityController is not null || Airport is null) return;
        facilityController = Airport.GetFacilityController(facilityModel.id);
        if (facilityController is not null) facilityController.onOutputProduced += OnOutputProduced;
    }

    /// <summary>
    /// While the map shows, the facility's output flies up as coins: on every output of a cycle longer than
    /// "mapCashFlyAnimMin" seconds, and at most once per that many seconds for a faster one.
    /// </summary>
    public void OnOutputProduced(GeneratorProduceResult result, FacilityModel? model)
    {
        if (terminalMap is not { mapVisible: true }) return;
        var min = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetFloat(MAP_CASH_FLY_ANIM_MIN, 0f) : 0f;
        var now = (float)Engine.Time.TimeSinceStart;
        // With a minimum of 2 seconds, a 5 second cycle plays on every output. A half-second cycle
        // that last played at 10.0 stays quiet until an output at 12.0 or later. Without a
        // variable provider the minimum is 0, so every output plays.
        if (now >= timeElapsedFromAnimation + min || (facilityController?.cycleDuration ?? 0) > min)
        {
            for (var i = 0; i < views.Count; i++)
                if (views[i] is FacilityMapView view) view.PlayAnimationCashAnimation(true);
            timeElapsedFromAnimation = now;
        }
    }

    public override void Destroy()
    {
        base.Destroy();
        Dispose();
    }

    /// <summary>
    /// Removes the click handlers, the message registrations and both event subscriptions, so a
    /// wallet or producer that lives on does not keep calling into views of a map that is gone. The
    /// wallet flag makes a second call skip the wallet.
    /// </summary>
    public void Dispose()
    {
        RemoveOnClickListeners();
        Messenger.RemoveObserver(this);
        if (listeningToWallet) GameState.current.wallet.onCurrencyUpdated -= OnWalletUpdated;
        if (facilityController is not null) facilityController.onOutputProduced -= OnOutputProduced;
        listeningToWallet = false;
    }
}
