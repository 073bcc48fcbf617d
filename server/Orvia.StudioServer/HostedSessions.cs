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
/// The hosted backend's store of the game's data folder, read beside the game. The file is opened
/// on first need (the game may create it after the server starts) and read under a lock, since
/// requests come from several threads.
/// </summary>
public sealed class HostedSessionStore(string folder) : IHostedSessions, IDisposable
{
    /// <summary>How long a hosted session counts, as the hosted backend keeps it.</summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(1);

    private readonly object gate = new();
    private LocalBackendDatabase? database;

    public string FilePath { get; } = Path.GetFullPath(Path.Combine(folder, LocalBackendDatabase.DefaultFileName));

    public string? FindPlayerByHash(string ticketHash, DateTime now)
    {
        lock (gate)
        {
            if (database is null)
            {
                if (!File.Exists(FilePath)) return null;
                database = LocalBackendDatabase.OpenReadOnly(FilePath);
            }
            if (database.FindSessionByHash(ticketHash) is not { } session) return null;
            // A session dated ahead by more than a lifetime was never handed out by a sound clock.
            var age = now - session.Created;
            if (age >= SessionLifetime || age <= -SessionLifetime) return null;
            return database.IsBanned(session.PlayerId) ? null : session.PlayerId;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            database?.Dispose();
            database = null;
        }
    }
}
