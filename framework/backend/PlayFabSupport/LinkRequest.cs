namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>
/// Attaches an identity to the logged-in account. With ForceLink the backend moves the identity over
/// from another account that holds it; without, such an identity fails as already claimed.
/// </summary>
public sealed record LinkRequest(PlayFabLinkKind kind, string? credential, bool ForceLink)
{
    public GameCenterVerification? verification { get; init; }

    public override string ToString() => $"Link {kind} (ForceLink = {ForceLink})";
}
