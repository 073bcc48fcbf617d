/*
 * Narrows the base gachapon draw to the card showcase. The inherited Expand checks the item,
 * builds the pull context and calls the overrides here, which pull through PullForCardGachapon and
 * drop the expansion message with its log line. The widget members work out amount, text and icon
 * scale from stack data, without pulling.
 */
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>The card-showcase draw: drawn stack by stack, without the draw announcement; its quantity is the last valid stack's least amount.</summary>
public class CardUIGachaponPullAwardableHandler : GachaponAwardableHandler
{
    private const float WidgetIconScale = 0.8f;

    public CardUIGachaponPullAwardableHandler() : base(AwardableKind.cardUIGachaponPull)
    {
    }

    protected override string HandlerName => nameof(CardUIGachaponPullAwardableHandler);

    protected override string ItemName => nameof(AwardableKind.cardUIGachaponPull);

    protected override void AnnounceExpansion(Awardable item)
    {
    }

    protected override IEnumerable<GachaponItem> Pull(OrviaGachaponSystem system, TerminalGachaponPullData context, int pulls) =>
        system.PullForCardGachapon(context, pulls);

    /// <summary>
    /// Gives 0 when the system, component, model or stacks are missing. The item's own quantity is
    /// not read here; it stays the pull count that Expand uses.
    /// </summary>
    public override double GetQuantity(Awardable item)
    {
        var system = OrviaGachaponSystem.instance;
        if (system is null || item.components is not { Length: >= 1 } components) return 0;
        var context = CreatePullContext(components[0]);
        if (context.model is null) return 0;
        var stacks = system.GetValidGachaponStackData(context.model, context);
        return stacks is { Count: > 0 } ? stacks[^1].minStackAmount : 0;
    }

    /// <summary>
    /// A widget model without a quantity key falls back to the base text.
    /// </summary>
    public override string? GetQuantityText(Awardable item)
    {
        var key = GetRewardWidgetModel(item).quantityLocalizationKey;
        if (string.IsNullOrEmpty(key)) return base.GetQuantityText(item);
        var replacer = new ShortNumberReplacer { [NumberKey] = GetQuantity(item) };
        return LocalizationSystem.localizer.Localize(key, replacer);
    }

    public override RewardWidgetModel GetRewardWidgetModel(Awardable item) => base.GetRewardWidgetModel(item) with { iconScale = WidgetIconScale };
}
