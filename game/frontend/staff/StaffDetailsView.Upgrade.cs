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
    public const string SOUND_TOOLTIP_OPEN = TooltipSounds.Open;
    public const string SOUND_TOOLTIP_CLOSE = TooltipSounds.Close;

    /// <summary>An upgrade refused for a missing resource, for analytics; sent once per missing resource.</summary>
    public const string MESSAGE_STAFF_UPGRADE_REFUSED = "staffUpgradeRefused";
    public const string PARAM_WORKER_ID = "workerID";
    public const string PARAM_PURCHASABLE_ID = "purchasableID";
    public const string PARAM_TRANSACTION_ID = "transactionID";
    public const string PARAM_CURRENCY = "currency";
    public const string PARAM_NEEDED = "needed";
    public const string PARAM_OWNED = "owned";

    /// <summary>The upgrade button.</summary>
    public void OnClickUpgrade() => OnClickUpgrade(null);

    /// <summary>
    /// Upgrades when both costs are at hand; an owned member short of cards or currency goes to the upsell
    /// (and the refusal is reported to analytics); an unowned one is sent to the shop where its cards are sold.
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
        UINavigator.OpenShopScreen(cardShopCategory, "UnlockStaff", $"{screen}.{workerModel.id}");
        popup?.Despawn(true);
    }

    /// <summary>
    /// Reports a refused upgrade to analytics: one "staffUpgradeRefused" per missing resource (the airport's
    /// upgrade currency first, then the member's cards), both under one transaction id. Nothing is bought:
    /// a purchase started only so that it fails could succeed where the player holds part of the need, and
    /// would then charge for an upgrade that never happens.
    /// </summary>
    public void ManageFailedUpgradePurchaseRequests()
    {
        if (workerModel?.id is not { } id) return;
        var transactionID = Guid.NewGuid().ToString("D");
        var purchasableID = string.Format(CultureInfo.InvariantCulture, UPGRADE_PURCHASABLE_FORMAT, id, rank + 1);
        if (currencyOwned < currencyNeeded)
        {
            var key = (airportModel ?? GameState.current.currentAirport?.model)?.upgradeCurrency;
            ReportRefusal(id, purchasableID, transactionID, key, currencyNeeded, currencyOwned);
        }
        if (cardsOwned < cardsNeeded)
        {
            var cards = string.Format(CultureInfo.InvariantCulture, "{0}.{1}", STAFF_CARD_CURRENCY, id);
            ReportRefusal(id, purchasableID, transactionID, cards, cardsNeeded, cardsOwned);
        }
    }

    private static void ReportRefusal(HashedString workerID, string purchasableID, string transactionID, HashedString? currency, double needed, double owned) =>
        Messenger.Dispatch(MESSAGE_STAFF_UPGRADE_REFUSED, new SmartDictionary
        {
            [PARAM_WORKER_ID] = workerID.originalString,
            [PARAM_PURCHASABLE_ID] = purchasableID,
            [PARAM_TRANSACTION_ID] = transactionID,
            [PARAM_CURRENCY] = currency?.originalString ?? "",
            [PARAM_NEEDED] = needed,
            [PARAM_OWNED] = owned,
        });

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
        TooltipSounds.Play(SOUND_TOOLTIP_OPEN);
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
        TooltipSounds.Play(SOUND_TOOLTIP_CLOSE);
    }
}
