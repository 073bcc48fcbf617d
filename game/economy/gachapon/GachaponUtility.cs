using Engine.Diagnostics;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// What one pull of a gachapon promises at an airport rank, read before it is bought: guaranteed
/// tiers and amounts, card and currency amounts, ranges, and the odds of a chance tier. Nothing is
/// drawn. A rank below 1 stands for the player's current rank. A stack whose tier is not a tier name
/// is logged and left out of the answers that read tiers.
/// </summary>
public static class GachaponUtility
{
    public const int NoGuaranteeAmount = 420;

    /// <summary>Tiers that are currencies, not cards.</summary>
    public static readonly IReadOnlyList<string> currencyTiers =
        [nameof(TerminalTier.cash), nameof(TerminalTier.diamonds), nameof(TerminalTier.upgradeCurrency), nameof(TerminalTier.point)];

    /// <summary>Tiers that never count as a guaranteed rarity.</summary>
    public static readonly IReadOnlyList<string> plainTiers =
        [nameof(TerminalTier.any), nameof(TerminalTier.common), .. currencyTiers];

    /// <summary>A pull context for the model at that rank; below 1, the player's rank.</summary>
    public static TerminalGachaponPullData CreateContext(GachaponModel? model, int airportRank) => new()
    {
        model = model,
        rank = airportRank < 1 ? GameState.current.playerRank : airportRank,
    };

    private static List<GachaponStackData> ValidStacks(GachaponModel? model, IGachaponPullData data) =>
        model is not null && GachaponSystem.exists ? GachaponSystem.instance!.GetValidGachaponStackData(model, data) : [];

    private static List<GachaponStackData> ValidStacks(GachaponModel? model, int airportRank) => ValidStacks(model, CreateContext(model, airportRank));

    private static bool IsIn(HashedString? tier, IReadOnlyList<string> set) => tier is not null && set.Contains(tier.originalString);

    /// <summary>The stack's tier as a tier value; false, logged, for a text that names none.</summary>
    public static bool TryGetTier(GachaponStackData stack, out TerminalTier tier)
    {
        if (Enum.TryParse(stack.tier?.originalString, false, out tier) && Enum.IsDefined(tier)) return true;
        Log.Error($"[GachaponUtility] The stack tier \"{stack.tier}\" is not a tier; leaving the stack out");
        return false;
    }

    /// <summary>The first distinct tiers not ignored, in stack order, each with the least amount of its first stack.</summary>
    public static Dictionary<TerminalTier, int> GetTiersFromGachaponUsingStack(GachaponModel? model, int topAmountHighest, IEnumerable<string>? ignoreTier, int airportRank)
    {
        var ignored = ignoreTier?.ToHashSet(StringComparer.Ordinal) ?? [];
        var tiers = new Dictionary<TerminalTier, int>();
        foreach (var stack in ValidStacks(model, airportRank))
        {
            if (!TryGetTier(stack, out var tier) || ignored.Contains(tier.ToString())) continue;
            if (tiers.Count < topAmountHighest && !tiers.ContainsKey(tier)) tiers[tier] = stack.minStackAmount;
        }
        return tiers;
    }

    /// <summary>The least cards of a pull: the least amounts of the valid stacks that are not currencies.</summary>
    public static int GetAmountOfCardsFromGachapon(GachaponModel? model, int airportRank) =>
        ValidStacks(model, airportRank).Where(s => !IsIn(s.tier, currencyTiers)).Sum(s => s.minStackAmount);

    public static int CountAmountOfCardsFromPull(GachaponModel? model, int airportRank) => GetAmountOfCardsFromGachapon(model, airportRank);

    /// <summary>The least amounts of the valid stacks of exactly that tier.</summary>
    public static int GetAmountOfCurrencyFromGachapon(GachaponModel? model, string currencyTier, int airportRank) =>
        ValidStacks(model, airportRank).Where(s => s.tier?.originalString == currencyTier).Sum(s => s.minStackAmount);

    /// <summary>The largest first-reward quantity among the tier's items times the least amounts of that tier's stacks.</summary>
    public static double CountAmountOfCurrencyFromPull(GachaponModel? model, IGachaponPullData pullData, string currencyType)
    {
        if (model is null || !GachaponSystem.exists) return 0;
        var largest = 0.0;
        foreach (var item in GachaponSystem.instance!.GetGachaponItemsByTier(model.gachaID, currencyType, pullData))
            if (item.rewards is { Count: > 0 } rewards) largest = Math.Max(largest, rewards[0].quantity);
        var amounts = ValidStacks(model, pullData).Where(s => s.tier?.originalString == currencyType).Sum(s => s.minStackAmount);
        return largest * amounts;
    }

    /// <summary>Whether a card (or point) stack gives a range, or has no fixed maximum.</summary>
    public static bool HasMinAndMax(GachaponModel? model, int airportRank) =>
        ValidStacks(model, airportRank).Any(s =>
            !IsIn(s.tier, [nameof(TerminalTier.cash), nameof(TerminalTier.diamonds), nameof(TerminalTier.upgradeCurrency)])
            && ((s.minStackAmount >= 1 && s.maxStackAmount >= 1 && s.minStackAmount != s.maxStackAmount) || s.maxStackAmount == 0));

    /// <summary>Whether a stack of exactly that tier gives a range or has no least amount.</summary>
    public static bool HasMinMaxOfTier(GachaponModel? model, TerminalTier tier, int airportRank) =>
        ValidStacks(model, airportRank).Any(s =>
            s.tier?.originalString == tier.ToString()
            && ((s.minStackAmount >= 1 && s.maxStackAmount > 0 && s.minStackAmount != s.maxStackAmount) || s.minStackAmount == 0));

    public static bool HasChanceGachapon(GachaponModel? model, int airportRank) =>
        ValidStacks(model, airportRank).Any(s => TryGetTier(s, out _) && s.minStackAmount < 1);

    /// <summary>Lazily, each valid stack with a least amount of 1 or more and a tier outside the plain set, as (tier, least amount).</summary>
    public static IEnumerable<(HashedString rarity, int amount)> GetGuaranteedRaritiesFromPull(GachaponModel? model, int airportRank)
    {
        foreach (var stack in ValidStacks(model, airportRank))
        {
            if (stack.minStackAmount < 1 || !TryGetTier(stack, out var tier) || plainTiers.Contains(tier.ToString())) continue;
            yield return (tier.ToString(), stack.minStackAmount);
        }
    }

    public static bool HasGuaranteedRaritiesFromPull(GachaponModel? model, int airportRank) =>
        GetGuaranteedRaritiesFromPull(model, airportRank).Any();

    /// <summary>The guaranteed stack of the highest tier (the first of equals); ("any", 420) without one.</summary>
    public static (HashedString rarity, int amount) GetHighestGuaranteedRarityFromPull(GachaponModel? model, int airportRank)
    {
        (HashedString rarity, int amount)? best = null;
        var bestValue = int.MinValue;
        foreach (var (rarity, amount) in GetGuaranteedRaritiesFromPull(model, airportRank))
        {
            var value = (int)Enum.Parse<TerminalTier>(rarity.originalString);
            if (value <= bestValue) continue;
            best = (rarity, amount);
            bestValue = value;
        }
        return best ?? (nameof(TerminalTier.any), NoGuaranteeAmount);
    }

    /// <summary>Among all valid stacks, the one of the highest tier above "any", as (tier, its pull count); ("any", 420) without one.</summary>
    public static (HashedString rarity, int amount) GetGuaranteedRarityFromPull(GachaponModel? model, int airportRank)
    {
        (HashedString rarity, int amount)? best = null;
        var bestValue = (int)TerminalTier.any;
        foreach (var stack in ValidStacks(model, airportRank))
        {
            if (!TryGetTier(stack, out var tier) || (int)tier <= bestValue) continue;
            best = (tier.ToString(), stack.stackPulls);
            bestValue = (int)tier;
        }
        return best ?? (nameof(TerminalTier.any), NoGuaranteeAmount);
    }

    /// <summary>
    /// The first chance stack (least amount 0 or below) whose items draw a nested gachapon, as (tier,
    /// the nested draw's odds of that tier); ("", 0) without one. The odds come from the pool the
    /// nested draw really uses: its accepted sources, the items valid for the context, with the
    /// weights its rules give them, over the card tiers it can yield (currency tiers left out).
    /// </summary>
    public static (HashedString rarity, float odds) GetChanceRarityFromPull(GachaponModel? model, int airportRank)
    {
        if (model is null || !GachaponSystem.exists) return (string.Empty, 0f);
        var system = GachaponSystem.instance!;
        var context = CreateContext(model, airportRank);
        foreach (var stack in ValidStacks(model, context))
        {
            if (stack.minStackAmount > 0 || !TryGetTier(stack, out var tier)) continue;
            foreach (var item in system.GetGachaponItemsByTier(model.gachaID, stack.tier, context))
            {
                if (item.rewards is not { Count: > 0 } rewards || rewards[0].kind != nameof(AwardableKind.gachaponPull)) continue;
                var nestedID = rewards[0].components is { Length: > 0 } components ? components[0] : null;
                // The odds are of the cards: currency the nested draw also holds counts in neither weight.
                var weights = GetDrawnTierWeights(nestedID, context.rank);
                var total = weights.Where(w => !IsIn(w.Key, currencyTiers)).Sum(w => w.Value);
                var own = IsIn(tier.ToString(), currencyTiers) ? 0f : weights.GetValueOrDefault(tier.ToString());
                return (tier.ToString(), total > 0 ? own / total : 0f);
            }
        }
        return (string.Empty, 0f);
    }

    /// <summary>
    /// The summed weight per tier of the pool one plain pull of the gachapon draws from at that rank:
    /// the items of its accepted sources, reweighted by its modifiable rule, that pass its rules. An
    /// item that fails the rules is drawn again in the real draw, so these weights are its odds.
    /// </summary>
    public static Dictionary<HashedString, float> GetDrawnTierWeights(HashedString? gachaID, int airportRank)
    {
        var weights = new Dictionary<HashedString, float>();
        if (gachaID is null || !GachaponSystem.exists || !GachaponData.instance.gachapons.TryGetValue(gachaID, out var model))
        {
            Log.Error($"[GachaponUtility] The chance gachapon \"{gachaID}\" is not loaded");
            return weights;
        }
        var system = GachaponSystem.instance!;
        var context = CreateContext(model, airportRank);
        var published = system.GetSourceItemsFromGachapon(gachaID, context);
        context.GetMetaData()[GachaponSystem.ARG_ITEMS] = published;
        var pool = system.ModifiedGachaponItems(context).TryGetValue(GachaponSystem.ARG_ITEMS, out var modified) && modified is List<GachaponItem> list
            ? list
            : published;
        foreach (var item in pool)
        {
            context.SetNewestGachaponItem(item);
            if (item.tier is not { } tier || !system.IsGachaponItemValid(context)) continue;
            weights[tier] = weights.GetValueOrDefault(tier) + item.weight;
        }
        return weights;
    }
}
