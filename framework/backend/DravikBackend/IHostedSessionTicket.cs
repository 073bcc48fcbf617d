namespace Vantor.DravikBackend;

/// <summary>
/// The hosted game backend's session ticket of the current login, with which the studio backend
/// proves who the player is. It travels in a request header only and is never logged.
/// </summary>
public interface IHostedSessionTicket
{
    /// <summary>The ticket of the current hosted login; null while nobody is logged in.</summary>
    string? currentSessionTicket { get; }
}
