namespace Vantor;

/// <summary>No price at all.</summary>
public class FreeCost : ICost
{
    public object Clone() => new FreeCost();
}
