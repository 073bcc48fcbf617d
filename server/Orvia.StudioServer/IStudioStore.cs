using System.Security.Cryptography;
using System.Text;

namespace Orvia.StudioServer;

/// <summary>
/// The server's own data: its login tickets (kept only as hashes), the players it has seen, every
/// board entry and the maintenance switch. Every write that answers what it wrote (a login, a score,
/// a place on a board) is one atomic statement or transaction, so several threads, and several
/// server instances over one database, never read a value and write over another's change. An
/// acknowledged write is durable before its answer leaves.
/// </summary>
public interface IStudioStore : IDisposable
{
    /// <summary>Where the data lives, for the log (a file, or a database's host and name; never a password).</summary>
    string Description { get; }

    /// <summary>Null while writes succeed; since a write failed, its error (a full disk, a lost database), until one succeeds.</summary>
    string? WriteFailure { get; }

    /// <summary>
    /// Starts a session proved by the hosted session whose ticket has <paramref name="hostedHash"/>,
    /// and answers its ticket; only the ticket's hash is stored.
    /// </summary>
    string CreateSession(string playerId, string gameId, string hostedHash, DateTime now, DateTime expires);

    /// <summary>The session's player, game and hosted session while it lasts, or null.</summary>
    (string PlayerId, string GameId, string HostedHash)? FindSession(string ticket, DateTime now);

    /// <summary>Deletes the sessions that have run out (found by their expiry's index); how many.</summary>
    int PurgeExpiredSessions(DateTime now);

    /// <summary>How many sessions the store holds, expired ones included until they are purged.</summary>
    long CountSessions();

    void EndSession(string ticket);

    /// <summary>Records a login; answers whether it is the player's first and when the one before was.</summary>
    (bool NewUser, DateTime? LastLogin) RecordLogin(string playerId, DateTime now);

    /// <summary>The player's entry in the event, or null when the player has none.</summary>
    (long Score, int Group)? FindEntry(string eventId, string playerId);

    /// <summary>
    /// Keeps the player's best score of the event (a late, lower upload never lowers it), placing a
    /// new player in the next board with room. Answers the stored score and the player's board.
    /// </summary>
    (long Score, int Group) StoreScore(string eventId, string playerId, long score, int playersPerGroup, DateTime now);

    /// <summary>
    /// <see cref="StoreScore"/>, answering the player's board with it: the players of the board with their
    /// scores, the player's own row showing the score this upload kept.
    /// </summary>
    (long Score, int Group, List<(string PlayerId, long Score)> Board) StoreScoreAndReadBoard(string eventId, string playerId, long score, int playersPerGroup, DateTime now);

    /// <summary>The players of one board with their scores.</summary>
    List<(string PlayerId, long Score)> GroupEntries(string eventId, int group);

    /// <summary>How many board entries the event holds.</summary>
    long CountEntries(string eventId);

    /// <summary>Whether maintenance is switched on for every server over this store.</summary>
    bool ReadMaintenance();

    /// <summary>Switches maintenance on or off for every server over this store.</summary>
    void WriteMaintenance(bool on);

    /// <summary>The hash a studio ticket is kept by.</summary>
    static string HashTicket(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));

    /// <summary>A new studio ticket: 32 random bytes, URL-safe.</summary>
    static string NewTicket() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static long Millis(DateTime time) => (long)(time.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds;

    static DateTime FromMillis(long millis) => DateTime.UnixEpoch.AddMilliseconds(millis);
}
