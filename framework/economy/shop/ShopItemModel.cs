using Engine.Diagnostics;
using Engine.Scenes;
using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// One item of the shop: the purchasable it sells and its visibility rules (a master switch, a time
/// window, number conditions, the purchasable's existence and other items' visibility).
/// Its id is its category, ".", and its name.
/// </summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public class ShopItemModel
{
    /// <summary>The item's name within its category (its asset name).</summary>
    public string? name;

    public string? purchasableID;
    public string? category;
    public int sortingIndex;
    public bool masterVisibility = true;
    public List<TimeWindowRuleModel>? timeWindowRules;
    public List<NumberConditionModel>? conditions;
    public List<ExternalShopItemRequirement>? externalShopItemRequirements;
    public string? viewTemplateID;

    [JsonProperty("properties")]
    public InspectorDictionary? _properties;

    /// <summary>Sold instead of <see cref="purchasableID"/> when set (offers set it at run time).</summary>
    [JsonIgnore]
    public Purchasable? purchasableOverride;

    [JsonIgnore]
    public HashedString? id { get; protected set; }

    [JsonIgnore]
    public SmartDictionary? properties { get; protected set; }

    [JsonIgnore]
    public TimeWindow? timeWindow { get; protected set; }

    [JsonIgnore]
    public ConditionGroup? conditionGroup { get; protected set; }

    private bool isCheckingVisibility;
    private bool timeWindowReplaced;

    /// <summary>
    /// Builds the run-time members once the item is loaded: its id, properties, time window and
    /// conditions. An error is logged and leaves the item as far as it got.
    /// </summary>
    public virtual void Prepare()
    {
        id = $"{category}.{name}";
        try
        {
            properties = _properties?.ToSmartDictionary();
            InitializeTimeWindow();
            InitializeConditions();
        }
        catch (Exception exception)
        {
            Log.Error($"[ShopItemModel] Exception thrown while loading the shop item \"{id}\"");
            Log.Exception(exception);
        }
    }

    /// <summary>A working copy with the same data, prepared afresh with its own window, conditions and properties.</summary>
    public virtual ShopItemModel CopyForOffer()
    {
        var copy = (ShopItemModel)MemberwiseClone();
        copy.timeWindow = null;
        copy.conditionGroup = null;
        copy.timeWindowReplaced = false;
        copy.isCheckingVisibility = false;
        copy._properties = new InspectorDictionary { items = [.. _properties?.items ?? []] };
        copy.Prepare();
        return copy;
    }

    public virtual void InitializeTimeWindow()
    {
        if (timeWindowReplaced) return;
        DateTime? evaluatedDate = null;
        if (EngineObject.IsLive(ShopSystem.instance) && id is not null)
        {
            var stored = ShopSystem.instance!.GetOwnFirstEvaluatedTime(id);
            if (stored != DateTime.MinValue)
            {
                evaluatedDate = stored;
                DropTimeWindow();
            }
        }
        if (timeWindowRules is not { Count: > 0 } || timeWindow is not null) return;
        timeWindow = evaluatedDate is { } date ? new TimeWindow(date, timeWindowRules) : new TimeWindow(timeWindowRules);
        timeWindow.onEvaluatedDateSet += SetEvaluatedTimeForTimeWindow;
    }

    public virtual void InitializeConditions()
    {
        if (conditions is not { Count: > 0 }) return;
        conditionGroup?.Dispose();
        conditionGroup = new ConditionGroup(NumberCondition.FromList(conditions), ConditionGroup.Operation.and);
    }

    /// <summary>
    /// Whether the shop shows the item now. Every check runs, whatever the earlier ones answered, so
    /// the time window records its first evaluation even for a hidden item.
    /// </summary>
    public virtual bool IsVisible()
    {
        if (isCheckingVisibility)
        {
            Log.Error($"[ShopItemModel] Infinite dependency check detected. \"{id}\" depends on itself either directly or indirectly.");
            return false;
        }
        isCheckingVisibility = true;
        try
        {
            var timeValid = CheckTimeWindowIsValid();
            var conditionsMet = CheckConditionGroup();
            var purchasable = CheckPurchasable();
            var external = CheckExternalShopItems();
            return masterVisibility && timeValid && conditionsMet && purchasable && external;
        }
        finally
        {
            isCheckingVisibility = false;
        }
    }

    /// <summary>No window is always valid; a window without a trusted current time is not.</summary>
    public virtual bool CheckTimeWindowIsValid()
    {
        if (timeWindow is null) return true;
        return TimeSystem.trustedTime is { } now && timeWindow.IsTimeValid(now);
    }

    public virtual bool CheckConditionGroup() => conditionGroup?.isSatisfied ?? true;

    public virtual bool CheckPurchasable() => GetPurchasable() is not null;

    public virtual bool CheckExternalShopItems()
    {
        // Asked by the deal buttons every few frames: no empty list made for an item without requirements.
        if (externalShopItemRequirements is not { } requirements) return true;
        foreach (var requirement in requirements)
        {
            if (!requirement.IsSatisfied()) return false;
        }
        return true;
    }

    public Purchasable? GetPurchasable()
    {
        if (purchasableOverride is not null) return purchasableOverride;
        return EngineObject.IsLive(PurchaseSystem.instance) ? PurchaseSystem.instance!.GetPurchasable(purchasableID) : null;
    }

    /// <summary>
    /// Shares a window from outside (an offer's); none removes it. The item never rebuilds its own
    /// window afterwards.
    /// </summary>
    public virtual void ReplaceTimeWindow(TimeWindow? window, bool setFirstEvaluatedTime)
    {
        if (!ReferenceEquals(window, timeWindow)) DropTimeWindow();
        timeWindow = window;
        timeWindowReplaced = true;
        if (setFirstEvaluatedTime) SetEvaluatedTimeForTimeWindow(window, window?.evaluatedDate ?? DateTime.MinValue);
    }

    public virtual void SetEvaluatedTimeForTimeWindow(TimeWindow? window, DateTime evaluatedDate)
    {
        if (EngineObject.IsLive(ShopSystem.instance) && evaluatedDate != DateTime.MinValue && id is not null)
            ShopSystem.instance!.SetShopItemFirstEvaluatedTime(id, evaluatedDate);
    }

    private void DropTimeWindow()
    {
        if (timeWindow is null) return;
        timeWindow.onEvaluatedDateSet -= SetEvaluatedTimeForTimeWindow;
        timeWindow.Dispose();
        timeWindow = null;
    }

    public override string ToString() => id?.originalString ?? name ?? base.ToString()!;
}
