namespace Vantor.Cloud;

/// <summary>The permission script's answer: whether this player may upload now, and why not.</summary>
public sealed record OnCanCheckCloudSaveResult(bool result, string? reason);
