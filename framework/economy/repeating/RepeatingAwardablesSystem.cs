using System.Globalization;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Keeps the repeating reward groups, advances them every frame by the trusted time that has passed
/// (the time the game was closed included) and announces each payout. Groups and the time of the
/// last evaluation are saved.
/// </summary>
[DependsOnSystem(typeof(SaveSystem))]
public class RepeatingAwardablesSystem : BehaviourSystemWithExplicitDependencies<RepeatingAwardablesSystem>, IPersistentDataSource
{
    public const string MESSAGE_PAYOUT = "repeatingAwardablesPayout";
    public const string PARAM_GROUP = "group";
    public const string PARAM_CYCLES = "cycles";
    public const string QUERY_FROM_PURCHASABLE = "fromPurchasable";
    public const string PARAM_ID = "id";
    public const string PARAM_CYCLE_DURATION = "cycleDuration";
    public const string PARAM_CYCLE_COUNT = "cycles";
    public const string PARAM_MAX_CYCLES = "maxCycles";
    public const string PARAM_IMMEDIATE = "immediate";
    public const string PARAM_EXCESS_LOST = "excessLost";
    public const string SAVE_KEY_GROUPS = "repeatingAwardableGroups";
    public const string SAVE_KEY_LAST_EVALUATED_TIME = "repeatingAwardableGroupLastEvalTime";

    public bool awardOnCreationDefault = true;
    public bool exceededCyclesAreLostDefault = true;
    public int maxCyclesDuringPayoutDefault = 1;

    protected List<RepeatingAwardableGroup> groups = [];

    public IReadOnlyList<RepeatingAwardableGroup> repeatingGroups => groups;

    /// <summary>When the groups were last advanced; the minimum date before the first evaluation.</summary>
    public DateTime lastEvaluatedTime { get; set; } = DateTime.MinValue;

    protected override void OnStart()
    {
        base.OnStart();
        if (SaveSystem.exists) SaveSystem.instance!.RegisterDataSource(this);
    }

    public override void InitializeSystem() => systemStatus = SystemStatus.ready;

    protected override void OnUpdate() => EvaluateGroups();

    /// <summary>Advances every group by the trusted time since the last evaluation and drops the finished ones.</summary>
    public virtual void EvaluateGroups()
    {
        if (systemStatus != SystemStatus.ready) return;
        if (TimeSystem.trustedTime is not { } now) return;

        var previous = lastEvaluatedTime;
        var elapsed = (now - previous).TotalSeconds;
        lastEvaluatedTime = now;
        // A clock that went back only moves the mark; the very first evaluation only sets it.
        if (elapsed <= 0 || previous == DateTime.MinValue) return;

        for (var i = 0; i < groups.Count;)
        {
            var group = groups[i];
            EvaluateGroup(group, elapsed);
            if (group.cyclesRemaining >= 1)
            {
                i++;
                continue;
            }
            groups.RemoveAt(i);
            Log.Info($"[RepeatingAwardablesSystem] The group \"{group.id}\" has reached end of life and has been removed.");
        }
    }

    /// <summary>Advances one group by the elapsed seconds, up to its remaining life, and pays the cycles completed.</summary>
    public virtual void EvaluateGroup(RepeatingAwardableGroup group, double elapsedSeconds)
    {
        var span = Math.Min(elapsedSeconds, group.lifeRemaining);
        var total = span + group.cycleElapsed;
        var completed = (int)Math.Clamp(Math.Floor(total / group.cycleDuration), 0, Math.Max(0, group.cyclesRemaining));
        group.cycleElapsed = total - group.cycleDuration * completed;

        var max = group.maxCyclesDuringPayout;
        var excess = max > 0 && completed > max ? completed - max : 0;
        var paid = completed;
        var consumed = completed;
        if (excess >= 1)
        {
            paid = max;
            consumed = group.exceededCyclesAreLost ? completed : max;
        }
        group.cyclesRemaining -= consumed;
        if (paid > 0) NotifyPayout(group, paid);
    }

    /// <summary>A group from a parsed query ("fromPurchasable?id=…&amp;cycleDuration=…"), or none.</summary>
    public virtual RepeatingAwardableGroup? ConstructRepeatingAwardableGroup(SmartDictionary arguments)
    {
        var method = arguments.queryName;
        if (string.Equals(method, QUERY_FROM_PURCHASABLE, StringComparison.OrdinalIgnoreCase))
            return ConstructRepeatingAwardableGroupFromPurchasable(arguments);
        Log.Error($"[RepeatingAwardablesSystem] Unknown query method: \"{method}\". Did you mean \"{QUERY_FROM_PURCHASABLE}\"?");
        return null;
    }

    /// <summary>
    /// A group paying a copy of the purchasable's items. A cycle of no positive length could never
    /// complete, so the group would neither pay nor end; it is refused.
    /// </summary>
    public virtual RepeatingAwardableGroup? ConstructRepeatingAwardableGroupFromPurchasable(SmartDictionary arguments)
    {
        var id = arguments.GetValue<string?>(PARAM_ID, null);
        var purchasable = string.IsNullOrEmpty(id) || !PurchaseSystem.exists ? null : PurchaseSystem.instance!.GetPurchasable(id);
        if (purchasable is null)
        {
            Log.Error("[RepeatingAwardableSystem] Could not find a purchasable for " + id);
            return null;
        }
        var cycleDuration = arguments.GetValue(PARAM_CYCLE_DURATION, 0.0);
        if (!(cycleDuration > 0) || double.IsInfinity(cycleDuration))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "[RepeatingAwardableSystem] The group \"{0}\" needs a positive cycle duration, not {1}", id, cycleDuration));
            return null;
        }
        return new RepeatingAwardableGroup
        {
            id = id,
            items = [.. purchasable.items ?? []],
            cycleDuration = cycleDuration,
            awardOnCreation = arguments.GetValue(PARAM_IMMEDIATE, awardOnCreationDefault),
            exceededCyclesAreLost = arguments.GetValue(PARAM_EXCESS_LOST, exceededCyclesAreLostDefault),
            maxCyclesDuringPayout = arguments.GetValue(PARAM_MAX_CYCLES, maxCyclesDuringPayoutDefault),
            cyclesRemaining = arguments.GetValue(PARAM_CYCLE_COUNT, 1),
            cycleElapsed = 0,
        };
    }

    /// <summary>Keeps the group; one that pays on creation pays one cycle now, on top of its counted cycles.</summary>
    public virtual void RegisterRepeatingAwardableGroup(RepeatingAwardableGroup group)
    {
        groups.Add(group);
        Log.Info($"[RepeatingAwardableSystem] Registered \"{group.id}\"");
        if (!group.awardOnCreation) return;
        group.awardOnCreation = false;
        NotifyPayout(group, 1);
    }

    /// <summary>Announces a payout; the game grants the items in its override.</summary>
    public virtual void NotifyPayout(RepeatingAwardableGroup group, int cycles)
    {
        Log.Info($"[RepeatingAwardableSystem] Paying out \"{group.id}\" for {cycles} cycle(s)");
        Messenger.Dispatch(MESSAGE_PAYOUT, new SmartDictionary
        {
            [PARAM_GROUP] = group,
            [PARAM_CYCLES] = cycles,
        });
    }

    public virtual void SaveData(PersistentData persistentData)
    {
        persistentData.SaveObject(SAVE_KEY_GROUPS, groups.ToList());
        persistentData.SaveObject(SAVE_KEY_LAST_EVALUATED_TIME, lastEvaluatedTime);
    }

    /// <summary>Missing entries read as no groups and no evaluation yet; a saved group that could never pay is dropped.</summary>
    public virtual PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        groups = [];
        foreach (var group in persistentData.LoadObject<List<RepeatingAwardableGroup?>?>(SAVE_KEY_GROUPS, null) ?? [])
        {
            if (group is null || !(group.cycleDuration > 0) || double.IsInfinity(group.cycleDuration))
            {
                Log.Error($"[RepeatingAwardablesSystem] Dropping a saved group that cannot complete a cycle: \"{group?.id}\"");
                continue;
            }
            group.items ??= [];
            groups.Add(group);
        }
        lastEvaluatedTime = persistentData.LoadDateTime(SAVE_KEY_LAST_EVALUATED_TIME);
        return PersistentLoadResolution.successful;
    }
}
