namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>
/// One login: the identity kind, its credential (custom id, device id, access token, identity
/// token, server auth code or player id) and whether a missing account may be created.
/// </summary>
public sealed record LoginRequest(PlayFabLinkKind kind, string? credential, bool CreateAccount)
{
    public GameCenterVerification? verification { get; init; }

    /// <summary>Leaves the credential out: requests end up in logs and error reports.</summary>
    public override string ToString() => $"Login {kind} (CreateAccount = {CreateAccount})";
}
