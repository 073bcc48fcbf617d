using System.Xml;
using Vantor.Economy.RFM;

namespace Vantor.Offers;

/// <summary>
/// Builds a scalable template and turns it into a purchasable priced and sized by a spending profile:
/// the one written on the element, or the player's profile of the moment when the element carries
/// none, fixed then and written back, so a saved offer keeps the price it was given. It is also an
/// init requirement of its offer: the offer is only given when the purchasable can be priced.
/// </summary>
public sealed class ScalablePurchasableFactory : Factory<ScalablePurchasableTemplate>, IFactory<Purchasable>, IXmlRequirement
{
    public const string TAG = "ScalablePurchasableFactory";
    public const string ATTRIBUTE_COST = "cost";
    public const string ATTRIBUTE_RECENCY = "r";
    public const string ATTRIBUTE_FREQUENCY = "f";
    public const string ATTRIBUTE_MIN_MONETARY = "m0";
    public const string ATTRIBUTE_MAX_MONETARY = "m1";

    private readonly HashedString _pricePointId;
    private RfmModel _rfmModel;
    private bool profilePending;
    private bool profileMissing;

    /// <summary>A bad decimal in a profile attribute throws out of the construction.</summary>
    public ScalablePurchasableFactory(Offer offer, XmlElement element) : base(offer, element)
    {
        _pricePointId = OfferXml.Attribute(element, ATTRIBUTE_COST) ?? string.Empty;
        _rfmModel = new RfmModel(
            OfferXml.ReadDecimal(element, ATTRIBUTE_RECENCY, 0),
            OfferXml.ReadDecimal(element, ATTRIBUTE_FREQUENCY, 0),
            OfferXml.ReadDecimal(element, ATTRIBUTE_MIN_MONETARY, 0),
            OfferXml.ReadDecimal(element, ATTRIBUTE_MAX_MONETARY, 0));
        if (!_rfmModel.IsPopulated()) TakeCurrentProfile();
    }

    public override string tag => TAG;

    public HashedString pricePointId => _pricePointId;

    /// <summary>The profile the factory prices with (all 0 while it waits for the profile).</summary>
    public RfmModel rfmModel => _rfmModel;

    /// <summary>
    /// Malformed for a step that could not be read, when there is no profile provider, or when the
    /// provider's profile is not populated. While the provider is still starting (an offer read back
    /// from the save during start-up) the factory waits instead and takes the profile once it is ready.
    /// </summary>
    public override bool isMalformed
    {
        get
        {
            if (profilePending) TakeCurrentProfile();
            return hasUnreadableStep || profileMissing;
        }
    }

    /// <summary>The template built by the steps, as the scaler receives it.</summary>
    public override ScalablePurchasableTemplate CreateEmpty() => new() { Id = id, PriceListId = _pricePointId };

    /// <summary>The priced purchasable; none while there is no profile, no scaler, or no price for the profile.</summary>
    Purchasable IFactory<Purchasable>.Construct() => ConstructPurchasable()!;

    public Purchasable? ConstructPurchasable()
    {
        if (isMalformed || profilePending) return null;
        var provider = OfferService.exists ? OfferService.instance!.PurchasableScalerProvider : null;
        if (!IsReady(provider) || provider!.PurchasableScaler is not { } scaler) return null;
        return scaler.CreatePurchasable(Construct(), _rfmModel);
    }

    /// <summary>Built afresh on every check, so the offer is given only while it can be priced.</summary>
    public bool isSatisfied => ConstructPurchasable() is not null;

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = (XmlElement)base.ToXml(document);
        if (!HashedString.IsNullOrEmpty(_pricePointId)) element.SetAttribute(ATTRIBUTE_COST, _pricePointId.originalString);
        element.SetAttribute(ATTRIBUTE_RECENCY, OfferXml.Format(_rfmModel.RecencyValue));
        element.SetAttribute(ATTRIBUTE_FREQUENCY, OfferXml.Format(_rfmModel.FrequencyValue));
        element.SetAttribute(ATTRIBUTE_MIN_MONETARY, OfferXml.Format(_rfmModel.MinMonetaryValue));
        element.SetAttribute(ATTRIBUTE_MAX_MONETARY, OfferXml.Format(_rfmModel.MaxMonetaryValue));
        return element;
    }

    private void TakeCurrentProfile()
    {
        var provider = OfferService.exists ? OfferService.instance!.RfmProvider : null;
        if (provider is null)
        {
            profilePending = false;
            profileMissing = true;
            return;
        }
        if (!IsReady(provider))
        {
            profilePending = true;
            return;
        }
        profilePending = false;
        _rfmModel = provider.GetRFM();
        profileMissing = !_rfmModel.IsPopulated();
    }

    // A provider that is a loader system still starting cannot answer yet; anything else can.
    private static bool IsReady(object? provider) =>
        provider is not null && (provider is not ILoadableSystem system || system.systemStatus == SystemStatus.ready);
}
