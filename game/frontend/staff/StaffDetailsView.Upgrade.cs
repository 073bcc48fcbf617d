using System.Collections;
using System.Globalization;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>The upgrade button and the upgrade animation's hooks.</summary>
public partial class StaffDetailsView
{
    public const string PARAM_STAFF_DETAILS_VIEW = "staffDetailsView";
    public const string UPGRADE_PURCHASABLE_FORMAT = "upgrade {0}.{1}";
    public const string STAFF_CARD_CURRENCY = "staffCard";
    public const string UPGRADED_LABEL_COLOUR = "#FFEA4C";

    /// <summary>The upgrade button.</summary>
    public void OnClickUpgrade() => OnClickUpgrade(null);

    /// <summary>
    /// Upgrades when both costs are at hand; an owned member short of cards or currency goes to the upsell
    /// (and the refusal is reported as failed purchases); an unowned one is sent to the shop's staff cards.
    /// </summary>
    public void OnClickUpgrade(string? transactionID)
    {
        if (workerModel is null) return;
        if (CanUpgrade())
        {
            isAnimatingUpgrade = true;
            Upgrade(transactionID);
            if (animator is not null) animator.SetTrigger(TRIGGER_STAFF_UPGRADE);
            else FinishUpgradeAnimation();
            return;
        }

        if (!isMaxRank && isOwned)
        {
            UISystem.instance?.Spawn(UIConstants.popup_staff_upsell_upgrade, new SmartDictionary { [PARAM_STAFF_DETAILS_VIEW] = this });
            ManageFailedUpgradePurchaseRequests();
            return;
        }

        if (!OwnedFacilityView.IsUnlocked(SHOP_CONTENT_LOCK)) return;
        var screen = OrviaUITools.GetCurrentScreen()?.originalString ?? UIConstants.popup_staff_details;
        UINavigator.OpenShopScreen("Staff", "UnlockStaff", $"{screen}.{workerModel.id}");
        popup?.Despawn(true);
    }

    /// <summary>Reports a refused upgrade as failed purchases of the missing currency and the missing cards, under one id.</summary>
    public void ManageFailedUpgradePurchaseRequests()
    {
        if (workerModel?.id is not { } id || PurchaseSystem.instance is not { } purchases) return;
        var guid = Guid.NewGuid();
        var purchasableID = string.Format(CultureInfo.InvariantCulture, UPGRADE_PURCHASABLE_FORMAT, id, rank + 1);
        var requests = new List<PurchaseRequest>();
        if (currencyOwned < currencyNeeded)
        {
            var key = (airportModel ?? GameState.current.currentAirport?.model)?.upgradeCurrency;
            requests.Add(new PurchaseRequest(guid, new Purchasable { id = purchasableID, cost = new SingleCurrencyCost(key, Math.Floor(currencyNeeded)) }));
        }
        if (cardsOwned < cardsNeeded)
        {
            var cards = string.Format(CultureInfo.InvariantCulture, "{0}.{1}", STAFF_CARD_CURRENCY, id);
            requests.Add(new PurchaseRequest(guid, new Purchasable { id = purchasableID, cost = new SingleCurrencyCost(cards, Math.Floor(cardsNeeded)) }));
        }
        foreach (var request in requests) purchases.StartPurchase(request);
    }

    /// <summary>Plays the state once no upgrade animation runs.</summary>
    public IEnumerator QueueAnimation(string state)
    {
        while (isAnimatingUpgrade) yield return null;
        if (animator is not null && animator.IsAlive) animator.Play(state);
    }

    public void TriggerGlowBallsAnimation()
    {
        if (glowBallsAnimator is null) return;
        glowBallsAnimator.SetActive(true);
        glowBallsAnimator.GetComponent<Engine.Animation.Animator>()?.SetTrigger("StartGlowBalls");
    }

    /// <summary>The end of the upgrade animation: paging and queued states go on.</summary>
    public void FinishUpgradeAnimation() => isAnimatingUpgrade = false;

    public void ColorLevelLabel()
    {
        hasColoredLabels = true;
        if (levelLabel is null) return;
        SetText(levelLabel, $"<color={UPGRADED_LABEL_COLOUR}>{(rank + 1).ToString("F0", CultureInfo.InvariantCulture)}</color>");
    }

    public void ColorMultiplierLabel()
    {
        if (workerModel is not { } worker || modifierLabel is null) return;
        SetEffectNumbers(worker, rank);
        SetText(modifierLabel, $"<color={UPGRADED_LABEL_COLOUR}>{Localize(worker.modifierDescLocKey, numbers)}</color>");
    }


    /// <summary>A press on the card: what the member is and where its cards come from, for two seconds.</summary>
    public void ShowInfoTooltip()
    {
        if (workerModel is not { } worker || tooltip is null) return;
        var key = "tooltip_staff";
        if (!HashedString.IsNullOrEmpty(worker.eventAirportID))
        {
            replacements["eventAirportName"] = Localize($"airport_name/{worker.eventAirportID}");
            key = "tooltip_staff_in_event";
        }
        var buttonActive = upgradeButton is { Interactable: true } button && button.SceneObject.ActiveInHierarchy;
        if (!buttonActive && cardsOwned >= cardsNeeded) key = "tooltip_staff_in_shop";
        SetText(tooltipLabel, Localize(key, numbers, replacements));
        isTooltipShowing = true;
        currentTooltipTimer = 0f;
        tooltip.SetActive(true);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!isTooltipShowing) return;
        currentTooltipTimer += Engine.Time.DeltaTime;
        if (currentTooltipTimer < tooltipTimer) return;
        tooltip?.SetActive(false);
        isTooltipShowing = false;
        currentTooltipTimer = 0f;
    }
}
