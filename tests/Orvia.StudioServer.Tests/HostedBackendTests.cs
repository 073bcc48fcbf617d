/*
 * Runs the hosted backend in a real StudioServerHost and checks both what a caller is told and
 * what the store holds afterwards. A test calls StartAsync first, because the store, the host and
 * the clients made from its address exist only from then on. Most calls go through
 * HttpPlayFabClient, with Ask and Do turning its callbacks into a returned result or error;
 * malformed calls are posted with a plain HttpClient, and spoiled answers come through a
 * FaultFront placed between client and server. The server reads its time from the now field, so a
 * test ages sessions by moving that field. Refusals are proved harmless by comparing Snapshot
 * texts taken before and after.
 */
using System.Text;
using System.Text.Json;
using Orvia.StudioServer.Backend;
using Platform.Services;
using TestSupport;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.DravikBackend;
using static Orvia.StudioServer.Tests.HostedCalls;

namespace Orvia.StudioServer.Tests;

/// <summary>
/// The hosted backend served by the studio server from its own store (on either store the server
/// keeps), spoken to by the game's HTTP client as the game calls it, and refused at the wire as the
/// server's own calls are.
/// </summary>
public sealed class HostedBackendTests : IAsyncLifetime
{
    /// <summary>
    /// Unset until StartAsync has made the store, whatever the null! says, which is why
    /// DisposeAsync checks it.
    /// </summary>
    private TestStore place = null!;
    /// <summary>
    /// The server's clock delegate reads this field at each call, so adding to it moves a running
    /// server's time; left alone, time stands still and timestamps can be compared exactly.
    /// </summary>
    private DateTime now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The server now running. A test that stops it puts a new one here, so that DisposeAsync stops
    /// the one in use.
    /// </summary>
    private StudioServerHost? host;
    /// <summary>
    /// Filled through the server's Log delegate while the test runs, hence a concurrent queue.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> serverLines = new();

    /// <summary>
    /// Usable only after StartAsync.
    /// </summary>
    private StudioServerHost Host => host!;

    private TempFolder folder => place.Folder;

    /// <summary>
    /// Nothing can start here, because the kind of store is an argument of each test.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>Starts the server over a fresh store of the kind (a PostgreSQL case is skipped where none is set up).</summary>
    private async Task StartAsync(StoreKind kind)
    {
        // If this does not return, as for a skipped case, place and host both stay null and
        // DisposeAsync has nothing to do.
        place = TestStore.Create(kind);
        // The connection string is null for SQLite, and the server then keeps its database file
        // under DataDirectory.
        host = await StudioServerHost.StartAsync(new StudioServerOptions
        {
            DataDirectory = folder.Path, Store = place.ConnectionString, BackendClock = () => now, Log = serverLines.Enqueue,
        });
    }

    public async Task DisposeAsync()
    {
        // The server goes first, as it still uses the store that the next line removes.
        if (host is not null) await host.StopAsync(TimeSpan.FromSeconds(2));
        place?.Dispose();
    }

    /// <summary>Each case over both stores.</summary>
    private static TheoryData<StoreKind, T1, T2> OverBoth<T1, T2>(TheoryData<T1, T2> cases)
    {
        // Rows come out of TheoryData as object arrays, hence the casts. Nine cases become
        // eighteen, all the SQLite ones before the PostgreSQL ones.
        var both = new TheoryData<StoreKind, T1, T2>();
        foreach (var kind in new[] { StoreKind.Sqlite, StoreKind.Postgres })
            foreach (var row in cases)
                both.Add(kind, (T1)row[0], (T2)row[1]);
        return both;
    }

    /// <summary>
    /// Each call gives a client with a login of its own, so two of them act as two installs of the
    /// game.
    /// </summary>
    private HttpPlayFabClient Client() => new(new FixedStudioServerAddress(Host.Address));

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task The_game_client_plays_every_operation_against_the_servers_own_store(StoreKind kind)
    {
        // The steps below build on one another: the account made first is the one later written
        // to, linked, and reached again from a second client.
        await StartAsync(kind);
        var client = Client();
        var (first, _) = Ask<LoginResult>(client, (ok, failed) => client.Login(new LoginRequest(PlayFabLinkKind.customId, "device-a", true), ok, failed));
        Assert.True(first!.NewlyCreated);
        var player = first.PlayFabId;
        Assert.Equal(player, client.currentPlayFabID);

        // Two keys go in and the next call sends one of them as null, which removes that key and
        // leaves the other alone.
        Assert.Null(Do(client, (ok, failed) => client.UpdateUserData(new Dictionary<string, string?> { ["save_data"] = "the save", ["gone"] = "x" }, ok, failed)));
        Assert.Null(Do(client, (ok, failed) => client.UpdateUserData(new Dictionary<string, string?> { ["gone"] = null }, ok, failed)));
        var (data, _) = Ask<IReadOnlyDictionary<string, UserDataRecord>>(client, (ok, failed) => client.GetUserData(null, false, ok, failed));
        Assert.Equal(["save_data"], data!.Keys);
        // The write time equals now exactly because the server's clock has not moved since.
        Assert.Equal(("the save", now), (data["save_data"].Value, data["save_data"].LastUpdated));
        // Read-only data is kept apart from what the client writes, so the same key finds nothing
        // there.
        var (readOnly, _) = Ask<IReadOnlyDictionary<string, UserDataRecord>>(client, (ok, failed) => client.GetUserData(["save_data"], true, ok, failed));
        Assert.Empty(readOnly!);

        // The spaces around the name are trimmed before it is stored, as the account read below
        // shows.
        Assert.Null(Do(client, (ok, failed) => client.UpdateUserTitleDisplayName("  Captain  ", ok, failed)));
        Assert.Null(Do(client, (ok, failed) => client.Link(new LinkRequest(PlayFabLinkKind.facebook, "fb-1", false), ok, failed)));
        var (account, _) = Ask<UserAccountInfo>(client, (ok, failed) => client.GetAccountInfo(ok, failed));
        Assert.Equal((player, "Captain", "device-a", "fb-1"),
            (account!.PlayFabId, account.TitleDisplayName, account.GetLinkedId(PlayFabLinkKind.customId), account.GetLinkedId(PlayFabLinkKind.facebook)));
        // Only the facebook link is removed; the customId link must survive for the second
        // client's login at the end.
        Assert.Null(Do(client, (ok, failed) => client.Unlink(new UnlinkRequest(PlayFabLinkKind.facebook), ok, failed)));
        Assert.Null(Ask<UserAccountInfo>(client, (ok, failed) => client.GetAccountInfo(ok, failed)).Result!.GetLinkedId(PlayFabLinkKind.facebook));

        // The seeded title data and news, and the scripts of the in-process backend.
        Assert.NotEmpty(Ask<IReadOnlyDictionary<string, string>>(client, (ok, failed) => client.GetTitleData(null, ok, failed)).Result!);
        Assert.NotEmpty(Ask<IReadOnlyList<TitleNewsItem>>(client, (ok, failed) => client.GetTitleNews(null, ok, failed)).Result!);
        var (script, _) = Ask<ExecuteCloudScriptResult>(client, (ok, failed) =>
            client.ExecuteCloudScript(new ExecuteCloudScriptRequest(LocalCloudScripts.CAN_SAVE_CLOUD_DATA), ok, failed));
        Assert.True(JsonDocument.Parse(script!.FunctionResultJson!).RootElement.GetProperty("result").GetBoolean());
        Assert.Equal(now, Ask<DateTime>(client, (ok, failed) => client.GetTime(ok, failed)).Result);

        Assert.Null(Do(client, (ok, failed) => client.WritePlayerEvent("loadComplete", new Dictionary<string, object?> { ["seconds"] = 3 }, ok, failed)));
        // Read straight from the store, since this shows what was kept and not just that the call
        // was accepted.
        var events = Host.BackendStore.GetPlayerEvents(player);
        Assert.Equal(("loadComplete", """{"seconds":3}"""), Assert.Single(events));

        // Another install with the same device id reaches the same account.
        var again = Client();
        // With create false the login can succeed only by finding the account already linked to
        // device-a.
        Assert.Equal(player, LogIn(again, "device-a", create: false));
    }

    /// <summary>
    /// The texts double as keys of the switch in the test below. The last row has no arm of its own
    /// and takes the default one, so a new row needs a new arm or it will run the unlink.
    /// </summary>
    public static TheoryData<StoreKind, string, int> Refusals => OverBoth(new TheoryData<string, int>
    {
        { "no login", BackendError.NOT_AUTHENTICATED },
        { "an unknown account without creating one", BackendError.ACCOUNT_NOT_FOUND },
        { "a banned account", BackendError.ACCOUNT_BANNED },
        { "a display name too short", BackendError.INVALID_PARAMS },
        { "an empty data key", BackendError.INVALID_PARAMS },
        { "a value over the limit", BackendError.VALUE_TOO_LARGE },
        { "an unknown script", BackendError.CLOUD_SCRIPT_NOT_FOUND },
        { "an identity another account holds", BackendError.LINKED_ACCOUNT_ALREADY_CLAIMED },
        { "an unlink of no link", HostedBackendRules.ACCOUNT_NOT_LINKED },
    });

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task A_refusal_answers_the_backends_error_and_changes_nothing(StoreKind kind, string what, int code)
    {
        await StartAsync(kind);
        // This second account holds google-taken in every case, though only the claimed identity
        // case needs it.
        var other = Client();
        LogIn(other, "device-other");
        Assert.Null(Do(other, (ok, failed) => other.Link(new LinkRequest(PlayFabLinkKind.google, "google-taken", false), ok, failed)));
        var client = Client();
        // These two cases must start without a session: one calls with no login at all, the other
        // makes its own login attempt.
        if (what != "no login" && what != "an unknown account without creating one") LogIn(client, "device-b");
        // Banned after the login, so the refused call carries a ticket that was issued before the
        // ban.
        if (what == "a banned account") Host.BackendStore.SetBanned(client.currentPlayFabID!, true);
        // Taken once the set-up is done, so that the accounts, links and ban made above do not
        // count as changes.
        var before = Snapshot();

        // Each arm makes one call that breaks a single rule and yields its error, or null if the
        // call was wrongly accepted, which then fails the code check. The oversized value is one
        // character over MaxValueLength, right at the edge.
        var error = what switch
        {
            "no login" => Ask<IReadOnlyDictionary<string, UserDataRecord>>(client, (ok, failed) => client.GetUserData(null, false, ok, failed)).Error,
            "an unknown account without creating one" => Ask<LoginResult>(client, (ok, failed) => client.Login(new LoginRequest(PlayFabLinkKind.customId, "nobody", false), ok, failed)).Error,
            "a banned account" => Do(client, (ok, failed) => client.UpdateUserData(new Dictionary<string, string?> { ["k"] = "v" }, ok, failed)),
            "a display name too short" => Do(client, (ok, failed) => client.UpdateUserTitleDisplayName("ab", ok, failed)),
            "an empty data key" => Do(client, (ok, failed) => client.UpdateUserData(new Dictionary<string, string?> { [""] = "x" }, ok, failed)),
            "a value over the limit" => Do(client, (ok, failed) => client.UpdateUserData(new Dictionary<string, string?> { ["k"] = new string('x', HostedBackendWire.MaxValueLength + 1) }, ok, failed)),
            "an unknown script" => Ask<ExecuteCloudScriptResult>(client, (ok, failed) => client.ExecuteCloudScript(new ExecuteCloudScriptRequest("Nope"), ok, failed)).Error,
            "an identity another account holds" => Do(client, (ok, failed) => client.Link(new LinkRequest(PlayFabLinkKind.google, "google-taken", false), ok, failed)),
            _ => Do(client, (ok, failed) => client.Unlink(new UnlinkRequest(PlayFabLinkKind.apple), ok, failed)),
        };

        Assert.Equal(code, error?.code);
        Assert.Equal(before, Snapshot());
    }

    // Every table the backend keeps but its sessions (a login makes one), as text, read beside the server.
    private string Snapshot()
    {
        using System.Data.Common.DbConnection connection = place.ConnectionString is { } postgres
            ? new Npgsql.NpgsqlConnection(postgres)
            : new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
            {
                DataSource = ((SqliteBackendStore)Host.BackendStore).FilePath, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false,
            }.ToString());
        // A connection of its own, so the text shows what is committed and not what the server may
        // hold in memory. The SQLite one is read-only and unpooled, so it cannot alter the file
        // and does not keep it open after disposal.
        connection.Open();
        var text = new StringBuilder();
        // In PostgreSQL the backend's tables carry a prefix that the SQLite file does not use.
        var prefix = place.ConnectionString is null ? "" : "backend_";
        foreach (var table in new[] { "accounts", "links", "user_data", "player_events" }.Select(name => prefix + name))
        {
            using var command = connection.CreateCommand();
            // Without an order the database may return the same rows differently each time, and
            // equal contents would give unequal texts.
            command.CommandText = $"SELECT * FROM {table} ORDER BY 1, 2";
            using var reader = command.ExecuteReader();
            text.Append(table).Append(':');
            // Columns are parted by a bar and each row ends with a semicolon, so the rows (a,
            // null) and (b, c) read a|null;b|c; and a moved value shows up as a difference.
            while (reader.Read())
                for (var i = 0; i < reader.FieldCount; i++) text.Append(reader.IsDBNull(i) ? "null" : reader.GetValue(i).ToString()).Append(i + 1 < reader.FieldCount ? "|" : ";");
            text.Append('\n');
        }
        return text.ToString();
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task An_expired_session_is_renewed_once_and_the_request_answered(StoreKind kind)
    {
        await StartAsync(kind);
        var client = Client();
        var player = LogIn(client, "device-c");
        var ticket = ((IHostedSessionTicket)client).currentSessionTicket;
        // Past a session's lifetime of one day, so the ticket the client still holds has run out.
        now += TimeSpan.FromDays(2);

        // The caller sees a plain success; the renewal happens inside the client.
        Assert.Null(Do(client, (ok, failed) => client.UpdateUserData(new Dictionary<string, string?> { ["k"] = "after" }, ok, failed)));

        // A changed ticket shows that the session was really renewed and the old one not just
        // accepted.
        Assert.NotEqual(ticket, ((IHostedSessionTicket)client).currentSessionTicket);
        Assert.Equal("after", Host.BackendStore.GetUserData(player, false, ["k"])["k"].Value);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task A_player_whose_run_out_session_was_purged_logs_in_again_once_and_plays_on(StoreKind kind)
    {
        await StartAsync(kind);
        var client = Client();
        var player = LogIn(client, "device-purged");
        var ticket = ((IHostedSessionTicket)client).currentSessionTicket!;
        now += TimeSpan.FromDays(5);
        // Five days is beyond the lifetime and the grace together, and this player's session is
        // the only one, so exactly one is purged.
        Assert.Equal(1, Host.HostedBackend.PurgeRunOutSessions());
        // The store finds sessions by a hash of the ticket, so the ticket is hashed before the
        // lookup.
        Assert.Null(Host.BackendStore.FindSessionByHash(LocalBackendDatabase.HashTicket(ticket)));

        // The session row is gone, so there is nothing left to renew and the client has to log in
        // afresh to get this through.
        Assert.Null(Do(client, (ok, failed) => client.UpdateUserData(new Dictionary<string, string?> { ["k"] = "after the purge" }, ok, failed)));

        Assert.NotEqual(ticket, ((IHostedSessionTicket)client).currentSessionTicket);
        // The new login must lead back to the same account and not make another.
        Assert.Equal(player, client.currentPlayFabID);
        Assert.Equal("after the purge", Host.BackendStore.GetUserData(player, false, ["k"])["k"].Value);
    }

    [Fact]
    public async Task A_server_that_is_gone_answers_as_unreachable()
    {
        await StartAsync(StoreKind.Sqlite);
        var client = Client();
        await Host.StopAsync(TimeSpan.FromSeconds(1));
        // The client keeps the address of the stopped server. This one, over a folder of its own,
        // gives DisposeAsync a running host to stop.
        host = await StudioServerHost.StartAsync(new StudioServerOptions { DataDirectory = folder.File("other"), Log = _ => { } });

        var error = Ask<LoginResult>(client, (ok, failed) => client.Login(new LoginRequest(PlayFabLinkKind.customId, "device-d", true), ok, failed)).Error;

        Assert.Equal(BackendError.SERVICE_UNAVAILABLE, error?.code);
        Assert.Null(client.currentPlayFabID);
    }

    [Theory]
    [InlineData(Fault.ServerError, BackendError.SERVICE_UNAVAILABLE)]
    [InlineData(Fault.Truncated, BackendError.SERVICE_UNAVAILABLE)]
    [InlineData(Fault.NotJson, BackendError.SERVICE_UNAVAILABLE)]
    [InlineData(Fault.BadData, BackendError.SERVICE_UNAVAILABLE)]
    [InlineData(Fault.DataNotText, BackendError.SERVICE_UNAVAILABLE)]
    [InlineData(Fault.MissingMembers, BackendError.SERVICE_UNAVAILABLE)]
    [InlineData(Fault.Dropped, BackendError.SERVICE_UNAVAILABLE)]
    [InlineData(Fault.Slow, BackendError.REQUEST_TIMED_OUT)]
    public async Task An_answer_spoiled_on_the_way_is_one_logged_error_and_the_next_request_is_answered(Fault fault, int code)
    {
        await StartAsync(StoreKind.Sqlite);
        await using var front = await FaultFront.StartAsync(Host.Address);
        // The short timeout lets the Slow case end in about a second.
        var client = new HttpPlayFabClient(new FixedStudioServerAddress(front.Address)) { timeoutSeconds = 1 };
        // Logged in before the fault is set, so the login itself passes the front unspoiled.
        LogIn(client, "device-e");
        front.operation = HostedBackendWire.GetUserData;
        front.fault = fault;
        using var log = new Engine.Diagnostics.LogCapture();

        var spoiled = Ask<IReadOnlyDictionary<string, UserDataRecord>>(client, (ok, failed) => client.GetUserData(null, false, ok, failed));
        // Cleared before the second request, which shows that the same client still works after
        // the failure.
        front.fault = Fault.None;
        var next = Ask<IReadOnlyDictionary<string, UserDataRecord>>(client, (ok, failed) => client.GetUserData(null, false, ok, failed));

        Assert.Equal(code, spoiled.Error?.code);
        Assert.True(log.Contains("[HttpPlayFabClient] GetUserData: "));
        Assert.Null(next.Error);
        Assert.NotNull(next.Result);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task The_end_of_the_app_waits_for_the_answers_on_their_way_but_not_for_a_server_that_hangs(StoreKind kind)
    {
        await StartAsync(kind);
        await using var front = await FaultFront.StartAsync(Host.Address);
        // Bounds how long the client waits at the end for answers that do not come.
        var client = new HttpPlayFabClient(new FixedStudioServerAddress(front.Address)) { closingWait = TimeSpan.FromSeconds(1) };
        LogIn(client, "device-f");

        // An exit save, answered in time, and its check, which the answer's callback asks for.
        var checkedAfter = false;
        // The check is sent only from within the first answer's callback, so delivery has to go on
        // to requests that begin while it runs.
        client.UpdateUserData(new Dictionary<string, string?> { ["save_data"] = "exit" }, () => client.GetUserData(["save_data"], false, _ => checkedAfter = true, _ => { }), _ => { });
        // True says that no answer is outstanding, the follow-up's included.
        Assert.True(client.DeliverRemainingAnswers(16));
        Assert.True(checkedAfter);
        Assert.Equal("exit", Host.BackendStore.GetUserData(client.currentPlayFabID!, false, ["save_data"])["save_data"].Value);

        front.fault = Fault.Slow;
        client.UpdateUserData(new Dictionary<string, string?> { ["save_data"] = "late" }, () => { }, _ => { });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // False says that an answer was still missing when the wait ended.
        Assert.False(client.DeliverRemainingAnswers(16));
        // Well above the one second of closingWait to allow for a loaded machine, yet short enough
        // to show that the wait has an end.
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// The first text selects special handling in the test: the ticket cases send a sound body with
    /// a wrong header, and the not UTF-8 body is rebuilt there as bytes. In the too large row the
    /// value alone fills MaxBodyBytes, so the JSON around it takes the body over.
    /// </summary>
    public static TheoryData<StoreKind, string, string> BadCalls => OverBoth(new TheoryData<string, string>
    {
        // What is wrong, and the body (ticket of player A in the header of each).
        { "another player named", """{"Data":{"k":"v"},"PlayFabId":"B"}""" },
        { "a member twice", """{"Data":{"k":"v"},"Data":{"k":"w"}}""" },
        { "more after the object", """{"Data":{"k":"v"}} {}""" },
        { "not JSON", "Data=k" },
        { "not an object", """["k","v"]""" },
        { "a value of another kind", """{"Data":{"k":5}}""" },
        { "not UTF-8", "{\"Data\":{\"k\":\"\u00ff\"}}" },
        { "too large", "{\"Data\":{\"k\":\"" + new string('x', HostedBackendWire.MaxBodyBytes) + "\"}}" },
        { "no ticket", """{"Data":{"k":"v"}}""" },
        { "the other player's ticket forged", """{"Data":{"k":"v"}}""" },
    });

    [SkippableTheory]
    [MemberData(nameof(BadCalls))]
    public async Task A_bad_call_is_refused_and_no_player_data_changes(StoreKind kind, string what, string body)
    {
        await StartAsync(kind);
        var a = Client();
        LogIn(a, "device-a");
        var b = Client();
        LogIn(b, "device-b");
        var before = Snapshot();
        // Encoding the row's text would turn its last character into two valid bytes, so a bare
        // 0xff, which never occurs in UTF-8, is put between the encoded halves.
        var bytes = what == "not UTF-8" ? [.. Encoding.UTF8.GetBytes("{\"Data\":{\"k\":\""), 0xff, .. "\"}}"u8] : Encoding.UTF8.GetBytes(body);
        // The forged ticket is B's real one with a letter added, so a near match must fail as
        // well.
        var ticket = what switch
        {
            "no ticket" => null,
            "the other player's ticket forged" => ((IHostedSessionTicket)b).currentSessionTicket + "x",
            _ => ((IHostedSessionTicket)a).currentSessionTicket,
        };

        // A plain HTTP client, because these bodies have to reach the server exactly as written.
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, Host.Address + HostedBackendWire.PathPrefix + HostedBackendWire.UpdateUserData)
        {
            Content = new ByteArrayContent(bytes),
        };
        if (ticket is not null) request.Headers.Add(HostedBackendWire.TicketHeader, ticket);
        // Stays null only when the connection broke during the too large case; then the unchanged
        // store is all that is checked.
        JsonElement? answer = null;
        try
        {
            using var response = await http.SendAsync(request);
            answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        }
        catch (HttpRequestException) when (what == "too large")
        {
            // The server answers a body over the limit without reading it, and may close the connection while it is still being sent.
        }

        if (answer is { } refusal)
        {
            Assert.NotEqual(200, refusal.GetProperty("code").GetInt32());
            // A missing or forged ticket is reported as such although the body is sound; any other
            // case has a good ticket and is refused for its body.
            Assert.Equal(ticket is null || what.Contains("forged") ? BackendError.NOT_AUTHENTICATED : BackendError.INVALID_PARAMS, refusal.GetProperty("errorCode").GetInt32());
        }
        Assert.Equal(before, Snapshot());
        // The server's lines name the operation and the refusal, never a ticket or a body.
        await Host.StopAsync(TimeSpan.FromSeconds(1));
        // Logs nowhere, so serverLines holds only the lines of the server that was tested, and
        // gives DisposeAsync a running host.
        host = await StudioServerHost.StartAsync(new StudioServerOptions { DataDirectory = folder.File("after"), Log = _ => { } });
        var tickets = new[] { ((IHostedSessionTicket)a).currentSessionTicket!, ((IHostedSessionTicket)b).currentSessionTicket! };
        // The quoted key stands for the body here, as it occurs in nearly all of the bodies sent.
        Assert.DoesNotContain(serverLines, line => tickets.Any(line.Contains) || line.Contains("\"k\""));
        if (ticket is not null && !what.Contains("forged")) Assert.Contains(serverLines, line => line.Contains("UpdateUserData refused: 1000 InvalidParams"));
    }
}
