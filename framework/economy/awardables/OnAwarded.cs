namespace Vantor;

/// <summary>Raised once per grant, after every item has reached its handler.</summary>
public delegate void OnAwarded(IReadOnlyList<Awardable> items, string? reason, string? source, string? transactionID);
