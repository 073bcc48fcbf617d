namespace Vantor;

/// <summary>A time window rule as static data writes it: the rule's type id and its argument text.</summary>
public class TimeWindowRuleModel
{
    public string? kind;
    public string? arg;
}
