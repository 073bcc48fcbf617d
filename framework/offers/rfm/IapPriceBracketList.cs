using Vantor.Economy.RFM;

namespace Vantor.Economy.Dynamic.RFM;

/// <summary>A price list: store products in file order, chosen among by the player's price range.</summary>
public sealed class IapPriceBracketList : List<IapPriceBracket>
{
    public IapPriceBracketList()
    {
    }

    public IapPriceBracketList(IEnumerable<IapPriceBracket> brackets) : base(brackets)
    {
    }

    /// <summary>
    /// The dearest product whose price lies within the range (ends included, price above 0; the
    /// earlier of equal prices), or none. The flags tell where the whole list lies when none fits:
    /// every price at or above the upper end, or every price at or below the lower end.
    /// </summary>
    public IapPriceBracket? FindPriceBracket(RfmModel rfmModel, IMasterInAppProductSource? source, out bool rangeTooLow, out bool rangeTooHigh)
    {
        IapPriceBracket? best = null;
        var bestPrice = 0m;
        rangeTooLow = true;
        rangeTooHigh = true;
        foreach (var bracket in this)
        {
            if (bracket is null) continue;
            var price = bracket.GetReferencePrice(source);
            if (price < rfmModel.MaxMonetaryValue) rangeTooLow = false;
            if (price > rfmModel.MinMonetaryValue) rangeTooHigh = false;
            if (price > 0 && price >= rfmModel.MinMonetaryValue && price <= rfmModel.MaxMonetaryValue && price > bestPrice)
            {
                best = bracket;
                bestPrice = price;
            }
        }
        return best;
    }
}
