namespace Orvia.StudioServer;

/// <summary>
/// The statements both stores run, in the SQL that SQLite and PostgreSQL share: each write that answers
/// what it wrote is one statement, so no other call comes between its read and its write. Parameters
/// are named with "@", which both drivers take.
/// </summary>
internal static class StoreStatements
{
    public const string CreateSession =
        "INSERT INTO sessions (ticket_hash, player_id, game_id, expires, hosted_hash) VALUES (@hash, @id, @game, @expires, @hosted)";

    public const string FindSession = "SELECT player_id, game_id, hosted_hash FROM sessions WHERE ticket_hash = @hash AND expires > @now";

    /// <summary>Run by the sessions' expiry index, off the logins' path.</summary>
    public const string PurgeSessions = "DELETE FROM sessions WHERE expires <= @now";

    public const string CountSessions = "SELECT COUNT(*) FROM sessions";

    public const string EndSession = "DELETE FROM sessions WHERE ticket_hash = @hash";

    /// <summary>Writes this login and answers the one before, null for a new player.</summary>
    public const string RecordLogin = """
        INSERT INTO players (player_id, first_login, last_login) VALUES (@id, @now, @now)
        ON CONFLICT (player_id) DO UPDATE SET previous_login = players.last_login, last_login = excluded.last_login
        RETURNING previous_login
        """;

    public const string FindEntry = "SELECT score, group_no FROM entries WHERE event_id = @event AND player_id = @id";

    /// <summary>Raises a kept score; answers nothing when there is no entry or it holds as much already.</summary>
    public const string RaiseScore = """
        UPDATE entries SET score = @score, updated = @now WHERE event_id = @event AND player_id = @id AND score < @score
        RETURNING score, group_no
        """;

    /// <summary>
    /// Raises a kept score and reads its board in one statement: a row per member of the player's board, with
    /// the player's kept score and board on each; none when the player had no entry as the statement began.
    /// The board is read as the statement began, so the player's own row carries the raised score from the update.
    /// </summary>
    public const string RaiseScoreAndReadBoard = """
        WITH raised AS (
            UPDATE entries SET score = @score, updated = @now WHERE event_id = @event AND player_id = @id AND score < @score
            RETURNING score, group_no),
        mine AS (
            SELECT score, group_no FROM raised
            UNION ALL
            SELECT score, group_no FROM entries WHERE event_id = @event AND player_id = @id AND NOT EXISTS (SELECT 1 FROM raised))
        SELECT e.player_id, CASE WHEN e.player_id = @id THEN mine.score ELSE e.score END, mine.score, mine.group_no
        FROM mine JOIN entries e ON e.event_id = @event AND e.group_no = mine.group_no
        """;

    /// <summary>Counts a new member of the event; answers how many it has now, this one included.</summary>
    public const string TakeSeat = """
        INSERT INTO event_members (event_id, members) VALUES (@event, 1)
        ON CONFLICT (event_id) DO UPDATE SET members = event_members.members + 1
        RETURNING members
        """;

    /// <summary>Places a new entry; answers nothing when the player was placed meanwhile.</summary>
    public const string PlaceEntry = """
        INSERT INTO entries (event_id, player_id, score, group_no, updated) VALUES (@event, @id, @score, @group, @now)
        ON CONFLICT (event_id, player_id) DO NOTHING
        RETURNING group_no
        """;

    public const string GroupEntries = "SELECT player_id, score FROM entries WHERE event_id = @event AND group_no = @group";

    public const string CountEntries = "SELECT COUNT(*) FROM entries WHERE event_id = @event";

    public const string MaintenanceSwitch = "maintenance";

    public const string ReadSwitch = "SELECT is_on FROM switches WHERE name = @name";

    public const string WriteSwitch = "INSERT INTO switches (name, is_on) VALUES (@name, @on) ON CONFLICT (name) DO UPDATE SET is_on = excluded.is_on";
}
