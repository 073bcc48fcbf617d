/*
 * Lets an offer name the fallback store products of a scalable template. The constructor records
 * an id for each side and whether that side was given. RunStep then sets only the given sides, so
 * the other keeps what earlier steps, such as a cost copy, put there.
 */
using System.Xml;
using Engine.Scenes;

namespace Vantor.Offers;

/// <summary>
/// The store products that stand in when the player's price range lies wholly below ("belowCostFallback")
/// or above ("aboveCostFallback") the price list; "costFallback" sets both, and a side named later wins.
/// </summary>
public sealed class CostFallback : FactoryStep<ScalablePurchasableTemplate>
{
    public const string ATTRIBUTE_BOTH = "costFallback";
    public const string ATTRIBUTE_BELOW = "belowCostFallback";
    public const string ATTRIBUTE_ABOVE = "aboveCostFallback";

    /// <summary>
    /// These flags, not the ids, decide which sides RunStep sets and ToXml writes.
    /// </summary>
    private readonly bool _setMinFallback;
    private readonly bool _setMaxFallback;
    private readonly HashedString? _minFallback;
    private readonly HashedString? _maxFallback;

    public CostFallback(XmlElement element) : base(element)
    {
        // Read first so that the one-sided attributes can override it: "costFallback" a with
        // "belowCostFallback" b gives b below and a above.
        if (OfferXml.Attribute(element, ATTRIBUTE_BOTH) is { } both)
        {
            _minFallback = _maxFallback = both;
            _setMinFallback = _setMaxFallback = true;
        }
        if (OfferXml.Attribute(element, ATTRIBUTE_BELOW) is { } below)
        {
            _minFallback = below;
            _setMinFallback = true;
        }
        if (OfferXml.Attribute(element, ATTRIBUTE_ABOVE) is { } above)
        {
            _maxFallback = above;
            _setMaxFallback = true;
        }
    }

    public HashedString? minFallback => _setMinFallback ? _minFallback : null;

    public HashedString? maxFallback => _setMaxFallback ? _maxFallback : null;

    public override ScalablePurchasableTemplate RunStep(ScalablePurchasableTemplate obj)
    {
        // Without a live purchase system the template passes through unchanged.
        if (!EngineObject.IsLive(PurchaseSystem.instance)) return obj;
        if (_setMinFallback) obj.BelowMinimumPriceFallbackId = _minFallback;
        if (_setMaxFallback) obj.AboveMaximumPriceFallbackId = _maxFallback;
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(nameof(CostFallback));
        // The shared name is not written back: "costFallback" a comes out as "belowCostFallback" a
        // and "aboveCostFallback" a, which sets the same two sides when read again.
        if (_setMinFallback) element.SetAttribute(ATTRIBUTE_BELOW, _minFallback?.originalString ?? string.Empty);
        if (_setMaxFallback) element.SetAttribute(ATTRIBUTE_ABOVE, _maxFallback?.originalString ?? string.Empty);
        return element;
    }
}
