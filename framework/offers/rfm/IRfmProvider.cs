namespace Vantor.Economy.RFM;

/// <summary>The player's spending profile, computed afresh on every call.</summary>
public interface IRfmProvider
{
    decimal GetRecencyValue();

    decimal GetFrequencyValue();

    decimal GetMinMonetaryValue();

    decimal GetMaxMonetaryValue();

    RfmModel GetRFM();
}
