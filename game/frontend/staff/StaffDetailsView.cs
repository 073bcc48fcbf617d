/*
 * Draws one staff member's details and decides what the upgrade button may do. Initialize stores
 * the shop facts and ends in Refresh, which runs the base refresh, then redraws the hints, card
 * bar, effect preview, pips and rarity, and leaves the button to UpdateUpgradeUI. The texts are
 * built from two shared replacers, numbers and replacements, so a value written for one label
 * stays there for the next and the order of writes matters. OnClickUpgrade raises
 * isAnimatingUpgrade and FinishUpgradeAnimation lowers it; until then a queued Idle state has to
 * wait.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The content of the staff details popup: name, rarity, level, the effect now and after the next rank,
/// the card progress with hints on where missing cards come from, the price of the next rank and the
/// upgrade button, which upgrades, sends the player to the upsell or to the shop.
/// </summary>
public partial class StaffDetailsView : StaffView
{
    public const string SHOP_UNLOCK_RANK_ORPHAN_KEY = "shopUnlockRank";
    /// <summary>
    /// Content key handed to OwnedFacilityView.IsUnlocked; the hints, the button state and the
    /// click on an unowned member's button all test it, so they agree on whether the shop can be
    /// entered.
    /// </summary>
    public const string SHOP_CONTENT_LOCK = "tutorial/shop";
    public const string TRIGGER_STAFF_UPGRADABLE = "StaffUpgradable";
    public const string TRIGGER_STAFF_UPGRADE = "StaffUpgrade";
    public const string STATE_IDLE = "Idle";

    public Label? rarityLabel, expLabel, upgradedModifierLabel, routeName, currencyCostLabel, cardCostLabel, cardsNeededHintLabel;
    public GradientImage? expFillImage, modifierPanelImage;
    public GradientImage? upgradeButtonImage;
    public SceneObject? canUpgradeArrow, contexualWallet, costContainer, goToLabel, needsCardHintRoot, canUpgradeHintRoot, hintArrow, hintSpacer;
    public List<SceneObject> showIfMaxedObjects = [], hideIfMaxedObjects = [], enableIfCrew = [], disableIfCrew = [];
    public List<RarityView> rarityViews = [];

    /// <summary>The frame of the next rank's effect (its pill and arrow), shown with <see cref="upgradedModifierLabel"/>.</summary>
    public List<SceneObject> upgradedModifierObjects = [];

    /// <summary>One pip per rank, and the light of each, lit up to the current rank.</summary>
    public List<SceneObject> rankPips = [], rankPipLights = [];
    public Animator? animator;
    public SceneObject? glowBallsAnimator;
    public StaffDetailsPopup? popup;
    public SceneObject? tooltip;
    public Label? tooltipLabel;
    /// <summary>
    /// Seconds the tooltip stays up. OnUpdate adds the frame time to currentTooltipTimer and hides
    /// the tooltip once the sum reaches this value.
    /// </summary>
    public float tooltipTimer = 2f;

    public Color canAffordColor = Color.White, cantAffordColor = Color.White;
    public Color canUpgradeTopColor = Color.White, canUpgradeBottomColor = Color.White, cantUpgradeTopColor = Color.White, cantUpgradeBottomColor = Color.White;
    public Color canUpgradePanelColor = Color.White, cantUpgradePanelColor = Color.White;

    /// <summary>
    /// Raised by OnClickUpgrade before it calls Upgrade, so a refresh that the upgrade causes
    /// already sees it, and lowered by FinishUpgradeAnimation. If it stayed raised, every routine
    /// waiting in QueueAnimation would go on waiting.
    /// </summary>
    public bool isAnimatingUpgrade { get; private set; }
    /// <summary>
    /// Raised by ColorLevelLabel; from then on Refresh paints the level and effect labels in the
    /// upgraded colour again.
    /// </summary>
    public bool hasColoredLabels { get; private set; }
    public bool isInStore { get; private set; }
    /// <summary>
    /// Airport rank from which the shop stocks staff cards. It steers both cardShopCategory and the
    /// button in UpdateUpgradeUI.
    /// </summary>
    public int shopUnlockRank { get; private set; }
    public bool isTooltipShowing { get; private set; }
    public float currentTooltipTimer { get; private set; }

    /// <summary>
    /// The base call comes first because it takes in the worker and airport. A null worker ends the
    /// method there, leaving the fields and labels below as they were.
    /// </summary>
    public override void Initialize(WorkerModel? workerModel, AirportModel? airportModel, bool forceUnlockState)
    {
        base.Initialize(workerModel, airportModel, forceUnlockState);
        if (workerModel is null) return;
        // Looked up once per Initialize, so opening or closing the shop screen later does not
        // change it until the next call. It hides the next-rank preview and the upgrade arrow.
        isInStore = UISystem.instance?.GetEntityByID(UIConstants.screen_shop) is not null;
        var crew = workerModel.staffType == StaffType.crew;
        foreach (var obj in enableIfCrew) obj.SetActive(crew);
        foreach (var obj in disableIfCrew) obj.SetActive(!crew);
        // Read from the current airport rather than from the airportModel argument. Without a
        // value it is 0, which an airport rank of 0 or more already meets. It must be set before
        // Refresh, whose last step reads it.
        shopUnlockRank = CurrentAirportModel?.orphanData?.GetValue(SHOP_UNLOCK_RANK_ORPHAN_KEY, 0) ?? 0;
        if (crew && workerModel.usableGenerators.FirstOrDefault() is { } generator) SetText(routeName, Localize($"route/{generator}"));
        Refresh();
    }

    private static AirportModel? CurrentAirportModel => GameState.current.currentAirport?.model;

    /// <summary>
    /// Safe to repeat, since it redraws from current state. The base refresh goes first, and the
    /// hints come next because they put cardsMissing into the shared numbers.
    /// </summary>
    public override void Refresh()
    {
        base.Refresh();
        if (workerModel is not { } worker) return;
        RefreshHints();
        // "full" looks at the cards alone and colours the bar; "ready" also needs allowedToUpgrade
        // and a rank left to gain, and lights the effect panel. With 5 of 5 cards but
        // allowedToUpgrade false, the bar shows the upgrade colours while the panel stays unlit.
        var full = isMaxRank || cardsOwned >= cardsNeeded;
        var ready = allowedToUpgrade && !isMaxRank && cardsOwned >= cardsNeeded;
        // Share of the needed cards, capped at a full bar: 3 of 4 gives 0.75, and 6 of 4 gives 1.
        // Max rank skips the division and counts as full.
        var fill = isMaxRank ? 1f : Math.Clamp((float)cardsOwned / (float)cardsNeeded, 0f, 1f);
        foreach (var obj in showIfMaxedObjects) obj.SetActive(isMaxRank);
        foreach (var obj in hideIfMaxedObjects) obj.SetActive(!isMaxRank);
        // This hides the cost for an unowned member but does not show it for an owned one;
        // RefreshCost does both.
        if (!isOwned) costContainer?.SetActive(false);
        goToLabel?.SetActive(!isOwned);

        if (expFillImage is not null)
        {
            // The bar grows by moving its right anchor, so a fill of 0.75 ends it at three
            // quarters of the parent's width. The Y anchor is kept.
            var rect = expFillImage.SceneObject.RequireRectTransform();
            rect.AnchorMax = new Vector2(fill, rect.AnchorMax.Y);
            // An empty bar draws no sliver of fill inside its rim.
            expFillImage.Enabled = fill > 0f;
            expFillImage.Color = full ? canUpgradeTopColor : cantUpgradeTopColor;
            expFillImage.SecondColor = full ? canUpgradeBottomColor : cantUpgradeBottomColor;
        }
        SetText(expLabel, Localize(isMaxRank ? "staff_card/exp_maxed" : "staff_card/exp", numbers));
        if (modifierPanelImage is not null)
        {
            var lit = isOwned && ready;
            modifierPanelImage.Color = lit ? canUpgradePanelColor : cantUpgradePanelColor;
            // The second gradient colour is derived from the first, 35% of the way to white, so
            // only one panel colour per state needs setting.
            modifierPanelImage.SecondColor = Color.Lerp(modifierPanelImage.Color, Color.White, 0.35f);
            modifierPanelImage.SetMaterialProperties(1f);
        }

        // The next rank's effect is shown to owners outside the shop, and not at max rank, where
        // rank + 1 would name a rank that does not exist.
        var preview = !isMaxRank && !isInStore && isOwned;
        upgradedModifierLabel?.SceneObject.SetActive(preview);
        foreach (var obj in upgradedModifierObjects) obj.SetActive(preview);
        if (!isMaxRank)
        {
            // Borrows the shared numbers for the next rank's text.
            SetEffectNumbers(worker, rank + 1);
            SetText(upgradedModifierLabel, Localize(worker.modifierDescLocKey, numbers));
            // The labels drawn after this read the current rank's effect again.
            SetEffectNumbers(worker, rank);
        }

        RefreshPips(worker);
        SetRarity(worker.rarityID);
        if (FrontendDataSystem.instance?.rarityModels.GetValueOrDefault(worker.rarityID ?? "") is { } rarity)
        {
            replacements["rarity"] = Localize(rarity.nameLocalizationKey);
            SetText(rarityLabel, Localize("staff_details/rarity", replacements));
            if (rarityLabel is not null) rarityLabel.Color = OrviaUITools.ParseColor(rarity.colorHexCode);
        }

        // Goes after the other labels are drawn, so the highlight colour is not overwritten by
        // this refresh.
        if (hasColoredLabels)
        {
            ColorLevelLabel();
            ColorMultiplierLabel();
        }
        UpdateUpgradeUI();
    }

    private void RefreshPips(WorkerModel worker)
    {
        // The template may hold more pips than the member has ranks: with 8 pips and 5 ranks, pips
        // 0 to 4 show and the rest are hidden.
        for (var i = 0; i < rankPips.Count; i++) rankPips[i].SetActive(i < worker.ranks.Count);
        // Ranks count from 0, hence the "<=": rank 2 lights three pips. An unowned member lights
        // none, whatever rank holds.
        for (var i = 0; i < rankPipLights.Count; i++) rankPipLights[i].SetActive(isOwned && i <= rank);
    }

    /// <summary>Where missing cards come from: goals and crates for an owned member, else the rotating shop, the shop or its event.</summary>
    public void RefreshHints()
    {
        if (workerModel is not { } worker) return;
        // Exactly one of the two hint roots is on below max rank, and both are off at max rank.
        needsCardHintRoot?.SetActive(!isMaxRank && cardsOwned < cardsNeeded);
        canUpgradeHintRoot?.SetActive(!isMaxRank && cardsOwned >= cardsNeeded);
        var inRotation = IsStaffInCurrentShopRotation();
        // Negative when the player holds more cards than needed; in that case the missing-cards
        // root has just been switched off.
        var missing = cardsNeeded - cardsOwned;
        numbers["cardsMissing"] = missing;
        hintArrow?.SetActive(isOwned);

        string key;
        // English names one card in the singular.
        if (isOwned && !isMaxRank) key = missing == 1 ? "staff_details/get_cards_hint_one" : "staff_details/get_cards_hint";
        else if (inRotation && OwnedFacilityView.IsUnlocked(SHOP_CONTENT_LOCK)) key = "staff_details/get_rotational_card_hint";
        else if (HashedString.IsNullOrEmpty(worker.eventAirportID)) key = "staff_details/get_cards_shop_hint";
        else
        {
            // The event text also needs the airport's name from replacements, so this branch
            // writes the label itself and returns.
            replacements["eventAirportName"] = Localize($"airport_name/{worker.eventAirportID}");
            SetText(cardsNeededHintLabel, Localize("staff_details/get_cards_event_hint", numbers, replacements));
            return;
        }
        SetText(cardsNeededHintLabel, Localize(key, numbers));
    }

    public override void RefreshCost()
    {
        base.RefreshCost();
        // Sets the final visibility of the cost block, in both directions.
        costContainer?.SetActive(!isMaxRank && isOwned);
        if (cardCostLabel is not null)
        {
            SetText(cardCostLabel, Localize("staff_screen/card_cost", numbers));
            // Both costs also turn to the "can't afford" colour when allowedToUpgrade is false,
            // even if the player holds enough of each.
            cardCostLabel.Color = allowedToUpgrade && cardsOwned >= cardsNeeded ? canAffordColor : cantAffordColor;
        }
        if (currencyCostLabel is not null)
        {
            SetText(currencyCostLabel, currencyNeeded.ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
            currencyCostLabel.Color = allowedToUpgrade && currencyOwned >= currencyNeeded ? canAffordColor : cantAffordColor;
        }
    }

    /// <summary>
    /// Where this member's cards are sold: the rotating staff shop while it offers them or from the rank that
    /// stocks it, the crates otherwise.
    /// </summary>
    public string cardShopCategory =>
        IsStaffInCurrentShopRotation() || (GameState.current.currentAirport?.rank ?? 0) >= shopUnlockRank
            ? StaffShopCategoryView.CATEGORY
            : OrviaShopController.CATEGORY_GACHAPON;

    /// <summary>The upgrade button's look and state: an action while an upgrade or a shop visit is possible, else regular or disabled.</summary>
    public void UpdateUpgradeUI()
    {
        contexualWallet?.SetActive(isOwned);
        if (upgradeButton is null) return;
        if (isMaxRank)
        {
            // Max rank is settled first and returns, so none of the shop or upgrade rules below
            // can enable the button again.
            upgradeButton.Interactable = false;
            if (upgradeButtonImage is not null) OrviaUITools.SetDisabledButtonGradient(upgradeButtonImage);
            StopUpgradableLook();
            canUpgradeArrow?.SetActive(false);
            return;
        }

        var airportRank = GameState.current.currentAirport?.rank ?? 0;
        // For an owned member both the airport rank and the content lock must allow the shop. With
        // shopUnlockRank 5 and airport rank 3 this is false, and the button then works only if
        // CanUpgrade holds; an unowned member needs the lock alone.
        var shopOpen = airportRank >= shopUnlockRank && OwnedFacilityView.IsUnlocked(SHOP_CONTENT_LOCK);
        // An unhired member's button leads to the shop whenever the shop is open to the player, to the section
        // that sells the member's cards (see cardShopCategory).
        if (!isOwned && OwnedFacilityView.IsUnlocked(SHOP_CONTENT_LOCK)) shopOpen = true;
        // An owner who cannot upgrade may still press the button while the shop is open:
        // OnClickUpgrade then spawns the upsell popup.
        upgradeButton.Interactable = shopOpen;
        if (CanUpgrade())
        {
            // A possible upgrade enables the button even where the shop is closed.
            upgradeButton.Interactable = true;
            if (upgradeButtonImage is not null) OrviaUITools.SetActionButtonGradient(upgradeButtonImage);
            animator?.SetTrigger(TRIGGER_STAFF_UPGRADABLE);
        }
        else if (!isOwned && shopOpen)
        {
            if (upgradeButtonImage is not null) OrviaUITools.SetActionButtonGradient(upgradeButtonImage);
        }
        else
        {
            if (upgradeButtonImage is not null)
            {
                if (shopOpen) OrviaUITools.SetRegularButtonGradient(upgradeButtonImage);
                else OrviaUITools.SetDisabledButtonGradient(upgradeButtonImage);
            }
            StopUpgradableLook();
        }
        canUpgradeArrow?.SetActive(!isInStore && isOwned);
        hintSpacer?.SetActive(isOwned);
    }

    private void StopUpgradableLook()
    {
        // Drops a trigger that has not fired yet, so it cannot bring the upgradable look back
        // after Idle.
        animator?.ResetTrigger(TRIGGER_STAFF_UPGRADABLE);
        // Queued rather than played at once: reaching the last rank gets here while the upgrade
        // animation may still run, and an immediate Idle would cut it off.
        StartRoutine(QueueAnimation(STATE_IDLE));
    }

    public bool IsUpgradeAnimating() => isAnimatingUpgrade;

    /// <summary>
    /// Picks the rarity by id, as Refresh does; the five methods after it pick it by position, 0
    /// for SetCommon up to 4 for SetUnique.
    /// </summary>
    public void SetRarity(HashedString? rarityID)
    {
        foreach (var view in rarityViews) view.SetRarity(rarityID);
    }

    public void SetCommon() => SetRarityIndex(0);

    public void SetRare() => SetRarityIndex(1);

    public void SetEpic() => SetRarityIndex(2);

    public void SetLegendary() => SetRarityIndex(3);

    public void SetUnique() => SetRarityIndex(4);

    private void SetRarityIndex(int index)
    {
        foreach (var view in rarityViews) view.SetRarity(index);
    }
}
