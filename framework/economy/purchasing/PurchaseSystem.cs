/*
 * Takes a purchase from request to grant, using currentRequest as a lock so that one runs at a
 * time. StartPurchase finds a processor, takes the lock and hands the request over; the answer
 * arrives in OnPurchaseProcessed, which grants, counts, records and saves, then releases the lock
 * and informs the caller and the message bus. InitializeSystem must run first, since it finds the
 * awarder, collects the processors and loads the static tables. Other providers can be registered
 * to supply purchasables ahead of or behind those tables. Statistics, tag counts and transaction
 * records stay in memory between LoadData and SaveData.
 */
using System.Text;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Sells purchasables one at a time: picks the processor for the cost, grants the contents through the
/// awarder, keeps purchase statistics, per-tag counts and real-money transaction records in the save,
/// and announces every purchase on the message bus.
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
[DependsOnService(typeof(IAwarder))]
[DependsOnSystem(typeof(AssetLoader))]
[DependsOnSystem(typeof(SaveSystem))]
public class PurchaseSystem : BehaviourSystem<PurchaseSystem>, IPersistentDataSource, IPurchasableProvider, IMessageObserver
{
    /// <summary>
    /// Sent for each request, even one refused straight afterwards, so it does not prove that the
    /// lock was taken.
    /// </summary>
    public const string MESSAGE_PURCHASE_STARTED = "purchaseStarted";
    /// <summary>
    /// Sent for failures as well as successes, after the request's own callback; observers have to
    /// check the result.
    /// </summary>
    public const string MESSAGE_PURCHASE_FINISHED = "purchaseFinished";

    /// <summary>
    /// A real-money purchase has been granted and recorded and is about to be saved at once; what counts
    /// the sale counts it here, so the count is written with the purchase. Carries <see cref="PARAM_RESULT"/>.
    /// </summary>
    public const string MESSAGE_STORE_PURCHASE_SAVING = "storePurchaseSaving";
    public const string PARAM_REQUEST = "request";
    public const string PARAM_RESULT = "result";
    public const string MESSAGE_ASSETS_DOWNLOADED_OR_UPDATED = "assetsDownloadedOrUpdated";
    /// <summary>
    /// The three save keys name entries in players' saves. After a rename LoadData would find
    /// nothing under the new key and start that table empty.
    /// </summary>
    public const string SAVE_KEY_STATISTICS = "purchasableStatistics";
    public const string SAVE_KEY_PURCHASES_PER_TAG = "purchasesPerTag";
    public const string SAVE_KEY_IAP_TRANSACTIONS = "iapTransactionRecords";
    public const string AWARD_REASON = "Economy Purchase";
    public const string SAVE_REASON_STORE_PURCHASE = "storePurchase";

    public string purchasablesPath = "StaticData/Purchasables";
    public string scalablePurchasablesPath = "StaticData/ScalablePurchasables";
    /// <summary>
    /// When true, only costs of type InAppPurchaseCost raise the buy statistics and tag counts. The
    /// transaction ledger does not depend on it.
    /// </summary>
    public bool onlyTrackBuyStatsForIaps;
    /// <summary>
    /// Also the fallback of GetCostUIModel when no processor accepts a cost. Its text is a
    /// localization key, not finished text.
    /// </summary>
    public CostUIModel freeCostModel = new(null, "cost_free", isPurchasable: true, isTextLocKey: true, refreshMessage: null);

    /// <summary>
    /// Null when no awarder service was found; StartPurchase then refuses with NO_REWARD_SYSTEM
    /// before any processor can charge the player.
    /// </summary>
    public IAwarder? Awarder { get; protected set; }

    /// <summary>
    /// The purchase lock. It is compared by reference, so two requests sharing one guid are still
    /// told apart.
    /// </summary>
    private PurchaseRequest? currentRequest;
    /// <summary>
    /// Kept in ascending priority by RegisterProvider. This system is an entry too, standing for
    /// its static data.
    /// </summary>
    private readonly List<IPurchasableProvider> providers = [];
    private readonly List<IPurchaseProcessor> processors = [];
    /// <summary>
    /// Null means that the last load failed, which differs from a loaded but empty table;
    /// InitializeSystem sets its status by that difference.
    /// </summary>
    private Dictionary<HashedString, Purchasable>? purchasables;
    private Dictionary<HashedString, ScalablePurchasableTemplate> templates = [];
    private Dictionary<HashedString, PurchasableStatistics> statistics = [];
    private Dictionary<HashedString, int> purchasesPerTag = [];
    private List<IapTransactionRecord> transactionRecords = [];

    public bool isPurchaseInProgress => currentRequest is not null;

    public PurchaseRequest? currentPurchase => currentRequest;

    public IReadOnlyList<IapTransactionRecord> IapTransactionRecords => transactionRecords;

    public IReadOnlyList<IPurchaseProcessor> purchaseProcessors => processors;

    public override void InitializeSystem()
    {
        Awarder = Vantor.ServiceProvider.DefaultProvider.TryGetService<IAwarder>(out var awarder) ? awarder : null;
        // Enters the static data in the provider list, without which GetPurchasable would never
        // consult it.
        RegisterProvider(this);
        foreach (var processor in ReflectionTools.typeImporter.ImportObjects<IPurchaseProcessor>())
            processors.Add(processor);
        Messenger.RegisterObserver(MESSAGE_ASSETS_DOWNLOADED_OR_UPDATED, this, ReloadPurchasableData);
        ReloadPurchasableData();
        systemStatus = purchasables is not null ? SystemStatus.ready : SystemStatus.failed;
    }

    // ---- Static data ----

    public void ReloadPurchasableData()
    {
        if (currentRequest is not null)
        {
            // Swapping the tables under a purchase would grant a record other than the one paid for.
            Log.Error("[PurchaseSystem] Cannot reload purchasable data while a purchase is in progress");
            return;
        }
        var loader = AssetLoader.instance;
        // A missing loader and a failed load both give null, so one error branch serves both.
        var records = loader?.LoadAllJson<Purchasable>(purchasablesPath);
        if (records is null)
        {
            Log.Error($"[PurchaseSystem] Could not load the purchasables \"{purchasablesPath}\"");
            purchasables = null;
        }
        else
        {
            // A new dictionary is built instead of clearing the old one, so an enumeration already
            // handed out by GetPurchasables keeps walking the old table undisturbed.
            purchasables = [];
            foreach (var record in records)
            {
                if (record?.id is null) continue;
                // Assigning by index lets a later record with the same id replace the earlier one,
                // where Add would throw.
                purchasables[record.id] = record;
            }
        }

        // The templates are rebuilt even if the purchasables failed to load; a null result is
        // treated as an empty list.
        templates = [];
        foreach (var template in loader?.LoadAllJson<ScalablePurchasableTemplate>(scalablePurchasablesPath) ?? [])
        {
            if (template?.Id is null) continue;
            templates[template.Id] = template;
        }
    }

    public ScalablePurchasableTemplate? GetScalablePurchasableTemplate(HashedString? id) =>
        id is not null && templates.TryGetValue(id, out var template) ? template : null;

    // ---- Providers ----

    public virtual int providerPriority => 0;

    /// <summary>Inserts before the first provider of equal or greater priority: the later of equals is asked first.</summary>
    public void RegisterProvider(IPurchasableProvider provider)
    {
        // With this system at priority 0 and another provider at 5, a newcomer at 0 gets index 0
        // and can override the static data. A newcomer at 10 finds no match, gets -1 and is
        // appended.
        var index = providers.FindIndex(p => p.providerPriority >= provider.providerPriority);
        if (index < 0) providers.Add(provider);
        else providers.Insert(index, provider);
    }

    /// <summary>The purchasable from the first provider that knows the id.</summary>
    public Purchasable? GetPurchasable(HashedString? id)
    {
        foreach (var provider in providers)
        {
            // For its own entry the system reads the static table directly; calling this public
            // method again would walk the provider list without end.
            var found = ReferenceEquals(provider, this) ? GetStaticPurchasable(id) : provider.GetPurchasable(id);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every provider's purchasables in provider order, each id once.</summary>
    public IEnumerable<Purchasable> GetPurchasables()
    {
        var seen = new HashSet<HashedString>();
        // The loop walks a copy, so a provider registered while the caller is still enumerating
        // does not break it. That provider first appears in the next enumeration.
        foreach (var provider in providers.ToArray())
        {
            var records = ReferenceEquals(provider, this) ? GetStaticPurchasables() : provider.GetPurchasables();
            foreach (var record in records)
            {
                // Add returns false for an id already yielded, so the earliest provider's record
                // wins, in line with GetPurchasable. Records without an id are left out.
                if (HashedString.IsNullOrEmpty(record.id) || !seen.Add(record.id!)) continue;
                yield return record;
            }
        }
    }

    /// <summary>
    /// Through the interface this system offers just its static data, whereas the public method of
    /// the same name asks the whole provider list. The type of the caller's reference decides which
    /// one runs.
    /// </summary>
    Purchasable? IPurchasableProvider.GetPurchasable(HashedString? id) => GetStaticPurchasable(id);

    IEnumerable<Purchasable> IPurchasableProvider.GetPurchasables() => GetStaticPurchasables();

    protected virtual Purchasable? GetStaticPurchasable(HashedString? id) =>
        id is not null && purchasables is not null && purchasables.TryGetValue(id, out var record) ? record : null;

    protected virtual IEnumerable<Purchasable> GetStaticPurchasables() =>
        purchasables?.Values ?? Enumerable.Empty<Purchasable>();

    // ---- Processors ----

    public IPurchaseProcessor? GetPurchaseProcessor(ICost? cost)
    {
        // The first processor that accepts the cost wins, so import order matters if two accept
        // the same type.
        foreach (var processor in processors)
        {
            if (processor.CanProcessPurchase(cost)) return processor;
        }
        return null;
    }

    public CostUIModel GetCostUIModel(ICost? cost) => GetPurchaseProcessor(cost)?.GetCostUIModel(cost) ?? freeCostModel;

    // ---- Purchases ----

    /// <summary>Runs one purchase. The outcome reaches the caller through the callback and "purchaseFinished".</summary>
    public void StartPurchase(PurchaseRequest request)
    {
        Messenger.Dispatch(MESSAGE_PURCHASE_STARTED, new SmartDictionary { [PARAM_REQUEST] = request });
        Log.Info($"[PurchaseSystem] Starting purchase of \"{request.purchasable?.id}\"");

        if (currentRequest is not null)
        {
            // FinishWithError leaves currentRequest alone, so refusing this request does not
            // release the lock held by the other.
            FinishWithError(request, PurchaseErrors.TRANSACTION_IN_PROGRESS);
            return;
        }
        if (Awarder is null)
        {
            FinishWithError(request, PurchaseErrors.NO_REWARD_SYSTEM);
            return;
        }
        var processor = GetPurchaseProcessor(request.purchasable?.cost);
        if (processor is null)
        {
            FinishWithError(request, PurchaseErrors.NO_PROCESSOR);
            return;
        }

        // Set before the call, because a processor may answer inside ProcessPurchase, and
        // OnPurchaseProcessed ignores an answer whose request is not the current one.
        currentRequest = request;
        try
        {
            processor.ProcessPurchase(request, OnPurchaseProcessed);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[PurchaseSystem] {processor.GetType().Name} failed");
            // The exception may come from code that ran after the answer, such as the buyer's
            // callback. The lock has been released by then, and the request must not be answered a
            // second time.
            if (ReferenceEquals(currentRequest, request))
                OnPurchaseProcessed(new PurchaseResult(request, PurchaseErrors.PROCESSOR_FAILED));
        }
    }

    /// <summary>
    /// Second half of a purchase, reached from the processor's answer or from the catch block in
    /// StartPurchase. It needs the lock still held by the same request.
    /// </summary>
    protected virtual void OnPurchaseProcessed(PurchaseResult result)
    {
        // A processor answering twice, or late for a request it no longer owns, must not grant twice.
        if (!ReferenceEquals(result.request, currentRequest))
        {
            Log.Error($"[PurchaseSystem] Ignoring an answer for \"{result.request.purchasable?.id}\" that is not the purchase in progress");
            return;
        }

        var purchasable = result.request.purchasable!;
        if (!result.isSuccessful)
        {
            LogFailure(result.error);
        }
        else
        {
            if (result.revenueEvent is not null) LogRevenueEvent(result.revenueEvent);
            // With shouldAwardContents false, nothing is granted here but the purchase still
            // counts as awarded, so statistics rise. A failed grant changes the result's error to
            // AWARD_FAILED, and the caller then hears of a failure.
            var awarded = !result.shouldAwardContents || TryAwardContents(result, purchasable);
            if (awarded && ShouldIncrementBuyStatistics(result)) IncrementBuyStatistics(result);
            // The money was taken whether or not the grant worked, so the ledger keeps it either way.
            if (ShouldRecordIapTransaction(purchasable)) RecordIapTransaction(result);
            // Must follow the statistics and the ledger, since the save written here has to
            // contain both.
            if (IsPurchaseForInAppPurchase(result)) SaveStorePurchase(result);
        }

        // Released before the callback and the message, so that either of them can start the next
        // purchase without being refused as TRANSACTION_IN_PROGRESS.
        currentRequest = null;
        result.request.callback?.Invoke(result);
        Messenger.Dispatch(MESSAGE_PURCHASE_FINISHED, new SmartDictionary { [PARAM_RESULT] = result });
    }

    /// <summary>
    /// The player has paid real money: what it bought is written at once, before the rewards are shown, so a
    /// crash or a lost window before the next periodic save cannot take it away. The counts of the sale are
    /// raised first, so the same save holds them.
    /// </summary>
    private static void SaveStorePurchase(PurchaseResult result)
    {
        var purchasable = result.request.purchasable!;
        Messenger.Dispatch(MESSAGE_STORE_PURCHASE_SAVING, new SmartDictionary { [PARAM_RESULT] = result });
        // Without a save system the sale has still been announced above; only the immediate write
        // is skipped.
        if (!SaveSystem.exists) return;
        if (!SaveSystem.instance!.Save(SAVE_REASON_STORE_PURCHASE))
            Log.Warning($"[PurchaseSystem] The store purchase of \"{purchasable.id}\" could not be saved at once; the next save keeps it");
    }

    private bool TryAwardContents(PurchaseResult result, Purchasable purchasable)
    {
        try
        {
            // Expanded once into a list, so the items granted and the items reported are the same.
            // itemsAwarded is set after Award returns and therefore stays empty when granting
            // throws.
            var items = Awarder!.Expand(purchasable.items).ToList();
            Awarder.Award(items, AWARD_REASON, purchasable.id?.ToString(), result.request.guid.ToString());
            result.itemsAwarded = items;
            return true;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[PurchaseSystem] Awarding the contents of \"{purchasable.id}\" failed");
            result.error = PurchaseErrors.AWARD_FAILED;
            LogFailure(result.error);
            return false;
        }
    }

    /// <summary>
    /// Ends a request that never took the lock. It keeps the order of OnPurchaseProcessed: callback
    /// first, message second.
    /// </summary>
    private static void FinishWithError(PurchaseRequest request, (int code, string? message) error)
    {
        var result = new PurchaseResult(request, error);
        LogFailure(error);
        request.callback?.Invoke(result);
        Messenger.Dispatch(MESSAGE_PURCHASE_FINISHED, new SmartDictionary { [PARAM_RESULT] = result });
    }

    private static void LogFailure((int code, string? message) error) =>
        Log.Error($"[PurchaseSystem] Purchase failed with error ({error.code}) \"{error.message}\"");

    /// <summary>
    /// Writes a single log entry of identifiers; the receipt and token of an AndroidRevenueEvent
    /// are not included.
    /// </summary>
    private static void LogRevenueEvent(RevenueEvent revenue)
    {
        var text = new StringBuilder("[PurchaseSystem] Purchase processed successfully");
        text.Append('\n').Append($"Kind: {revenue.kind}");
        text.Append('\n').Append($"Vantor Master ID: {revenue.vantorMasterIapID}");
        text.Append('\n').Append($"Purchasing Master ID: {revenue.purchasingMasterIapID}");
        text.Append('\n').Append($"Store ID: {revenue.storeSpecificIapID}");
        text.Append('\n').Append($"Discount Group: {revenue.discountGroupID}");
        text.Append('\n').Append($"Purchasable: {revenue.purchaseItemID}");
        Log.Info(text.ToString());
    }

    // ---- Statistics ----

    public PurchasableStatistics? GetPurchasableStatistics(HashedString? id, bool createIfNew)
    {
        // An empty id gives null even with createIfNew. Callers that only read pass false, so that
        // asking about an unbought item does not add a record to the save.
        if (HashedString.IsNullOrEmpty(id)) return null;
        if (statistics.TryGetValue(id!, out var record)) return record;
        if (!createIfNew) return null;
        record = new PurchasableStatistics { id = id };
        statistics[id!] = record;
        return record;
    }

    public PurchasableStatistics? GetPurchasableStatistics(Purchasable? purchasable, bool createIfNew) =>
        GetPurchasableStatistics(purchasable?.id, createIfNew);

    public int RemovePurchasableStatistics(Func<HashedString, PurchasableStatistics, bool> predicate)
    {
        // The keys are gathered before anything is removed, so the predicate sees the table
        // unchanged. Tag counts are not lowered by the removal.
        var doomed = statistics.Where(entry => predicate(entry.Key, entry.Value)).Select(entry => entry.Key).ToList();
        foreach (var id in doomed) statistics.Remove(id);
        return doomed.Count;
    }

    public int GetTimesTagPurchased(HashedString? tag) =>
        tag is not null && purchasesPerTag.TryGetValue(tag, out var count) ? count : 0;

    /// <summary>Adds purchases to a tag's count, as a restore of old purchases does.</summary>
    public void AddTimesTagPurchased(HashedString tag, int count) => purchasesPerTag[tag] = GetTimesTagPurchased(tag) + count;

    public virtual bool IsPurchaseForInAppPurchase(PurchaseResult result) => result.request.purchasable?.cost is InAppPurchaseCost;

    /// <summary>
    /// With the flag off, each awarded purchase counts. With it on, a wallet purchase is skipped
    /// and a store purchase still counts.
    /// </summary>
    public virtual bool ShouldIncrementBuyStatistics(PurchaseResult result) =>
        !onlyTrackBuyStatsForIaps || IsPurchaseForInAppPurchase(result);

    public virtual void IncrementBuyStatistics(PurchaseResult result)
    {
        var purchasable = result.request.purchasable;
        var record = GetPurchasableStatistics(purchasable, createIfNew: true);
        // A purchasable without an id has no record, and its tags are then not counted either.
        if (record is null || purchasable is null) return;
        record.lastTimePurchased = DateTime.Now;
        record.timesPurchased += 1;
        foreach (var tag in purchasable.tags)
        {
            if (tag is null) continue;
            // A tag listed twice counts twice: from 3, the tags [a, a] lead to 5.
            purchasesPerTag[tag] = GetTimesTagPurchased(tag) + 1;
        }
    }

    /// <summary>
    /// Kept apart from IsPurchaseForInAppPurchase so that a subclass can change what enters the
    /// ledger without changing which purchases are saved at once.
    /// </summary>
    public virtual bool ShouldRecordIapTransaction(Purchasable purchasable) => purchasable.cost is InAppPurchaseCost;

    public virtual void RecordIapTransaction(PurchaseResult result)
    {
        // The record is built from the revenue event, so a result without one adds nothing to the
        // ledger.
        if (result.revenueEvent is null) return;
        RecordIapTransaction(result.revenueEvent.CreateTransactionRecord(result.request.purchasable?.id));
    }

    /// <summary>
    /// The other overload ends here too. Records are appended as given, so a caller must pass each
    /// sale once.
    /// </summary>
    public virtual void RecordIapTransaction(IapTransactionRecord record) => transactionRecords.Add(record);

    // ---- Save ----

    public virtual void SaveData(PersistentData persistentData)
    {
        // Only the values are written, because each record carries its own id and LoadData
        // restores the keys from it.
        persistentData.SaveObject(SAVE_KEY_STATISTICS, statistics.Values.ToList());
        // Tags are written as plain strings, which LoadData converts back to HashedString when it
        // assigns them as keys.
        persistentData.SaveObject(SAVE_KEY_PURCHASES_PER_TAG, purchasesPerTag.ToDictionary(entry => entry.Key.ToString(), entry => entry.Value));
        persistentData.SaveObject(SAVE_KEY_IAP_TRANSACTIONS, transactionRecords.ToList());
    }

    /// <summary>
    /// Replaces all three tables instead of merging into them, so nothing from an earlier session
    /// remains. A missing entry gives an empty table, which lets a new save load as successful.
    /// </summary>
    public virtual PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        statistics = [];
        foreach (var record in persistentData.LoadObject<List<PurchasableStatistics>?>(SAVE_KEY_STATISTICS, null) ?? [])
        {
            if (record?.id is null) continue;
            statistics[record.id] = record;
        }
        purchasesPerTag = [];
        foreach (var (tag, count) in persistentData.LoadObject<Dictionary<string, int>?>(SAVE_KEY_PURCHASES_PER_TAG, null) ?? [])
            purchasesPerTag[tag] = count;
        transactionRecords = persistentData.LoadObject<List<IapTransactionRecord>?>(SAVE_KEY_IAP_TRANSACTIONS, null) ?? [];
        return PersistentLoadResolution.successful;
    }
}
