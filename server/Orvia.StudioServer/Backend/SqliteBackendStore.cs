using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;

namespace Orvia.StudioServer.Backend;

/// <summary>
/// The hosted backend's store as one SQLite file in the server's data folder ("localBackend.sqlite",
/// the file an install's own backend always kept there, so an earlier data folder's accounts, saves
/// and events are the embedded server's from its first start). One connection behind one lock, as
/// requests come from several threads; the cloud scripts run over the same connection.
/// </summary>
public sealed class SqliteBackendStore : IBackendStore
{
    private readonly object gate = new();
    private readonly LocalBackendDatabase database;
    private readonly LocalCloudScripts scripts;

    public SqliteBackendStore(LocalBackendDatabase database, Func<DateTime> clock)
    {
        this.database = database;
        scripts = new LocalCloudScripts(database, clock, HostedBackendWire.MaxValueLength);
    }

    /// <summary>
    /// Opens the store in the folder; a damaged file is kept aside beside itself and a fresh one made
    /// (<paramref name="damagedCopy"/> says where the old one went). A fresh store gets its welcome news and A/B tests.
    /// </summary>
    public static SqliteBackendStore Open(string folder, Func<DateTime> clock, out string? damagedCopy)
    {
        var database = LocalBackendDatabase.OpenOrReplaceDamaged(Path.Combine(folder, LocalBackendDatabase.DefaultFileName), out damagedCopy);
        try
        {
            LocalTitleNews.SeedWelcome(database);
            LocalTitleData.SeedABTests(database);
        }
        catch
        {
            database.Dispose();
            throw;
        }
        return new SqliteBackendStore(database, clock);
    }

    public string FilePath => database.FilePath;

    public string? FindLinkedAccount(PlayFabLinkKind kind, string credential)
    {
        lock (gate) return database.FindLinkedAccount(kind, credential);
    }

    public string CreateLinkedAccount(PlayFabLinkKind kind, string credential, DateTime now)
    {
        lock (gate)
        {
            if (database.FindLinkedAccount(kind, credential) is { } existing) return existing;
            var playerId = database.CreateAccount(now);
            database.SetLink(playerId, kind, credential);
            return playerId;
        }
    }

    public bool IsBanned(string playerId)
    {
        lock (gate) return database.IsBanned(playerId);
    }

    public void SetBanned(string playerId, bool banned)
    {
        lock (gate) database.SetBanned(playerId, banned);
    }

    public string CreateSession(string playerId, DateTime now)
    {
        lock (gate) return database.CreateSession(playerId, now);
    }

    public (string PlayerId, DateTime Created)? FindSessionByHash(string ticketHash)
    {
        lock (gate) return database.FindSessionByHash(ticketHash);
    }

    public (string PlayerId, DateTime Created, bool Banned)? FindSessionWithBan(string ticketHash)
    {
        lock (gate) return database.FindSessionWithBan(ticketHash);
    }

    public void EndSession(string ticket)
    {
        lock (gate) database.EndSession(ticket);
    }

    public int PurgeSessionsStartedBefore(DateTime cutoff)
    {
        lock (gate) return database.PurgeSessionsStartedBefore(cutoff);
    }

    public UserAccountInfo? GetAccountInfo(string playerId)
    {
        lock (gate) return database.GetAccountInfo(playerId);
    }

    public string? GetLinkOfKind(string playerId, PlayFabLinkKind kind)
    {
        lock (gate) return database.GetLinkOfKind(playerId, kind);
    }

    public void SetLink(string playerId, PlayFabLinkKind kind, string credential)
    {
        lock (gate) database.SetLink(playerId, kind, credential);
    }

    public bool RemoveLink(string playerId, PlayFabLinkKind kind)
    {
        lock (gate) return database.RemoveLink(playerId, kind);
    }

    public void SetDisplayName(string playerId, string displayName)
    {
        lock (gate) database.SetDisplayName(playerId, displayName);
    }

    public IReadOnlyDictionary<string, UserDataRecord> GetUserData(string playerId, bool readOnly, IReadOnlyList<string>? keys)
    {
        lock (gate) return database.GetUserData(playerId, readOnly, keys);
    }

    public void UpdateUserData(string playerId, IReadOnlyDictionary<string, string?> data, DateTime now)
    {
        lock (gate) database.UpdateUserData(playerId, false, data, now);
    }

    public IReadOnlyDictionary<string, string> GetTitleData(IReadOnlyList<string>? keys)
    {
        lock (gate) return database.GetTitleData(keys);
    }

    public IReadOnlyList<TitleNewsItem> GetTitleNews(int count)
    {
        lock (gate) return database.GetTitleNews(count);
    }

    public void AddPlayerEvent(string playerId, string name, string bodyJson, DateTime now)
    {
        lock (gate) database.AddPlayerEvent(playerId, name, bodyJson, now);
    }

    public IReadOnlyList<(string Name, string Body)> GetPlayerEvents(string playerId)
    {
        lock (gate) return database.GetPlayerEvents(playerId);
    }

    public bool HasScript(string functionName) => LocalCloudScripts.Exists(functionName);

    public ExecuteCloudScriptResult RunScript(string playerId, ExecuteCloudScriptRequest request)
    {
        lock (gate) return scripts.Run(playerId, request);
    }

    /// <summary>The underlying database, for tools and tests beside the server (ban a player, read its events).</summary>
    public T Read<T>(Func<LocalBackendDatabase, T> read)
    {
        lock (gate) return read(database);
    }

    public void Dispose()
    {
        lock (gate) database.Dispose();
    }
}
