using Platform.Services;

namespace Orvia.StudioServer;

/// <summary>
/// Proves who a player is by a session ticket of the hosted game backend. The ticket is known by
/// its hash: the studio server keeps only that, and asks again on every call, so a ban or an ended
/// hosted session ends the player's studio sessions at once.
/// </summary>
public interface IHostedSessions
{
    /// <summary>The player whose live session the ticket with this hash is; null for an unknown, expired or banned one.</summary>
    string? FindPlayerByHash(string ticketHash, DateTime now);

    /// <summary>The hash a ticket is known by, as the hosted backend keeps it.</summary>
    static string Hash(string ticket) => LocalBackendDatabase.HashTicket(ticket);
}

/// <summary>
/// The server's own hosted backend, asked for the session a ticket hash names: the players it
/// admits are the accounts it keeps, whichever install logged them in.
/// </summary>
public sealed class StoreHostedSessions(Backend.IBackendStore store) : IHostedSessions
{
    /// <summary>How long a hosted session counts.</summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(1);

    public string? FindPlayerByHash(string ticketHash, DateTime now)
    {
        if (store.FindSessionWithBan(ticketHash) is not { } session) return null;
        return IsLive(session.Created, now) && !session.Banned ? session.PlayerId : null;
    }

    /// <summary>Whether a session begun then still counts: within a lifetime, and not dated ahead by one (never handed out by a sound clock).</summary>
    public static bool IsLive(DateTime created, DateTime now)
    {
        var age = now - created;
        return age < SessionLifetime && age > -SessionLifetime;
    }
}
