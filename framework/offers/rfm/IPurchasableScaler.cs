using Vantor.Economy.RFM;

namespace Vantor.Economy.Dynamic.RFM;

/// <summary>Turns a scalable template into a purchasable priced and sized for a spending profile.</summary>
public interface IPurchasableScaler
{
    /// <summary>None when no price fits the profile.</summary>
    Purchasable? CreatePurchasable(ScalablePurchasableTemplate template, RfmModel rfmModel);

    Awardable CreateAwardable(ScalableAwardable scalableAwardable, RfmModel rfmModel);
}
