using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Vantor.BackendSupport.PlayFabSupport;

namespace Platform.Services;

/// <summary>
/// The hosted backend's store on this machine: accounts with their linked identities, player data,
/// title data and news, sessions and player events, in one SQLite file. Every statement takes its
/// values as parameters. Session tickets are kept only as hashes.
/// </summary>
public sealed class LocalBackendDatabase : IBackendData, IDisposable
{
    public const string DefaultFileName = "localBackend.sqlite";

    /// <summary>
    /// How long a statement waits for another process's lock. Requests run on the main thread, so a
    /// locked store must fail fast (and the game go offline) rather than hold the frame for SQLite's 30 s.
    /// </summary>
    public const int BusyTimeoutSeconds = 1;

    /// <summary>The tag in the name under which a damaged store file is kept aside.</summary>
    public const string DamagedFileTag = "damaged";

    private readonly SqliteConnection connection;

    private static readonly object warmUpGate = new();
    private static Task? warmUp;

    public LocalBackendDatabase(string filePath)
        : this(filePath, readOnly: false)
    {
    }

    private LocalBackendDatabase(string? filePath, bool readOnly)
    {
        FilePath = filePath is null ? InMemory : Path.GetFullPath(filePath);
        if (readOnly)
        {
            // Another process's store, read beside it (WAL allows that): no schema, no writes.
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = FilePath, Pooling = false, DefaultTimeout = BusyTimeoutSeconds, Mode = SqliteOpenMode.ReadOnly,
            }.ToString());
            try
            {
                connection.Open();
            }
            catch
            {
                connection.Dispose();
                throw;
            }
            return;
        }
        if (filePath is not null) Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var builder = new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false, DefaultTimeout = BusyTimeoutSeconds };
        connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // Before anything writes (the journal mode rewrites the header), so a damaged file is kept as it was found.
            CheckIntegrity();
            CreateSchema();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public string FilePath { get; }

    private const string InMemory = ":memory:";

    /// <summary>
    /// Once a process, on a worker: loads SQLite and makes the schema in a store held in memory, then
    /// drops it. The player's store is opened on the main thread at the boot; this way that open pays
    /// neither the native library's load nor the first statements' preparation. A failure here is
    /// passed over: the real open reports whatever is wrong.
    /// </summary>
    public static Task WarmUp()
    {
        lock (warmUpGate)
        {
            return warmUp ??= Task.Run(() =>
            {
                try
                {
                    using var database = new LocalBackendDatabase(null, readOnly: false);
                }
                catch (Exception)
                {
                    // Only speed is lost.
                }
            });
        }
    }

    /// <summary>
    /// Opens an existing store for reading only, as a service beside the game checks its session
    /// tickets; the file must exist. Every write through it fails.
    /// </summary>
    public static LocalBackendDatabase OpenReadOnly(string filePath) => new(filePath, readOnly: true);

    /// <summary>
    /// Opens the store; a file that is damaged (not a database, or failing its check) is moved aside
    /// under a time-stamped name, with its journal files, and a fresh store is made in its place, so the
    /// next logins work again. <paramref name="damagedCopy"/> is where the old file went, or null.
    /// A store locked by another process is not damage: that error reaches the caller.
    /// </summary>
    public static LocalBackendDatabase OpenOrReplaceDamaged(string filePath, out string? damagedCopy)
    {
        damagedCopy = null;
        try
        {
            return new LocalBackendDatabase(filePath);
        }
        catch (SqliteException exception) when (IsDamage(exception))
        {
            damagedCopy = SetAsideDamaged(Path.GetFullPath(filePath));
            return new LocalBackendDatabase(filePath);
        }
    }

    /// <summary>Another process holds the store's lock.</summary>
    public static bool IsLocked(Exception exception) => exception is SqliteException { SqliteErrorCode: 5 or 6 }; // SQLITE_BUSY, SQLITE_LOCKED

    /// <summary>SQLite found the file damaged (SQLITE_CORRUPT, SQLITE_NOTADB), as opposed to busy or unreachable.</summary>
    public static bool IsDamage(SqliteException exception) => exception.SqliteErrorCode is 11 or 26;

    /// <summary>
    /// Moves a damaged SQLite file aside under a time-stamped name (<see cref="DamagedFileTag"/>), with
    /// its journal files; answers where it went. Any store of this machine keeps its damage this way.
    /// </summary>
    public static string SetAsideDamaged(string path)
    {
        var target = Engine.Device.AsideFile.PathFor(path, DamagedFileTag);
        File.Move(path, target);
        // The journal files belong to the old file: kept beside it, never replayed into the new one.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    /// <summary>A file whose pages are damaged opens and may read its schema; the quick check finds it at the start, not at a later request.</summary>
    private void CheckIntegrity()
    {
        if (Scalar("PRAGMA quick_check") is not string result || result != "ok")
            throw new SqliteException("The store fails its integrity check", 11);
    }

    private void CreateSchema() => Execute("""
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS accounts (
            player_id TEXT PRIMARY KEY, created TEXT NOT NULL, display_name TEXT, banned INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS links (
            kind INTEGER NOT NULL, link_id TEXT NOT NULL, player_id TEXT NOT NULL,
            PRIMARY KEY (kind, link_id), UNIQUE (player_id, kind));
        CREATE TABLE IF NOT EXISTS user_data (
            player_id TEXT NOT NULL, read_only INTEGER NOT NULL, key TEXT NOT NULL, value TEXT, updated TEXT NOT NULL,
            PRIMARY KEY (player_id, read_only, key));
        CREATE TABLE IF NOT EXISTS title_data (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS title_news (
            news_id TEXT PRIMARY KEY, title TEXT NOT NULL, body TEXT NOT NULL, timestamp TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS sessions (ticket_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, created TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS sessions_by_start ON sessions (created);
        CREATE TABLE IF NOT EXISTS player_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT, player_id TEXT NOT NULL, name TEXT NOT NULL, body TEXT NOT NULL, timestamp TEXT NOT NULL);
        """);

    // ---- accounts and links

    public string CreateAccount(DateTime now)
    {
        var playerId = NewPlayerId();
        Execute("INSERT INTO accounts (player_id, created) VALUES ($id, $created)", ("$id", playerId), ("$created", Iso(now)));
        return playerId;
    }

    public bool AccountExists(string playerId) =>
        Scalar("SELECT COUNT(*) FROM accounts WHERE player_id = $id", ("$id", playerId)) is long count && count > 0;

    public bool IsBanned(string playerId) =>
        Scalar("SELECT banned FROM accounts WHERE player_id = $id", ("$id", playerId)) is long banned && banned != 0;

    public void SetBanned(string playerId, bool banned) =>
        Execute("UPDATE accounts SET banned = $banned WHERE player_id = $id", ("$banned", banned ? 1 : 0), ("$id", playerId));

    public void SetDisplayName(string playerId, string displayName) =>
        Execute("UPDATE accounts SET display_name = $name WHERE player_id = $id", ("$name", displayName), ("$id", playerId));

    /// <summary>The account an identity leads to, or null.</summary>
    public string? FindLinkedAccount(PlayFabLinkKind kind, string linkId) =>
        Scalar("SELECT player_id FROM links WHERE kind = $kind AND link_id = $link", ("$kind", (int)kind), ("$link", linkId)) as string;

    /// <summary>Points the identity at the account, replacing the account's earlier link of that kind and the identity's earlier account.</summary>
    public void SetLink(string playerId, PlayFabLinkKind kind, string linkId)
    {
        using var transaction = connection.BeginTransaction();
        Execute("DELETE FROM links WHERE (kind = $kind AND link_id = $link) OR (kind = $kind AND player_id = $id)",
            ("$kind", (int)kind), ("$link", linkId), ("$id", playerId));
        Execute("INSERT INTO links (kind, link_id, player_id) VALUES ($kind, $link, $id)", ("$kind", (int)kind), ("$link", linkId), ("$id", playerId));
        transaction.Commit();
    }

    public string? GetLinkOfKind(string playerId, PlayFabLinkKind kind) =>
        Scalar("SELECT link_id FROM links WHERE kind = $kind AND player_id = $id", ("$kind", (int)kind), ("$id", playerId)) as string;

    public bool RemoveLink(string playerId, PlayFabLinkKind kind) =>
        Execute("DELETE FROM links WHERE kind = $kind AND player_id = $id", ("$kind", (int)kind), ("$id", playerId)) > 0;

    public UserAccountInfo? GetAccountInfo(string playerId)
    {
        using var command = Command("SELECT created, display_name FROM accounts WHERE player_id = $id", ("$id", playerId));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        var info = new UserAccountInfo
        {
            PlayFabId = playerId,
            Created = ParseIso(reader.GetString(0)),
            TitleDisplayName = reader.IsDBNull(1) ? null : reader.GetString(1),
        };
        reader.Close();
        using var links = Command("SELECT kind, link_id FROM links WHERE player_id = $id", ("$id", playerId));
        using var linkReader = links.ExecuteReader();
        while (linkReader.Read()) info.SetLinkedId((PlayFabLinkKind)linkReader.GetInt32(0), linkReader.GetString(1));
        return info;
    }

    // ---- sessions

    /// <summary>Starts a session and returns its ticket; only the ticket's hash is stored.</summary>
    public string CreateSession(string playerId, DateTime now)
    {
        var ticket = NewTicket();
        Execute("INSERT INTO sessions (ticket_hash, player_id, created) VALUES ($hash, $id, $created)",
            ("$hash", HashTicket(ticket)), ("$id", playerId), ("$created", Iso(now)));
        return ticket;
    }

    /// <summary>The session's account and start, or null for an unknown ticket.</summary>
    public (string PlayerId, DateTime Created)? FindSession(string ticket) => FindSessionByHash(HashTicket(ticket));

    /// <summary>The session whose ticket has the hash (<see cref="HashTicket"/>), for a service that keeps only the hash.</summary>
    public (string PlayerId, DateTime Created)? FindSessionByHash(string ticketHash) =>
        FindSessionWithBan(ticketHash) is { } session ? (session.PlayerId, session.Created) : null;

    /// <summary>The session whose ticket has the hash, with whether its account is banned, in one statement: every call asks both.</summary>
    public (string PlayerId, DateTime Created, bool Banned)? FindSessionWithBan(string ticketHash)
    {
        using var command = Command("""
            SELECT s.player_id, s.created, COALESCE(a.banned, 0) FROM sessions s LEFT JOIN accounts a ON a.player_id = s.player_id
            WHERE s.ticket_hash = $hash
            """, ("$hash", ticketHash));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), ParseIso(reader.GetString(1)), reader.GetInt64(2) != 0) : null;
    }

    public void EndSession(string ticket) => Execute("DELETE FROM sessions WHERE ticket_hash = $hash", ("$hash", HashTicket(ticket)));

    /// <summary>
    /// Removes the sessions begun before the cutoff; answers how many. Every session lives as long, so
    /// the index on their starts orders them by expiry too. The starts are fixed-width UTC texts, which
    /// sort as the times do.
    /// </summary>
    public int PurgeSessionsStartedBefore(DateTime cutoff) => Execute("DELETE FROM sessions WHERE created < $cutoff", ("$cutoff", Iso(cutoff)));

    /// <summary>A fresh account id, as every store of the hosted backend makes them.</summary>
    public static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>A fresh session ticket: 32 random bytes, which no one can guess from another ticket.</summary>
    public static string NewTicket() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    public static string HashTicket(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));

    // ---- player data

    /// <summary>The player's records for the keys (all of them for none), in the order asked, then by key.</summary>
    public IReadOnlyDictionary<string, UserDataRecord> GetUserData(string playerId, bool readOnly, IReadOnlyList<string>? keys)
    {
        var all = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
        using (var command = Command("SELECT key, value, updated FROM user_data WHERE player_id = $id AND read_only = $ro ORDER BY key",
                   ("$id", playerId), ("$ro", readOnly ? 1 : 0)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                all[reader.GetString(0)] = new UserDataRecord(reader.IsDBNull(1) ? null : reader.GetString(1), ParseIso(reader.GetString(2)));
        }
        if (keys is null || keys.Count == 0) return all;
        var answer = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
        foreach (var key in keys)
            if (all.TryGetValue(key, out var record)) answer[key] = record;
        return answer;
    }

    /// <summary>Writes every value in one transaction; a null value removes its key.</summary>
    public void UpdateUserData(string playerId, bool readOnly, IReadOnlyDictionary<string, string?> data, DateTime now)
    {
        using var transaction = connection.BeginTransaction();
        foreach (var (key, value) in data)
        {
            if (value is null)
                Execute("DELETE FROM user_data WHERE player_id = $id AND read_only = $ro AND key = $key",
                    ("$id", playerId), ("$ro", readOnly ? 1 : 0), ("$key", key));
            else
                Execute("""
                    INSERT INTO user_data (player_id, read_only, key, value, updated) VALUES ($id, $ro, $key, $value, $updated)
                    ON CONFLICT (player_id, read_only, key) DO UPDATE SET value = excluded.value, updated = excluded.updated
                    """, ("$id", playerId), ("$ro", readOnly ? 1 : 0), ("$key", key), ("$value", value), ("$updated", Iso(now)));
        }
        transaction.Commit();
    }

    // ---- title data and news

    public IReadOnlyDictionary<string, string> GetTitleData(IReadOnlyList<string>? keys)
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var command = Command("SELECT key, value FROM title_data ORDER BY key"))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read()) all[reader.GetString(0)] = reader.GetString(1);
        }
        if (keys is null) return all;
        return keys.Where(all.ContainsKey).Distinct().ToDictionary(k => k, k => all[k], StringComparer.Ordinal);
    }

    public void SetTitleData(string key, string? value)
    {
        if (value is null) Execute("DELETE FROM title_data WHERE key = $key", ("$key", key));
        else Execute("INSERT INTO title_data (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("$key", key), ("$value", value));
    }

    public void AddTitleNews(TitleNewsItem item) =>
        Execute("INSERT OR REPLACE INTO title_news (news_id, title, body, timestamp) VALUES ($id, $title, $body, $ts)",
            ("$id", item.NewsId), ("$title", item.Title), ("$body", item.Body), ("$ts", Iso(item.Timestamp)));

    public IReadOnlyList<TitleNewsItem> GetTitleNews(int count)
    {
        var items = new List<TitleNewsItem>();
        using var command = Command("SELECT news_id, title, body, timestamp FROM title_news ORDER BY timestamp DESC, news_id LIMIT $count", ("$count", count));
        using var reader = command.ExecuteReader();
        while (reader.Read())
            items.Add(new TitleNewsItem(reader.GetString(0), reader.GetString(1), reader.GetString(2), ParseIso(reader.GetString(3))));
        return items;
    }

    // ---- player events

    public void AddPlayerEvent(string playerId, string name, string bodyJson, DateTime now) =>
        Execute("INSERT INTO player_events (player_id, name, body, timestamp) VALUES ($id, $name, $body, $ts)",
            ("$id", playerId), ("$name", name), ("$body", bodyJson), ("$ts", Iso(now)));

    public IReadOnlyList<(string Name, string Body)> GetPlayerEvents(string playerId)
    {
        var events = new List<(string, string)>();
        using var command = Command("SELECT name, body FROM player_events WHERE player_id = $id ORDER BY id", ("$id", playerId));
        using var reader = command.ExecuteReader();
        while (reader.Read()) events.Add((reader.GetString(0), reader.GetString(1)));
        return events;
    }

    // ---- plumbing

    private SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private int Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteScalar();
    }

    private static string Iso(DateTime time) => time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    private static DateTime ParseIso(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();

    public void Dispose() => connection.Dispose();
}
