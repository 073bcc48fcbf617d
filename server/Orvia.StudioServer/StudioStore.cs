using Microsoft.Data.Sqlite;
using Platform.Services;

namespace Orvia.StudioServer;

/// <summary>
/// The server's own data in one SQLite file, the embedded and standalone default: its login tickets
/// (kept only as hashes), the players it has seen, every board entry and the maintenance switch. One
/// connection behind one lock: requests come from several threads, and every statement takes its
/// values as parameters. Writes use the same statements as the PostgreSQL store (an upsert that
/// answers what it wrote), so both stores behave alike. An acknowledged score is committed
/// before its answer leaves, so it survives a restart of the server. A damaged file (empty, not a
/// database, failing its check, or with a write-ahead log whose frames fail their checksums) is
/// moved aside, said so in the log, and a clean store started in its place.
/// </summary>
public sealed class StudioStore : IStudioStore
{
    public const string FileName = "studioServer.sqlite";

    private readonly object gate = new();
    private SqliteConnection connection = null!;

    /// <param name="log">Where the store says it found its file damaged.</param>
    public StudioStore(string folder, Action<string>? log = null)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.GetFullPath(Path.Combine(folder, FileName));
        var damage = FindDamage(FilePath);
        if (damage is null)
        {
            try
            {
                Open();
                return;
            }
            catch (SqliteException exception) when (LocalBackendDatabase.IsDamage(exception))
            {
                damage = exception.Message;
            }
        }
        DamagedCopy = LocalBackendDatabase.SetAsideDamaged(FilePath);
        log?.Invoke($"[StudioStore] The store {FilePath} is damaged ({damage}); it was moved aside to {DamagedCopy} and a clean store started");
        Open();
    }

    /// <summary>Where a damaged file found at the start was moved; null when the file was sound.</summary>
    public string? DamagedCopy { get; }

    // Looked at before SQLite opens the file: it would make an empty file a new store and replay a
    // damaged log only up to the damage, both without a word.
    private static string? FindDamage(string path)
    {
        if (File.Exists(path) && new FileInfo(path).Length == 0) return "the file is empty";
        return WriteAheadLogCheck.FindDamage(path + "-wal") is { } problem ? "its write-ahead log: " + problem : null;
    }

    private void Open()
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false, DefaultTimeout = 5 }.ToString());
        connection.Open();
        try
        {
            // Before anything writes, so a damaged file is set aside as it was found.
            if (Scalar("PRAGMA quick_check") is not "ok") throw new SqliteException("the file fails its integrity check", 11);
            Execute("""
                PRAGMA journal_mode = WAL;
                PRAGMA synchronous = NORMAL;
                CREATE TABLE IF NOT EXISTS sessions (
                    ticket_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, game_id TEXT NOT NULL, expires INTEGER NOT NULL, hosted_hash TEXT NOT NULL DEFAULT '');
                CREATE TABLE IF NOT EXISTS players (player_id TEXT PRIMARY KEY, first_login INTEGER NOT NULL, last_login INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS entries (
                    event_id TEXT NOT NULL, player_id TEXT NOT NULL, score INTEGER NOT NULL, group_no INTEGER NOT NULL, updated INTEGER NOT NULL,
                    PRIMARY KEY (event_id, player_id));
                CREATE INDEX IF NOT EXISTS entries_by_group ON entries (event_id, group_no);
                CREATE TABLE IF NOT EXISTS event_members (event_id TEXT PRIMARY KEY, members INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS switches (name TEXT PRIMARY KEY, is_on INTEGER NOT NULL);
                """);
            // A store from before sessions named their hosted session: those sessions prove nothing now
            // and end at their next call, when the player logs in again.
            if (Scalar("SELECT COUNT(*) FROM pragma_table_info('sessions') WHERE name = 'hosted_hash'") is 0L)
                Execute("ALTER TABLE sessions ADD COLUMN hosted_hash TEXT NOT NULL DEFAULT ''");
            // A store from before logins answered the one before in the same statement.
            if (Scalar("SELECT COUNT(*) FROM pragma_table_info('players') WHERE name = 'previous_login'") is 0L)
                Execute("ALTER TABLE players ADD COLUMN previous_login INTEGER");
            // The purge finds expired sessions by this index instead of reading the whole table.
            Execute("CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions (expires)");
        }
        catch
        {
            foreach (var command in prepared.Values) command.Dispose();
            prepared.Clear();
            connection.Dispose();
            throw;
        }
    }

    public string FilePath { get; }

    public string Description => FilePath;

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var command in prepared.Values) command.Dispose();
            prepared.Clear();
            connection.Dispose();
        }
    }

    // ---- sessions

    public string CreateSession(string playerId, string gameId, string hostedHash, DateTime now, DateTime expires)
    {
        var ticket = IStudioStore.NewTicket();
        lock (gate)
        {
            try
            {
                Execute(StoreStatements.CreateSession,
                    ("@hash", HashTicket(ticket)), ("@id", playerId), ("@game", gameId), ("@expires", Millis(expires)), ("@hosted", hostedHash));
            }
            catch (SqliteException exception) when (NoteWriteFailure(exception))
            {
            }
            writeFailure = null;
        }
        return ticket;
    }

    public (string PlayerId, string GameId, string HostedHash)? FindSession(string ticket, DateTime now)
    {
        lock (gate)
        {
            var command = Command(StoreStatements.FindSession, ("@hash", HashTicket(ticket)), ("@now", Millis(now)));
            using var reader = command.ExecuteReader();
            return reader.Read() ? (reader.GetString(0), reader.GetString(1), reader.GetString(2)) : null;
        }
    }

    public int PurgeExpiredSessions(DateTime now)
    {
        lock (gate)
        {
            try
            {
                var purged = Execute(StoreStatements.PurgeSessions, ("@now", Millis(now)));
                writeFailure = null;
                return purged;
            }
            catch (SqliteException exception) when (NoteWriteFailure(exception))
            {
                throw;
            }
        }
    }

    public long CountSessions()
    {
        lock (gate) return Scalar(StoreStatements.CountSessions) as long? ?? 0;
    }

    public void EndSession(string ticket)
    {
        lock (gate)
        {
            try
            {
                Execute(StoreStatements.EndSession, ("@hash", HashTicket(ticket)));
            }
            catch (SqliteException exception) when (NoteWriteFailure(exception))
            {
            }
            writeFailure = null;
        }
    }

    public static string HashTicket(string ticket) => IStudioStore.HashTicket(ticket);

    public (bool NewUser, DateTime? LastLogin) RecordLogin(string playerId, DateTime now)
    {
        lock (gate)
        {
            try
            {
                // One statement reads the login before and writes this one: no other login comes between.
                var previous = Scalar(StoreStatements.RecordLogin, ("@id", playerId), ("@now", Millis(now))) as long?;
                writeFailure = null;
                return (previous is null, previous is { } ms ? IStudioStore.FromMillis(ms) : null);
            }
            catch (SqliteException exception) when (NoteWriteFailure(exception))
            {
                throw;
            }
        }
    }

    // ---- board entries

    public (long Score, int Group)? FindEntry(string eventId, string playerId)
    {
        lock (gate) return FindEntryLocked(eventId, playerId);
    }

    private (long Score, int Group)? FindEntryLocked(string eventId, string playerId) =>
        Entry(StoreStatements.FindEntry, ("@event", eventId), ("@id", playerId));

    private (long Score, int Group)? Entry(string sql, params (string Name, object Value)[] parameters)
    {
        var command = Command(sql, parameters);
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt32(1)) : null;
    }

    public (long Score, int Group) StoreScore(string eventId, string playerId, long score, int playersPerGroup, DateTime now)
    {
        lock (gate)
        {
            try
            {
                Execute("BEGIN IMMEDIATE");
            }
            catch (SqliteException exception) when (NoteWriteFailure(exception))
            {
            }
            try
            {
                var stored = StoreScoreLocked(eventId, playerId, score, playersPerGroup, now);
                Execute("COMMIT");
                writeFailure = null;
                return stored;
            }
            catch (Exception failure)
            {
                if (failure is SqliteException sqlite) NoteWriteFailure(sqlite);
                try
                {
                    Execute("ROLLBACK");
                }
                catch (SqliteException)
                {
                    // SQLite has already rolled back after some failures; the first error is the one to report.
                }
                throw;
            }
        }
    }

    // The transaction holds the file's write lock, so nothing comes between these statements; they are
    // the PostgreSQL store's, which has to do without that lock.
    private (long Score, int Group) StoreScoreLocked(string eventId, string playerId, long score, int playersPerGroup, DateTime now)
    {
        (string, object) entry = ("@event", eventId), player = ("@id", playerId), points = ("@score", score), stamp = ("@now", Millis(now));
        if (Entry(StoreStatements.RaiseScore, entry, player, points, stamp) is { } raised) return raised;
        if (FindEntryLocked(eventId, playerId) is { } kept) return kept;
        var members = (long)Scalar(StoreStatements.TakeSeat, entry)!;
        var group = (int)((members - 1) / Math.Max(1, playersPerGroup));
        Scalar(StoreStatements.PlaceEntry, entry, player, points, ("@group", group), stamp);
        return (score, group);
    }

    public (long Score, int Group, List<(string PlayerId, long Score)> Board) StoreScoreAndReadBoard(string eventId, string playerId, long score, int playersPerGroup,
        DateTime now)
    {
        // Under the one lock, so no other upload of the player comes between the score and its board.
        lock (gate)
        {
            var (stored, group) = StoreScore(eventId, playerId, score, playersPerGroup, now);
            return (stored, group, GroupEntries(eventId, group));
        }
    }

    public List<(string PlayerId, long Score)> GroupEntries(string eventId, int group)
    {
        lock (gate)
        {
            var list = new List<(string, long)>();
            var command = Command(StoreStatements.GroupEntries, ("@event", eventId), ("@group", group));
            using var reader = command.ExecuteReader();
            while (reader.Read()) list.Add((reader.GetString(0), reader.GetInt64(1)));
            return list;
        }
    }

    public long CountEntries(string eventId)
    {
        lock (gate) return Scalar(StoreStatements.CountEntries, ("@event", eventId)) as long? ?? 0;
    }

    // ---- the maintenance switch

    public bool ReadMaintenance()
    {
        lock (gate) return Scalar(StoreStatements.ReadSwitch, ("@name", StoreStatements.MaintenanceSwitch)) is 1L;
    }

    public void WriteMaintenance(bool on)
    {
        lock (gate)
        {
            try
            {
                Execute(StoreStatements.WriteSwitch, ("@name", StoreStatements.MaintenanceSwitch), ("@on", on ? 1 : 0));
                writeFailure = null;
            }
            catch (SqliteException exception) when (NoteWriteFailure(exception))
            {
                throw;
            }
        }
    }

    // ---- plumbing

    private volatile string? writeFailure;

    public string? WriteFailure => writeFailure;

    // A filter that never catches: it notes the failure for the health check and lets it go on.
    private bool NoteWriteFailure(SqliteException exception)
    {
        writeFailure = exception.Message;
        return false;
    }

    private static long Millis(DateTime time) => IStudioStore.Millis(time);

    // Statements are prepared once and kept (under the lock, like the connection): most calls repeat a few.
    private readonly Dictionary<string, SqliteCommand> prepared = new(StringComparer.Ordinal);

    private SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        if (!prepared.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, _) in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
            prepared[sql] = command;
        }
        foreach (var (name, value) in parameters) command.Parameters[name].Value = value;
        return command;
    }

    private int Execute(string sql, params (string Name, object Value)[] parameters)
    {
        var command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params (string Name, object Value)[] parameters)
    {
        var command = Command(sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }
}
