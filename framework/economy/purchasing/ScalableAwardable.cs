namespace Vantor;

/// <summary>An item whose quantity the spending profile scales by the coefficient.</summary>
[PolymorphicData]
public struct ScalableAwardable
{
    public Awardable Awardable;
    public double ScaleCoefficient;
}
