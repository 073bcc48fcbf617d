using Npgsql;
using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;

namespace Orvia.StudioServer.Backend;

/// <summary>
/// The hosted backend's store in the PostgreSQL database that the server's own store is in, so every
/// instance over it knows the same accounts, sessions and saves. Calls take pooled connections and run
/// side by side; where the SQLite store reads and then writes under its lock, this one writes in one
/// statement or one transaction, and a cloud script holds its player's lock from its first read to its
/// last write. The tables are named "backend_…" beside the server's own.
/// </summary>
public sealed class PostgresBackendStore : IBackendStore
{
    // Taken while the tables are made and seeded: instances starting together would otherwise race on "IF NOT EXISTS".
    private const long SchemaLock = 0x4F72766961_42;

    // A cloud script's lock is its player's: the key's first half says whose kind of lock it is.
    private const int ScriptLockSpace = 0x4F52;

    private const string UniqueViolation = "23505";

    private const string Deadlock = "40P01";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS backend_accounts (
            player_id TEXT PRIMARY KEY, created BIGINT NOT NULL, display_name TEXT, banned BOOLEAN NOT NULL DEFAULT FALSE);
        CREATE TABLE IF NOT EXISTS backend_links (
            kind INTEGER NOT NULL, link_id TEXT NOT NULL, player_id TEXT NOT NULL,
            PRIMARY KEY (kind, link_id), UNIQUE (player_id, kind));
        CREATE TABLE IF NOT EXISTS backend_user_data (
            player_id TEXT NOT NULL, read_only BOOLEAN NOT NULL, key TEXT NOT NULL, value TEXT, updated BIGINT NOT NULL,
            PRIMARY KEY (player_id, read_only, key));
        CREATE TABLE IF NOT EXISTS backend_title_data (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS backend_title_news (
            news_id TEXT PRIMARY KEY, title TEXT NOT NULL, body TEXT NOT NULL, timestamp BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS backend_sessions (ticket_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, created BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS backend_sessions_by_start ON backend_sessions (created);
        CREATE TABLE IF NOT EXISTS backend_player_events (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, player_id TEXT NOT NULL, name TEXT NOT NULL, body TEXT NOT NULL, timestamp BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS backend_player_events_by_player ON backend_player_events (player_id, id);
        """;

    private readonly NpgsqlDataSource dataSource;
    private readonly Func<DateTime> clock;

    /// <param name="connectionString">An Npgsql connection string, as the server's "--store" takes it.</param>
    /// <exception cref="ArgumentException">The connection string is not one.</exception>
    /// <exception cref="NpgsqlException">The database cannot be reached or its tables made.</exception>
    public PostgresBackendStore(string connectionString, Func<DateTime> clock)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        dataSource = NpgsqlDataSource.Create(builder);
        this.clock = clock;
        try
        {
            using var connection = dataSource.OpenConnection();
            using var transaction = connection.BeginTransaction();
            using (var lockCommand = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({SchemaLock})", connection, transaction)) lockCommand.ExecuteNonQuery();
            using (var schema = new NpgsqlCommand(Schema, connection, transaction)) schema.ExecuteNonQuery();
            // A fresh store gets its welcome news and A/B tests, as the SQLite one does.
            var records = new PostgresBackendRecords(connection, transaction);
            LocalTitleNews.SeedWelcome(records);
            LocalTitleData.SeedABTests(records);
            transaction.Commit();
        }
        catch
        {
            dataSource.Dispose();
            throw;
        }
    }

    // ---- accounts and links

    public string? FindLinkedAccount(PlayFabLinkKind kind, string credential) =>
        Scalar("SELECT player_id FROM backend_links WHERE kind = @kind AND link_id = @link", ("kind", (int)kind), ("link", credential)) as string;

    public string CreateLinkedAccount(PlayFabLinkKind kind, string credential, DateTime now)
    {
        using var connection = dataSource.OpenConnection();
        using (var transaction = connection.BeginTransaction())
        {
            var playerId = LocalBackendDatabase.NewPlayerId();
            Execute(connection, transaction, "INSERT INTO backend_accounts (player_id, created) VALUES (@id, @created)",
                ("id", playerId), ("created", PostgresBackendRecords.Ticks(now)));
            // A login racing this one for the same identity waits here for the other's commit, then links nothing.
            using var link = Command(connection, transaction, """
                INSERT INTO backend_links (kind, link_id, player_id) VALUES (@kind, @link, @id)
                ON CONFLICT (kind, link_id) DO NOTHING RETURNING player_id
                """, ("kind", (int)kind), ("link", credential), ("id", playerId));
            if (link.ExecuteScalar() is string linked)
            {
                transaction.Commit();
                return linked;
            }
            // The other login's account is the identity's: this one is never made.
            transaction.Rollback();
        }
        using var find = Command(connection, null, "SELECT player_id FROM backend_links WHERE kind = @kind AND link_id = @link",
            ("kind", (int)kind), ("link", credential));
        return find.ExecuteScalar() as string
            ?? throw new InvalidOperationException("the identity's link was taken and then removed while its account was being made");
    }

    public bool IsBanned(string playerId) =>
        Scalar("SELECT banned FROM backend_accounts WHERE player_id = @id", ("id", playerId)) is true;

    public void SetBanned(string playerId, bool banned) =>
        Write("UPDATE backend_accounts SET banned = @banned WHERE player_id = @id", ("banned", banned), ("id", playerId));

    public UserAccountInfo? GetAccountInfo(string playerId)
    {
        using var connection = dataSource.OpenConnection();
        UserAccountInfo info;
        using (var command = Command(connection, null, "SELECT created, display_name FROM backend_accounts WHERE player_id = @id", ("id", playerId)))
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read()) return null;
            info = new UserAccountInfo
            {
                PlayFabId = playerId,
                Created = PostgresBackendRecords.FromTicks(reader.GetInt64(0)),
                TitleDisplayName = reader.IsDBNull(1) ? null : reader.GetString(1),
            };
        }
        using var links = Command(connection, null, "SELECT kind, link_id FROM backend_links WHERE player_id = @id", ("id", playerId));
        using var linkReader = links.ExecuteReader();
        while (linkReader.Read()) info.SetLinkedId((PlayFabLinkKind)linkReader.GetInt32(0), linkReader.GetString(1));
        return info;
    }

    public string? GetLinkOfKind(string playerId, PlayFabLinkKind kind) =>
        Scalar("SELECT link_id FROM backend_links WHERE kind = @kind AND player_id = @id", ("kind", (int)kind), ("id", playerId)) as string;

    public void SetLink(string playerId, PlayFabLinkKind kind, string credential)
    {
        // Two links racing for one identity or one account's kind: the one that loses its insert (or is
        // chosen to break a deadlock of their deletes) goes round again and replaces the other's, as the
        // later of two calls under one lock would.
        for (var round = 0; ; round++)
        {
            using var connection = dataSource.OpenConnection();
            using var transaction = connection.BeginTransaction();
            try
            {
                Execute(connection, transaction, "DELETE FROM backend_links WHERE kind = @kind AND (link_id = @link OR player_id = @id)",
                    ("kind", (int)kind), ("link", credential), ("id", playerId));
                Execute(connection, transaction, "INSERT INTO backend_links (kind, link_id, player_id) VALUES (@kind, @link, @id)",
                    ("kind", (int)kind), ("link", credential), ("id", playerId));
                transaction.Commit();
                return;
            }
            catch (PostgresException exception) when (exception.SqlState is UniqueViolation or Deadlock && round < 3)
            {
                transaction.Rollback();
            }
        }
    }

    public bool RemoveLink(string playerId, PlayFabLinkKind kind) =>
        Write("DELETE FROM backend_links WHERE kind = @kind AND player_id = @id", ("kind", (int)kind), ("id", playerId)) > 0;

    public void SetDisplayName(string playerId, string displayName) =>
        Write("UPDATE backend_accounts SET display_name = @name WHERE player_id = @id", ("name", displayName), ("id", playerId));

    // ---- sessions

    public string CreateSession(string playerId, DateTime now)
    {
        var ticket = LocalBackendDatabase.NewTicket();
        Write("INSERT INTO backend_sessions (ticket_hash, player_id, created) VALUES (@hash, @id, @created)",
            ("hash", LocalBackendDatabase.HashTicket(ticket)), ("id", playerId), ("created", PostgresBackendRecords.Ticks(now)));
        return ticket;
    }

    public (string PlayerId, DateTime Created)? FindSessionByHash(string ticketHash) =>
        FindSessionWithBan(ticketHash) is { } session ? (session.PlayerId, session.Created) : null;

    public (string PlayerId, DateTime Created, bool Banned)? FindSessionWithBan(string ticketHash)
    {
        using var command = dataSource.CreateCommand("""
            SELECT s.player_id, s.created, COALESCE(a.banned, FALSE) FROM backend_sessions s LEFT JOIN backend_accounts a ON a.player_id = s.player_id
            WHERE s.ticket_hash = @hash
            """);
        command.Parameters.AddWithValue("hash", ticketHash);
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), PostgresBackendRecords.FromTicks(reader.GetInt64(1)), reader.GetBoolean(2)) : null;
    }

    public void EndSession(string ticket) =>
        Write("DELETE FROM backend_sessions WHERE ticket_hash = @hash", ("hash", LocalBackendDatabase.HashTicket(ticket)));

    // Every session lives as long, so the index on their starts orders them by expiry too.
    public int PurgeSessionsStartedBefore(DateTime cutoff) =>
        Write("DELETE FROM backend_sessions WHERE created < @cutoff", ("cutoff", PostgresBackendRecords.Ticks(cutoff)));

    // ---- player and title data

    public IReadOnlyDictionary<string, UserDataRecord> GetUserData(string playerId, bool readOnly, IReadOnlyList<string>? keys) =>
        WithRecords(records => records.GetUserData(playerId, readOnly, keys));

    public void UpdateUserData(string playerId, IReadOnlyDictionary<string, string?> data, DateTime now) =>
        WithRecords(records =>
        {
            records.UpdateUserData(playerId, false, data, now);
            return 0;
        });

    public IReadOnlyDictionary<string, string> GetTitleData(IReadOnlyList<string>? keys) => WithRecords(records => records.GetTitleData(keys));

    public IReadOnlyList<TitleNewsItem> GetTitleNews(int count) => WithRecords(records => records.GetTitleNews(count));

    // ---- player events

    public void AddPlayerEvent(string playerId, string name, string bodyJson, DateTime now) =>
        Write("INSERT INTO backend_player_events (player_id, name, body, timestamp) VALUES (@id, @name, @body, @ts)",
            ("id", playerId), ("name", name), ("body", bodyJson), ("ts", PostgresBackendRecords.Ticks(now)));

    public IReadOnlyList<(string Name, string Body)> GetPlayerEvents(string playerId)
    {
        var events = new List<(string, string)>();
        using var command = dataSource.CreateCommand("SELECT name, body FROM backend_player_events WHERE player_id = @id ORDER BY id");
        command.Parameters.AddWithValue("id", playerId);
        using var reader = command.ExecuteReader();
        while (reader.Read()) events.Add((reader.GetString(0), reader.GetString(1)));
        return events;
    }

    // ---- cloud scripts

    public bool HasScript(string functionName) => LocalCloudScripts.Exists(functionName);

    public ExecuteCloudScriptResult RunScript(string playerId, ExecuteCloudScriptRequest request)
    {
        using var connection = dataSource.OpenConnection();
        using var transaction = connection.BeginTransaction();
        // A mail claim reads the letters and then writes them back: the player's lock keeps a second claim
        // of the same letter, at this instance or another, from reading before the first has written.
        Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@space, hashtext(@id))", ("space", ScriptLockSpace), ("id", playerId));
        var result = new LocalCloudScripts(new PostgresBackendRecords(connection, transaction), clock, HostedBackendWire.MaxValueLength).Run(playerId, request);
        transaction.Commit();
        return result;
    }

    public void Dispose() => dataSource.Dispose();

    // ---- plumbing

    private T WithRecords<T>(Func<PostgresBackendRecords, T> use)
    {
        using var connection = dataSource.OpenConnection();
        return use(new PostgresBackendRecords(connection, null));
    }

    private static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static void Execute(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        command.ExecuteNonQuery();
    }

    private int Write(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = dataSource.CreateCommand(sql);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = dataSource.CreateCommand(sql);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        var answer = command.ExecuteScalar();
        return answer is DBNull ? null : answer;
    }
}
