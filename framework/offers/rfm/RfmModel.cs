namespace Vantor.Economy.RFM;

/// <summary>One spending profile: how recently and how often the player paid, and the price range they pay in.</summary>
public sealed class RfmModel
{
    public decimal RecencyValue;
    public decimal FrequencyValue;
    public decimal MinMonetaryValue;
    public decimal MaxMonetaryValue;

    public RfmModel()
    {
    }

    public RfmModel(decimal recency, decimal frequency, decimal minMonetary, decimal maxMonetary)
    {
        RecencyValue = recency;
        FrequencyValue = frequency;
        MinMonetaryValue = minMonetary;
        MaxMonetaryValue = maxMonetary;
    }

    /// <summary>Every value is above 0, so the profile can price an offer.</summary>
    public bool IsPopulated() => RecencyValue > 0 && FrequencyValue > 0 && MinMonetaryValue > 0 && MaxMonetaryValue > 0;

    public override string ToString() => $"R {RecencyValue}, F {FrequencyValue}, M {MinMonetaryValue}..{MaxMonetaryValue}";
}
