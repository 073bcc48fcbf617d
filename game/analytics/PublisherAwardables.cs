using Vantor;
using Vantor.Analytics.Publisher;

namespace Orvia.Analytics;

/// <summary>Awardables as the publisher's SDK counts them: currencies apart from items, airport cash without an amount.</summary>
public static class PublisherAwardables
{
    public const string CurrencyKind = "currency";

    /// <summary>Airport cash grows by orders of magnitude; its amount tells the publisher nothing, so it is sent as -1.</summary>
    public const string CashPrefix = "cash";

    public static PublisherProduct ConvertAwardablesToPublisherProduct(IEnumerable<Awardable> awardables)
    {
        var currencies = new List<PublisherAmount>();
        var items = new List<PublisherAmount>();
        foreach (var awardable in awardables)
        {
            var type = awardable.kind?.originalString ?? "";
            var name = awardable.components is { Length: > 0 } components ? string.Join(",", components) : type;
            var amount = name.StartsWith(CashPrefix, StringComparison.Ordinal) ? -1 : Whole(awardable.quantity);
            if (type == CurrencyKind) currencies.Add(new PublisherAmount(name, CurrencyKind, amount));
            else items.Add(new PublisherAmount(name, type, amount));
        }
        return new PublisherProduct { virtualCurrencies = currencies, items = items };
    }

    public static PublisherReward ConvertAwardablesToPublisherReward(IEnumerable<Awardable> awardables, string rewardName) =>
        new(ConvertAwardablesToPublisherProduct(awardables), rewardName);

    private static int Whole(double value) =>
        double.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
}
