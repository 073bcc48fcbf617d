namespace Vantor;

/// <summary>Joins two items into one, or answers none when they say different things.</summary>
public delegate Awardable? CombineItemsDelegate(Awardable lhs, Awardable rhs);
