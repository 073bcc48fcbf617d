using Platform.Services;

namespace Orvia.StudioServer;

/// <summary>Proves who a player is by a session ticket of the hosted game backend.</summary>
public interface IHostedSessions
{
    /// <summary>The player whose live session the ticket is; null for an unknown, expired or banned one.</summary>
    string? FindPlayer(string ticket, DateTime now);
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

    public string? FindPlayer(string ticket, DateTime now)
    {
        lock (gate)
        {
            if (database is null)
            {
                if (!File.Exists(FilePath)) return null;
                database = LocalBackendDatabase.OpenReadOnly(FilePath);
            }
            if (database.FindSession(ticket) is not { } session) return null;
            if (now - session.Created >= SessionLifetime) return null;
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
