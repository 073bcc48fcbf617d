using Vantor.Economy.Dynamic.RFM;

namespace Vantor.Economy.RFM;

/// <summary>Gives the scaler that prices scalable offers; none before it is built.</summary>
public interface IPurchasableScalerProvider
{
    IPurchasableScaler? PurchasableScaler { get; }
}
