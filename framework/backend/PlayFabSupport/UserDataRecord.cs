namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>One stored value of the player's data and when it was last written.</summary>
public sealed record UserDataRecord(string? Value, DateTime LastUpdated);
