using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Puts the shop item on sale exactly while its offer's time rules allow: the item's window holds the
/// offer's own rule objects and counts from the moment the offer's relative rules were first evaluated.
/// </summary>
public sealed class SyncTimeRulesWithOffer : FactoryStep<ShopItemModel>
{
    public SyncTimeRulesWithOffer(XmlElement element) : base(element)
    {
    }

    public override ShopItemModel RunStep(ShopItemModel obj)
    {
        obj.ReplaceTimeWindow(GetTimeWindow(), false);
        return obj;
    }

    /// <summary>The time rules among the offer's requirements, read live, in list order; none without an offer.</summary>
    public IEnumerable<ITimeWindowRule> GetTimeWindowRules()
    {
        if (offer?.requirements is not { } requirements) return [];
        return requirements.OfType<ITimeWindowRule>();
    }

    public TimeWindow GetTimeWindow()
    {
        var rules = GetTimeWindowRules().ToArray();
        var window = GetEvaluatedTime(rules) is { } evaluated ? new TimeWindow(evaluated, rules) : new TimeWindow(rules);
        // A window asked before it knew the offer's first evaluation would count from its own first
        // check; the offer's rules are checked before its items are shown, so their time stands.
        window.onEvaluatedDateSet += (w, date) =>
        {
            if (GetEvaluatedTime(w.rules) is { } known && known != date) w.SetEvaluatedDate(known);
        };
        return window;
    }

    /// <summary>The first known first-evaluation time among the relative rules, in order; absolute rules are skipped.</summary>
    public static DateTime? GetEvaluatedTime(IEnumerable<ITimeWindowRule> rules)
    {
        foreach (var rule in rules)
        {
            if (rule is NoEarlierThanRelative or NoLaterThanRelative && ((RelativeBound)rule).firstEvaluatedTime is { } time)
                return time;
        }
        return null;
    }

    public override XmlNode ToXml(XmlDocument document) => OfferXml.Element(document, nameof(SyncTimeRulesWithOffer));
}
