/*
 * Works out a gachapon draw from the model's sources, stacks and rules. Draw picks the path: a
 * model with stack ids goes through ValidStacks and ValidItemsOfTier into Plain or Stacked, one
 * without goes from SourceItems straight to Plain. The steps share state through the pull data,
 * where rules read newestItem, the pulled ids and the metadata. The result hangs on the seed and
 * on the order and number of random calls, so even a call whose value goes unused must stay.
 */
using Engine.Mathematics;
using Orvia.Economy;
using Vantor;
using Vantor.GachaponRules;

namespace Orvia.Tests.Gachapon;

/// <summary>
/// The game's draw written a second time, step by step as its description gives it, with no call
/// into the draw system: validation, source acceptance, valid stacks, the modified pool, the
/// weighted pull, the plain and the stack draws, the stack amounts, the "rare" extras and the
/// card-showcase variant. Given the same seed it must draw the same items with the same amounts.
/// Empty or reversed integer ranges give their lower bound without a draw, as the system's do.
/// </summary>
public sealed class GachaponReference(UniformRandom random, int uniqueVariants)
{
    /// <summary>
    /// Stacked sets this after handing out an amount and Amount reads it for the next pull; it is
    /// cleared after the last pass, so it does not reach the next stack.
    /// </summary>
    private bool lastAmountBelowTwo;

    private static GachaponData Store => GachaponData.instance;

    public List<GachaponFixture.Drawn> Draw(TerminalGachaponPullData data, int pulls, bool card)
    {
        var drawn = new List<GachaponFixture.Drawn>();
        var model = data.model!;
        if (model.stackIDs.Count > 0)
        {
            foreach (var stack in ValidStacks(model, data))
            {
                var pool = ValidItemsOfTier(model, stack.tier, data);
                // With both amounts below 1 the stack gives its items unscaled: stackPulls of
                // them, once, whatever pulls says.
                if (stack.minStackAmount < 1 && stack.maxStackAmount < 1)
                {
                    drawn.AddRange(Plain(data, stack.stackPulls, pool).Select(GachaponFixture.Drawn.Of));
                    continue;
                }
                var used = stack;
                if (!card)
                {
                    var extra = stack.tier == "rare" ? uniqueVariants : 0;
                    // The pool must hold at least one item more than the enlarged pull count. With
                    // stackPulls 1 and uniqueVariants 2, a pool of 4 gives d = 2 and so 3 pulls,
                    // while a pool of 3 gives d = 0.
                    var d = pool.Count >= stack.stackPulls + extra + 1 ? extra : 0;
                    used = new GachaponStackData
                    {
                        tier = stack.tier,
                        stackPulls = stack.stackPulls + d,
                        minStackAmount = stack.minStackAmount > 0 ? stack.minStackAmount + d : stack.minStackAmount,
                        maxStackAmount = stack.maxStackAmount > 0 ? stack.maxStackAmount + d : stack.maxStackAmount,
                    };
                }
                foreach (var item in Stacked(data, pulls, used, pool))
                    if (card || item.rewards![0].quantity > 0) drawn.Add(GachaponFixture.Drawn.Of(item));
            }
        }
        else
        {
            drawn.AddRange(Plain(data, pulls, SourceItems(model, data)).Select(GachaponFixture.Drawn.Of));
        }
        data.newestItem = default;
        data.GetPulledItemIDs().Clear();
        return drawn;
    }

    private static List<GachaponItem> SourceItems(GachaponModel model, TerminalGachaponPullData data)
    {
        var items = new List<GachaponItem>();
        foreach (var option in model.sources)
        {
            if (!Store.gachaSources.TryGetValue(option.sourceID!, out var source)) continue;
            var sourceRules = option.rules.Where(r => !r.IsItemRule()).ToList();
            if (sourceRules.Count(r => r.IsValid(data)) != sourceRules.Count) continue;
            // Valid finds an item's source through this entry, so it has to be written before
            // items are checked.
            data.GetMetaData()[option.sourceID!] = source.gachaponItems;
            items.AddRange(source.gachaponItems);
        }
        return items;
    }

    private static List<GachaponItem> ValidItemsOfTier(GachaponModel model, HashedString? tier, TerminalGachaponPullData data) =>
        [.. SourceItems(model, data).Where(item => (tier == "any" || item.tier == tier) && Valid(data, item))];

    /// <summary>
    /// Source-only rules were settled in SourceItems and modifiable ones belong to ModifiedPool, so
    /// both are left out. ToList makes the remaining rules run even after one refuses. If two
    /// published sources hold the id, the later option's item rules count.
    /// </summary>
    private static bool Valid(TerminalGachaponPullData data, GachaponItem item)
    {
        data.newestItem = item;
        var results = data.model!.rules
            .Where(r => !(r.IsSourceRule() && !r.IsItemRule()) && !r.IsModifiableRule())
            .Select(r => r.IsValid(data)).ToList();
        var from = data.model.sources.LastOrDefault(o =>
            data.GetMetaData().TryGetValue(o.sourceID!, out var list) && list is List<GachaponItem> items && items.Any(i => i.id == item.id));
        if (from is not null) results.AddRange(from.rules.Where(r => r.IsItemRule()).Select(r => r.IsValid(data)));
        return results.All(r => r);
    }

    private static List<GachaponStackData> ValidStacks(GachaponModel model, TerminalGachaponPullData data)
    {
        var stacks = new List<GachaponStackData>();
        foreach (var id in model.stackIDs)
        {
            if (!Store.gachaStacks.TryGetValue(id, out var stackModel)) continue;
            if (stackModel.rules.Where(r => !r.IsModifiableRule()).All(r => r.IsValid(data))) stacks.AddRange(stackModel.gachaponStackDatas);
        }
        return stacks;
    }

    private static List<GachaponItem> ModifiedPool(TerminalGachaponPullData data, List<GachaponItem> published)
    {
        data.GetMetaData()["items"] = published;
        var result = new SmartDictionary();
        foreach (var rule in data.model!.rules)
            if (rule.IsModifiableRule() && !rule.IsSourceRule() && !rule.IsStackRule() && rule.IsValid(data)) result = rule.Modify(data)!;
        return (List<GachaponItem>)result["items"]!;
    }

    /// <summary>
    /// Takes the first item whose running weight sum reaches the choice: with weights 5 and 95, a
    /// choice of 5 takes the first and 5.1 the second. An empty pool ends in the exception, so
    /// callers check Count first.
    /// </summary>
    private GachaponItem Pull(List<GachaponItem> pool)
    {
        var total = 0f;
        foreach (var item in pool) total += item.weight;
        var choice = random.Range(0f, total);
        var sum = 0f;
        foreach (var item in pool)
        {
            sum += item.weight;
            if (sum >= choice) return new GachaponItem(item);
        }
        throw new InvalidOperationException("no item reached the choice");
    }

    private int Between(int lower, int upper) => upper <= lower ? lower : random.Range(lower, upper);

    private IEnumerable<GachaponItem> Plain(TerminalGachaponPullData data, int pulls, List<GachaponItem> items)
    {
        var pool = ModifiedPool(data, items);
        var made = 0;
        while (made < pulls && pool.Count > 0)
        {
            var item = Pull(pool);
            // Checked before its id is recorded, or the no-duplicate rule would refuse the item
            // because of itself. A refused item leaves the pool uncounted, so the loop ends with
            // fewer items when too few are valid.
            if (Valid(data, item))
            {
                data.GetPulledItemIDs().Add(item.id!);
                made++;
                yield return item;
            }
            else
            {
                pool.RemoveAt(pool.FindIndex(i => i.id == item.id));
            }
        }
    }

    private IEnumerable<GachaponItem> Stacked(TerminalGachaponPullData data, int passes, GachaponStackData stack, List<GachaponItem> items)
    {
        var noDuplicates = data.model!.rules.OfType<NoDuplicateGachaponRule>().Any();
        var start = ModifiedPool(data, items).ToList();
        for (var pass = 0; pass < passes; pass++)
        {
            var total = stack.maxStackAmount >= 1 ? Between(stack.minStackAmount, stack.maxStackAmount + 1) : stack.minStackAmount;
            var pool = start.ToList();
            data.GetPulledItemIDs().Clear();
            var left = Math.Max(0, total);
            for (var n = 0; n < stack.stackPulls && pool.Count > 0; n++)
            {
                data.GetMetaData()["items"] = pool;
                var item = Pull(pool);
                data.newestItem = item;
                data.GetPulledItemIDs().Add(item.id!);
                if (noDuplicates)
                {
                    // Once the pool is smaller than the pull count, drawn items stay in it and may
                    // repeat. With 3 pulls from 3 items the first is removed, and the other two
                    // pulls share the remaining 2.
                    if (pool.Count < stack.stackPulls) data.GetPulledItemIDs().Clear();
                    else pool.RemoveAt(pool.FindIndex(i => i.id == item.id));
                }
                var amount = Amount(stack, n, left);
                for (var r = 0; r < item.rewards!.Count; r++)
                {
                    var reward = item.rewards[r];
                    item.rewards[r] = reward with { quantity = reward.quantity * amount, isHidden = false };
                }
                yield return item;
                left -= amount;
                lastAmountBelowTwo = amount < 2;
            }
        }
        lastAmountBelowTwo = false;
    }

    /// <summary>
    /// With 20 left, 2 pulls and n = 0: avg 10, spread 2, low 5 and fair 10, so q lies in 5 to 12.
    /// A q of 5 is at the low end and becomes 5 + 10 - 1 = 14.
    /// </summary>
    private int Amount(GachaponStackData stack, int n, int left)
    {
        var avg = left / stack.stackPulls;
        var spread = (int)Math.Floor(0.2f * avg);
        var low = avg > 1 ? avg / 2 : 1;
        var fair = left / (stack.stackPulls - n);
        var q = Between(low, spread + fair + 1);
        // The last pull takes the whole rest, so the amounts add up to the total. It returns after
        // the random call, which keeps the sequence in step.
        if (n >= stack.stackPulls - 1) return left;
        if ((lastAmountBelowTwo || n == 0) && q <= low && q + fair < left) q = q + fair - 1;
        // With 1 left for 3 pulls, q is 1 and fair is 0: the first two pulls get 0 and the last
        // gets 1. Draw drops the zero items unless card is set.
        if (q >= left) q = fair;
        return q;
    }
}
