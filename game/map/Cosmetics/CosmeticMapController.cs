/*
 * Runs one cosmetic's life on the terminal map, from its start level through taps and payment to
 * the effects of a bought rank. CurrentLevel ties it together: it counts the ranks taken and is
 * also the index of the rank sold next. The map constructor builds the states, observers and
 * conditions, then LoadData raises the level from the airport's save. BuyUpgrade and Pay only move
 * money and report through the callback, while UpdateCosmeticLevel applies the rank. Pay leaves
 * sharedTransactionID for GiveRankAwardables, so spending and rewards share one id. Destroy must
 * run to save the level and unhook the wallet and messages.
 */
using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;

namespace Orvia;

/// <summary>
/// Puts one cosmetic of the current airport on the map and sells it rank by rank: which art its view shows
/// and where, the look of each of its states, what a tap does, how a rank is paid (diamonds are confirmed
/// first) and what a bought rank brings (contents, rewards, the saved level, the rank message).
/// </summary>
public class CosmeticMapController : MapItemController<CosmeticMapController>, IMessageObserver
{
    public const string PARAM_COSMETIC_CONTROLLER = "PARAM_COSMETIC_CONTROLLER";
    /// <summary>
    /// Sent when the rank just taken lay at or below the model's initial level; later ranks send
    /// MESSAGE_UPGRADE_COSMETIC instead.
    /// </summary>
    public const string MESSAGE_UNLOCK_COSMETIC = "MESSAGE_UNLOCK_COSMETIC";
    public const string MESSAGE_UPGRADE_COSMETIC = "MESSAGE_UPGRADE_COSMETIC";
    /// <summary>
    /// Both sent and observed by this class, so buying one cosmetic can advance another whose next
    /// rank waits for the same lock.
    /// </summary>
    public const string MESSAGE_UNLOCK_CONTENT_ONBUY = "MESSAGE_UNLOCK_CONTENT_ONBUY";
    public const string PARAM_UNLOCK_CONTENT = "PARAM_UNLOCK_CONTENT";
    public const string PARAM_COSMETIC_ID = "PARAM_COSMETIC_ID";
    public const string PARAM_COSMETIC_LEVEL = "PARAM_COSMETIC_LEVEL";
    public const string PARAM_COST = "cosmeticCostParam";
    public const string MESSAGE_COSMETIC_UNLOCK_COST_SPENT = "cosmeticUnlockCostSpent";
    public const string PARAM_CONTEXT = "cosmeticCostParamContext";
    public const string PARAM_TAG_COSMETIC = "map_cosmetic_notification_icon";
    public const string PARAM_ARG_COSMETIC = "cosmetic";
    public const string AWARD_REASON = "cosmetic reward";
    public const string KEY_CONFIRMATION_BODY = Orvia.Frontend.ShopItemView.KEY_CONFIRMATION_BODY;
    public const string PARAM_SHOP_ITEM_NAME = "shopItemName";
    public const string PARAM_REQUERIMENTS_COSMETIC_MODEL = "PARAM_REQUERIMENT_COSMETIC_MODEL";
    public const string PARAM_REQUERIMENTS_CURRENT_COSMETIC_LVL = "PARAM_REQUERIMENTS_CURRENT_COSMETIC_LVL";
    public const string PARAM_REQUERIMENTS_COSMETIC_POSITION = "PARAM_REQUERIMENTS_COSMETIC_POSITION";

    /// <summary>
    /// The one currency that sends BuyUpgrade through the confirmation popup.
    /// </summary>
    private static readonly HashedString Diamonds = "diamonds";
    /// <summary>
    /// Cash payments carry no award context and no shared transaction id.
    /// </summary>
    private static readonly HashedString Cash = "cash";

    /// <summary>
    /// The protected constructor leaves this null, so a subclass using it must set the model before
    /// any level or price is read.
    /// </summary>
    public CosmeticMapModel model { get; protected set; } = null!;

    /// <summary>The transaction of a purchase paid in anything but cash; its rewards are granted under it.</summary>
    public string? sharedTransactionID;

    /// <summary>
    /// True only while the wallet handler is attached, so Dispose detaches it once and does nothing
    /// for a controller built off the map.
    /// </summary>
    private bool listeningToWallet;

    /// <summary>A controller off the map that knows only its model and level, as the airport's counts read it.</summary>
    public CosmeticMapController(CosmeticMapModel model, int currentLevel)
    {
        // No view, map, state machine or observer is set up here. Level and price questions work,
        // but Pay reports failure because there is no map to buy through.
        this.model = model;
        CurrentLevel = currentLevel;
    }

    /// <summary>Builds the controller over its view on the terminal map and starts it in the disabled state.</summary>
    public CosmeticMapController(CosmeticMapView view, CosmeticMapModel model, TerminalMap map)
    {
        this.view = view;
        terminalMap = map;
        this.model = model;
        // Checks every rank it builds conditions for and may open content locks at once, so it
        // comes before LoadData asks whether the next rank is enabled.
        model.InitConditions();
        SetPosition();
        SetArrowTag();
        stateMachine = new StateMachine<CosmeticMapController>(this);
        // The null-forgiving mark relies on MakeState having a state for Disabled; an override
        // must keep one.
        stateMachine.SetCurrentState(CreateOrGetStateInstance(MapItemState.Disabled)!);
        stateMachine.SetGlobalState(CreateOrGetStateInstance(MapItemState.Global));
        // Set before LoadData, which accepts a saved level only when it is above this start.
        CurrentLevel = PreviousLevel = model.initialLevel;
        UpdateViewByCurrentLevel(true);

        // All three observers are registered under this object, the key Destroy hands to
        // RemoveObserver.
        Messenger.RegisterObserver(Vantor.UISystem.MESSAGE_ENTITY_DESPAWNED, this, OnClosedPopUp);
        Messenger.RegisterObserver(MESSAGE_UNLOCK_CONTENT_ONBUY, this, OnBuyContentUnlocked);
        Messenger.RegisterObserver(FacilityMapController.MESSAGE_TOOGLE_MAP_SHOW_PRESSED, this, OnToggleShowUpgradeHandler);
        GameState.current.wallet.onCurrencyUpdated += OnWalletUpdated;
        listeningToWallet = true;
        LoadData();
    }

    /// <summary>Prepares only the base, for the resettable variant to build on.</summary>
    protected CosmeticMapController()
    {
    }

    /// <summary>The rank row at that index, or none.</summary>
    protected CosmeticRankModel? Row(int level) => level >= 0 && level < model.ranks.Count ? model.ranks[level] : null;

    /// <summary>The rank bought next; none once maxed out.</summary>
    public CosmeticRankModel? CurrentRank => Row(CurrentLevel);

    /// <summary>
    /// With three rows, levels 0 to 2 still have a rank to take and level 3 is maxed out; a model
    /// without rows is maxed out at 0. Code that reads CurrentRank with a null-forgiving mark
    /// checks this first.
    /// </summary>
    public bool isMaxOut => CurrentLevel >= MaxLevel;

    public int MaxLevel => model.maxLevel;

    /// <summary>
    /// Handed to the reward flight as its sound; null means no override.
    /// </summary>
    public virtual string? CurrencyParticleSfxOverride => null;

    public override string GetItemID() => model.id?.originalString ?? string.Empty;

    public override IEnumerable<CosmeticMapView> GetMapViews() => view is null ? [] : [view];

    /// <summary>
    /// Falls back to the last row's name once maxed out, or when the current row has no name key.
    /// </summary>
    public override string GetLocalizationNameKey() => CurrentRank?.nameLocalizationKey ?? Row(MaxLevel - 1)?.nameLocalizationKey ?? string.Empty;

    public string GetRankTextKey() => CurrentRank?.rankTextKey ?? string.Empty;

    public List<Awardable> GetRankUpAwardable(int rank) => Row(rank)?.awardables ?? [];

    public HashedString? GetContentLock() => CurrentRank?.requiredContentLock;

    public HashedString? GetUnlockOnPurchaseContentLock() => CurrentRank?.unlockOnPurchase;

    public override double GetLevelCost(int level) => model.GetLevelCost(level);

    public SingleCurrencyCost? GetRankCost(int rank) => model.GetRankCost(rank);

    /// <summary>Whether the wallet covers the rank's price (false when it has none), without making the price.</summary>
    public bool TryAffordRank(int rank, IWallet<HashedString> wallet, out bool affordable) => model.TryAffordRank(rank, wallet, out affordable);

    /// <summary>
    /// Looks at row 0 whatever the level, so a cosmetic without rows is never enabled and its level
    /// is not saved.
    /// </summary>
    public override bool IsEnabled() => model.Enabled(0);

    /// <summary>
    /// With initial level 0 and a first rank that must be bought, level 0 is not owned and level 1
    /// is. A current rank that needs no purchase counts as owned even before it is taken.
    /// </summary>
    public override bool Unlocked() => isMaxOut || CurrentRank?.IsUnlockeable == false || CurrentLevel > model.initialLevel;

    public override bool isUpgradeable() => !isMaxOut && CurrentRank!.IsUnlockeable && model.Enabled(CurrentLevel);

    /// <summary>
    /// The free counterpart of isUpgradeable: both need an open lock, but IsUnlockeable lets only
    /// one of them be true for a rank.
    /// </summary>
    public bool ShouldUpgradeToNextRank() => !isMaxOut && !CurrentRank!.IsUnlockeable && model.Enabled(CurrentLevel);

    /// <summary>Upgradeable, and the current rank's fixed price is in that airport currency (bare name).</summary>
    public bool IsUpgradeableWithCurrency(string? currencyID)
    {
        if (!isUpgradeable()) return false;
        // The row's cost names the currency even when CostBySeconds sets the amount, so no
        // production has to be simulated. The name is cast to its bare airport form before it is
        // compared.
        var currency = CurrentRank!.cost?.currencyID?.originalString;
        return string.Equals(AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(currency), currencyID, StringComparison.Ordinal);
    }

    /// <summary>
    /// This lock works in reverse: opening it hides the cosmetic. Without a lock or a lock system
    /// the cosmetic stays visible.
    /// </summary>
    public override bool ShouldHide() =>
        !HashedString.IsNullOrEmpty(model.hideContentLock) && LockedContentSystem.exists && LockedContentSystem.instance!.IsContentUnlocked(model.hideContentLock);

    public override bool GetPrefabIdForLevel(int level, out string? prefabID)
    {
        // The art is that of the last rank taken, one row below the level: level 3 shows row 2.
        // Levels 0 and 1 both show row 0, so an unbought cosmetic already has art.
        prefabID = MapVariantIDs.Choose(model.GetPrefabId(level < 1 ? 0 : level - 1));
        return !string.IsNullOrEmpty(prefabID);
    }

    public Engine.UI.RectTransform? GetMainCosmeticImageRectransform() => view?.GetMainImageRectransform();

    /// <summary>The price of the next rank for the arrow icon; a rank without a price reads 0.</summary>
    public override string GetCostText() =>
        LocalizationSystem.localizer.Localize(LOCALIZATION_ITEM_KEY_COST, new ShortNumberReplacer { { "upgradeRankCost", GetRankCost(CurrentLevel)?.currencyAmount ?? 0 } });

    public override State<CosmeticMapController>? CreateOrGetStateInstance(MapItemState state)
    {
        // Each state is made once per controller and reused, so whatever a state object stores is
        // still there when it is entered again.
        if (statesInstances.TryGetValue(state, out var existing)) return existing;
        var made = MakeState(state);
        if (made is null)
        {
            Log.Error("---------- state: " + state + "  doesn't exist");
            return null;
        }

        statesInstances[state] = made;
        return made;
    }

    /// <summary>A new object for a state this kind of cosmetic has; none for one it lacks.</summary>
    protected virtual State<CosmeticMapController>? MakeState(MapItemState state) => state switch
    {
        MapItemState.Disabled => new CosmeticDisabled(),
        MapItemState.Loading => new CosmeticLoading(),
        MapItemState.Locked => new CosmeticLocked(),
        MapItemState.Unlocked => new CosmeticUnlocked(),
        MapItemState.Upgradeable => new CosmeticUpgradeable(),
        MapItemState.Selected => new CosmeticSelected(),
        MapItemState.Building => new CosmeticBuilding(),
        MapItemState.MaxOut => new CosmeticMaxOut(),
        MapItemState.Global => new CosmeticGlobalState(),
        MapItemState.OnBackGround => new CosmeticBackState(),
        _ => null,
    };

    /// <summary>Whether this kind of cosmetic has that state, asked without logging a missing one.</summary>
    public bool HasState(MapItemState state) => statesInstances.ContainsKey(state) || MakeState(state) is not null;

    /// <summary>
    /// A state this cosmetic lacks is logged and passed on as null; HasState can be asked
    /// beforehand.
    /// </summary>
    public void ChangeState(MapItemState state) => stateMachine.ChangeState(CreateOrGetStateInstance(state));

    // ---- saved level ----

    protected virtual void LoadData()
    {
        // No airport and no saved entry both read as 0.
        var saved = Airport?.cosmeticRank.TryGetValue(model.id!, out var level) == true ? level : 0;
        // A saved level at or below the initial one is ignored, so the level is never lowered
        // here.
        if (saved > CurrentLevel)
        {
            CurrentLevel = saved;
            PreviousLevel = saved - 1;
        }

        // Takes one free rank whose lock is open, without rewards or a rank message. From level 1
        // with row 1 free, the level becomes 2, PreviousLevel 1, and the result is saved.
        if (ShouldUpgradeToNextRank())
        {
            PreviousLevel = CurrentLevel;
            CurrentLevel++;
            SaveData();
        }
    }

    /// <summary>
    /// Subclasses can override this to store more; Destroy also calls SaveRank directly, so the
    /// plain rank is written either way.
    /// </summary>
    protected virtual void SaveData() => SaveRank();

    /// <summary>Writes the level into the airport's cosmetic ranks, only for a placed and enabled cosmetic of the current airport.</summary>
    private void SaveRank()
    {
        if (!Unlocked() || !IsEnabled() || !BelongsToCurrentAirport() || Airport is null) return;
        Airport.cosmeticRank[model.id!] = CurrentLevel;
    }

    /// <summary>
    /// The map's own airport comes first; a controller without a map falls back to the airport
    /// being played.
    /// </summary>
    protected AirportController? Airport => terminalMap?.airController ?? GameState.current.currentAirport;

    protected bool BelongsToCurrentAirport()
    {
        var current = GameState.current.currentAirportID?.originalString;
        // An id such as "fountain@north" belongs while "north" is being played. An id without an
        // at sign gives null and cannot match, since current is known not to be null.
        return current is not null && current == model.GetCosmeticAirportID();
    }

    // ---- purchases ----

    public override void BuyUpgrade(SingleCurrencyCost? cost, Action<bool> callback)
    {
        // A missing cost is not diamonds and goes straight to Pay.
        if (cost?.currencyID == Diamonds)
        {
            ShowSecondConfirmationPopup(cost, callback);
            return;
        }

        Pay(cost, callback);
    }

    private void Pay(SingleCurrencyCost? cost, Action<bool> callback)
    {
        AwardContext? context = null;
        if (cost is not null && cost.currencyID != Cash)
        {
            // Kept until GiveRankAwardables, so the rewards are booked under the same transaction
            // as the payment.
            sharedTransactionID = Guid.NewGuid().ToString();
            // The level has not been raised yet, so this source equals the one the rank's rewards
            // will carry.
            context = new AwardContext(AWARD_REASON, RewardSource(CurrentLevel), sharedTransactionID);
        }

        // Without a map nothing can be bought, and the caller still gets its answer.
        if (terminalMap is null) callback(false);
        else terminalMap.BuyItemWithSingleCurrency(cost, context, callback);
    }

    /// <summary>Asks once more before diamonds are spent; yes pays at the level standing then, no reports failure.</summary>
    public void ShowSecondConfirmationPopup(SingleCurrencyCost? cost, Action<bool> callback)
    {
        var body = Orvia.Frontend.PurchaseQuestionText.Body(LocalizationSystem.localizer.Localize(GetLocalizationNameKey()), cost);
        var arguments = new SmartDictionary { [OrviaShopController.PARAM_DESC] = body };
        // Diamonds are not spent unconfirmed: with no UI to ask, the purchase is reported as
        // failed.
        if (!UISystem.exists)
        {
            callback(false);
            return;
        }

        GameUI.SpawnQuestion(UIConstants.popup_simple_yes_no, arguments, yes =>
        {
            // Charges the price passed in when the popup opened; it is not worked out again after
            // the answer.
            if (yes) Pay(cost, callback);
            else callback(false);
        });
    }

    protected string RewardSource(int level) => $"{GetItemID()}.{level}";

    public override void UpdateCosmeticLevel()
    {
        // Must come before the level is raised, because it reads unlockOnPurchase from the current
        // rank; afterwards it would open the next rank's content.
        UnlockContentOnPurchase();
        isUpgrading = true;
        if (CurrentLevel >= MaxLevel) return;
        // Rewards belong to the row being taken, so they are granted while CurrentLevel still
        // points at it.
        GiveRankAwardables(CurrentLevel);
        PreviousLevel = CurrentLevel;
        CurrentLevel++;
        SaveData();
        SetUpgradingView(true);
        string message;
        // With initial level 0, the first purchase leaves PreviousLevel 0 and is an unlock. The
        // second leaves 1, so it counts as an upgrade and the view is refreshed for the new level.
        if (PreviousLevel > model.initialLevel)
        {
            UpdateViewByCurrentLevel(true);
            message = MESSAGE_UPGRADE_COSMETIC;
        }
        else
        {
            message = MESSAGE_UNLOCK_COSMETIC;
        }

        DispatchRankMessage(message);
    }

    /// <summary>
    /// Expects both levels to be updated already: the level sent is the new count, the cost that of
    /// the row just taken. A production price is worked out again at this moment.
    /// </summary>
    protected void DispatchRankMessage(string message) =>
        Messenger.DispatchWithNamedParameters(message, PARAM_COSMETIC_ID, GetItemID(), PARAM_COSMETIC_LEVEL, CurrentLevel, PARAM_COST, GetRankCost(PreviousLevel));

    protected void UnlockContentOnPurchase()
    {
        var content = GetUnlockOnPurchaseContentLock();
        if (HashedString.IsNullOrEmpty(content)) return;
        // The lock opens before the message goes out, so observers already find it open.
        if (LockedContentSystem.exists) LockedContentSystem.instance!.UnlockContent(content);
        Messenger.DispatchWithNamedParameters(MESSAGE_UNLOCK_CONTENT_ONBUY, PARAM_UNLOCK_CONTENT, content);
    }

    /// <summary>Grants a rank's rewards: a flight from the cosmetic when all are wallet kinds, else the reward popup and at once.</summary>
    public void GiveRankAwardables(int currentLevel)
    {
        var awardables = GetRankUpAwardable(currentLevel);
        // With no rewards or no awarder there is nothing to show or grant.
        if (awardables.Count == 0 || OrviaRewardSystem.Awarder is not { } awarder) return;
        var expanded = awarder.Expand(awardables).ToList();
        // A cash purchase or a rank taken through a lock may have no shared id, so a new one is
        // made.
        var transaction = sharedTransactionID ?? Guid.NewGuid().ToString();
        var source = RewardSource(currentLevel);
        // In this branch nothing is awarded here: the message carries the rewards with their
        // transaction, source and reason.
        if (!expanded.Any(DoesRewardRequireFullscreen))
        {
            Messenger.Dispatch(CurrencyRewardParticleAnimator.MESSAGE_MULTI_REWARDS_TRIGGER, new SmartDictionary
            {
                [CurrencyRewardParticleAnimator.PARAM_REWARDS] = expanded,
                [CurrencyRewardParticleAnimator.PARAM_START_TRANSFORM] = view?.Transform,
                [CurrencyRewardParticleAnimator.PARAM_DELAY_START_TIME] = 2.0f,
                [CurrencyRewardParticleAnimator.PARAM_AWARD_TRANSACTION_ID] = transaction,
                [CurrencyRewardParticleAnimator.PARAM_SFX] = CurrencyParticleSfxOverride,
                [CurrencyRewardParticleAnimator.PARAM_SOURCE] = source,
                [CurrencyRewardParticleAnimator.PARAM_REASON] = AWARD_REASON,
            });
        }
        else
        {
            GameUI.Spawn(UIConstants.popup_reward, new SmartDictionary { ["rewards"] = expanded });
            awarder.Award(expanded, AWARD_REASON, source, transaction);
        }

        // Cleared so that the next rank's rewards do not reuse this purchase's id.
        sharedTransactionID = null;
    }

    /// <summary>
    /// Any other kind, including a missing one, needs the popup, and a single such reward sends the
    /// whole set there.
    /// </summary>
    public static bool DoesRewardRequireFullscreen(Awardable awardable) =>
        awardable.kind?.originalString is not ("currency" or "inventoryItem" or "vaultCapacity");

    /// <summary>Another purchase opened this cosmetic's next lock: the rank is taken at once.</summary>
    private void OnBuyContentUnlocked(SmartDictionary arguments)
    {
        var content = arguments.GetValue<HashedString?>(PARAM_UNLOCK_CONTENT, null);
        // Only the lock of the very next rank counts; the maxed-out check comes first because
        // CurrentRank is null then.
        if (isMaxOut || content is null || content != CurrentRank!.requiredContentLock) return;
        if (CurrentLevel > 0)
        {
            UpdateCosmeticLevel();
            return;
        }

        isUpgrading = true;
        SetUpgradingView(true);
        // A first rank that must be bought stays at level 0 and waits for the player's purchase; a
        // free one is taken now.
        if (!model.ranks[0].IsUnlockeable) CurrentLevel = 1;
    }

    // ---- taps ----

    public override void OnClickHandler(object? sender, ViewClickedEventArgs e)
    {
        // A cosmetic not yet owned, or with a rank on sale, is selected. An owned one whose next
        // rank is still locked, or that is maxed out, goes to the details popup.
        if (!Unlocked() || isUpgradeable())
        {
            SelectAndAnnounce(sender, e);
            return;
        }

        OpenDetailsPopupIfOffered();
    }

    /// <summary>Selects the cosmetic and asks the map screen for its slide popup.</summary>
    protected void SelectAndAnnounce(object? sender, ViewClickedEventArgs e)
    {
        CallBaseOnClickHandler(sender, e);
        Messenger.DispatchWithNamedParameters(MESSAGE_CLICKED_MAP_ITEM, PARAM_WORLD_TRANSFORM, e.transform, PARAM_COSMETIC_CONTROLLER, this);
    }

    /// <summary>
    /// Reaches the base click behaviour directly, past this class's own choice between selecting
    /// and opening details.
    /// </summary>
    public void CallBaseOnClickHandler(object? sender, ViewClickedEventArgs e) => base.OnClickHandler(sender, e);

    /// <summary>What the next rank asks for, unless it is maxed out, free, without a price or hides its tooltip.</summary>
    protected void OpenDetailsPopupIfOffered()
    {
        // The negated comparison also catches a missing price: null is not greater than 0, whereas
        // testing for 0 or less would let it through.
        if (isMaxOut || !(GetRankCost(CurrentLevel)?.currencyAmount > 0) || CurrentRank!.ShouldHideTooltip) return;
        GameUI.Spawn(UIConstants.popup_cosmetic_detail, new SmartDictionary
        {
            [PARAM_REQUERIMENTS_COSMETIC_MODEL] = model,
            [PARAM_REQUERIMENTS_CURRENT_COSMETIC_LVL] = CurrentLevel,
            [PARAM_REQUERIMENTS_COSMETIC_POSITION] = view?.Transform.Position ?? System.Numerics.Vector3.Zero,
        });
    }

    protected void OnToggleShowUpgradeHandler(SmartDictionary parameters)
    {
        // The parameter is inverted: true hides the icons, and a message without it shows them.
        shouldShowIcon = !parameters.GetValue(FacilityMapController.PARAM_TOOGLE_MAP_SHOW_FACILITY, false);
        stateMachine.HandleMessage(MESSAGE_TOOGLED_MAP_BUTTON);
    }

    private void OnWalletUpdated(Wallet<HashedString> wallet, HashedString currency, double amount) => UpdateIconColor();

    // ---- views ----

    public override void SetPosition()
    {
        var id = GetItemID();
        // Uses the same one-row-below rule as GetPrefabIdForLevel, so the position looked up
        // matches the rank whose art is shown.
        var contentLock = Row(CurrentLevel < 1 ? 0 : CurrentLevel - 1)?.requiredContentLock?.originalString;
        // Without a known position the view stays where it is.
        if (terminalMap?.GetPositionForItem(id, contentLock) is not { } position)
        {
            Log.Warning("------------ position for item : " + id + "   not found");
            return;
        }

        if (view?.Transform is Engine.UI.RectTransform rect) MapPicture.Place(rect, position);
    }

    public void SetArrowTag()
    {
        // An arrow that already has a tag is left alone, so calling this again adds no second one.
        if (view?.ArrowIcon is null || view.ArrowIcon.SceneObject.GetComponent<GameObjectTag>() is not null) return;
        GameObjectTag.AddTag(view.ArrowIcon.SceneObject, PARAM_TAG_COSMETIC, arguments: new SmartDictionary { [PARAM_ARG_COSMETIC] = GetItemID() });
    }

    /// <summary>Releases the replaced art, then places, orders and shows the view.</summary>
    public void PlaceAndShow()
    {
        ReleasePreviousPrefab();
        SetPosition();
        SetDepth();
        SetCurrentViewActive(true);
    }

    public void UpdateIconColor()
    {
        // A rank without a price is coloured as affordable. A price of 50 with 40 in the wallet
        // gives false, and with 50 gives true.
        view?.UpdateIconColor(!TryAffordRank(CurrentLevel, GameState.current.wallet, out var affordable) || affordable);
    }

    /// <summary>
    /// A shown icon sits on the map's icon layer; a hidden one goes back under its own view.
    /// </summary>
    private Engine.Scenes.Transform? IconParent() => ShouldShowIcon() ? terminalMap?.IconLayer : view?.Transform;

    public override void UpdateToLockedView()
    {
        // The model's flag picks a pulsing preview or fully transparent art; the cost arrow is
        // updated in both cases.
        if (model.ShowUnlockAnimation) StartPulseFadeAnimation();
        else SetViewAlpha(0f);
        CostArrow();
    }

    public override void UpdateToUpdateView() => CostArrow();

    /// <summary>The arrow with the wrench and the next rank's price, coloured by what the wallet affords.</summary>
    private void CostArrow()
    {
        view?.SetCostLabel(GetCostText());
        SetButtonEnable(ShouldShowIcon());
        view?.ShowIconButton(ShouldShowIcon(), IconParent());
        view?.ShowWrech();
        UpdateIconColor();
    }

    public override void UpdateToUnlockView()
    {
        // Undoes what UpdateToLockedView did, so both must branch on the same flag.
        if (model.ShowUnlockAnimation) StopPulseFadeAnimation();
        else SetViewAlpha(1f);
        view?.ShowIconButton(false, view.Transform);
    }

    public override void UpdateToSelectedView()
    {
        // Only the pulse is stopped here; without the unlock animation the alpha stays as the
        // previous state left it.
        if (model.ShowUnlockAnimation) StopPulseFadeAnimation();
        view?.ShowIconButton(false, view.Transform);
        SetButtonEnable(false);
    }

    // ---- teardown ----

    public override void Destroy()
    {
        // Detaches the wallet first, so no currency change recolours the icon during teardown.
        Dispose();
        SaveData();
        // Writes the plain rank even when a subclass's SaveData stores something else; with the
        // base SaveData it repeats the same value.
        SaveRank();
        RemoveOnClickListener();
        Messenger.RemoveObserver(this);
    }

    public virtual void Dispose()
    {
        // The flag makes a second call harmless, for example when Dispose was already called
        // before Destroy.
        if (listeningToWallet) GameState.current.wallet.onCurrencyUpdated -= OnWalletUpdated;
        listeningToWallet = false;
    }
}
