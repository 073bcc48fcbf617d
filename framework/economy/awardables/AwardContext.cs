namespace Vantor;

/// <summary>Why, by what and in which grant an item is awarded.</summary>
public readonly record struct AwardContext(string? reason, string? source, string? transactionID);
