namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>Detaches the logged-in account's identity of one kind; the device kinds name the id to detach.</summary>
public sealed record UnlinkRequest(PlayFabLinkKind kind, string? credential = null)
{
    public override string ToString() => $"Unlink {kind}";
}
