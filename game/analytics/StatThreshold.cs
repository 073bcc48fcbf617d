namespace Orvia.Analytics;

/// <summary>A lifetime statistic reaching <see cref="minValue"/> fires the Adjust event of the platform's token.</summary>
public readonly record struct StatThreshold(string? statID, double minValue, string? iosAdjustEventId, string? androidAdjustEventId);
