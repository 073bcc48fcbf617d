namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>The identity verification the platform issues for its local Game Center player, so the backend can check the player id.</summary>
public sealed record GameCenterVerification(string? PublicKeyUrl, string? Salt, string? Signature, string? Timestamp);
