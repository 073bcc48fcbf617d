namespace Vantor.UI;

/// <summary>How an indicator group combines its members' values.</summary>
public enum ValueBehaviour
{
    Sum = 0,
    Highest = 1,
    First = 2,
}
