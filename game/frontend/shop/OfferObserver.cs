using System.Globalization;
using Engine.Diagnostics;
using Vantor;
using Vantor.Offers;

namespace Orvia.Frontend;

/// <summary>
/// Presents the offer system's moments over the game, unasked: a newly given offer, a reminder and a last
/// chance, each as the offer's shop item in its own confirmation popup. Reminders and last chances wait out a
/// cooldown since the last interstitial of any kind; last chances are also counted per session. Nothing here
/// is saved: the counters, the cooldown start and the queue of held-back reminders begin anew each session.
/// </summary>
[DependsOnSystem(typeof(OrphanVariablesBootstrap))]
public class OfferObserver : BehaviourSystem<OfferObserver>, IReminderHandler, ILastChanceHandler, IMessageObserver
{
    public const string VARIABLE_REMINDER_COOLDOWN = "offerReminderCooldown";
    public const string VARIABLE_MAX_LAST_CHANCES = "maxLastChanceOffersPerSession";
    public const string PROPERTY_SHOW_INTERSTITIAL = "showInterstitial";
    public const string PROPERTY_CONFIRMATION_POPUP = ShopItemView.ARG_CONFIRMATION_POPUP_KEY;
    public const string PROMPT_NEW_OFFER = ".interstitial_offer";
    public const string PROMPT_REMINDER = ".interstitial_reminder";
    public const string PROMPT_LAST_CHANCE = ".interstitial_lastChance";
    public const string CATEGORY_BUNDLES = "Bundles";

    public int lastChancesTriggered;

    /// <summary>Device clock (UTC) of the last interstitial opened; the earliest time before the first.</summary>
    public DateTime lastInterstitialTime = DateTime.MinValue;

    public TimeSpan reminderCooldown;
    public readonly Queue<Offer> queuedReminders = new();

    /// <summary>
    /// Parts that ask reminders to wait (the UI navigator while it switches screens). While any holds it, a
    /// reminder joins the queue and a main-screen load leaves the queue and the offer checks for a later one.
    /// </summary>
    public readonly OperationLock checkRemindersLock = new();

    public bool CanShowReminders => DeviceClock.utcNow - lastInterstitialTime >= reminderCooldown;

    public override void InitializeSystem()
    {
        reminderCooldown = ParseCooldown(Variables()?.GetString(VARIABLE_REMINDER_COOLDOWN, null));
        if (OfferService.exists)
        {
            OfferService.instance!.reminderHandler = this;
            OfferService.instance.lastChanceHandler = this;
        }
        else
        {
            Log.Error("[OfferObserver] There is no offer service; offers are not presented");
        }
        Messenger.RegisterObserver(OfferService.MESSAGE_NEW_OFFER_OR_REMINDER, this, OnNewOfferOrReminder);
        Messenger.RegisterObserver(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, this, CheckForRemindersOrLastChance);
        systemStatus = SystemStatus.ready;
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        if (OfferService.exists)
        {
            var service = OfferService.instance!;
            if (ReferenceEquals(service.reminderHandler, this)) service.reminderHandler = null;
            if (ReferenceEquals(service.lastChanceHandler, this)) service.lastChanceHandler = null;
        }
        base.OnDestroy();
    }

    private static IVariableProvider? Variables() =>
        ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables : null;

    /// <summary>An invariant time span text ("[d.]hh:mm:ss"); a missing, unreadable or negative one is no cooldown.</summary>
    public static TimeSpan ParseCooldown(string? text) =>
        TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out var span) && span > TimeSpan.Zero ? span : TimeSpan.Zero;

    // ---- Opening ----

    /// <summary>
    /// Opens the item's confirmation popup as an interstitial; none when the item is hidden, does not ask for
    /// interstitials, or names no shop confirmation popup. Item properties come from offer data, so only a
    /// record tagged as a shop confirmation popup is ever opened.
    /// </summary>
    public UIEntityController? SpawnConfirmationPopup(Offer offer, ShopItemModel shopItem, string promptReason)
    {
        if (!shopItem.IsVisible()) return null;
        if (shopItem.properties?.GetValue(PROPERTY_SHOW_INTERSTITIAL, false) != true) return null;
        var popupID = shopItem.properties.GetValue<string?>(PROPERTY_CONFIRMATION_POPUP, null);
        if (string.IsNullOrEmpty(popupID) || !UISystem.exists) return null;
        if (string.IsNullOrEmpty(UISystem.instance!.GetEntityData(popupID).templateID)) return null;
        if (!ShopItemView.IsShopConfirmationPopup(popupID))
        {
            Log.Error($"[OfferObserver] Refusing the popup \"{popupID}\" of \"{shopItem.id}\": it is not a shop confirmation popup");
            return null;
        }
        lastInterstitialTime = DeviceClock.utcNow;
        return UISystem.instance.Spawn(popupID, new SmartDictionary
        {
            [ShopConfirmationPopup.ARG_SHOP_ITEM_MODEL] = shopItem,
            [ShopConfirmationPopup.ARG_OFFER] = offer,
            [ShopConfirmationPopup.ARG_PROMPT_REASON] = promptReason,
        });
    }

    // ---- New offers ----

    public void OnNewOfferOrReminder(SmartDictionary parameters)
    {
        if (parameters.GetValue(OfferService.PARAM_IS_REMINDER, false)) return;
        if (parameters.GetValue<Offer?>(OfferService.PARAM_OFFER, null) is not { } offer) return;
        foreach (var item in offer.GetGeneratedShopItems())
        {
            if (item.category == CATEGORY_BUNDLES) RememberBundlePage(item);
            if (SpawnConfirmationPopup(offer, item, PROMPT_NEW_OFFER) is not null) return;
        }
    }

    /// <summary>The shop then opens its bundle section on this item's page.</summary>
    private static void RememberBundlePage(ShopItemModel item)
    {
        if (!ShopSystem.exists) return;
        var bundles = ShopSystem.instance!.GetVisibleItems(CATEGORY_BUNDLES).OrderBy(i => i.sortingIndex).ToList();
        var index = bundles.FindIndex(i => ReferenceEquals(i, item) || (i.id is not null && i.id == item.id));
        if (index >= 0) GameState.current.lastSeenBundleIndexInShop = index - 1;
    }

    // ---- Reminders ----

    public void PresentReminder(Offer offer)
    {
        if (!CanShowReminders || !checkRemindersLock.isUnlocked)
        {
            queuedReminders.Enqueue(offer);
            return;
        }
        foreach (var item in offer.GetGeneratedShopItems())
        {
            if (SpawnConfirmationPopup(offer, item, PROMPT_REMINDER) is not { } popup) continue;
            Log.Info($"[OfferObserver] Queueing reminder for \"{offer.orcID}::{offer.id}\"");
            popup.onDestroyed += _ => offer.ConsumeReadyReminders();
            return;
        }
    }

    /// <summary>One held-back reminder per main-screen load; with none, the offer service's own checks.</summary>
    public void CheckForRemindersOrLastChance()
    {
        if (!checkRemindersLock.isUnlocked) return;
        if (queuedReminders.Count == 0)
        {
            if (OfferService.exists) OfferService.instance!.CheckForRemindersOrLastChance();
            return;
        }
        PresentReminder(queuedReminders.Dequeue());
    }

    // ---- Last chances ----

    /// <summary>
    /// Shows the first generated item that opens a popup, with its expired window lifted, and ends the offer
    /// when that popup closes. The offer is revoked only after every item was tried and none opened: revoking
    /// it earlier would close the next popup as soon as it opened.
    /// </summary>
    public void PresentLastChanceOffer(Offer offer)
    {
        var max = Variables()?.GetInt(VARIABLE_MAX_LAST_CHANCES, 0) ?? 0;
        if (!CanShowReminders || lastChancesTriggered >= max)
        {
            Log.Info($"[OfferObserver] Ignoring last chance for \"{offer.orcID}::{offer.id}\" because the user has run out of last chances for this session or reminders are on cooldown");
            Revoke(offer);
            return;
        }
        foreach (var item in offer.GetGeneratedShopItems())
        {
            item.ReplaceTimeWindow(null, false);
            if (SpawnConfirmationPopup(offer, item, PROMPT_LAST_CHANCE) is not { } popup) continue;
            Log.Info($"[OfferObserver] Queueing last chance for \"{offer.orcID}::{offer.id}\"");
            lastChancesTriggered++;
            popup.onDestroyed += _ => Revoke(offer);
            return;
        }
        Revoke(offer);
    }

    private static void Revoke(Offer offer)
    {
        if (OfferService.exists) OfferService.instance!.RevokeOffer(offer.id);
    }
}
