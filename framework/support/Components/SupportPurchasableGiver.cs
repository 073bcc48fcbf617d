/*
 * Grants purchasables named by support actions without a payment. RunActions looks up the awarder
 * once and the base class then hands each action to RunAction, which resolves the purchasable,
 * awards its contents, updates statistics, records a transaction and finally consumes the action.
 * An early return before the award leaves the action in the profile. The content, statistics and
 * transaction steps rely on the checks RunAction makes first, so call them in that order.
 */
using Engine.Diagnostics;
using Vantor.PlayerSupport.Actions;

namespace Vantor.PlayerSupport.Components;

/// <summary>
/// Gives each "GivePurchasable" action's purchasable as if bought: its contents, the statistics the
/// action asks for and, for one sold for real money, a transaction record. An unknown purchasable
/// stays in the profile for the next start. Each step is virtual so the game can adjust it.
/// </summary>
public class SupportPurchasableGiver : SupportActionRunner<GivePurchasableAction>
{
    public IAwarder? Awarder;

    protected override string actionTag => GivePurchasableAction.Tag;

    /// <summary>The device's local time, used for the last purchase and view times.</summary>
    public virtual DateTime Now => DeviceClock.source.GetLocalNow().DateTime;

    public override void RunActions()
    {
        Awarder = ServiceProvider.DefaultProvider.TryGetService<IAwarder>(out var awarder) ? awarder : null;
        base.RunActions();
    }

    public override void RunAction(GivePurchasableAction action)
    {
        if (GetPurchasable(action.Id) is not { } purchasable)
        {
            Log.Error("[" + GetType().Name + "] Could not find purchasable with ID \"" + action.Id + "\"");
            return;
        }
        // An override that answers false also leaves the action unconsumed, so it comes up again
        // at the next run.
        if (!ShouldGivePurchasable(purchasable, action)) return;
        // Checked before the first step, so a missing awarder leaves no statistics or transaction
        // behind without the contents.
        if (Awarder is null)
        {
            Log.Error("[" + GetType().Name + "] There is no awarder; the action is kept for the next start");
            return;
        }
        GivePurchasableContents(purchasable, action);
        // The flags are tested first because GetStatistics creates an entry when there is none; an
        // action with no flag set thus adds no empty entry.
        if (ShouldModifyStatistics(action) && GetStatistics(purchasable.id) is { } statistics) ModifyStatistics(statistics, action);
        if (ShouldRecordTransaction(purchasable, action)) RecordTransaction(purchasable, action);
        SupportProfile?.ConsumeAction(action);
    }

    public virtual bool ShouldGivePurchasable(Purchasable purchasable, GivePurchasableAction action) => true;

    public virtual Purchasable? GetPurchasable(string? id) =>
        string.IsNullOrEmpty(id) || !PurchaseSystem.exists ? null : PurchaseSystem.instance!.GetPurchasable(id);

    /// <summary>
    /// Also guards RecordTransaction, which uses the purchase system's instance without testing
    /// that it exists.
    /// </summary>
    public virtual bool ShouldRecordTransaction(Purchasable purchasable, GivePurchasableAction action) =>
        action.CreateTransactionRecord && PurchaseSystem.exists && PurchaseSystem.instance!.ShouldRecordIapTransaction(purchasable);

    /// <summary>
    /// A cost that is not an InAppPurchaseCost leaves MasterIapId null. The timestamp is UTC,
    /// unlike the local time ModifyStatistics stores.
    /// </summary>
    public virtual void RecordTransaction(Purchasable purchasable, GivePurchasableAction action) =>
        PurchaseSystem.instance!.RecordIapTransaction(new IapTransactionRecord
        {
            PurchasableId = purchasable.id,
            MasterIapId = (purchasable.cost as InAppPurchaseCost)?.iapID,
            Timestamp = DeviceClock.utcNow,
        });

    public virtual PurchasableStatistics? GetStatistics(HashedString? id) =>
        PurchaseSystem.exists ? PurchaseSystem.instance!.GetPurchasableStatistics(id, createIfNew: true) : null;

    /// <summary>
    /// Expands the purchasable's items into a list for the overload below, which awards it. Awarder
    /// must be set, as RunAction ensures.
    /// </summary>
    public virtual void GivePurchasableContents(Purchasable purchasable, GivePurchasableAction action) =>
        GivePurchasableContents(Awarder!.Expand(purchasable.items).ToList(), action);

    public virtual void GivePurchasableContents(List<Awardable> items, GivePurchasableAction action) =>
        Awarder!.Award(items, action.Reason, action.Source, Guid.NewGuid().ToString());

    /// <summary>
    /// Each flag acts alone: with only IncrementTimesPurchased set, a count of 2 becomes 3 and the
    /// last purchase time stays as it was.
    /// </summary>
    public virtual void ModifyStatistics(PurchasableStatistics statistics, GivePurchasableAction action)
    {
        if (action.IncrementTimesPurchased) statistics.timesPurchased++;
        if (action.IncrementTimesViewed) statistics.timesViewed++;
        if (action.UpdateLastTimePurchased) statistics.lastTimePurchased = Now;
        if (action.UpdateLastTimeViewed) statistics.lastTimeViewed = Now;
    }

    public virtual bool ShouldModifyStatistics(GivePurchasableAction action) =>
        action.IncrementTimesPurchased || action.IncrementTimesViewed || action.UpdateLastTimePurchased || action.UpdateLastTimeViewed;
}
