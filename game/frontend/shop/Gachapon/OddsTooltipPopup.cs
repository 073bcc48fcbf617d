/*
 * Turns a gachapon model and a pack quantity into text grids inside a tooltip. Initialize unpacks
 * the data, asks the gachapon system for the model's valid stacks and goes through them twice:
 * first for the card lines, which share one grid, then for the currencies, which get a grid each.
 * The Create methods put their values into the shared numbers replacer just before localising, so
 * a value has to be set before the Localize call that uses it. NewGrid copies the hidden template
 * for each block.
 */
using Engine.Scenes;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// What a gachapon pack holds, as the shop tile's info tooltip shows it: a grid of its guaranteed card
/// amounts, ranges and chance odds, then one grid per currency the pack pays. Card amounts are multiplied
/// by the number of packs sold together.
/// </summary>
public class OddsTooltipPopup : Tooltip
{
    public const string KEY_TITLE = "card_odds_title";
    public const string KEY_AMOUNT_PREFIX = "tooltip_odds_amount_";
    public const string KEY_RANGE_PREFIX = "tooltip_odds_range_";
    public const string KEY_CHANCE_PREFIX = "tooltip_odds_";
    public const string KEY_MIN_MAX = "tooltip_min_max";
    public const string KEY_TOTAL = "tooltip_total";
    public const string KEY_CURRENCY_TITLE_SUFFIX = "_currency_title";

    /// <summary>A hidden grid that each grid is copied from.</summary>
    public GridForOdds? gridTemplate;
    public SceneObject? parent;
    public NumberReplacer numbers = new();
    public double quantity = 1;

    public GachaponModel? model { get; private set; }

    /// <summary>
    /// Tier names that the first pass in Initialize skips and the second one picks. They are
    /// compared with the stack's tier string, so they must match it exactly, including case.
    /// </summary>
    private static readonly HashSet<string> currencySet =
        [nameof(TerminalTier.diamonds), nameof(TerminalTier.upgradeCurrency), nameof(TerminalTier.cash), nameof(TerminalTier.point)];

    public override void Initialize(object? data)
    {
        // Cleared first, so data of another shape leaves no model from an earlier call and no
        // grids are added for it.
        model = null;
        quantity = 1;
        // The amount must be a boxed double: a boxed int 3 fails this pattern, and the tooltip
        // then gets no grids.
        if (data is IList<object> { Count: 2 } list && list[0] is GachaponModel gachapon && list[1] is double amount)
        {
            model = gachapon;
            quantity = amount;
        }
        base.Initialize(data);
        if (model is null || !GachaponSystem.exists) return;

        var pullData = GachaponUtility.CreateContext(model, -1);
        var stacks = GachaponSystem.instance!.GetValidGachaponStackData(model, pullData);
        var first = new List<string>();
        foreach (var stack in stacks)
        {
            var tier = stack.tier?.originalString ?? string.Empty;
            if (currencySet.Contains(tier)) continue;
            // A minimum of 2 with a maximum of 0 or 2 is a fixed amount, and 2 with 4 is a range.
            // A minimum of 0 with a maximum of 0 is a chance line, while 0 with 3 adds no line.
            if (stack.minStackAmount >= 1 && (stack.maxStackAmount < 1 || stack.maxStackAmount == stack.minStackAmount))
                first.Add(CreateTotalEntry(stack.minStackAmount, tier));
            else if (stack.minStackAmount >= 1)
                first.Add(CreateRangeEntry(stack.minStackAmount, stack.maxStackAmount, tier));
            else if (stack.maxStackAmount <= 0)
                first.Add(CreateChanceEntry());
        }
        NewGrid()?.Initialize(LocalizationSystem.localizer.Localize(KEY_TITLE), first, []);
        foreach (var stack in stacks)
        {
            if (currencySet.Contains(stack.tier?.originalString ?? string.Empty)) CreateCurrencyGrid(model, stack, pullData);
        }
    }

    public string CreateTotalEntry(double min, string tier)
    {
        numbers["min"] = quantity * min;
        return LocalizationSystem.localizer.Localize(KEY_AMOUNT_PREFIX + tier, numbers);
    }

    /// <summary>
    /// Both ends are scaled by the packs sold together: 2 to 4 cards in 3 packs reads 6 to 12.
    /// </summary>
    public string CreateRangeEntry(double min, double max, string tier)
    {
        numbers["max"] = quantity * max;
        numbers["min"] = quantity * min;
        return LocalizationSystem.localizer.Localize(KEY_RANGE_PREFIX + tier, numbers);
    }

    private string CreateChanceEntry()
    {
        var (rarity, odds) = GachaponUtility.GetChanceRarityFromPull(model, -1);
        numbers["odds"] = odds;
        return LocalizationSystem.localizer.Localize(KEY_CHANCE_PREFIX + rarity, numbers);
    }

    public void CreateCurrencyGrid(GachaponModel gachapon, GachaponStackData stackData, TerminalGachaponPullData pullData)
    {
        if (!GachaponSystem.exists) return;
        var tier = stackData.tier?.originalString ?? string.Empty;
        // Starting values that the first item with a reward replaces: first rewards of 50, 20 and
        // 80 give a = 20 and b = 80. Items without rewards are skipped, and only the first reward
        // of an item counts.
        double a = int.MaxValue, b = int.MinValue;
        foreach (var item in GachaponSystem.instance!.GetGachaponItemsByTier(gachapon.gachaID, stackData.tier, pullData))
        {
            if (item.rewards is not { Count: > 0 } rewards) continue;
            a = Math.Min(a, rewards[0].quantity);
            b = Math.Max(b, rewards[0].quantity);
        }
        numbers["min"] = a;
        numbers["max"] = b;
        var (s, t) = CountAmountOfUpgradeCurrencyFromPull(gachapon.gachaID, tier);
        // A stack amount above zero replaces the reward amounts in the text, while a and b still
        // decide below whether a grid appears. Unlike the card lines, neither pair is multiplied
        // by quantity.
        if (s > 0)
        {
            numbers["min"] = s;
            numbers["max"] = t;
        }
        var ranged = Enum.TryParse<TerminalTier>(tier, out var value) && GachaponUtility.HasMinMaxOfTier(gachapon, value, -1);
        var text = LocalizationSystem.localizer.Localize(ranged ? KEY_MIN_MAX : KEY_TOTAL, numbers);
        // With no rewarded item b is still int.MinValue, so the tier gets no grid.
        if (!(a > 0) || !(b > 0)) return;
        // The tier upgradeCurrency becomes the key upgrade_currency_title, and cash becomes
        // cash_currency_title.
        var title = LocalizationSystem.localizer.Localize(tier.Replace("Currency", string.Empty, StringComparison.Ordinal) + KEY_CURRENCY_TITLE_SUFFIX);
        NewGrid()?.Initialize(title, [text], []);
    }

    /// <summary>
    /// The template is inactive, so the copy has to be switched on; callers skip the block when
    /// this returns null.
    /// </summary>
    private GridForOdds? NewGrid()
    {
        if (gridTemplate is null || parent is null) return null;
        var copy = EngineObject.Instantiate(gridTemplate.SceneObject, parent);
        copy.SetActive(true);
        return copy.GetComponent<GridForOdds>();
    }

    /// <summary>The least and most of the last valid stack of that tier at the player's rank; (0, 0) without one.</summary>
    public static (double min, double max) CountAmountOfUpgradeCurrencyFromPull(HashedString? gachaponModelID, string currencyType)
    {
        if (gachaponModelID is null || !GachaponSystem.exists || !GachaponData.instance.gachapons.TryGetValue(gachaponModelID, out var gachapon))
            return (0, 0);
        // When several valid stacks share the tier their amounts are not added up: the last one
        // alone supplies both numbers.
        var last = GachaponSystem.instance!.GetValidGachaponStackData(gachapon, GachaponUtility.CreateContext(gachapon, -1))
            .LastOrDefault(s => s.tier?.originalString == currencyType);
        return last is null ? (0, 0) : (last.minStackAmount, last.maxStackAmount);
    }
}
