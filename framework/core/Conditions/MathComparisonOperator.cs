/*
 * Lists the six comparisons that a NumberConditionModel can hold and MathTools maps to
 * comparators.
 */
namespace Vantor;

public enum MathComparisonOperator
{
    equals = 0,
    notEquals = 1,
    lessThan = 2,
    lessThanEquals = 3,
    greaterThan = 4,
    greaterThanEquals = 5,
}

/// <summary>Compares two numbers exactly.</summary>
public delegate bool NumberComparison(double lhs, double rhs);
