namespace Vantor;

/// <summary>
/// One stack of a draw: each pass makes <see cref="stackPulls"/> pulls from one tier, whose reward
/// quantities share a total between the two amounts (fixed at the minimum when the maximum is below 1).
/// </summary>
public class GachaponStackData
{
    public HashedString? tier;
    public int stackPulls;
    public int minStackAmount;
    public int maxStackAmount;

    public GachaponStackData()
    {
    }

    public GachaponStackData(GachaponStackData other)
    {
        tier = other.tier;
        stackPulls = other.stackPulls;
        minStackAmount = other.minStackAmount;
        maxStackAmount = other.maxStackAmount;
    }
}
