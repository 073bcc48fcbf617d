/*
 * Turns the game's economy messages and awards into economy source events (gains) and sink events
 * (spending), and reports them to the publisher SDK on the way. The subscribed handlers check a
 * message's parameters, build a cost and pass it through CreateEconomySinkEvent to OnEconomySink;
 * a skipped milestone flight goes to OnEconomySource instead. Awards are turned into events by
 * CreateEconomySourceEvents, which packs staff cards into size-limited events and sums the rest
 * into one summary event of ten fixed slots. Balances are read from the live game state while an
 * event is being built, so when a method runs decides what it reports.
 */
using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;
using Vantor.Analytics;
using Vantor.Analytics.Publisher;

namespace Orvia.Analytics;

/// <summary>The slots of the summary economy-source event, in the order its lists are written.</summary>
public enum MiscEconomySourceSlot
{
    /// <summary>
    /// The numbers are array indexes: they must agree with the order of newQuantities in
    /// CreateMiscEconomySourceEvent, with the two MISC_SOURCE texts and with the group breaks in
    /// SlotText.
    /// </summary>
    vaultCapacity_offlineTime = 0,
    vaultCapacity_customerWallet = 1,
    c_diamonds = 2,
    c_cash = 3,
    c_customer = 4,
    c_point = 5,
    c_upgrade = 6,
    /// <summary>
    /// The three time warp slots must stay consecutive and in the order of timewarpIDs, because the
    /// slot is computed as this value plus the index in that array.
    /// </summary>
    i_timewarp_1hr = 7,
    i_timewarp_4hr = 8,
    i_timewarp_24hr = 9,
    /// <summary>
    /// Not a slot but the length of the quantities array; it has to stay one above the last slot.
    /// </summary>
    maxValue = 10,
}

public partial class OrviaAnalyticsObserver
{
    /// <summary>
    /// Constant text, one entry per slot, with ";" between groups and "," inside them. The two
    /// vault slots have empty ids, which leaves just the leading comma; the types text tells them
    /// apart.
    /// </summary>
    public const string MISC_SOURCE_ITEM_IDS = ",;diamonds,cash,customer,point,upgrade;timewarp_1hr,timewarp_4hr,timewarp_24hr";
    public const string MISC_SOURCE_ITEM_TYPES =
        "vaultCapacity,customerCapacity;currency,currency,currency,currency,currency;inventoryItem,inventoryItem,inventoryItem";
    public const string STAFF_SOURCE_ITEM_TYPE = "staff";

    /// <summary>The id text of a staff event stays below this many characters; the rest goes in the next event.</summary>
    public const int STAFF_SOURCE_ID_LIMIT = 500;

    // Airport cash grows by orders of magnitude; only the prize wheel's and pop-in rewards' cash is counted, as a flag.
    private static readonly string[] countedCashReasons = ["wheelReward", "PIR Reward"];
    private static readonly string[] timewarpIDs = ["timewarp_1hr", "timewarp_4hr", "timewarp_24hr"];

    /// <summary>The game's economy messages; the awarder's and purchases' economy goes through the framework's hooks.</summary>
    protected virtual void RegisterEconomyObservers()
    {
        Observe(WorldService.MESSAGE_TIME_WARP_USED, OnTimewarpUsed);
        // Both unlock messages share one handler and differ only in the keys they keep the cost
        // and context under. The price is required here, unlike for an aircraft rank, where its
        // absence is normal.
        Observe(AirportController.MESSAGE_AIRCRAFT_UNLOCK_COST_SPENT,
            p => OnUnlockCostSpent(p, AirportController.PARAM_COST, AirportController.PARAM_CONTEXT, costRequired: true));
        Observe(CosmeticMapController.MESSAGE_COSMETIC_UNLOCK_COST_SPENT,
            p => OnUnlockCostSpent(p, CosmeticMapController.PARAM_COST, CosmeticMapController.PARAM_CONTEXT, costRequired: true));
        // "aircraftRankUpgraded": its cost sink follows the progression event (OnAircraftRankIncreased).
        Observe(Orvia.Frontend.WelcomeBackPopup.MESSAGE_WELCOME_BACK_REWARD, OnWelcomeBackReward);
        Observe(AirportController.MESSAGE_WORKER_UPGRADED, OnStaffUpgradePaid);
        Observe(FacilityController.MESSAGE_FACILITY_MILESTONES_CLAIMED, OnFacilityMilestoneClaimed);
    }

    public const string STAFF_UPGRADE_REASON = "staffUpgrade", ITEM_TYPE_STAFF_CARD = "staffCard", MILESTONE_REASON = "Milestone";

    /// <summary>A staff rank bought: the upgrade currency and the cards it took, as two sinks of one transaction.</summary>
    protected virtual void OnStaffUpgradePaid(SmartDictionary? parameters)
    {
        if (Required<WorkerModel>(parameters, AirportController.PARAM_WORKER_MODEL, EVENT_ECONOMY_SINK) is not { } worker) return;
        // The id serves below as the sinks' source, as the currency name of the card sink and as
        // the key into the card wallet, so nothing can be reported without it.
        if (worker.id?.originalString is not { Length: > 0 } staffID)
        {
            Log.Error("[OrviaAnalyticsObserver] \"economySink\" not sent: the upgraded staff member has no id");
            return;
        }
        // Made once and given to both sinks, so the currency and the cards can be joined again as
        // one purchase, even when the message brings no id.
        var transactionID = Text(parameters, AirportController.PARAM_ECONOMY_TRANSACTION_ID, null) ?? Guid.NewGuid().ToString();
        var currency = AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(nameof(AirportCurrency.upgrade));
        // The null balance asks CreateEconomySinkEvent to look up what is left in the wallet.
        if (CreateEconomySinkEvent(STAFF_UPGRADE_REASON, staffID, transactionID,
                new SingleCurrencyCost(currency, Value(parameters, AirportController.PARAM_CURRENCY_SPENT, 0.0)), ITEM_TYPE_CURRENCY, null) is { } spent)
            OnEconomySink(spent);
        // Cards are held in the airport's own card wallet, not the currency wallet, so the
        // remaining count is passed in and the wallet lookup is skipped. Without a current airport
        // it is 0.
        var cardsLeft = (float)(GameState.current.currentAirport?.staffCardWallet[staffID] ?? 0);
        if (CreateEconomySinkEvent(STAFF_UPGRADE_REASON, staffID, transactionID,
                new SingleCurrencyCost(staffID, Value(parameters, AirportController.PARAM_CARDS_SPENT, 0.0)), ITEM_TYPE_STAFF_CARD, cardsLeft) is { } cards)
            OnEconomySink(cards);
    }

    /// <summary>
    /// Milestone currency paid straight to the wallet (the reward flight skipped) never passes the awarder, so it is
    /// reported as an award of its own; a flight's currency is reported when the flight pays it.
    /// </summary>
    protected virtual void OnFacilityMilestoneClaimed(SmartDictionary? parameters)
    {
        // Presence is tested before the value, so that a missing flag is logged while a plain
        // false, the normal flight case, returns silently below.
        if (parameters is null || !parameters.TryGetValue(FacilityController.PARAM_SKIPPED_ANIMATION, out var skipped) || skipped is null)
        {
            LogMissing(EVENT_ECONOMY_SOURCE, FacilityController.PARAM_SKIPPED_ANIMATION);
            return;
        }
        if (!Value(parameters, FacilityController.PARAM_SKIPPED_ANIMATION, false)) return;
        if (Required<FacilityController>(parameters, FacilityController.PARAM_FACILITY_CONTROLLER, EVENT_ECONOMY_SOURCE) is not { } facility) return;
        var currency = AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(nameof(AirportCurrency.upgrade));
        var produced = Value(parameters, FacilityController.PARAM_UPGRADE_CURRENCY_PRODUCED, 0.0);
        OnEconomySource([new Awardable(nameof(AwardableKind.currency), produced, MILESTONE_REASON, currency)], MILESTONE_REASON,
            facility.id?.originalString ?? UNKNOWN, Guid.NewGuid().ToString());
    }

    /// <summary>Diamonds paid to multiply the offline earnings; a free collect spends nothing and sends nothing.</summary>
    protected virtual void OnWelcomeBackReward(SmartDictionary? parameters)
    {
        if (parameters is null || !parameters.TryGetValue(Orvia.Frontend.WelcomeBackPopup.ARG_DIAMOND_COST, out var given) || given is null)
        {
            LogMissing(EVENT_ECONOMY_SINK, Orvia.Frontend.WelcomeBackPopup.ARG_DIAMOND_COST);
            return;
        }
        var diamonds = Value(parameters, Orvia.Frontend.WelcomeBackPopup.ARG_DIAMOND_COST, 0.0);
        // A cost of 0 is a free collect and stays silent; a negative or NaN cost is logged here
        // and then stopped by the next test.
        if (diamonds < 0 || double.IsNaN(diamonds))
            Log.Warning($"[OrviaAnalyticsObserver] \"economySink\" not sent: a welcome-back diamond cost of {diamonds} cannot be spent");
        // Written as a negated "greater than" because comparisons with NaN are false: "diamonds <=
        // 0" would let NaN through.
        if (!(diamonds > 0)) return;
        var transactionID = Text(parameters, AirportController.PARAM_ECONOMY_TRANSACTION_ID, null) ?? Guid.NewGuid().ToString();
        if (CreateEconomySinkEvent(Text(parameters, Orvia.Frontend.WelcomeBackPopup.ARG_WELCOME_BACK_REASON, null), "WelcomeBackPopup", transactionID,
                new SingleCurrencyCost("diamonds", diamonds), ITEM_TYPE_CURRENCY, null) is { } sink)
            OnEconomySink(sink);
    }

    /// <summary>
    /// An aircraft's rank is usually awarded, not bought: only a rank that came with a price is a sink. A message
    /// without its aircraft is malformed and logged, though a price it names was still paid and is reported.
    /// </summary>
    protected virtual void OnAircraftRankCostSpent(SmartDictionary? parameters)
    {
        // Only logs and does not return, so a price in the same message still reaches the sink
        // below.
        if (parameters is null || !parameters.TryGetValue(AircraftController.PARAM_AIRCRAFT_CONTROLLER, out var aircraft) || aircraft is not AircraftController)
            Log.Warning($"[OrviaAnalyticsObserver] \"{AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED.originalString}\" names no aircraft in \"{AircraftController.PARAM_AIRCRAFT_CONTROLLER}\"");
        OnUnlockCostSpent(parameters, AircraftController.PARAM_COST, AircraftController.PARAM_CONTEXT, costRequired: false);
    }

    /// <summary>A price paid for an unlock or a rank: a sink under the award context the payment came with.</summary>
    protected virtual void OnUnlockCostSpent(SmartDictionary? parameters, HashedString costKey, HashedString contextKey, bool costRequired)
    {
        // A null cost ends the method either way; the flag chooses whether the cost is looked up
        // as a required or as an optional parameter.
        var given = costRequired ? Required<SingleCurrencyCost>(parameters, costKey, EVENT_ECONOMY_SINK) : Optional<SingleCurrencyCost>(parameters, costKey);
        if (given is null) return;
        if (given is not { currencyID: not null } cost)
        {
            Log.Error($"[OrviaAnalyticsObserver] \"economySink\" not sent: the cost in \"{costKey.originalString}\" names no currency");
            return;
        }
        // A missing or mistyped context does not stop the sink, since the price was paid all the
        // same: reason and source stay null and a new transaction id is made.
        AwardContext? context = null;
        if (parameters!.TryGetValue(contextKey, out var raw) && raw is not null)
        {
            if (raw is AwardContext awarded) context = awarded;
            else Log.Warning($"[OrviaAnalyticsObserver] \"{contextKey.originalString}\" is a {raw.GetType().Name}, not an award context; it is left out");
        }
        // An empty id counts as none, so unrelated payments do not end up sharing a blank
        // transaction.
        var transactionID = context?.transactionID is { Length: > 0 } id ? id : Guid.NewGuid().ToString();
        if (CreateEconomySinkEvent(context?.reason, context?.source, transactionID, cost, ITEM_TYPE_CURRENCY, null) is { } sink) OnEconomySink(sink);
    }

    /// <summary>
    /// An iterator: nothing runs, the publisher call included, until the result is enumerated, and
    /// enumerating it twice would report the award to the publisher twice. The publisher gets all
    /// items in a single call, while the yielded events split them into staff cards and the rest.
    /// </summary>
    public override IEnumerable<EconomySourceEvent> CreateEconomySourceEvents(string? reason, string? source, string? transactionID, IReadOnlyList<Awardable> items)
    {
        var additional = GetPublisherEventProperties(EVENT_ECONOMY_SOURCE);
        additional["economy_source_reason"] = reason ?? UNKNOWN;
        Publisher?.Economy(source ?? UNKNOWN, new PublisherProduct(), PublisherAwardables.ConvertAwardablesToPublisherProduct(items),
            "", "", transactionID ?? "", additional, PublisherReceiptStatus.success);
        foreach (var staffEvent in CreateStaffEconomySourceEvents(items, reason, source, transactionID)) yield return staffEvent;
        if (CreateMiscEconomySourceEvent(items, reason, source, transactionID) is { } misc) yield return misc;
    }

    /// <summary>
    /// Returns null when no item landed in a slot, for example when the award held only staff
    /// cards, so no summary of zeros is sent.
    /// </summary>
    public virtual EconomySourceEvent? CreateMiscEconomySourceEvent(IReadOnlyList<Awardable> items, string? reason, string? source, string? transactionID)
    {
        var quantities = new double[(int)MiscEconomySourceSlot.maxValue];
        SortAwardablesIntoMiscSlots(items, reason, quantities);
        if (!HasMiscEconomySourceQuantities(quantities)) return null;
        var state = GameState.current;
        // Same order and units as the slots: the vault's hours are multiplied by 60, as the
        // awarded amount is. Cash is a fixed 0 because its slot carries a flag, not an amount.
        double[] newQuantities =
        [
            state.vaultHoursCapacity * 60, state.currentAirport?.customerCap ?? 0, state.wallet["diamonds"], 0,
            state.GetCurrency(AirportCurrency.customer), state.GetCurrency(AirportCurrency.point), state.GetCurrency(AirportCurrency.upgrade),
            state.inventory[timewarpIDs[0]], state.inventory[timewarpIDs[1]], state.inventory[timewarpIDs[2]],
        ];
        return new EconomySourceEvent(reason, source, transactionID)
        {
            sourceItemID = MISC_SOURCE_ITEM_IDS,
            sourceItemType = MISC_SOURCE_ITEM_TYPES,
            sourceItemRarity = "",
            sourceItemQuantities = SlotText(quantities),
            sourceItemNewQuantities = SlotText(newQuantities),
        };
    }

    /// <summary>
    /// Tests for non-zero, not positive, so a negative total also produces an event.
    /// </summary>
    public virtual bool HasMiscEconomySourceQuantities(double[] quantities) => quantities.Any(q => q != 0);

    /// <summary>
    /// Adds into the caller's array without clearing it, so the array must come in zeroed. Several
    /// items for one slot are summed, cash excepted; kinds and currencies without a slot are passed
    /// over.
    /// </summary>
    public virtual void SortAwardablesIntoMiscSlots(IReadOnlyList<Awardable> items, string? reason, double[] quantities)
    {
        foreach (var item in items)
        {
            switch (item.kind?.originalString)
            {
                case nameof(AwardableKind.currency):
                    // Currency counts only if it has a component naming it, a terminal handler
                    // pays it and it is meant for this airport. The balances reported beside these
                    // amounts are the current airport's, so another airport's award would not fit
                    // them.
                    if (item.components is not { Length: > 0 } components || Awarder?.GetHandlerForAwardable(item) is not TerminalAwardableHandler handler
                        || handler.IsForAnotherAirport(item))
                        break;
                    // The component may carry the global name of an airport currency; it is
                    // converted first because the cases below are written with the airport names.
                    switch (AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(components[0]))
                    {
                        case "diamonds": quantities[(int)MiscEconomySourceSlot.c_diamonds] += item.quantity; break;
                        case "customer": quantities[(int)MiscEconomySourceSlot.c_customer] += item.quantity; break;
                        case "point": quantities[(int)MiscEconomySourceSlot.c_point] += item.quantity; break;
                        case "upgrade": quantities[(int)MiscEconomySourceSlot.c_upgrade] += item.quantity; break;
                        // Assigned, not added: two wheel prizes of 5000 cash in one award give 1,
                        // not 10000 or 2. The reason is matched by its beginning, so "wheelReward"
                        // followed by a suffix counts too.
                        case "cash" when item.quantity > 0 && reason is not null && countedCashReasons.Any(r => reason.StartsWith(r, StringComparison.Ordinal)):
                            quantities[(int)MiscEconomySourceSlot.c_cash] = 1;
                            break;
                    }
                    break;
                case nameof(AwardableKind.vaultCapacity):
                    // Customer capacity is counted as it is, while offline time is multiplied by
                    // 60: an award of 2 adds 120.
                    if (VaultCapacityAwardableHandler.GetCapacityKind(item) == CapacityKind.customerWallet)
                        quantities[(int)MiscEconomySourceSlot.vaultCapacity_customerWallet] += item.quantity;
                    else quantities[(int)MiscEconomySourceSlot.vaultCapacity_offlineTime] += item.quantity * 60;
                    break;
                case nameof(AwardableKind.inventoryItem):
                    // IndexOf gives -1 for an item that is no listed time warp, and it is skipped.
                    // "timewarp_4hr" gives 1, so its amount goes to slot 7 + 1 = 8.
                    var slot = item.components is { Length: > 0 } parts ? Array.IndexOf(timewarpIDs, parts[0]) : -1;
                    if (slot >= 0) quantities[(int)MiscEconomySourceSlot.i_timewarp_1hr + slot] += item.quantity;
                    break;
            }
        }
    }

    /// <summary>
    /// Cards are sorted into three lists that the writer below empties as it goes; another event is
    /// made while any list still holds a card.
    /// </summary>
    public virtual IEnumerable<EconomySourceEvent> CreateStaffEconomySourceEvents(IReadOnlyList<Awardable> items, string? reason, string? source, string? transactionID)
    {
        var workers = new List<(Awardable, WorkerModel)>();
        var managers = new List<(Awardable, WorkerModel)>();
        var crew = new List<(Awardable, WorkerModel)>();
        SortAwardablesIntoStaffTypes(items, workers, managers, crew);
        // The loop ends because each pass starts with an event holding no cards, and the limit
        // cannot refuse a card then, so at least one card leaves the lists every time.
        while (workers.Count + managers.Count + crew.Count > 0)
        {
            var staffEvent = new StaffSourceText();
            // The order is fixed as workers, managers, crew, and only the later two bring a ";".
            // One worker "a", no managers and crew "b" and "c" give the ids "a;;b,c".
            AddStaffTypeToEconomySource(staffEvent, false, workers);
            AddStaffTypeToEconomySource(staffEvent, true, managers);
            AddStaffTypeToEconomySource(staffEvent, true, crew);
            yield return new EconomySourceEvent(reason, source, transactionID)
            {
                sourceItemType = STAFF_SOURCE_ITEM_TYPE,
                sourceItemID = staffEvent.ids.ToString(),
                sourceItemRarity = staffEvent.rarities.ToString(),
                sourceItemQuantities = staffEvent.quantities.ToString(),
                sourceItemNewQuantities = staffEvent.newQuantities.ToString(),
            };
        }
    }

    /// <summary>The four lists of a staff event while it is written, and how many cards it holds.</summary>
    public sealed class StaffSourceText
    {
        /// <summary>
        /// The four texts run in parallel: the entry at a given position in each describes the same
        /// card, so whatever is appended to one, separators included, must be appended to all.
        /// </summary>
        public readonly StringBuilder ids = new(), rarities = new(), quantities = new(), newQuantities = new();
        /// <summary>
        /// Counts across all three groups, as the size limit applies to the whole event and not to
        /// one group.
        /// </summary>
        public int written;
    }

    /// <summary>
    /// Writes the group's cards while the id text stays under the limit, taking each written card off the list;
    /// the cards left over start the next event. A card is always written into an event that holds none yet, so
    /// an id too long for any event still goes out, alone, instead of holding every later event back.
    /// </summary>
    public virtual void AddStaffTypeToEconomySource(StaffSourceText staffEvent, bool addPrefix, List<(Awardable item, WorkerModel model)> staff)
    {
        // The separator is written even when the group is empty; otherwise crew would be read as
        // managers.
        if (addPrefix)
        {
            staffEvent.newQuantities.Append(';');
            staffEvent.quantities.Append(';');
            staffEvent.rarities.Append(';');
            staffEvent.ids.Append(';');
        }
        var first = true;
        // Walks a copy because cards are removed from the list inside the loop, and changing a
        // list while enumerating it throws.
        foreach (var (item, model) in staff.ToList())
        {
            if (Awarder?.GetHandlerForAwardable(item) is { } handler)
            {
                var staffID = model.id?.originalString ?? "";
                // With 480 characters written, an id of 20 reaches 500 and stops the group.
                // Returning before the removal leaves the card at the head of its list for the
                // next event, though a later group may still add a shorter id to this one.
                if (staffEvent.written > 0 && staffEvent.ids.Length + staffID.Length >= STAFF_SOURCE_ID_LIMIT) return;
                // Reset for each group, unlike the written count, so a group's first card follows
                // the ";" without a comma.
                if (!first)
                {
                    staffEvent.newQuantities.Append(',');
                    staffEvent.quantities.Append(',');
                    staffEvent.rarities.Append(',');
                    staffEvent.ids.Append(',');
                }
                first = false;
                staffEvent.written++;
                // Invariant culture matters here: a decimal comma from the device's language would
                // look like a list separator.
                staffEvent.newQuantities.Append(handler.GetAmountOwned(item).ToString(CultureInfo.InvariantCulture));
                staffEvent.quantities.Append(item.quantity.ToString(CultureInfo.InvariantCulture));
                staffEvent.rarities.Append(model.rarityID?.originalString);
                staffEvent.ids.Append(staffID);
            }
            // Outside the handler check, so a card without a handler is dropped unwritten instead
            // of keeping the outer loop running. Index 0 is the current card, since the copy and
            // the list advance together.
            staff.RemoveAt(0);
        }
    }

    public virtual void SortAwardablesIntoStaffTypes(IReadOnlyList<Awardable> items, List<(Awardable, WorkerModel)> workers,
        List<(Awardable, WorkerModel)> managers, List<(Awardable, WorkerModel)> crew)
    {
        foreach (var item in items)
        {
            // The kind is checked first, so only staff cards are parsed; a card that yields no
            // worker model is left out. Any staff type other than manager or crew goes to the
            // workers.
            if (item.kind?.originalString != nameof(AwardableKind.staffCard) || StaffCardAwardableHandler.ParseAwardable(item).workerModel is not { } model)
                continue;
            (model.staffType switch { StaffType.manager => managers, StaffType.crew => crew, _ => workers }).Add((item, model));
        }
    }

    /// <summary>
    /// Also reports the spending to the publisher, so it should be called once per payment and not
    /// merely to inspect an event; the publisher has been told even if the base method returns
    /// null.
    /// </summary>
    public override EconomySinkEvent? CreateEconomySinkEvent(string? reason, string? source, string? transactionID, SingleCurrencyCost cost,
        string? itemType, float? newQuantity)
    {
        // Builds a cost of its own under the airport's currency name, because the cash branch
        // overwrites the amount and the caller's cost must stay as it was.
        var copy = new SingleCurrencyCost(AirportCurrencyKeys.CastGlobalToAirportCurrencyIfApplicable(cost.currencyID?.originalString), cost.currencyAmount);
        var currency = copy.currencyID?.originalString;
        // Cash sinks keep their reason and source but carry no figures: a price of 1000000 is sent
        // as amount 0 with balance 0. The zero balance also keeps the wallet lookup below from
        // running.
        if (currency == nameof(AirportCurrency.cash))
        {
            copy.currencyAmount = 0;
            newQuantity = 0;
        }
        // Only fills in a balance the caller did not give. The wallet is keyed by global names, so
        // the name is converted back; without a wallet or a name the event gets 0.
        if (newQuantity is null && wallet is { } held && AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(currency) is { Length: > 0 } global)
            newQuantity = (float)held[global];
        var additional = GetPublisherEventProperties(EVENT_ECONOMY_SINK);
        additional["economy_sink_reason"] = reason ?? UNKNOWN;
        // The first product is what was spent and the second, empty here, what was received; the
        // source event fills them the other way round. The cast drops fractions, so 12.7 goes to
        // the publisher as 12, while the event below keeps 12.7.
        Publisher?.Economy(source ?? UNKNOWN, new PublisherProduct { virtualCurrencies = [new PublisherAmount(currency ?? UNKNOWN, itemType ?? UNKNOWN, (int)copy.currencyAmount)] },
            new PublisherProduct(), "", "", transactionID ?? "", additional, PublisherReceiptStatus.success);
        return base.CreateEconomySinkEvent(reason, source, transactionID, copy, itemType, newQuantity ?? 0f);
    }

    /// <summary>A time warp spent from the inventory: sent straight away, as the publisher hears of it through the shop.</summary>
    protected virtual void OnTimewarpUsed(SmartDictionary? parameters)
    {
        // An empty id is turned away as well, since it is both the item's name and the key for the
        // remaining count.
        if (Required<string>(parameters, WorldService.PARAM_TIME_WARP_ID, WorldService.MESSAGE_TIME_WARP_USED) is not { Length: > 0 } timewarpID) return;
        OnEconomySink(new EconomySinkEvent
        {
            sinkItemID = timewarpID,
            sinkItemType = "timewarp",
            sinkItemQuantity = 1,
            sinkItemNewQuantity = (float)GameState.current.inventory[timewarpID],
            reason = "trigger timewarp",
            source = AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable(nameof(AirportCurrency.cash)),
            transactionID = Guid.NewGuid().ToString(),
        });
    }

    // Two, five and three values: the vault's, the currencies', the time warps'.
    private static string SlotText(double[] values)
    {
        // Breaks groups before indexes 2 and 7, matching the constant id and type texts. With 50
        // diamonds and one 4-hour warp the result is "0,0;50,0,0,0,0;0,1,0". A new slot means
        // changing these indexes, the enum and both constants together.
        var text = new StringBuilder();
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0) text.Append(i is 2 or 7 ? ';' : ',');
            text.Append(values[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
