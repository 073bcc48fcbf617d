namespace Vantor.Cloud;

/// <summary>One configured split of the cloud save: its key and the save entries it takes.</summary>
public sealed record SaveSplit(string id, IReadOnlyList<string> keys);
