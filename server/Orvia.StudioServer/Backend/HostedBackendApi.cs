/*
 * Turns one backend call, given as an operation name, a ticket and a JSON body, into the bytes of
 * its answer. Handle picks the operation: Login and Logout read the body straight away, the others
 * go through AsPlayer, which finds the session by the ticket's hash and passes on that session's
 * player id. The operation checks its members, calls the store and ends in Ok or Refuse, and
 * Handle sends the resulting Answer as an envelope. Login comes first for a client, since it makes
 * the ticket. Beside the store, calls share the two rate limiters, which count for this instance
 * alone.
 */
using System.Globalization;
using System.Text.Json;
using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;

namespace Orvia.StudioServer.Backend;

/// <summary>
/// The hosted backend's operations as the game calls them through its backend client, served from
/// the server's own store: a login by an identity hands out a session ticket, and every other
/// operation acts for the ticket's player only — no member names another player. Each operation
/// takes only its own members (<see cref="StudioRequest"/>'s strict reading); a refusal changes nothing.
/// </summary>
public sealed class HostedBackendApi(IBackendStore store, Func<DateTime> clock)
{
    /// <summary>How long a login's session stays valid.</summary>
    public TimeSpan sessionLifetime { get; set; } = StoreHostedSessions.SessionLifetime;

    /// <summary>
    /// How long a run-out session's row is kept before the purge takes it. Asked with it then, a client
    /// hears "expired" and renews with one fresh login; an earlier build's client renews on that answer
    /// only, not on an unknown ticket, so the row outlives the session by a day.
    /// </summary>
    public static readonly TimeSpan RenewalGrace = TimeSpan.FromDays(1);

    /// <summary>
    /// New accounts per client address, at this instance: a burst, then one a minute. An install makes one
    /// at its first start; a client making them by the hundred is filling the store.
    /// </summary>
    public RateLimiter accountLimit { get; set; } = new(10, 1.0 / 60);

    /// <summary>Logins per identity, at this instance: each makes a session row; a start and a renewal are two.</summary>
    public RateLimiter loginLimit { get; set; } = new(6, 0.2);

    /// <summary>Told of a failure inside an operation (never a body or a ticket).</summary>
    public Action<Exception>? onFailure { get; set; }

    /// <summary>
    /// The members each operation may carry, handed to StudioRequest.Read as the allowed set. An
    /// operation that starts to read a new member needs its name here too, or a request carrying it
    /// is refused before the operation runs.
    /// </summary>
    private static readonly string[] LoginMembers = ["Kind", "Credential", "CreateAccount"];
    private static readonly string[] LinkMembers = ["Kind", "Credential", "ForceLink"];
    private static readonly string[] UnlinkMembers = ["Kind", "Credential"];
    private static readonly string[] NoMembers = [];
    private static readonly string[] KeysMembers = ["Keys"];
    private static readonly string[] DataMembers = ["Data"];
    private static readonly string[] NameMembers = ["DisplayName"];
    private static readonly string[] ScriptMembers = ["FunctionName", "FunctionParameter", "GeneratePlayStreamEvent"];
    private static readonly string[] NewsMembers = ["Count"];
    private static readonly string[] EventMembers = ["EventName", "Body"];

    /// <summary>Answers one call from the client address: the envelope to send, and the refusal when it is one.</summary>
    public (byte[] Envelope, BackendError? Error) Handle(string operation, string? ticket, ReadOnlySpan<byte> body, string client)
    {
        // The switch does the store work inside this try, so a store failure in any operation
        // becomes an envelope instead of an exception to the caller. The body is a span, which a
        // lambda cannot capture: each arm passes it as an argument, and the operation sees the
        // parsed request instead.
        try
        {
            var answer = operation switch
            {
                HostedBackendWire.Login => Read(body, LoginMembers, request => Login(request, client)),
                HostedBackendWire.Logout => Read(body, NoMembers, _ => Logout(ticket)),
                HostedBackendWire.Link => AsPlayer(ticket, body, LinkMembers, Link),
                HostedBackendWire.Unlink => AsPlayer(ticket, body, UnlinkMembers, Unlink),
                HostedBackendWire.GetAccountInfo => AsPlayer(ticket, body, NoMembers, (_, player) => AccountInfo(player)),
                HostedBackendWire.GetUserData => AsPlayer(ticket, body, KeysMembers, (request, player) => UserData(request, player, false)),
                HostedBackendWire.GetUserReadOnlyData => AsPlayer(ticket, body, KeysMembers, (request, player) => UserData(request, player, true)),
                HostedBackendWire.UpdateUserData => AsPlayer(ticket, body, DataMembers, UpdateUserData),
                HostedBackendWire.UpdateUserTitleDisplayName => AsPlayer(ticket, body, NameMembers, DisplayName),
                HostedBackendWire.ExecuteCloudScript => AsPlayer(ticket, body, ScriptMembers, Script),
                HostedBackendWire.GetTitleData => AsPlayer(ticket, body, KeysMembers, (request, _) => TitleData(request)),
                HostedBackendWire.GetTitleNews => AsPlayer(ticket, body, NewsMembers, (request, _) => News(request)),
                HostedBackendWire.GetTime => AsPlayer(ticket, body, NoMembers, (_, _) => Ok(w => w.WriteString("Time", Iso(clock())))),
                HostedBackendWire.WritePlayerEvent => AsPlayer(ticket, body, EventMembers, PlayerEvent),
                _ => new Answer(null, new BackendError(BackendError.NOT_SUPPORTED, "NotFound", "There is no such operation")),
            };
            // A refusal is turned into its envelope here, in one place, and also returned as it
            // is, so the caller can tell a refusal without parsing the bytes.
            return (answer.Error is { } error ? HostedEnvelope.Error(error) : answer.Envelope!, answer.Error);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // The exception goes to onFailure alone; the client hears the operation's name and
            // nothing of the cause. The callback must not throw, as its exception would leave
            // Handle in place of an envelope.
            onFailure?.Invoke(exception);
            var failure = new BackendError(BackendError.SERVICE_UNAVAILABLE, "InternalServerError", operation + " failed in the server's store");
            return (HostedEnvelope.Error(failure), failure);
        }
    }

    /// <summary>Removes the sessions run out longer ago than <see cref="RenewalGrace"/>; answers how many.</summary>
    public int PurgeRunOutSessions() => store.PurgeSessionsStartedBefore(clock() - sessionLifetime - RenewalGrace);

    /// <summary>
    /// Holds one of the two: Refuse sets Error and Ok sets Envelope. Handle relies on this when it
    /// takes Envelope as non-null wherever Error is null.
    /// </summary>
    private readonly record struct Answer(byte[]? Envelope, BackendError? Error);

    private static Answer Refuse(BackendError error) => new(null, error);

    /// <summary>
    /// The members callback runs at once, while the envelope is being written, so an exception in
    /// it reaches Handle's catch before any bytes have been returned.
    /// </summary>
    private static Answer Ok(Action<Utf8JsonWriter>? members = null) => new(HostedEnvelope.Success(members), null);

    /// <summary>
    /// Parses the body against the allowed names and the size limit, and runs the operation once
    /// there is a request. A null request comes with an error, which is why the error is taken as
    /// non-null there.
    /// </summary>
    private static Answer Read(ReadOnlySpan<byte> body, string[] allowed, Func<StudioRequest, Answer> operation)
    {
        var request = StudioRequest.Read(body, allowed, out var error, HostedBackendWire.MaxBodyBytes);
        return request is null ? Refuse(Invalid(error!)) : operation(request);
    }

    private static BackendError Invalid(StudioError error)
    {
        // Details are joined by member: "Count" with the texts "a" and "b", then "Keys" with "c",
        // read "Count a, b; Keys c". Without details the error's own message stands.
        var detail = error.Details is { Count: > 0 } details ? string.Join("; ", details.Select(d => d.Key + " " + string.Join(", ", d.Value))) : error.Message;
        return HostedBackendRules.InvalidParams("The request is not valid: " + detail);
    }

    /// <summary>Runs the operation as the ticket's player, or answers why there is none.</summary>
    private Answer AsPlayer(string? ticket, ReadOnlySpan<byte> body, string[] allowed, Func<StudioRequest, string, Answer> operation)
    {
        // The ticket is judged before the body, so a call with a bad ticket and a bad body hears
        // about the ticket. The length limit comes before hashing and the store read, which an
        // overlong ticket therefore does not cost.
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 256) return Refuse(HostedBackendRules.NotAuthenticated());
        if (store.FindSessionWithBan(LocalBackendDatabase.HashTicket(ticket)) is not { } session) return Refuse(HostedBackendRules.NotAuthenticated());
        // The age can be negative when the session was begun by a clock ahead of this one. With
        // both lifetimes at 24 hours, a session counts while its age is above -24 and below 24
        // hours; at either bound it is expired.
        var age = clock() - session.Created;
        if (age >= sessionLifetime || age <= -StoreHostedSessions.SessionLifetime) return Refuse(HostedBackendRules.Expired());
        // Asked after the expiry, so a banned player with a run-out session hears "expired" first,
        // and "banned" from the login that follows.
        if (session.Banned) return Refuse(HostedBackendRules.Banned());
        return Read(body, allowed, request => operation(request, session.PlayerId));
    }

    /// <summary>
    /// Finds or makes the identity's account, then starts a session for it. One reading of the
    /// clock serves both, so a new account and its first session bear the same time.
    /// </summary>
    private Answer Login(StudioRequest request, string client)
    {
        if (Kind(request) is not { } kind) return Refuse(HostedBackendRules.InvalidParams("Kind must name a kind of identity"));
        var credential = Text(request, "Credential", 512);
        if (string.IsNullOrEmpty(credential)) return Refuse(HostedBackendRules.InvalidParams("The login has no identity"));
        // Taken before the store is read, so a throttled identity costs no query. The kind's
        // number leads the key to keep equal credentials of two kinds apart: kind 1 with "x"
        // counts under "1:x", kind 2 under "2:x". At the default limit this is a burst of six,
        // then one login every five seconds.
        if (!loginLimit.TryTake((int)kind + ":" + credential)) return Refuse(HostedBackendRules.Throttled());
        var now = clock();
        var playerId = store.FindLinkedAccount(kind, credential);
        var created = false;
        if (playerId is null)
        {
            // A new account needs the JSON value true; an absent member, false or the text "true"
            // all end in AccountNotFound.
            if (request.Member("CreateAccount") is not { ValueKind: JsonValueKind.True }) return Refuse(HostedBackendRules.AccountNotFound());
            // Counted by client address, and just for logins about to make an account, so players
            // returning from a shared address do not use it up.
            if (!accountLimit.TryTake(client)) return Refuse(HostedBackendRules.Throttled());
            playerId = store.CreateLinkedAccount(kind, credential, now);
            created = true;
        }
        // Must stand before CreateSession, so that a banned account gets no new ticket.
        if (store.IsBanned(playerId)) return Refuse(HostedBackendRules.Banned());
        var ticket = store.CreateSession(playerId, now);
        return Ok(w =>
        {
            w.WriteString("PlayFabId", playerId);
            w.WriteBoolean("NewlyCreated", created);
            w.WriteString("SessionTicket", ticket);
        });
    }

    /// <summary>
    /// Goes around AsPlayer on purpose of its result: a run-out or banned session can be ended too,
    /// and a call with no ticket or an overlong one still succeeds, with nothing to end.
    /// </summary>
    private Answer Logout(string? ticket)
    {
        if (!string.IsNullOrEmpty(ticket) && ticket.Length <= 256) store.EndSession(ticket);
        return Ok();
    }

    /// <summary>
    /// Ties an identity to the ticket's player. There are two conflicts, each with its own refusal
    /// unless ForceLink is true: another account holds the identity, or this player already has a
    /// different identity of the same kind.
    /// </summary>
    private Answer Link(StudioRequest request, string playerId)
    {
        if (Kind(request) is not { } kind) return Refuse(HostedBackendRules.InvalidParams("Kind must name a kind of identity"));
        var credential = Text(request, "Credential", 512);
        if (string.IsNullOrEmpty(credential)) return Refuse(HostedBackendRules.InvalidParams("The link has no identity"));
        var force = request.Member("ForceLink") is { ValueKind: JsonValueKind.True };
        var holder = store.FindLinkedAccount(kind, credential);
        // Repeating a link that already stands succeeds without a write, and without needing
        // ForceLink.
        if (holder == playerId) return Ok();
        if (holder is not null && !force) return Refuse(HostedBackendRules.AlreadyClaimed());
        if (store.GetLinkOfKind(playerId, kind) is not null && !force) return Refuse(HostedBackendRules.AlreadyLinked());
        // Reached with no conflict or by force. The PostgreSQL store's SetLink replaces both
        // sides: a forced link takes the identity from its former holder and drops the player's
        // earlier identity of that kind.
        store.SetLink(playerId, kind, credential);
        return Ok();
    }

    /// <summary>
    /// Removes the player's link of one kind. The credential is optional: when Text gives one, it
    /// must equal the linked identity exactly, else the answer is NotLinked; when it gives none,
    /// the kind alone decides.
    /// </summary>
    private Answer Unlink(StudioRequest request, string playerId)
    {
        if (Kind(request) is not { } kind) return Refuse(HostedBackendRules.InvalidParams("Kind must name a kind of identity"));
        var credential = Text(request, "Credential", 512);
        var linked = store.GetLinkOfKind(playerId, kind);
        if (linked is null || (!string.IsNullOrEmpty(credential) && linked != credential)) return Refuse(HostedBackendRules.NotLinked());
        store.RemoveLink(playerId, kind);
        return Ok();
    }

    private Answer AccountInfo(string playerId)
    {
        // A session can be found though its account has no row, as the PostgreSQL store joins the
        // ban from the accounts table loosely. Such a ticket is answered as not authenticated.
        if (store.GetAccountInfo(playerId) is not { } info) return Refuse(HostedBackendRules.NotAuthenticated());
        return Ok(w =>
        {
            w.WriteStartObject("AccountInfo");
            w.WriteString("PlayFabId", info.PlayFabId);
            w.WriteString("TitleDisplayName", info.TitleDisplayName);
            w.WriteString("Created", Iso(info.Created));
            w.WriteStartObject("Links");
            // A kind without a link is left out of "Links" rather than written as null, whereas a
            // missing display name is written as a JSON null.
            foreach (var kind in Enum.GetValues<PlayFabLinkKind>())
                if (info.GetLinkedId(kind) is { } id) w.WriteString(kind.ToString(), id);
            w.WriteEndObject();
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// Serves both GetUserData and GetUserReadOnlyData; the flag picks which of the player's two
    /// sets of records the store reads. The rows are fetched before Ok starts the envelope.
    /// </summary>
    private Answer UserData(StudioRequest request, string playerId, bool readOnly)
    {
        if (!TryKeys(request, out var keys)) return Refuse(HostedBackendRules.InvalidParams("Keys must be a list of texts"));
        var data = store.GetUserData(playerId, readOnly, keys);
        return Ok(w =>
        {
            w.WriteStartObject("Data");
            foreach (var (key, record) in data)
            {
                w.WriteStartObject(key);
                w.WriteString("Value", record.Value);
                w.WriteString("LastUpdated", Iso(record.LastUpdated));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// Gathers and checks the whole object before the single store call, so one bad entry means
    /// that none is saved. A null value is let through, because the store takes it as the order to
    /// delete that key.
    /// </summary>
    private Answer UpdateUserData(StudioRequest request, string playerId)
    {
        if (request.Member("Data") is not { ValueKind: JsonValueKind.Object } given) return Refuse(HostedBackendRules.InvalidParams("Data must be an object of texts"));
        var data = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var member in given.EnumerateObject())
        {
            // The kind is tested first since GetString throws on a number, object or array. TryAdd
            // fails on a repeated name, so {"a":"1","a":"2"} is refused instead of one value
            // winning silently. Names compare ordinally: "a" and "A" are two keys.
            if (member.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null) || !data.TryAdd(member.Name, member.Value.GetString()))
                return Refuse(HostedBackendRules.InvalidParams("Data must be an object of texts, each key once"));
        }
        if (HostedBackendRules.CheckUserData(data, HostedBackendWire.MaxValueLength) is { } refused) return Refuse(refused);
        store.UpdateUserData(playerId, data, clock());
        return Ok();
    }

    private Answer DisplayName(StudioRequest request, string playerId)
    {
        // What is stored is the name CheckDisplayName returns, not the text as sent. A null name
        // must come with a refusal, which is taken as non-null here.
        if (HostedBackendRules.CheckDisplayName(Text(request, "DisplayName", 256), out var refused) is not { } name) return Refuse(refused!);
        store.SetDisplayName(playerId, name);
        return Ok();
    }

    private Answer Script(StudioRequest request, string playerId)
    {
        var name = Text(request, "FunctionName", 128);
        if (string.IsNullOrEmpty(name)) return Refuse(HostedBackendRules.InvalidParams("FunctionName must be given"));
        // Asked before RunScript, so an unknown function is refused before a transaction is opened
        // and the player's script lock taken.
        if (!store.HasScript(name)) return Refuse(HostedBackendRules.ScriptNotFound(name));
        var parameter = Text(request, "FunctionParameter", HostedBackendWire.MaxBodyBytes);
        var result = store.RunScript(playerId, new ExecuteCloudScriptRequest(name, string.IsNullOrEmpty(parameter) ? null : parameter,
            request.Member("GeneratePlayStreamEvent") is { ValueKind: JsonValueKind.True }));
        return Ok(w =>
        {
            w.WriteString("FunctionResult", result.FunctionResultJson);
            // A script that ran and reported an error still answers as a success: its error
            // travels inside "data", beside FunctionResult, and the envelope's code stays 200.
            // Refusals are for calls whose script did not run.
            if (result.Error is { } error)
            {
                w.WriteStartObject("Error");
                w.WriteString("Error", error.Error);
                w.WriteString("Message", error.Message);
                w.WriteString("StackTrace", error.StackTrace);
                w.WriteEndObject();
            }
        });
    }

    /// <summary>
    /// Title data is the same for all players, so the dispatcher drops the player id; the ticket
    /// has still been checked by then.
    /// </summary>
    private Answer TitleData(StudioRequest request)
    {
        if (!TryKeys(request, out var keys)) return Refuse(HostedBackendRules.InvalidParams("Keys must be a list of texts"));
        var data = store.GetTitleData(keys);
        return Ok(w =>
        {
            w.WriteStartObject("Data");
            foreach (var (key, value) in data) w.WriteString(key, value);
            w.WriteEndObject();
        });
    }

    private Answer News(StudioRequest request)
    {
        // The range is 1 to 100 inclusive. A null count comes with an error, which gets the same
        // wording as a body that failed to parse.
        var count = request.Integer("Count", 1, 100, out var error, LocalPlayFabClient.DefaultNewsCount);
        if (count is null) return Refuse(Invalid(error!));
        var news = store.GetTitleNews((int)count);
        return Ok(w =>
        {
            w.WriteStartArray("News");
            foreach (var item in news)
            {
                w.WriteStartObject();
                w.WriteString("NewsId", item.NewsId);
                w.WriteString("Title", item.Title);
                w.WriteString("Body", item.Body);
                w.WriteString("Timestamp", Iso(item.Timestamp));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    /// <summary>
    /// Checks the name and body, then that the body parses, before the event is added. The name may
    /// reach CheckPlayerEvent as null, and is taken as non-null once that check has let it pass.
    /// </summary>
    private Answer PlayerEvent(StudioRequest request, string playerId)
    {
        var name = Text(request, "EventName", 256);
        var body = Text(request, "Body", HostedBackendWire.MaxBodyBytes) ?? "";
        if (HostedBackendRules.CheckPlayerEvent(name, body, HostedBackendWire.MaxValueLength) is { } refused) return Refuse(refused);
        // The body is the event's own JSON object: kept as given once it reads as one.
        if (!IsJsonObject(body)) return Refuse(HostedBackendRules.InvalidParams("Body must be a JSON object"));
        store.AddPlayerEvent(playerId, name!, body, clock());
        return Ok();
    }

    // ---- reading members

    private static PlayFabLinkKind? Kind(StudioRequest request) =>
        request.Member("Kind") is { ValueKind: JsonValueKind.String } value && Enum.TryParse<PlayFabLinkKind>(value.GetString(), false, out var kind)
        && Enum.IsDefined(kind) && !char.IsAsciiDigit(value.GetString()![0])
            ? kind
            : null;

    /// <summary>A text member of at most that length; null when absent, null or of another kind.</summary>
    private static string? Text(StudioRequest request, string name, int maxLength) =>
        request.Member(name) is { ValueKind: JsonValueKind.String } value && value.GetString() is { } text && text.Length <= maxLength ? text : null;

    /// <summary>
    /// Tells three cases apart: absent or null gives true with null keys, an array of texts gives
    /// true with the list, and anything else gives false. One wrong element spoils the list, so
    /// ["a", 1] is false.
    /// </summary>
    private static bool TryKeys(StudioRequest request, out IReadOnlyList<string>? keys)
    {
        keys = null;
        if (request.Member("Keys") is not { } given || given.ValueKind == JsonValueKind.Null) return true;
        if (given.ValueKind != JsonValueKind.Array) return false;
        var list = new List<string>();
        foreach (var key in given.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.String) return false;
            list.Add(key.GetString()!);
        }
        keys = list;
        return true;
    }

    /// <summary>
    /// Parses the text just to learn its shape: {"a":1} is true, while [1], malformed text and
    /// nesting deeper than 32 levels are false. The parser reports the last two as a JsonException,
    /// caught here so that bad input becomes a refusal and not a server failure.
    /// </summary>
    private static bool IsJsonObject(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 32 });
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// The round-trip format in UTC keeps all seven decimals of a second and ends in "Z", so a
    /// whole second ends in ".0000000Z". A time of unspecified kind would be converted as local
    /// time.
    /// </summary>
    internal static string Iso(DateTime time) => time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);
}
