namespace Vantor;

/// <summary>A number condition as static data writes it: two numbers by type id and argument, and the operator.</summary>
public class NumberConditionModel
{
    public string? lhsType;
    public string? lhsArguments;
    public string? rhsType;
    public string? rhsArguments;
    public MathComparisonOperator comparison;
}
