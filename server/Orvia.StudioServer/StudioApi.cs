/*
 * Turns one call into one answer for the game's backend. Handle picks the operation by name; login
 * runs on its own, and the others pass through Authorised, which checks the session, the limits
 * and the body before it runs the operation with the proven player. Board operations find their
 * event first, then read entries from the store and let Boards.Compose turn them into ranked
 * members. Results leave through Answer and refusals through Refuse, so callers get an envelope
 * either way. The only state held here is the rate limiters; players, sessions and scores live in
 * the store.
 */
using System.Globalization;
using System.Text.Json;

namespace Orvia.StudioServer;

/// <summary>What one call brings: its game and operation, its tickets, its body and the address it came from.</summary>
public readonly record struct StudioCall(string GameId, string Operation, string? Ticket, string? HostedTicket, ReadOnlyMemory<byte> Body, string Client = "");

/// <summary>One call's answer: the envelope, and the login ticket to hand out when there is one.</summary>
public readonly record struct StudioAnswer(byte[] Envelope, string? NewTicket, StudioError? Error);

/// <summary>
/// The operations of the studio backend. Every call but the login needs a live ticket of the same
/// game, and every UserID it names must be that ticket's player. The login proves the player by a
/// session ticket of the hosted backend, which is asked again on every call. Sessions and players are rate-limited
/// by each instance on its own (instances sharing a store each hold their own limits); every refusal is
/// an error envelope and changes nothing.
/// </summary>
public sealed class StudioApi(IStudioStore store, IHostedSessions hosted, LiveEventSchedule schedule, Func<DateTime> clock, Func<bool> maintenance)
{
    /// <summary>
    /// Compared ordinally, so "Orvia" is not "orvia". Handle checks this set before it looks at the
    /// operation.
    /// </summary>
    public static readonly IReadOnlySet<string> GameIds = new HashSet<string>(StringComparer.Ordinal) { "orvia", "orvia-dev" };

    /// <summary>How long a login ticket lasts.</summary>
    public TimeSpan ticketLifetime { get; set; } = TimeSpan.FromHours(12);

    /// <summary>Calls per session: a burst, then a steady pace.</summary>
    public RateLimiter sessionLimit { get; set; } = new(40, 10);

    /// <summary>Calls per player over all its sessions.</summary>
    public RateLimiter playerLimit { get; set; } = new(60, 15);

    /// <summary>Logins per player, charged once the hosted ticket proved the player.</summary>
    public RateLimiter loginLimit { get; set; } = new(6, 0.2);

    /// <summary>
    /// Unproven login attempts per client address. A claimed UserID proves nothing, so failures are
    /// charged to where they come from: junk logins naming a player never lock that player out.
    /// </summary>
    public RateLimiter failedLoginLimit { get; set; } = new(20, 0.2);

    /// <summary>
    /// These lists name the body members each operation passes to StudioRequest.Read. For
    /// operations behind Authorised, listing "UserID" also turns on the check that it names the
    /// ticket's player, so a new operation that takes a UserID must list it here.
    /// </summary>
    private static readonly string[] LoginMembers = ["UserID", "Name"];
    private static readonly string[] NoMembers = [];
    private static readonly string[] ScoreMembers = ["EventID", "UserID", "Score"];
    private static readonly string[] StandingMembers = ["EventID", "UserID"];
    private static readonly string[] PageMembers = ["EventID", "UserID", "Page"];
    private static readonly string[] RankMembers = ["EventID", "UserID", "Rank"];

    /// <summary>
    /// An exception inside an operation becomes a Failure envelope after onFailure hears of it, and
    /// only OutOfMemoryException passes through. An exception thrown by onFailure itself would
    /// leave this method, so the handler must not throw.
    /// </summary>
    public StudioAnswer Handle(StudioCall call)
    {
        if (!GameIds.Contains(call.GameId)) return Refuse(StudioError.UnknownOperation);
        try
        {
            return call.Operation switch
            {
                "login" => Login(call),
                "logout" => Authorised(call, NoMembers, (request, player) =>
                {
                    // The ticket cannot be null here, because Authorised refused an empty one
                    // before running this.
                    store.EndSession(call.Ticket!);
                    return Answer(writer => { writer.WriteStartObject(); writer.WriteEndObject(); });
                }),
                "getevents" => Authorised(call, NoMembers, (_, _) => Events()),
                "addscore" => Authorised(call, ScoreMembers, AddScore),
                "getLeaderboardUser" => Authorised(call, StandingMembers, Standing),
                "getleaderboards" => Authorised(call, PageMembers, Page),
                "getUserScoreByRank" => Authorised(call, RankMembers, AtRank),
                _ => Refuse(StudioError.UnknownOperation),
            };
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            onFailure?.Invoke(exception);
            return Refuse(StudioError.Failure);
        }
    }

    /// <summary>Told of a failure inside an operation (never a body or a ticket).</summary>
    public Action<Exception>? onFailure { get; set; }

    private static StudioAnswer Refuse(StudioError error) => new(Envelope.Error(error), null, error);

    private static StudioAnswer Answer(Action<Utf8JsonWriter> data, string? ticket = null) => new(Envelope.Success(data), ticket, null);

    /// <summary>
    /// The order matters: the body is checked first, then the address's allowance, then the hosted
    /// session, then the player's own limit, and only then is anything written to the store.
    /// </summary>
    private StudioAnswer Login(StudioCall call)
    {
        var request = StudioRequest.Read(call.Body.Span, LoginMembers, out var error);
        if (request is null) return Refuse(error!);
        var userId = request.Id("UserID", out error);
        if (userId is null) return Refuse(error!);
        if (request.ShortText("Name", out error) is null) return Refuse(error!);
        // Only looks, taking nothing, so successful logins cost the address nothing. With the
        // default limit an address may fail 20 times in a burst, then once every 5 seconds (0.2 a
        // second).
        if (!failedLoginLimit.HasRoom(call.Client)) return Refuse(StudioError.RateLimited);
        var now = clock();
        // A missing ticket, or one over 512 characters, gets no hash and is never looked up. It
        // ends as NotAuthenticated below and is charged like any other failed attempt.
        var hostedHash = string.IsNullOrEmpty(call.HostedTicket) || call.HostedTicket.Length > 512 ? null : IHostedSessions.Hash(call.HostedTicket);
        var player = hostedHash is null ? null : hosted.FindPlayerByHash(hostedHash, now);
        // A valid hosted ticket for another player fails here too, as WrongUser rather than
        // NotAuthenticated, and is charged to the address all the same.
        if (player is null || !string.Equals(player, userId, StringComparison.Ordinal))
        {
            failedLoginLimit.TryTake(call.Client);
            return Refuse(player is null ? StudioError.NotAuthenticated : StudioError.WrongUser);
        }
        // Charged before the store is touched, so a player over the limit gets no new session and
        // the last login stays as it was.
        if (!loginLimit.TryTake(player)) return Refuse(StudioError.RateLimited);
        var (newUser, lastLogin) = store.RecordLogin(player, now);
        // The hosted hash is kept with the session so that Authorised can ask the hosted backend
        // about it on later calls.
        var ticket = store.CreateSession(player, call.GameId, hostedHash!, now, now + ticketLifetime);
        return Answer(writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("UserID", player);
            writer.WriteBoolean("NewUser", newUser);
            writer.WriteString("LastLogin", lastLogin is { } last ? Date(last) : "");
            writer.WriteEndObject();
        }, ticket);
    }

    /// <summary>
    /// Runs an operation only for a live session of the same game, passing the player found in the
    /// session rather than the one named in the body. Operations can therefore use their player
    /// argument without checking it again.
    /// </summary>
    private StudioAnswer Authorised(StudioCall call, string[] allowed, Func<StudioRequest, string, StudioAnswer> operation)
    {
        if (string.IsNullOrEmpty(call.Ticket) || call.Ticket.Length > 256) return Refuse(StudioError.NotAuthenticated);
        var now = clock();
        var session = store.FindSession(call.Ticket, now);
        // A ticket issued for "orvia" and sent to "orvia-dev" is refused just like an unknown one,
        // but its session stays alive.
        if (session is not { } live || live.GameId != call.GameId) return Refuse(StudioError.NotAuthenticated);
        // The hosted session that proved the login is asked again: a ban or a hosted logout ends this session too.
        if (!string.Equals(hosted.FindPlayerByHash(live.HostedHash, now), live.PlayerId, StringComparison.Ordinal))
        {
            store.EndSession(call.Ticket);
            return Refuse(StudioError.NotAuthenticated);
        }
        // The session's bucket is tried first, and the player's only if that one had room. A call
        // stopped by the player limit has therefore already spent a session token. The limits come
        // before the body is read, so malformed bodies count as well. Buckets are keyed by the
        // ticket's hash, not the ticket.
        if (!sessionLimit.TryTake(IStudioStore.HashTicket(call.Ticket)) || !playerLimit.TryTake(live.PlayerId)) return Refuse(StudioError.RateLimited);
        var request = StudioRequest.Read(call.Body.Span, allowed, out var error);
        if (request is null) return Refuse(error!);
        if (allowed.Contains("UserID"))
        {
            var userId = request.Id("UserID", out error);
            if (userId is null) return Refuse(error!);
            if (!string.Equals(userId, live.PlayerId, StringComparison.Ordinal)) return Refuse(StudioError.WrongUser);
        }
        return operation(request, live.PlayerId);
    }

    private StudioAnswer Events()
    {
        var now = clock();
        // Under maintenance the call still succeeds, with an empty list instead of an error.
        var listed = maintenance() ? [] : schedule.Listed(now);
        return Answer(writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartArray("EventList");
            foreach (var instance in listed)
            {
                writer.WriteStartObject();
                writer.WriteString("EventID", instance.EventID);
                writer.WriteString("StartDate", Date(instance.Start));
                writer.WriteString("EndDate", Date(instance.End));
                // EventData is JSON text inside a JSON string, so a reader has to parse it a
                // second time.
                writer.WriteString("EventData", EventData(instance.Definition));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    private static string EventData(LiveEventDefinition definition)
    {
        using var stream = new MemoryStream();
        // The inner using must end before the stream is read: the writer buffers, and disposing it
        // flushes the remaining bytes.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("airportID", definition.airportID);
            // A missing version bound is left out altogether rather than written as null.
            if (definition.minGameVersion is { } min) writer.WriteString("minGameVersion", min);
            if (definition.maxGameVersion is { } max) writer.WriteString("maxGameVersion", max);
            writer.WriteBoolean("hasLeaderboard", definition.hasLeaderboard);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Callers must test error, not the returned instance: an event without a leaderboard comes
    /// back non-null with UnknownEvent set. When error is null, the instance is not null.
    /// </summary>
    private LiveEventInstance? Event(StudioRequest request, out StudioError? error)
    {
        var eventId = request.Id("EventID", out error, allowDash: false);
        if (eventId is null) return null;
        var instance = schedule.Find(eventId);
        if (instance is null || !instance.Definition.hasLeaderboard) error = StudioError.UnknownEvent;
        return instance;
    }

    private StudioAnswer AddScore(StudioRequest request, string player)
    {
        // Scores are the only board call that maintenance stops; standings, pages and ranks can
        // still be read.
        if (maintenance()) return Refuse(StudioError.Maintenance);
        var instance = Event(request, out var error);
        if (error is not null) return Refuse(error);
        var score = request.Integer("Score", 0, StudioRequest.MaxScore, out error);
        if (score is null) return Refuse(error!);
        var now = clock();
        if (!instance!.IsRunningAt(now)) return Refuse(StudioError.EventNotRunning);
        // The store's score statements only raise: with 500 kept, sending 300 leaves 500. The
        // answer is built from the board's entries, not from the score sent, so it shows what is
        // kept. The same moment serves the running check, the write and the board.
        var (_, group, entries) = store.StoreScoreAndReadBoard(instance.EventID, player, score.Value, instance.Definition.playersPerGroup, now);
        return StandingAnswer(instance, player, group, entries, now);
    }

    /// <summary>
    /// Reads only: asking for a standing never places the player on a board.
    /// </summary>
    private StudioAnswer Standing(StudioRequest request, string player)
    {
        var instance = Event(request, out var error);
        if (error is not null) return Refuse(error);
        var now = clock();
        if (store.FindEntry(instance!.EventID, player) is not { } entry)
        {
            // Not on a board yet: the answer says so by carrying no user.
            return Answer(writer =>
            {
                writer.WriteStartObject();
                writer.WriteNumber("GroupLimit", instance.Definition.groupSize);
                writer.WriteNumber("TotalMembers", 0);
                writer.WriteNull("User");
                writer.WriteEndObject();
            });
        }
        return StandingAnswer(instance, player, entry.Group, store.GroupEntries(instance.EventID, entry.Group), now);
    }

    private StudioAnswer StandingAnswer(LiveEventInstance instance, string player, int group, List<(string PlayerId, long Score)> entries, DateTime now)
    {
        var board = Boards.Compose(instance, group, entries, now);
        // The entries must include the player. If they did not, First would throw and Handle would
        // answer Failure. TotalMembers counts the composed board, not the stored entries.
        var mine = board.First(member => member.UserID == player);
        return Answer(writer =>
        {
            writer.WriteStartObject();
            writer.WriteNumber("GroupLimit", instance.Definition.groupSize);
            writer.WriteNumber("TotalMembers", board.Count);
            writer.WritePropertyName("User");
            WriteMember(writer, mine);
            writer.WriteEndObject();
        });
    }

    private StudioAnswer Page(StudioRequest request, string player)
    {
        var instance = Event(request, out var error);
        if (error is not null) return Refuse(error);
        var page = request.Integer("Page", 0, 1000, out error, fallback: 0);
        if (page is null) return Refuse(error!);
        // The board is read for any accepted page, even one whose Leaders will be empty. A player
        // without an entry gets an empty list, not an error.
        var members = Board(instance!, player);
        return Answer(writer =>
        {
            writer.WriteStartObject();
            writer.WriteNumber("GroupLimit", instance!.Definition.groupSize);
            writer.WriteStartArray("Leaders");
            // A board is one page: later pages are empty.
            if (page == 0)
                foreach (var member in members) WriteMember(writer, member);
            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    private StudioAnswer AtRank(StudioRequest request, string player)
    {
        var instance = Event(request, out var error);
        if (error is not null) return Refuse(error);
        var rank = request.Integer("Rank", 1, 1000, out error);
        if (rank is null) return Refuse(error!);
        var members = Board(instance!, player);
        // On a board of 30, rank 30 reads index 29 and rank 31 is refused. A player on no board
        // has a count of 0, so every rank is refused.
        if (rank > members.Count) return Refuse(StudioError.Invalid("Rank", "is beyond the board"));
        return Answer(writer =>
        {
            writer.WriteStartObject();
            writer.WritePropertyName("User");
            // Takes the position in the list as the rank, so this depends on Boards.Compose
            // returning members in rank order.
            WriteMember(writer, members[(int)rank - 1]);
            writer.WriteEndObject();
        });
    }

    /// <summary>The player's board; empty when the player is on none.</summary>
    private List<BoardMember> Board(LiveEventInstance instance, string player) =>
        store.FindEntry(instance.EventID, player) is { } entry
            ? Boards.Compose(instance, entry.Group, store.GroupEntries(instance.EventID, entry.Group), clock())
            : [];

    private static void WriteMember(Utf8JsonWriter writer, BoardMember member)
    {
        writer.WriteStartObject();
        writer.WriteString("UserID", member.UserID);
        writer.WriteNumber("Score", member.Score);
        writer.WriteNumber("Rank", member.Rank);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Gives whole seconds in UTC, such as 2030-03-02T14:05:09Z. A DateTime of unspecified kind is
    /// treated as local time and shifted, so callers should pass UTC values. The invariant culture
    /// keeps the separators and calendar the same on every machine.
    /// </summary>
    public static string Date(DateTime time) => time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
