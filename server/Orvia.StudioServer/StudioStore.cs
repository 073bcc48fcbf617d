using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Platform.Services;

namespace Orvia.StudioServer;

/// <summary>
/// The server's own data in one SQLite file: its login tickets (kept only as hashes), the players
/// it has seen and every board entry. One connection behind one lock: requests come from several
/// threads, and every statement takes its values as parameters. An acknowledged score is committed
/// before its answer leaves, so it survives a restart of the server. A damaged file (empty, not a
/// database, failing its check, or with a write-ahead log whose frames fail their checksums) is
/// moved aside, said so in the log, and a clean store started in its place.
/// </summary>
public sealed class StudioStore : IDisposable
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
                """);
            // A store from before sessions named their hosted session: those sessions prove nothing now
            // and end at their next call, when the player logs in again.
            if (Scalar("SELECT COUNT(*) FROM pragma_table_info('sessions') WHERE name = 'hosted_hash'") is 0L)
                Execute("ALTER TABLE sessions ADD COLUMN hosted_hash TEXT NOT NULL DEFAULT ''");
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

    /// <summary>
    /// Starts a session proved by the hosted session whose ticket has <paramref name="hostedHash"/>,
    /// and answers its ticket; only the ticket's hash is stored.
    /// </summary>
    public string CreateSession(string playerId, string gameId, string hostedHash, DateTime now, DateTime expires)
    {
        var ticket = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        lock (gate)
        {
            try
            {
                Execute("INSERT INTO sessions (ticket_hash, player_id, game_id, expires, hosted_hash) VALUES ($hash, $id, $game, $expires, $hosted)",
                    ("$hash", HashTicket(ticket)), ("$id", playerId), ("$game", gameId), ("$expires", Millis(expires)), ("$hosted", hostedHash));
            }
            catch (SqliteException exception) when (NoteWriteFailure(exception))
            {
            }
            writeFailure = null;
        }
        return ticket;
    }

    /// <summary>The session's player, game and hosted session while it lasts, or null.</summary>
    public (string PlayerId, string GameId, string HostedHash)? FindSession(string ticket, DateTime now)
    {
        lock (gate)
        {
            var command = Command("SELECT player_id, game_id, hosted_hash FROM sessions WHERE ticket_hash = $hash AND expires > $now",
                ("$hash", HashTicket(ticket)), ("$now", Millis(now)));
            using var reader = command.ExecuteReader();
            return reader.Read() ? (reader.GetString(0), reader.GetString(1), reader.GetString(2)) : null;
        }
    }

    /// <summary>Deletes the sessions that have run out; how many.</summary>
    public int PurgeExpiredSessions(DateTime now)
    {
        lock (gate)
        {
            try
            {
                var purged = Execute("DELETE FROM sessions WHERE expires <= $now", ("$now", Millis(now)));
                writeFailure = null;
                return purged;
            }
            catch (SqliteException exception) when (NoteWriteFailure(exception))
            {
                throw;
            }
        }
    }

    /// <summary>How many sessions the store holds, expired ones included until they are purged.</summary>
    public long CountSessions()
    {
        lock (gate) return Scalar("SELECT COUNT(*) FROM sessions") as long? ?? 0;
    }

    public void EndSession(string ticket)
    {
        lock (gate)
        {
            try
            {
                Execute("DELETE FROM sessions WHERE ticket_hash = $hash", ("$hash", HashTicket(ticket)));
            }
            catch (SqliteException exception) when (NoteWriteFailure(exception))
            {
            }
            writeFailure = null;
        }
    }

    public static string HashTicket(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));

    /// <summary>Records a login; answers whether it is the player's first and when the one before was.</summary>
    public (bool NewUser, DateTime? LastLogin) RecordLogin(string playerId, DateTime now)
    {
        lock (gate)
        {
            var last = Scalar("SELECT last_login FROM players WHERE player_id = $id", ("$id", playerId)) as long?;
            try
            {
                if (last is null)
                    Execute("INSERT INTO players (player_id, first_login, last_login) VALUES ($id, $now, $now)", ("$id", playerId), ("$now", Millis(now)));
                else
                    Execute("UPDATE players SET last_login = $now WHERE player_id = $id", ("$id", playerId), ("$now", Millis(now)));
            }
            catch (SqliteException exception) when (NoteWriteFailure(exception))
            {
            }
            writeFailure = null;
            return (last is null, last is { } ms ? DateTime.UnixEpoch.AddMilliseconds(ms) : null);
        }
    }

    // ---- board entries

    /// <summary>The player's entry in the event, or null when the player has none.</summary>
    public (long Score, int Group)? FindEntry(string eventId, string playerId)
    {
        lock (gate) return FindEntryLocked(eventId, playerId);
    }

    private (long Score, int Group)? FindEntryLocked(string eventId, string playerId)
    {
        var command = Command("SELECT score, group_no FROM entries WHERE event_id = $event AND player_id = $id", ("$event", eventId), ("$id", playerId));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt32(1)) : null;
    }

    /// <summary>
    /// Keeps the player's best score of the event (a late, lower upload never lowers it), placing a
    /// new player in the next board with room. Answers the stored score and the player's board.
    /// </summary>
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

    private (long Score, int Group) StoreScoreLocked(string eventId, string playerId, long score, int playersPerGroup, DateTime now)
    {
        {
            var existing = FindEntryLocked(eventId, playerId);
            (long Score, int Group) stored;
            if (existing is { } entry)
            {
                stored = (Math.Max(entry.Score, score), entry.Group);
                if (score > entry.Score)
                    Execute("UPDATE entries SET score = $score, updated = $now WHERE event_id = $event AND player_id = $id",
                        ("$score", score), ("$now", Millis(now)), ("$event", eventId), ("$id", playerId));
            }
            else
            {
                var members = Scalar("SELECT members FROM event_members WHERE event_id = $event", ("$event", eventId)) as long? ?? 0;
                var group = (int)(members / Math.Max(1, playersPerGroup));
                Execute("INSERT INTO event_members (event_id, members) VALUES ($event, 1) ON CONFLICT (event_id) DO UPDATE SET members = members + 1", ("$event", eventId));
                Execute("INSERT INTO entries (event_id, player_id, score, group_no, updated) VALUES ($event, $id, $score, $group, $now)",
                    ("$event", eventId), ("$id", playerId), ("$score", score), ("$group", group), ("$now", Millis(now)));
                stored = (score, group);
            }
            return stored;
        }
    }

    /// <summary>The players of one board with their scores.</summary>
    public List<(string PlayerId, long Score)> GroupEntries(string eventId, int group)
    {
        lock (gate)
        {
            var list = new List<(string, long)>();
            var command = Command("SELECT player_id, score FROM entries WHERE event_id = $event AND group_no = $group", ("$event", eventId), ("$group", group));
            using var reader = command.ExecuteReader();
            while (reader.Read()) list.Add((reader.GetString(0), reader.GetInt64(1)));
            return list;
        }
    }

    /// <summary>How many board entries the event holds.</summary>
    public long CountEntries(string eventId)
    {
        lock (gate) return Scalar("SELECT COUNT(*) FROM entries WHERE event_id = $event", ("$event", eventId)) as long? ?? 0;
    }

    // ---- plumbing

    private volatile string? writeFailure;

    /// <summary>Null while writes succeed; since a write failed, its error (a full disk, a read-only file), until one succeeds.</summary>
    public string? WriteFailure => writeFailure;

    // A filter that never catches: it notes the failure for the health check and lets it go on.
    private bool NoteWriteFailure(SqliteException exception)
    {
        writeFailure = exception.Message;
        return false;
    }

    private static long Millis(DateTime time) => (long)(time.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds;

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
