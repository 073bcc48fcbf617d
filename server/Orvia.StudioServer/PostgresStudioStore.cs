using System.Data.Common;
using Npgsql;

namespace Orvia.StudioServer;

/// <summary>
/// The server's own data in a PostgreSQL database, which any number of server instances share: their
/// sessions, players, boards and maintenance switch. Calls take pooled connections, so requests run
/// side by side; each write that answers what it wrote is one statement (see <see cref="StoreStatements"/>),
/// and an acknowledged write is committed (durable, by the database's own settings) before its answer
/// leaves. Rate limits are not kept here: each instance holds its own.
/// </summary>
public sealed class PostgresStudioStore : IStudioStore
{
    // Taken while the tables are made: instances starting together would otherwise race on "IF NOT EXISTS".
    private const long SchemaLock = 0x4F72766961_53;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS sessions (
            ticket_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, game_id TEXT NOT NULL, expires BIGINT NOT NULL, hosted_hash TEXT NOT NULL DEFAULT '');
        CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions (expires);
        CREATE TABLE IF NOT EXISTS players (player_id TEXT PRIMARY KEY, first_login BIGINT NOT NULL, last_login BIGINT NOT NULL, previous_login BIGINT);
        CREATE TABLE IF NOT EXISTS entries (
            event_id TEXT NOT NULL, player_id TEXT NOT NULL, score BIGINT NOT NULL, group_no INTEGER NOT NULL, updated BIGINT NOT NULL,
            PRIMARY KEY (event_id, player_id));
        CREATE INDEX IF NOT EXISTS entries_by_group ON entries (event_id, group_no);
        CREATE TABLE IF NOT EXISTS event_members (event_id TEXT PRIMARY KEY, members BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS switches (name TEXT PRIMARY KEY, is_on INTEGER NOT NULL);
        """;

    private readonly NpgsqlDataSource dataSource;
    private volatile string? writeFailure;

    /// <param name="connectionString">An Npgsql connection string, e.g. "Host=127.0.0.1;Port=5432;Database=orvia;Username=orvia".</param>
    /// <exception cref="ArgumentException">The connection string is not one.</exception>
    /// <exception cref="NpgsqlException">The database cannot be reached or its tables made.</exception>
    public PostgresStudioStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Most calls repeat a few statements: prepared once per pooled connection.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        Description = $"PostgreSQL database {builder.Database} on {builder.Host}:{builder.Port}";
        dataSource = NpgsqlDataSource.Create(builder);
        try
        {
            using var connection = dataSource.OpenConnection();
            using var transaction = connection.BeginTransaction();
            using (var lockCommand = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({SchemaLock})", connection, transaction)) lockCommand.ExecuteNonQuery();
            using (var schema = new NpgsqlCommand(Schema, connection, transaction)) schema.ExecuteNonQuery();
            transaction.Commit();
        }
        catch
        {
            dataSource.Dispose();
            throw;
        }
    }

    public string Description { get; }

    public string? WriteFailure => writeFailure;

    public void Dispose() => dataSource.Dispose();

    // ---- sessions

    public string CreateSession(string playerId, string gameId, string hostedHash, DateTime now, DateTime expires)
    {
        var ticket = IStudioStore.NewTicket();
        Write(StoreStatements.CreateSession, ("hash", IStudioStore.HashTicket(ticket)), ("id", playerId), ("game", gameId),
            ("expires", IStudioStore.Millis(expires)), ("hosted", hostedHash));
        return ticket;
    }

    public (string PlayerId, string GameId, string HostedHash)? FindSession(string ticket, DateTime now)
    {
        using var command = Command(StoreStatements.FindSession, ("hash", IStudioStore.HashTicket(ticket)), ("now", IStudioStore.Millis(now)));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), reader.GetString(1), reader.GetString(2)) : null;
    }

    public int PurgeExpiredSessions(DateTime now) => Write(StoreStatements.PurgeSessions, ("now", IStudioStore.Millis(now)));

    public long CountSessions()
    {
        using var command = Command(StoreStatements.CountSessions);
        return Convert.ToInt64(command.ExecuteScalar());
    }

    public void EndSession(string ticket) => Write(StoreStatements.EndSession, ("hash", IStudioStore.HashTicket(ticket)));

    public (bool NewUser, DateTime? LastLogin) RecordLogin(string playerId, DateTime now)
    {
        var previous = WriteScalar(StoreStatements.RecordLogin, ("id", playerId), ("now", IStudioStore.Millis(now)));
        return previous is long ms ? (false, IStudioStore.FromMillis(ms)) : (true, null);
    }

    // ---- board entries

    public (long Score, int Group)? FindEntry(string eventId, string playerId) =>
        Entry(StoreStatements.FindEntry, ("event", eventId), ("id", playerId));

    public (long Score, int Group) StoreScore(string eventId, string playerId, long score, int playersPerGroup, DateTime now)
    {
        (string, object) entry = ("event", eventId), player = ("id", playerId), points = ("score", score), stamp = ("now", IStudioStore.Millis(now));
        try
        {
            // Without the file lock of SQLite another call may place or raise this entry between any two of
            // these statements: each step that finds the entry changed goes round again. Entries are never
            // lowered or removed, so a second round finds the entry and ends.
            for (var round = 0; round < 4; round++)
            {
                if (Entry(StoreStatements.RaiseScore, entry, player, points, stamp) is { } raised) return Succeeded(raised);
                if (FindEntry(eventId, playerId) is { } kept)
                {
                    if (kept.Score >= score) return Succeeded(kept);
                    continue;
                }
                var members = TakeSeat(eventId);
                var group = (int)((members - 1) / Math.Max(1, playersPerGroup));
                if (WriteScalar(StoreStatements.PlaceEntry, entry, player, points, ("group", group), stamp) is not null) return (score, group);
                // The player's first upload came in twice at once and the other placed it: this seat stays empty
                // (giving it back could hand one seat to two later players), and this score goes in as a later one.
            }
            throw new InvalidOperationException($"the entry of {playerId} in {eventId} kept changing under the upload");
        }
        catch (NpgsqlException exception) when (NoteWriteFailure(exception))
        {
            throw;
        }
    }

    public (long Score, int Group, List<(string PlayerId, long Score)> Board) StoreScoreAndReadBoard(string eventId, string playerId, long score, int playersPerGroup,
        DateTime now)
    {
        try
        {
            // Most uploads come from players on a board already: the raise and the board's read are one round trip.
            var board = new List<(string, long)>();
            (long Score, int Group)? mine = null;
            using (var command = Command(StoreStatements.RaiseScoreAndReadBoard, ("event", eventId), ("id", playerId), ("score", score), ("now", IStudioStore.Millis(now))))
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                {
                    board.Add((reader.GetString(0), reader.GetInt64(1)));
                    mine = (reader.GetInt64(2), reader.GetInt32(3));
                }
            }
            if (mine is { } kept && kept.Score >= score)
            {
                writeFailure = null;
                return (kept.Score, kept.Group, board);
            }
            // A kept score read below this one means another upload of the player raised it while this statement waited:
            // the step by step upload settles it. No entry: a new member takes a seat, unless another call placed the player meanwhile.
            if (mine is null)
            {
                var group = (int)((TakeSeat(eventId) - 1) / Math.Max(1, playersPerGroup));
                if (WriteScalar(StoreStatements.PlaceEntry, ("event", eventId), ("id", playerId), ("score", score), ("group", group), ("now", IStudioStore.Millis(now))) is not null)
                    return (score, group, BoardShowing(eventId, group, playerId, score));
            }
        }
        catch (NpgsqlException exception) when (NoteWriteFailure(exception))
        {
            throw;
        }
        var (stored, storedGroup) = StoreScore(eventId, playerId, score, playersPerGroup, now);
        return (stored, storedGroup, BoardShowing(eventId, storedGroup, playerId, stored));
    }

    // The board read after the score, its player's row showing what the upload kept: another upload of the
    // player may have raised it between the two reads, and the answer speaks for this one.
    private List<(string PlayerId, long Score)> BoardShowing(string eventId, int group, string playerId, long kept)
    {
        var board = GroupEntries(eventId, group);
        var own = board.FindIndex(member => member.PlayerId == playerId);
        if (own >= 0) board[own] = (playerId, kept);
        return board;
    }

    // The one row every new member of an event counts on: its lock is held for the update only, committed
    // without waiting for the disk. The entry placed after it is committed with the wait, and the log is
    // written in order, so a counted seat is on disk whenever its entry is; a crash between the two leaves
    // only an empty seat.
    private long TakeSeat(string eventId)
    {
        using var connection = dataSource.OpenConnection();
        using var transaction = connection.BeginTransaction();
        // The setting and the count in one round trip.
        using var command = new NpgsqlCommand("SET LOCAL synchronous_commit TO OFF;\n" + StoreStatements.TakeSeat, connection, transaction);
        command.Parameters.AddWithValue("event", eventId);
        var members = Convert.ToInt64(command.ExecuteScalar());
        transaction.Commit();
        return members;
    }

    public List<(string PlayerId, long Score)> GroupEntries(string eventId, int group)
    {
        var list = new List<(string, long)>();
        using var command = Command(StoreStatements.GroupEntries, ("event", eventId), ("group", group));
        using var reader = command.ExecuteReader();
        while (reader.Read()) list.Add((reader.GetString(0), reader.GetInt64(1)));
        return list;
    }

    public long CountEntries(string eventId)
    {
        using var command = Command(StoreStatements.CountEntries, ("event", eventId));
        return Convert.ToInt64(command.ExecuteScalar());
    }

    // ---- the maintenance switch

    public bool ReadMaintenance()
    {
        using var command = Command(StoreStatements.ReadSwitch, ("name", StoreStatements.MaintenanceSwitch));
        return command.ExecuteScalar() is { } value and not DBNull && Convert.ToInt64(value) == 1;
    }

    public void WriteMaintenance(bool on) => Write(StoreStatements.WriteSwitch, ("name", StoreStatements.MaintenanceSwitch), ("on", on ? 1 : 0));

    // ---- plumbing

    private (long Score, int Group) Succeeded((long Score, int Group) stored)
    {
        writeFailure = null;
        return stored;
    }

    private (long Score, int Group)? Entry(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt32(1)) : null;
    }

    // The statements name their parameters "@name"; Npgsql takes the name without its "@".
    private NpgsqlCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = dataSource.CreateCommand(sql);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private int Write(string sql, params (string Name, object Value)[] parameters)
    {
        try
        {
            using var command = Command(sql, parameters);
            var count = command.ExecuteNonQuery();
            writeFailure = null;
            return count;
        }
        catch (NpgsqlException exception) when (NoteWriteFailure(exception))
        {
            throw;
        }
    }

    private object? WriteScalar(string sql, params (string Name, object Value)[] parameters)
    {
        try
        {
            using var command = Command(sql, parameters);
            var value = command.ExecuteScalar();
            writeFailure = null;
            return value is DBNull ? null : value;
        }
        catch (NpgsqlException exception) when (NoteWriteFailure(exception))
        {
            throw;
        }
    }

    // A filter that never catches: it notes the failure for the health check and lets it go on.
    private bool NoteWriteFailure(DbException exception)
    {
        writeFailure = exception.Message;
        return false;
    }
}
