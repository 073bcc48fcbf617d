namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>A successful login: the account's player id and whether this login created it.</summary>
public sealed record LoginResult(string PlayFabId, bool NewlyCreated);
