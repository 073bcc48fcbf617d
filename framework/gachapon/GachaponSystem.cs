using Engine.Diagnostics;
using Engine.Mathematics;
using Vantor.GachaponRules;

namespace Vantor;

/// <summary>
/// The draw system: loads the gachapon data into <see cref="GachaponData"/> and answers which items a
/// gachapon can give in a pull context, the weight of each tier, which of its stacks apply, and the
/// draw itself. A draw is a lazy sequence; each drawn item is a copy carrying the rewards the caller
/// grants. A draw keeps state on the system and on its context, so draws are enumerated one at a
/// time, each to its end.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
public class GachaponSystem : BehaviourSystem<GachaponSystem>, IMessageObserver
{
    public const string ARG_ITEMS = "items";
    public const string ARG_WHEEL_WEIGHT = "wheelWeight";
    public static readonly string anyTier = "any";

    /// <summary>The share of the average stack amount that one pull may take beyond its even share.</summary>
    public static readonly float gachaponVariance = 0.2f;

    public string resourcePath = "StaticData/GachaponData";
    public string sourceResourcePath = "StaticData/GachaponSources";
    public string stackResourcePath = "StaticData/GachaponStackData";

    /// <summary>The previous stack pull of this draw was given an amount below 2.</summary>
    public bool wasLastOne;

    /// <summary>The draws' random source; the game's shared one unless set.</summary>
    public UniformRandom? random;

    protected UniformRandom Random => random ?? UniformRandom.Shared;

    public override void InitializeSystem()
    {
        ReloadData();
        ListenForDownloads();
        systemStatus = SystemStatus.ready;
    }

    /// <summary>Downloaded data or assets changed: the store is rebuilt.</summary>
    protected void ListenForDownloads()
    {
        Messenger.RemoveObserver(this);
        Messenger.RegisterObserver(CommonMessages.MESSAGE_ASSETS_DOWNLOADED_OR_UPDATED, this, ReloadData);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The store belongs to the running draw system; a framework reset or a new game starts without it.
        if (!exists) GachaponData.Reset();
    }

    /// <summary>The three files with their overlays, into a rebuilt store; a later record of a key replaces an earlier one.</summary>
    public virtual void ReloadData()
    {
        ServiceProvider.DefaultProvider.TryGetService<IAssetLoaderWithOverlays>(out var loader);
        loader ??= AssetLoader.instance;
        var store = GachaponData.instance;
        store.Clear();
        StoreSources(loader?.LoadAllJson<GachaponSource>(sourceResourcePath), sourceResourcePath);
        StoreModels(loader?.LoadAllJson<GachaponModel>(resourcePath), resourcePath);
        StoreStacks(loader?.LoadAllJson<GachaponStackModel>(stackResourcePath), stackResourcePath);
        ChangeGachaponIDInSources();
    }

    /// <summary>Gives every item without an id a new random GUID id, in its place.</summary>
    public void ChangeGachaponIDInSources()
    {
        foreach (var source in GachaponData.instance.gachaSources.Values)
        {
            var items = source.gachaponItems;
            for (var i = 0; i < items.Count; i++)
            {
                if (!HashedString.IsNullOrEmpty(items[i].id)) continue;
                var item = items[i];
                item.id = Guid.NewGuid().ToString("D");
                items[i] = item;
            }
        }
    }

    // ---- Storing loaded records -------------------------------------------------------------

    /// <summary>Largest pull count of one stack pass, and largest stack amount, that data may ask for.</summary>
    public const int MaxStackPulls = 1000;
    public const int MaxStackAmount = 1_000_000_000;

    protected void StoreSources(IEnumerable<GachaponSource?>? records, string file)
    {
        foreach (var source in records ?? [])
        {
            if (source is null || HashedString.IsNullOrEmpty(source.id) || source.id == ARG_ITEMS)
            {
                Log.Error($"[GachaponSystem] Skipping a source of \"{file}\" without a usable id \"{source?.id}\"");
                continue;
            }
            source.gachaponItems.RemoveAll(item => !IsLoadableItem(item, source.id!, file));
            GachaponData.instance.gachaSources[source.id!] = source;
        }
    }

    protected void StoreModels(IEnumerable<GachaponModel?>? records, string file)
    {
        foreach (var model in records ?? [])
        {
            if (model is null || HashedString.IsNullOrEmpty(model.gachaID))
            {
                Log.Error($"[GachaponSystem] Skipping a gachapon of \"{file}\" without an id");
                continue;
            }
            GachaponData.instance.gachapons[model.gachaID!] = model;
        }
    }

    protected void StoreStacks(IEnumerable<GachaponStackModel?>? records, string file)
    {
        foreach (var stack in records ?? [])
        {
            if (stack is null || HashedString.IsNullOrEmpty(stack.stackID))
            {
                Log.Error($"[GachaponSystem] Skipping a stack model of \"{file}\" without an id");
                continue;
            }
            var outOfRange = stack.gachaponStackDatas.FirstOrDefault(s =>
                s.stackPulls is < 0 or > MaxStackPulls || Math.Abs((long)s.minStackAmount) > MaxStackAmount || Math.Abs((long)s.maxStackAmount) > MaxStackAmount);
            if (outOfRange is not null)
            {
                Log.Error($"[GachaponSystem] Skipping the stack model \"{stack.stackID}\" of \"{file}\": a stack asks for {outOfRange.stackPulls} pulls of {outOfRange.minStackAmount} to {outOfRange.maxStackAmount}");
                continue;
            }
            GachaponData.instance.gachaStacks[stack.stackID!] = stack;
        }
    }

    // A weight that is not a finite, non-negative number breaks the running sums (no item can be
    // chosen, and a pull would come back empty forever); a reward quantity that is not one would be
    // granted as it stands. Such an item is left out of its source.
    private static bool IsLoadableItem(GachaponItem item, HashedString sourceID, string file)
    {
        string? problem = null;
        if (!float.IsFinite(item.weight) || item.weight < 0) problem = $"its weight is {item.weight}";
        else if (item.rewards is not { Count: > 0 }) problem = "it grants nothing";
        else if (item.rewards.Any(r => !double.IsFinite(r.quantity) || r.quantity < 0)) problem = "a reward quantity is not a finite, non-negative number";
        if (problem is null) return true;
        Log.Error($"[GachaponSystem] Leaving out the item \"{item.id}\" of the source \"{sourceID}\" in \"{file}\": {problem}");
        return false;
    }

    // ---- Queries ----------------------------------------------------------------------------

    /// <summary>
    /// The items of every source option of the gachapon whose source is loaded and accepted, in
    /// option order, not validated; each accepted source's loaded list is recorded in the context's
    /// metadata under the source id. Empty when the gachapon is not loaded.
    /// </summary>
    public virtual List<GachaponItem> GetSourceItemsFromGachapon(HashedString? gachaponID, IGachaponPullData data)
    {
        var result = new List<GachaponItem>();
        var store = GachaponData.instance;
        if (gachaponID is null || !store.gachapons.TryGetValue(gachaponID, out var model)) return result;
        foreach (var option in model.sources)
        {
            if (option?.sourceID is not { } sourceID || !store.gachaSources.TryGetValue(sourceID, out var source)) continue;
            if (!IsSourceAccepted(option, data)) continue;
            data.GetMetaData()[sourceID] = source.gachaponItems;
            result.AddRange(source.gachaponItems);
        }
        return result;
    }

    /// <summary>Every source rule the context names for the option accepts it; each is asked.</summary>
    private static bool IsSourceAccepted(GachaponSourceOption option, IGachaponPullData data)
    {
        var accepted = true;
        foreach (var rule in data.GetSourceRules(option))
            accepted &= rule.IsValid(data);
        return accepted;
    }

    /// <summary>The valid items of the gachapon's accepted sources of that tier; "any" takes every tier.</summary>
    public virtual List<GachaponItem> GetGachaponItemsByTier(HashedString? gachaID, HashedString? tier, IGachaponPullData data)
    {
        var items = GetSourceItemsFromGachapon(gachaID, data);
        var anyTierAsked = tier == anyTier;
        var result = new List<GachaponItem>(items.Count);
        foreach (var item in items)
        {
            if (!anyTierAsked && item.tier != tier) continue;
            data.SetNewestGachaponItem(item);
            if (IsGachaponItemValid(data)) result.Add(item);
        }
        return result;
    }

    /// <summary>The summed weight per tier of the valid items of the accepted sources, leaving out the ignored tiers.</summary>
    public virtual Dictionary<HashedString, float> GetTierWeights(HashedString? gachaID, IGachaponPullData data, IEnumerable<HashedString>? ignoreTiers = null)
    {
        var ignored = ignoreTiers is null ? null : new HashSet<HashedString>(ignoreTiers);
        var weights = new Dictionary<HashedString, float>();
        foreach (var item in GetSourceItemsFromGachapon(gachaID, data))
        {
            if (item.tier is not { } tier || ignored?.Contains(tier) == true) continue;
            data.SetNewestGachaponItem(item);
            if (!IsGachaponItemValid(data)) continue;
            weights[tier] = weights.GetValueOrDefault(tier) + item.weight;
        }
        return weights;
    }

    /// <summary>
    /// The weight of every source the model names, source rules not applied. A model or source that
    /// is not loaded adds nothing.
    /// </summary>
    public virtual float GetTotalWeightOfGachapon(HashedString? gachaID, IGachaponPullData data, IEnumerable<HashedString>? ignoreTiers = null)
    {
        var store = GachaponData.instance;
        if (gachaID is null || !store.gachapons.TryGetValue(gachaID, out var model)) return 0;
        var ignored = ignoreTiers?.ToList();
        var total = 0f;
        foreach (var option in model.sources)
        {
            if (option?.sourceID is not { } sourceID || !store.gachaSources.TryGetValue(sourceID, out var source)) continue;
            total += GetGachaponSourceTotalWeight(source.gachaponItems, data, ignored);
        }
        return total;
    }

    /// <summary>The weights of the items not of an ignored tier and, with a context, valid in it; without one the plain sum.</summary>
    public virtual float GetGachaponSourceTotalWeight(List<GachaponItem> items, IGachaponPullData? data = null, IEnumerable<HashedString>? ignoreTiers = null)
    {
        var ignored = ignoreTiers is null ? null : new HashSet<HashedString>(ignoreTiers);
        var total = 0f;
        foreach (var item in items)
        {
            if (ignored is not null && item.tier is { } tier && ignored.Contains(tier)) continue;
            if (data is not null)
            {
                data.SetNewestGachaponItem(item);
                if (!IsGachaponItemValid(data)) continue;
            }
            total += item.weight;
        }
        return total;
    }

    /// <summary>The running sums of the item weights in list order, in single precision.</summary>
    public static List<float> GetIndividualWeightsPool(List<GachaponItem> items)
    {
        var sums = new List<float>(items.Count);
        var sum = 0f;
        foreach (var item in items)
        {
            sum += item.weight;
            sums.Add(sum);
        }
        return sums;
    }

    /// <summary>The stack data of the model's valid stack models, in the order of its stack ids; unknown ids are skipped.</summary>
    public virtual List<GachaponStackData> GetValidGachaponStackData(GachaponModel? model, IGachaponPullData data)
    {
        var result = new List<GachaponStackData>();
        if (model is null) return result;
        var stacks = GachaponData.instance.gachaStacks;
        foreach (var stackID in model.stackIDs)
        {
            if (stackID is null || !stacks.TryGetValue(stackID, out var stack)) continue;
            var valid = true;
            foreach (var rule in stack.rules)
                if (!rule.IsModifiableRule()) valid &= rule.IsValid(data);
            if (valid) result.AddRange(stack.gachaponStackDatas);
        }
        return result;
    }

    /// <summary>
    /// Whether the context's newest item passes the model rules (all but modifiable rules and source
    /// rules that are not item rules) and the item rules of the option it came from; every rule is asked.
    /// </summary>
    public bool IsGachaponItemValid(IGachaponPullData? data)
    {
        if (data is null) return true;
        var valid = true;
        foreach (var rule in data.GetRules())
        {
            if (rule.IsSourceRule() && !rule.IsItemRule()) continue;
            if (rule.IsModifiableRule()) continue;
            valid &= rule.IsValid(data);
        }
        if (FindGachaponItemSourceOption(data) is { } option)
        {
            foreach (var rule in option.rules)
                if (rule.IsItemRule()) valid &= rule.IsValid(data);
        }
        return valid;
    }

    /// <summary>The last source option of the model whose recorded item list holds the newest item's id; none without one.</summary>
    public GachaponSourceOption? FindGachaponItemSourceOption(IGachaponPullData data)
    {
        var model = data.GetGachaponModel();
        if (model is null) return null;
        var metaData = data.GetMetaData();
        var newest = data.GetNewestGachaponItem();
        GachaponSourceOption? found = null;
        foreach (var option in model.sources)
        {
            if (option?.sourceID is not { } sourceID) continue;
            if (metaData.TryGetValue(sourceID, out var recorded) && recorded is List<GachaponItem> items && ContainsID(items, newest.id)) found = option;
        }
        return found;
    }

    private static bool ContainsID(List<GachaponItem> items, HashedString? id)
    {
        foreach (var item in items)
            if (item.id == id) return true;
        return false;
    }

    /// <summary>The dictionary of the last modifiable model rule (neither source nor stack rule) that accepts the context; empty without one.</summary>
    public SmartDictionary ModifiedGachaponItems(IGachaponPullData data)
    {
        var result = new SmartDictionary();
        foreach (var rule in data.GetRules())
        {
            if (!rule.IsModifiableRule() || rule.IsSourceRule() || rule.IsStackRule() || !rule.IsValid(data)) continue;
            result = rule.Modify(data) ?? new SmartDictionary();
        }
        return result;
    }

    /// <summary>
    /// The pool a modifiable rule left under "items" after the published pool. A model without such a
    /// rule breaks the data's contract; it is drawn from the pool as published, and said.
    /// </summary>
    private List<GachaponItem> ModifiedPool(IGachaponPullData data, List<GachaponItem> published)
    {
        if (ModifiedGachaponItems(data).TryGetValue(ARG_ITEMS, out var pool) && pool is List<GachaponItem> modified) return modified;
        Log.Error($"[GachaponSystem] The gachapon \"{data.GetGachaponModel()?.gachaID}\" has no rule that publishes its pool; drawing from the pool as it is");
        return published;
    }

    // ---- Draws ------------------------------------------------------------------------------

    /// <summary>One item drawn from the list, by weight or uniformly, as a copy with its own reward list.</summary>
    public virtual GachaponItem GachaponPull(List<GachaponItem> items, bool useIndividualItemWeights)
    {
        if (!useIndividualItemWeights) return new GachaponItem(items[Random.Range(0, items.Count)]);
        var sums = GetIndividualWeightsPool(items);
        var total = GetGachaponSourceTotalWeight(items);
        var choice = Random.Range(0f, total);
        return new GachaponItem(PullWithIndividualWeight(items, sums, choice));
    }

    /// <summary>As the two-argument pull, with the total counting only the items valid for the context. Nothing in the game calls it.</summary>
    public virtual GachaponItem GachaponPull(List<GachaponItem> items, IGachaponPullData pullData, bool useIndividualItemWeights)
    {
        if (!useIndividualItemWeights) return new GachaponItem(items[Random.Range(0, items.Count)]);
        var sums = GetIndividualWeightsPool(items);
        var total = GetGachaponSourceTotalWeight(items, pullData);
        var choice = Random.Range(0f, total);
        return new GachaponItem(PullWithIndividualWeight(items, sums, choice));
    }

    /// <summary>The first item whose running sum is not below the choice; the empty item when there is none.</summary>
    public virtual GachaponItem PullWithIndividualWeight(List<GachaponItem> items, List<float> individualWeights, float choice)
    {
        for (var i = 0; i < items.Count && i < individualWeights.Count; i++)
            if (individualWeights[i] >= choice) return items[i];
        return default;
    }

    /// <summary>The whole draw of the context's model: stack by stack over its valid stacks, or plain pulls without stacks.</summary>
    public virtual IEnumerable<GachaponItem> PullFromGachaponModel(IGachaponPullData data, int amountOfPulls)
    {
        var model = data.GetGachaponModel();
        if (model is not null && model.stackIDs.Count > 0)
        {
            foreach (var stack in GetValidGachaponStackData(model, data))
            {
                var pool = GetGachaponItemsByTier(model.gachaID, stack.tier, data);
                foreach (var item in PullWithStacks(data, amountOfPulls, stack, pool))
                    yield return item;
            }
        }
        else if (model is not null)
        {
            foreach (var item in PullWithoutStacks(data, amountOfPulls, GetSourceItemsFromGachapon(model.gachaID, data)))
                yield return item;
        }
        ResetContext(data);
    }

    protected static void ResetContext(IGachaponPullData data)
    {
        data.SetNewestGachaponItem(default);
        data.ClearPulledItemsID();
    }

    /// <summary>
    /// Up to that many valid items drawn by weight from the modified pool. An item that fails
    /// validation leaves the pool and the same pull is drawn again, so fewer come out only when the
    /// pool runs out of valid items.
    /// </summary>
    public virtual IEnumerable<GachaponItem> PullWithoutStacks(IGachaponPullData data, int amountOfPulls, List<GachaponItem> items)
    {
        data.GetMetaData()[ARG_ITEMS] = items;
        var pool = ModifiedPool(data, items);
        for (var i = 0; i < amountOfPulls;)
        {
            if (pool.Count == 0) yield break;
            var item = GachaponPull(pool, true);
            // Only the empty item has no id: no running sum reached the choice, and a retry would
            // draw the same forever.
            if (item.id is null) yield break;
            data.SetNewestGachaponItem(item);
            if (IsGachaponItemValid(data))
            {
                data.GetPulledItemIDs().Add(item.id);
                yield return item;
                i++;
            }
            else
            {
                OnPullFailed(pool, item);
            }
        }
    }

    /// <summary>
    /// That many passes over one stack: each draws its total, then up to the stack's pull count of
    /// items from a fresh copy of the modified pool, their reward quantities sharing the total. The
    /// items come validated from the caller. A total below 0 counts as 0.
    /// </summary>
    public virtual IEnumerable<GachaponItem> PullWithStacks(IGachaponPullData data, int amountOfPulls, GachaponStackData stackData, List<GachaponItem> items)
    {
        var model = data.GetGachaponModel();
        data.GetMetaData()[ARG_ITEMS] = items;
        var startingPool = new List<GachaponItem>(ModifiedPool(data, items));
        for (var pass = 0; pass < amountOfPulls; pass++)
        {
            var total = stackData.maxStackAmount >= 1
                ? RangeOrLower(stackData.minStackAmount, stackData.maxStackAmount + 1)
                : stackData.minStackAmount;
            var pool = new List<GachaponItem>(startingPool);
            data.ClearPulledItemsID();
            var left = Math.Max(0, total);
            for (var n = 0; n < stackData.stackPulls && pool.Count > 0; n++)
            {
                data.GetMetaData()[ARG_ITEMS] = pool;
                var item = GachaponPull(pool, true);
                if (item.id is null) break;
                data.SetNewestGachaponItem(item);
                data.GetPulledItemIDs().Add(item.id);
                IsGachaponNoDuplicate(model, pool, item, stackData.stackPulls, data);
                var (pulled, amount) = PullStackWithStackQuantity(data, stackData, n, left);
                yield return pulled;
                left -= amount;
                wasLastOne = amount < 2;
            }
        }
        CleanUp();
    }

    /// <summary>
    /// The amount of one stack pull and the context's newest item with its rewards scaled by it. The
    /// last pull of the stack takes what is left.
    /// </summary>
    public virtual (GachaponItem item, int amount) PullStackWithStackQuantity(IGachaponPullData data, GachaponStackData stackData, int pullNumber, int stackLeft)
    {
        var average = stackLeft / stackData.stackPulls;
        var spread = (int)MathF.Floor(gachaponVariance * average);
        var low = average > 1 ? average / 2 : 1;
        var fair = stackLeft / (stackData.stackPulls - pullNumber);
        var amount = RangeOrLower(low, spread + fair + 1);
        if (pullNumber >= stackData.stackPulls - 1)
        {
            amount = stackLeft;
        }
        else
        {
            if ((wasLastOne || pullNumber == 0) && amount <= low && amount + fair < stackLeft) amount = amount + fair - 1;
            if (amount >= stackLeft) amount = fair;
        }
        var item = data.GetNewestGachaponItem();
        if (item.rewards is { } rewards)
        {
            for (var i = 0; i < rewards.Count; i++)
            {
                var reward = rewards[i];
                rewards[i] = new Awardable(reward.kind, reward.quantity * amount, reward.origin, reward.components);
            }
        }
        return (item, amount);
    }

    /// <summary>
    /// An integer from the lower bound (included) to the upper (excluded). An empty or reversed range
    /// gives the lower bound without a draw: the amount rules bound the result from there.
    /// </summary>
    protected int RangeOrLower(int lower, int upper) => upper <= lower ? lower : Random.Range(lower, upper);

    /// <summary>With a no-duplicate model rule, the pulled item leaves the pool; once the pool is smaller than the pulls, items may come again.</summary>
    public virtual void IsGachaponNoDuplicate(GachaponModel? model, List<GachaponItem> items, GachaponItem pulledItem, int stackPulls, IGachaponPullData data)
    {
        if (model is null || !model.rules.Any(rule => rule is NoDuplicateGachaponRule)) return;
        if (items.Count < stackPulls) data.ClearPulledItemsID();
        else OnPullFailed(items, pulledItem);
    }

    /// <summary>Removes the first item with the item's id from the pool.</summary>
    public virtual void OnPullFailed(List<GachaponItem> items, GachaponItem item)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].id != item.id) continue;
            items.RemoveAt(i);
            return;
        }
    }

    public virtual void CleanUp() => wasLastOne = false;
}
