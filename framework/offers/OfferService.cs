using Engine.Diagnostics;
using Engine.Scenes;
using Newtonsoft.Json.Linq;
using Vantor.Economy.RFM;

namespace Vantor.Offers;

/// <summary>
/// Holds the offers the player was given, newest first. It adds offers (or turns a repeated one
/// into a reminder), revokes them when bought, when their requirements stop holding, when another
/// offer clears their category or when there are too many, and keeps them in the save entry
/// "Offers". As the first purchasable and shop item provider it makes what the held offers build
/// findable and buyable like catalogue items. Once the game has loaded it runs the last-chance and
/// reminder passes that hand due offers to the game's presenters.
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public class OfferService : BehaviourSingleton<OfferService>, IPersistentDataSource, IPurchasableProvider, IShopItemProvider, IMessageObserver
{
    public const string MESSAGE_OFFERS_UPDATED = "offersUpdated";
    public const string MESSAGE_NEW_OFFER_OR_REMINDER = "newOfferOrReminder";
    public const string PARAM_OFFER = "offer";
    public const string PARAM_IS_REMINDER = "isReminder";
    public const string SAVE_KEY = "Offers";
    public const string MESSAGE_SYSTEM_LOADER_FINISHED = "systemLoaderFinished";

    /// <summary>Most offers held at once; extra ones are trimmed.</summary>
    public int maxOfferCount = 10;

    /// <summary>Presenter of reminders; the game's offer observer sets itself here.</summary>
    public IReminderHandler? reminderHandler;

    /// <summary>Presenter of last-chance offers; set the same way.</summary>
    public ILastChanceHandler? lastChanceHandler;

    /// <summary>Run the reminder and last-chance passes every frame.</summary>
    public bool checkRemindersOnUpdate;

    public bool revokeInactiveOffersOnStart = true;

    /// <summary>The scene component that gives the spending profile to scalable offers.</summary>
    public Component? _rfmProvider;

    /// <summary>The scene component that prices scalable offers.</summary>
    public Component? _purchasableScalerProvider;

    /// <summary>The spending profile for the scalable factories; none when the scene gave no such component.</summary>
    public IRfmProvider? RfmProvider => LiveAs<IRfmProvider>(_rfmProvider);

    /// <summary>The scaler's owner for the scalable factories; none when the scene gave no such component.</summary>
    public IPurchasableScalerProvider? PurchasableScalerProvider => LiveAs<IPurchasableScalerProvider>(_purchasableScalerProvider);

    // A destroyed component (a reset's leftovers) no longer answers.
    private static T? LiveAs<T>(Component? component) where T : class =>
        EngineObject.IsLive(component) ? component as T : null;

    public readonly HashSet<Offer> notifiedLastChanceOffers = new(ReferenceEqualityComparer.Instance);
    public readonly HashSet<IOfferReminder> notifiedReminders = new(ReferenceEqualityComparer.Instance);

    /// <summary>The held offers, newest first.</summary>
    public LinkedList<Offer> offers = new();

    /// <summary>Set once the game has loaded; the passes wait for it.</summary>
    public bool canCheckReminders;

    protected bool isCheckingFirstEvaluatedTime;

    public virtual int providerPriority => -1;

    protected override void OnStart()
    {
        base.OnStart();
        if (PurchaseSystem.exists) PurchaseSystem.instance!.RegisterProvider(this);
        else Log.Error("[OfferService] Could not find the purchase system");
        if (ShopSystem.exists) ShopSystem.instance!.RegisterProvider(this);
        else Log.Error("[OfferService] Could not find the shop system");
        Messenger.RegisterObserver(MESSAGE_SYSTEM_LOADER_FINISHED, this, OnSystemLoaderFinished);
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, OnPurchaseFinished);
    }

    protected override void OnUpdate()
    {
        if (canCheckReminders && checkRemindersOnUpdate) CheckForRemindersOrLastChance();
    }

    private void OnSystemLoaderFinished()
    {
        if (revokeInactiveOffersOnStart) RevokeInactiveOffers();
        RevokeExtraOffers();
        canCheckReminders = true;
    }

    private void OnPurchaseFinished(SmartDictionary? parameters)
    {
        if (PurchaseMessages.SuccessfulResult(parameters) is { } result) RevokeOffersWithPurchasable(result.request.purchasable);
    }

    // ---- Queries ----

    // The queries walk a copy, so a caller may revoke offers while it walks the answer.
    private Offer[] Held() => [.. offers];

    private bool AnyHeldOffers(HashedString purchasableID)
    {
        foreach (var offer in offers)
            if (offer.GeneratesPurchasable(purchasableID)) return true;
        return false;
    }

    /// <summary>The held offers whose requirements hold, deadlines aside, newest first.</summary>
    public IEnumerable<Offer> GetActiveOffers()
    {
        foreach (var offer in Held())
            if (offer.AreRequirementsMet(true)) yield return offer;
    }

    public Offer? FindActiveOffer(HashedString? offerID) =>
        HashedString.IsNullOrEmpty(offerID) ? null : GetActiveOffers().FirstOrDefault(o => o.id == offerID);

    public IEnumerable<Offer> FindActiveOffers(HashedString tag) => GetActiveOffers().Where(o => o.categories.Contains(tag));

    /// <summary>The active offer that sells the purchasable, or none.</summary>
    public Offer? FindActiveOfferForPurchasable(Purchasable? purchasable) =>
        purchasable is null ? null : GetActiveOffers().FirstOrDefault(o => o.IsOfferForPurchasable(purchasable));

    private Offer? FindHeld(HashedString? offerID) => offers.FirstOrDefault(o => o.id == offerID);

    // ---- Changes ----

    /// <summary>
    /// Gives the player an offer. A repeat of a held offer that may remind itself reminds the held
    /// one instead; otherwise the new offer replaces it. The result is announced with
    /// "newOfferOrReminder" only when the offer is still held after the trim to <see cref="maxOfferCount"/>.
    /// </summary>
    public void AddOffer(Offer? offer)
    {
        if (offer is null)
        {
            // A cascade that found nothing to give hands over none; that is not worth a failed frame.
            Log.Error("[OfferService] No offer was given to add");
            return;
        }
        offer.OnOfferAdded();
        if (FindHeld(offer.id) is { } existing
            && (!offer.canRemindSelf || (existing.deleteFromInactiveRequirements && !existing.AreRequirementsMet(false))))
            RevokeOffer(offer.id);

        var held = FindHeld(offer.id);
        var isReminder = held is not null;
        if (held is null)
        {
            offers.AddFirst(offer);
            held = offer;
        }
        RevokeExtraOffers();
        Messenger.Dispatch(MESSAGE_OFFERS_UPDATED);

        // The trim may drop the very offer just given: then there is nothing to show.
        if (!offers.Contains(held))
        {
            Log.Info($"[OfferService] Offer \"{held}\" was trimmed as it was added and is not announced");
            return;
        }
        Messenger.Dispatch(MESSAGE_NEW_OFFER_OR_REMINDER, new SmartDictionary { [PARAM_OFFER] = held, [PARAM_IS_REMINDER] = isReminder });
        if (isReminder) reminderHandler?.PresentReminder(held);
    }

    /// <summary>Removes the first held offer with that id and tells listeners; false when none was held.</summary>
    public bool RevokeOffer(HashedString? offerID)
    {
        for (var node = offers.First; node is not null; node = node.Next)
        {
            if (node.Value.id != offerID) continue;
            offers.Remove(node);
            Messenger.Dispatch(MESSAGE_OFFERS_UPDATED);
            return true;
        }
        return false;
    }

    /// <summary>Removes every offer whose categories hold the tag.</summary>
    public void RevokeOffers(HashedString tag) => RevokeOffers(o => o.categories.Contains(tag));

    /// <summary>Removes every held offer the predicate accepts and answers how many; tells listeners once.</summary>
    public int RevokeOffers(Func<Offer, bool> predicate)
    {
        var doomed = Held().Where(predicate).ToList();
        var removed = doomed.Count(offers.Remove);
        if (removed > 0) Messenger.Dispatch(MESSAGE_OFFERS_UPDATED);
        return removed;
    }

    public void RevokeOffersWithPurchasable(Purchasable? purchasable)
    {
        if (purchasable is null) return;
        RevokeOffers(o => o.ShouldRevokeFromPurchase(purchasable));
    }

    /// <summary>
    /// Revokes the offers whose requirements stopped holding and that ask for it. Waits for a trusted
    /// time, so time rules are never judged on an unknown clock. With a last-chance presenter, offers
    /// failing only their deadlines stay for their last chance.
    /// </summary>
    public void RevokeInactiveOffers()
    {
        if (TimeSystem.trustedTime is null) return;
        var keepLastChance = lastChanceHandler is not null;
        RevokeOffers(o => o.deleteFromInactiveRequirements && (o.isMalformed || !o.AreRequirementsMet(keepLastChance)));
    }

    /// <summary>Trims the held list to <see cref="maxOfferCount"/> in the order of <see cref="SortOffersToRevokeExtraOffers"/>.</summary>
    public void RevokeExtraOffers()
    {
        var limit = Math.Max(0, maxOfferCount);
        if (offers.Count <= limit) return;
        foreach (var offer in SortOffersToRevokeExtraOffers().ToList())
        {
            if (offers.Count <= limit) break;
            if (offers.Remove(offer)) Log.Info($"[OfferService] Removing offer \"{offer.orcID}.{offer.id}\"");
        }
        Messenger.Dispatch(MESSAGE_OFFERS_UPDATED);
    }

    /// <summary>The order in which extra offers go: the oldest first.</summary>
    public virtual IEnumerable<Offer> SortOffersToRevokeExtraOffers() => Held().Reverse();

    // ---- Reminders, last chances and cooldowns ----

    /// <summary>The last-chance pass, then the reminder pass; the game's offer observer calls it when it may show something.</summary>
    public void CheckForRemindersOrLastChance()
    {
        CheckForLastChance();
        CheckForReminder();
    }

    private void CheckForLastChance()
    {
        if (lastChanceHandler is null) return;
        foreach (var offer in Held())
        {
            if (offer.isMalformed || !offer.isLastChance || !notifiedLastChanceOffers.Add(offer)) continue;
            lastChanceHandler.PresentLastChanceOffer(offer);
        }
    }

    // At most one reminder per pass, so two due reminders are never shown over each other.
    private void CheckForReminder()
    {
        foreach (var offer in Held())
        {
            if (offer.isMalformed || offer.reminders.Count == 0 || !offer.AreRequirementsMet(false)) continue;
            if (offer.GetReadyReminder() is not { } reminder || !notifiedReminders.Add(reminder)) continue;
            if (reminderHandler is not null) reminderHandler.PresentReminder(offer);
            else offer.ConsumeReadyReminders();
            Messenger.Dispatch(MESSAGE_NEW_OFFER_OR_REMINDER, new SmartDictionary { [PARAM_OFFER] = offer, [PARAM_IS_REMINDER] = true });
            return;
        }
    }

    /// <summary>
    /// True when a held offer, active or not, has a running cooldown of one of the categories or of
    /// every category.
    /// </summary>
    public bool AreCategoriesOnCooldown(IEnumerable<HashedString> categories)
    {
        var asked = categories as IReadOnlyCollection<HashedString> ?? categories.ToList();
        foreach (var offer in Held())
            foreach (var cooldown in offer.cooldowns)
                if (cooldown.Covers(asked) && cooldown.isActive) return true;
        return false;
    }

    // ---- Providers ----

    public virtual Purchasable? GetPurchasable(HashedString? purchasableID)
    {
        if (HashedString.IsNullOrEmpty(purchasableID)) return null;
        // Asked every few frames for the shop's own items (the deal buttons): the offers are copied, as checking
        // an offer's requirements may change them, only when one of them offers the id at all.
        if (!AnyHeldOffers(purchasableID!)) return null;
        var held = TakeHeld();
        try
        {
            foreach (var offer in held)
            {
                var built = offer.GeneratedPurchasableList;
                for (var i = 0; i < built.Count; i++)
                    if (built[i].id == purchasableID && offer.AreRequirementsMet(true)) return built[i];
            }
            return null;
        }
        finally
        {
            GiveBack(held);
        }
    }

    // The copy a lookup walks is kept for the next one rather than made anew each time, unless a lookup
    // runs inside another (a requirement that asks for a purchasable).
    private List<Offer>? spareHeld;

    private List<Offer> TakeHeld()
    {
        var held = spareHeld ?? [];
        spareHeld = null;
        foreach (var offer in offers) held.Add(offer);
        return held;
    }

    private void GiveBack(List<Offer> held)
    {
        held.Clear();
        spareHeld = held;
    }

    public virtual IEnumerable<Purchasable> GetPurchasables() => GetActiveOffers().SelectMany(o => o.GetGeneratedPurchasables());

    public virtual IEnumerable<ShopItemModel> GetShopItemModels() => GetActiveOffers().SelectMany(o => o.GetGeneratedShopItems());

    /// <summary>
    /// The first active offer's item with that id. The id is matched before the offer is checked: an
    /// offer's requirements may ask the shop for an item again, and checking every offer for every such
    /// question grows with the factorial of the held offers.
    /// </summary>
    public virtual ShopItemModel? GetShopItemModel(HashedString shopItemID)
    {
        if (HashedString.IsNullOrEmpty(shopItemID)) return null;
        foreach (var offer in Held())
            foreach (var item in offer.GetGeneratedShopItems())
                if (item.id == shopItemID && offer.AreRequirementsMet(true)) return item;
        return null;
    }

    /// <summary>
    /// From when an offer's shop item counts its window: the first known first-evaluation time of the
    /// relative time rules of the active offers whose factories build that item. None when no offer
    /// knows one, and for a request made while one runs (deciding which offers are active can prepare
    /// shop items, which ask again).
    /// </summary>
    public virtual DateTime? GetShopItemFirstEvaluatedTime(HashedString shopItemID)
    {
        if (isCheckingFirstEvaluatedTime)
        {
            Log.Error("[OfferService] Cannot return first evaluated time of a shop item while a request is already in progress");
            return null;
        }
        isCheckingFirstEvaluatedTime = true;
        try
        {
            foreach (var step in GetSyncTimeRulesWithOffersForShopItem(shopItemID))
                if (SyncTimeRulesWithOffer.GetEvaluatedTime(step.GetTimeWindowRules()) is { } time) return time;
            return null;
        }
        finally
        {
            isCheckingFirstEvaluatedTime = false;
        }
    }

    /// <summary>The time-sync steps of every active offer's factories that build that shop item, in order.</summary>
    public IEnumerable<SyncTimeRulesWithOffer> GetSyncTimeRulesWithOffersForShopItem(HashedString? shopItemID)
    {
        if (HashedString.IsNullOrEmpty(shopItemID)) yield break;
        foreach (var offer in GetActiveOffers())
            foreach (var factory in offer.shopItemFactories.OfType<ShopItemFactory>())
                if (factory.id == shopItemID)
                    foreach (var step in factory.GetStepsOfType<SyncTimeRulesWithOffer>()) yield return step;
    }

    // ---- Save ----

    /// <summary>
    /// Stores one compact "Offer" text per held offer. An offer that cannot be written (a malformed
    /// one) is left out with a logged error and stays held; the other offers, and every other data
    /// source, are still saved.
    /// </summary>
    public virtual void SaveData(PersistentData persistentData)
    {
        var texts = new List<string>(offers.Count);
        foreach (var offer in Held())
        {
            try
            {
                texts.Add(XmlSerializer.SerializeObject(offer, indented: false, includeDeclaration: false));
            }
            catch (Exception exception)
            {
                Log.Error($"[OfferService] Leaving offer \"{offer}\" out of the save: {exception.Message}");
            }
        }
        persistentData.SaveObject(SAVE_KEY, texts);
    }

    /// <summary>Replaces the held list with the saved offers; an unreadable one is logged and dropped, the others load.</summary>
    public virtual PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        offers.Clear();
        foreach (var text in ReadSavedTexts(persistentData))
        {
            if (text is null) continue;
            try
            {
                if (XmlSerializer.DeserializeObject<Offer>(text, Offer.TAG) is { } offer) offers.AddLast(offer);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "[OfferService] Could not load a saved offer");
            }
        }
        return PersistentLoadResolution.successful;
    }

    // Entry by entry, so one damaged entry costs only itself.
    private static IEnumerable<string?> ReadSavedTexts(PersistentData persistentData)
    {
        if (!persistentData.TryGetValue(SAVE_KEY, out var stored) || stored is null) return [];
        if (stored is IEnumerable<string?> texts) return texts;
        if (stored is JArray array)
            return array.Select(token => token is JValue { Type: JTokenType.String } value ? (string?)value.Value : Skipped(token.Type.ToString()));
        Log.Error($"[OfferService] The saved \"{SAVE_KEY}\" is not a list of texts");
        return [];
    }

    private static string? Skipped(string what)
    {
        Log.Error($"[OfferService] Skipping a saved offer that is a {what}, not a text");
        return null;
    }
}
