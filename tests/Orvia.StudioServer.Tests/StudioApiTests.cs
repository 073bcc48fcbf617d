/*
 * Starts a studio server through `StudioFixture` for each test, posts JSON to it and checks the
 * envelope that comes back: `Code`, `ErrorCode`, `Data` and, after a login, `Ticket`. A login
 * proved by a hosted ticket yields the session ticket that later calls pass along. Tests that
 * upload scores mostly look past the answer with `Stored`, which reads the host's store directly.
 * Time is the fixture's clock, so a test that moves it far ahead logs in again before its next
 * call.
 */
using System.Text.Json;

namespace Orvia.StudioServer.Tests;

/// <summary>The server's operations over HTTP on loopback: logins, events, scores, boards and every refusal.</summary>
public sealed class StudioApiTests
{
    private const string Player = "PLAYER01";
    private const string Other = "PLAYER02";

    /// <summary>
    /// Reads the best score straight from the store, bypassing HTTP, so a test can tell what was
    /// kept from what was answered. Null means the player has no entry; without an event ID it
    /// looks in the fixture's current event.
    /// </summary>
    private static long? Stored(StudioFixture studio, string player, string? eventID = null) =>
        studio.Host.Store.FindEntry(eventID ?? studio.EventNow, player)?.Score;

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task A_login_by_hosted_ticket_hands_out_a_ticket_that_the_other_calls_take_under_either_header(StoreKind storeKind)
    {
        await using var studio = await StudioFixture.StartAsync(storeKind: storeKind);

        // Two logins of the same player: the first must report a new user and the second must not,
        // so the order matters.
        var first = await studio.PostAsync("game/orvia/login", new { UserID = Player, Name = "" }, hosted: studio.HostedTicket(Player));
        var again = await studio.PostAsync("game/orvia/login", new { UserID = Player, Name = "" }, hosted: studio.HostedTicket(Player));

        Assert.True(first.Ok);
        Assert.True(first.Data!.Value.GetProperty("NewUser").GetBoolean());
        Assert.False(again.Data!.Value.GetProperty("NewUser").GetBoolean());
        Assert.StartsWith(StudioServerHost.TicketCookie + "=", first.Ticket);
        // The same ticket string is sent under both names, since the server must accept a client
        // that returns it as `Set-Cookie` as well as one that uses `Cookie`.
        foreach (var header in new[] { "Set-Cookie", "Cookie" })
        {
            var events = await studio.PostAsync("game/orvia/getevents", new { }, first.Ticket, cookieHeader: header);
            // The body is passed as the failure message, so a refusal shows the server's own error
            // text.
            Assert.True(events.Ok, events.Body);
            Assert.Equal(2, events.Data!.Value.GetProperty("EventList").GetArrayLength());
        }
    }

    /// <summary>
    /// The rows fall into three groups. A missing or unknown ticket gives 401. A genuine ticket
    /// with another player's ID gives 403. With a genuine ticket, a body of the wrong form gives
    /// 400: an ID with path characters or of the wrong type, an unknown member, an array instead of
    /// an object, or JSON cut short.
    /// </summary>
    public static TheoryData<string, string?, int, int> RefusedLogins => new()
    {
        // body, hosted ticket (mine: the player's own), expected code and error code
        { """{"UserID":"PLAYER01","Name":""}""", null, 401, 1003 },
        { """{"UserID":"PLAYER01","Name":""}""", "forged-ticket", 401, 1003 },
        { """{"UserID":"PLAYER02","Name":""}""", "mine", 403, 1004 },
        { """{"UserID":"testUser001","Name":""}""", "mine", 403, 1004 },
        { """{"UserID":"../etc","Name":""}""", "mine", 400, 1000 },
        { """{"UserID":12,"Name":""}""", "mine", 400, 1000 },
        { """{"UserID":"PLAYER01","Admin":true}""", "mine", 400, 1000 },
        { """[1,2]""", "mine", 400, 1000 },
        { """{"UserID":"PLAYER01""", "mine", 400, 1000 },
    };

    [Theory]
    [MemberData(nameof(RefusedLogins))]
    public async Task A_login_not_proved_by_the_players_own_hosted_session_is_refused_and_hands_out_nothing(string body, string? hosted, int code, int errorCode)
    {
        await using var studio = await StudioFixture.StartAsync();
        // "mine" stands for a ticket that can only be made once the fixture runs; other values are
        // sent as they are, and null sends none.
        var ticket = hosted == "mine" ? studio.HostedTicket(Player) : hosted;

        var answer = await studio.PostRawAsync("game/orvia/login", body, hosted: ticket);

        Assert.Equal((code, errorCode), (answer.Code, answer.ErrorCode));
        // A refusal must carry neither a ticket nor data, so a caller can't go on from a failed
        // login.
        Assert.Null(answer.Ticket);
        Assert.Null(answer.Data);
    }

    /// <summary>
    /// `{event}` is filled in when the test runs, as the current event is known only from the
    /// fixture. Where the ticket is genuine, 403 means another player's ID, 400 a malformed or
    /// out-of-range value, and 404 an event ID of valid shape that isn't open, or an unknown
    /// operation or game. The exception is `orvia-dev`: a ticket from `orvia` doesn't count there
    /// and gives 401. The score of 1000000000000000001 still fits in 64 bits, so its refusal comes
    /// from a limit of the server and not from overflow.
    /// </summary>
    public static TheoryData<string, string, string, int, int> RefusedCalls => new()
    {
        // path, ticket (none, forged, mine, other game), body, expected code and error code
        { "game/orvia/addscore", "none", """{"EventID":"{event}","UserID":"PLAYER01","Score":5}""", 401, 1003 },
        { "game/orvia/addscore", "forged", """{"EventID":"{event}","UserID":"PLAYER01","Score":5}""", 401, 1003 },
        { "game/orvia-dev/addscore", "mine", """{"EventID":"{event}","UserID":"PLAYER01","Score":5}""", 401, 1003 },
        { "game/orvia/addscore", "mine", """{"EventID":"{event}","UserID":"PLAYER02","Score":5}""", 403, 1004 },
        { "game/orvia/getLeaderboardUser", "mine", """{"EventID":"{event}","UserID":"PLAYER02"}""", 403, 1004 },
        { "game/orvia/addscore", "mine", """{"EventID":"{event}","UserID":"PLAYER01","Score":-1}""", 400, 1000 },
        { "game/orvia/addscore", "mine", """{"EventID":"{event}","UserID":"PLAYER01","Score":1.5}""", 400, 1000 },
        { "game/orvia/addscore", "mine", """{"EventID":"{event}","UserID":"PLAYER01","Score":"5"}""", 400, 1000 },
        { "game/orvia/addscore", "mine", """{"EventID":"{event}","UserID":"PLAYER01","Score":1000000000000000001}""", 400, 1000 },
        { "game/orvia/addscore", "mine", """{"EventID":"{event}","UserID":"PLAYER01"}""", 400, 1000 },
        { "game/orvia/addscore", "mine", """{"EventID":"../../x","UserID":"PLAYER01","Score":5}""", 400, 1000 },
        { "game/orvia/addscore", "mine", """{"EventID":"lte_island_209901010000","UserID":"PLAYER01","Score":5}""", 404, 1007 },
        { "game/orvia/addscore", "mine", """{"EventID":"lte_island_202601070000","UserID":"PLAYER01","Score":5}""", 404, 1007 },
        { "game/orvia/addscore", "mine", """{"EventID":"lte_island_999912290000","UserID":"PLAYER01","Score":5}""", 404, 1007 },
        { "game/orvia/addscore", "mine", """{"EventID":"{event}","UserID":"PLAYER01","Score":5} {"Score":9}""", 400, 1000 },
        { "game/orvia/addscore", "mine", """{"EventID":"{event}","UserID":"PLAYER01","Score":5}x""", 400, 1000 },
        { "game/orvia/addscore", "mine", """{"EventID":"{event}","UserID":"PLAYER01","Score":5,"Score":6}""", 400, 1000 },
        { "game/orvia/addscore", "mine", """{"EventID":"{event}","UserID":"PLAYER01","Score":5""", 400, 1000 },
        { "game/orvia/getUserScoreByRank", "mine", """{"EventID":"{event}","UserID":"PLAYER01","Rank":0}""", 400, 1000 },
        { "game/orvia/getleaderboards", "mine", """{"EventID":"{event}","UserID":"PLAYER01","Page":-1}""", 400, 1000 },
        { "game/orvia/deleteall", "mine", """{}""", 404, 1007 },
        { "game/other/getevents", "mine", """{}""", 404, 1007 },
    };

    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public async Task Unauthenticated_forged_or_malformed_calls_get_error_envelopes_and_change_nothing(string path, string ticketKind, string body, int code, int errorCode)
    {
        await using var studio = await StudioFixture.StartAsync();
        // Both players log in, and the other one stores 40 first, so that a refused call which
        // wrote to either player would be noticed.
        var mine = await studio.LoginAsync(Player);
        var other = await studio.LoginAsync(Other);
        Assert.True((await studio.PostAsync("game/orvia/addscore", new { EventID = studio.EventNow, UserID = Other, Score = 40 }, other)).Ok);
        // The forged ticket has the right cookie name and a made-up value, so it gets as far as
        // the lookup of the ticket. "none" falls to the last arm and sends no ticket.
        var ticket = ticketKind switch { "mine" => mine, "forged" => StudioServerHost.TicketCookie + "=AAAA", _ => null };

        // `Replace` leaves bodies without the placeholder untouched, so the rows with a fixed or
        // malformed event ID go out exactly as written.
        var answer = await studio.PostRawAsync(path, body.Replace("{event}", studio.EventNow), ticket);

        Assert.Equal((code, errorCode), (answer.Code, answer.ErrorCode));
        // The player has only this one call, so any entry at all would mean that the refused call
        // was stored.
        Assert.Null(Stored(studio, Player));
        Assert.Equal(40, Stored(studio, Other));
    }

    [Fact]
    public async Task A_body_beyond_the_size_limit_is_refused_whatever_length_it_claims()
    {
        await using var studio = await StudioFixture.StartAsync();
        var ticket = await studio.LoginAsync(Player);
        // The padding alone is as long as the limit, so the JSON around it takes the body over.
        var padding = new string('x', StudioRequest.MaxBodyBytes);

        // With `$$`, only doubled braces insert a value; the single ones are the JSON's own. The
        // score and ticket are valid, so the size is what the 413 answers.
        var answer = await studio.PostRawAsync("game/orvia/addscore", $$"""{"EventID":"{{studio.EventNow}}","UserID":"PLAYER01","Score":5,"Pad":"{{padding}}"}""", ticket);

        Assert.Equal((413, 1009), (answer.Code, answer.ErrorCode));
        Assert.Null(Stored(studio, Player));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task Scores_are_64_bit_and_a_late_lower_upload_never_lowers_the_best(StoreKind storeKind)
    {
        await using var studio = await StudioFixture.StartAsync(storeKind: storeKind);
        var ticket = await studio.LoginAsync(Player);
        // Larger than a 32-bit integer can hold, signed (2,147,483,647) or unsigned
        // (4,294,967,295), so a narrowing anywhere between request, store and answer would change
        // it.
        const long big = 5_000_000_123;

        var high = await studio.PostAsync("game/orvia/addscore", new { EventID = studio.EventNow, UserID = Player, Score = big }, ticket);
        // A lower score isn't an error: the call succeeds and answers the best that was kept,
        // 5,000,000,123 and not 7.
        var late = await studio.PostAsync("game/orvia/addscore", new { EventID = studio.EventNow, UserID = Player, Score = 7 }, ticket);

        Assert.Equal(big, high.Data!.Value.GetProperty("User").GetProperty("Score").GetInt64());
        Assert.Equal(big, late.Data!.Value.GetProperty("User").GetProperty("Score").GetInt64());
        Assert.Equal(1, late.Data!.Value.GetProperty("User").GetProperty("Rank").GetInt32());
        Assert.Equal(big, Stored(studio, Player));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task A_board_mixes_players_with_rivals_whose_points_grow_so_a_player_climbs_by_earning_and_never_by_waiting(StoreKind storeKind)
    {
        await using var studio = await StudioFixture.StartAsync(storeKind: storeKind);
        var ticket = await studio.LoginAsync(Player);
        // Reads `ticket` at the time of the call, since a local function captures the variable and
        // not its value. After the second login below, both this and `RivalPoints` use the new
        // ticket without being told.
        async Task<JsonElement> Upload(long score) =>
            (await studio.PostAsync("game/orvia/addscore", new { EventID = studio.EventNow, UserID = Player, Score = score }, ticket)).Data!.Value;

        var early = await Upload(1000);
        var rivalsEarly = await RivalPoints();
        // The player uploads nothing during these twenty hours, so any change in rank comes from
        // the rivals alone.
        studio.Clock.Advance(TimeSpan.FromHours(20));
        // Tickets run out by the server's clock too.
        ticket = await studio.LoginAsync(Player);
        var later = (await studio.PostAsync("game/orvia/getLeaderboardUser", new { EventID = studio.EventNow, UserID = Player }, ticket)).Data!.Value;
        var rivalsLater = await RivalPoints();
        // 100,000 must beat whatever the rivals have reached after twenty hours; if the fixture's
        // rivals are made to grow faster, this score has to rise with them.
        var climbed = await Upload(100_000);

        Assert.Equal(StudioFixture.Island.groupSize, early.GetProperty("GroupLimit").GetInt32());
        // The board holds its rivals and this one player, hence the one added.
        Assert.Equal(StudioFixture.Island.rivalsPerGroup + 1, early.GetProperty("TotalMembers").GetInt32());
        var (before, after, top) = (Rank(early), Rank(later), Rank(climbed));
        // A higher rank number is a worse place, so waiting may leave the player where they were
        // or lower, never higher.
        Assert.True(after >= before, $"waiting: {before} → {after}");
        // `Zip` pairs by position, which compares each rival with itself only because
        // `RivalPoints` sorts by user ID. Standing still is allowed for a single rival; the sum
        // below makes sure that at least one has grown.
        Assert.All(rivalsEarly.Zip(rivalsLater), pair => Assert.True(pair.Second >= pair.First));
        Assert.True(rivalsLater.Sum() > rivalsEarly.Sum());
        Assert.Equal(1, top);
        var board = (await studio.PostAsync("game/orvia/getleaderboards", new { EventID = studio.EventNow, UserID = Player, Page = 0 }, ticket)).Data!.Value;
        var scores = board.GetProperty("Leaders").EnumerateArray().Select(l => l.GetProperty("Score").GetInt64()).ToList();
        // A list that equals its own descending sort is already in order; equal scores pass.
        Assert.Equal(scores.OrderByDescending(s => s), scores);
        var third = (await studio.PostAsync("game/orvia/getUserScoreByRank", new { EventID = studio.EventNow, UserID = Player, Rank = 3 }, ticket)).Data!.Value;
        // Ranks count from 1 and the list from 0, so rank 3 is `scores[2]`.
        Assert.Equal(scores[2], third.GetProperty("User").GetProperty("Score").GetInt64());

        // Gives the rivals' scores from page 0 of the player's board, ordered by user ID instead
        // of rank, so that two readings line up even when rivals have overtaken each other. The ID
        // prefix tells rivals from players.
        async Task<List<long>> RivalPoints()
        {
            var page = (await studio.PostAsync("game/orvia/getleaderboards", new { EventID = studio.EventNow, UserID = Player, Page = 0 }, ticket)).Data!.Value;
            return page.GetProperty("Leaders").EnumerateArray()
                .Where(l => l.GetProperty("UserID").GetString()!.StartsWith(Boards.RivalPrefix, StringComparison.Ordinal))
                .OrderBy(l => l.GetProperty("UserID").GetString(), StringComparer.Ordinal)
                .Select(l => l.GetProperty("Score").GetInt64()).ToList();
        }

        static int Rank(JsonElement standing) => standing.GetProperty("User").GetProperty("Rank").GetInt32();
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task A_board_freezes_at_the_events_end_and_its_final_standings_stay_readable(StoreKind storeKind)
    {
        await using var studio = await StudioFixture.StartAsync(storeKind: storeKind);
        var ticket = await studio.LoginAsync(Player);
        // Kept before the clock moves, so the later calls name this same event whatever `EventNow`
        // gives by then.
        var eventID = studio.EventNow;
        Assert.True((await studio.PostAsync("game/orvia/addscore", new { EventID = eventID, UserID = Player, Score = 500 }, ticket)).Ok);
        // The end is worked out by a schedule built here from the same event definition the
        // fixture offers, so the test follows a change in the event's length.
        var end = new LiveEventSchedule([StudioFixture.Island]).Find(eventID)!.End;

        // One minute past the end is enough for uploads to be refused, while the board must still
        // be readable.
        studio.Clock.Set(end.AddMinutes(1));
        ticket = await studio.LoginAsync(Player);
        var refused = await studio.PostAsync("game/orvia/addscore", new { EventID = eventID, UserID = Player, Score = 900 }, ticket);
        var atEnd = await studio.PostAsync("game/orvia/getleaderboards", new { EventID = eventID, UserID = Player, Page = 0 }, ticket);
        studio.Clock.Set(end.AddDays(2));
        ticket = await studio.LoginAsync(Player);
        var muchLater = await studio.PostAsync("game/orvia/getleaderboards", new { EventID = eventID, UserID = Player, Page = 0 }, ticket);

        Assert.Equal((409, 1008), (refused.Code, refused.ErrorCode));
        // The refused 900 would have been a new best, so finding 500 shows that the late upload
        // wasn't stored.
        Assert.Equal(500, Stored(studio, Player, eventID));
        // Compares the raw JSON, so a change in any score, rank or member between the two readings
        // fails. Rivals' points, which grow while an event runs, must therefore have stopped as
        // well.
        Assert.Equal(atEnd.Data!.Value.GetRawText(), muchLater.Data!.Value.GetRawText());
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task Maintenance_empties_the_event_list_and_refuses_uploads_while_the_health_check_stays_OK(StoreKind storeKind)
    {
        await using var studio = await StudioFixture.StartAsync(storeKind: storeKind);
        var now = 0L;
        // Replaces the timer of the maintenance switch with a number the test moves by hand, so no
        // real waiting is needed. The volatile read and the interlocked adds are there because
        // server threads read it while the test changes it.
        studio.Host.Maintenance.realTimeMilliseconds = () => Volatile.Read(ref now);
        var ticket = await studio.LoginAsync(Player);
        studio.Host.Maintenance.Set(true);

        var events = await studio.PostAsync("game/orvia/getevents", new { }, ticket);
        var upload = await studio.PostAsync("game/orvia/addscore", new { EventID = studio.EventNow, UserID = Player, Score = 5 }, ticket);
        var health = await studio.GetAsync("game/healthcheck");

        // The two calls behave differently under maintenance: the list still answers, but empty,
        // while an upload is refused with 503 and stores nothing.
        Assert.Equal(0, events.Data!.Value.GetProperty("EventList").GetArrayLength());
        Assert.Equal((503, 1006), (upload.Code, upload.ErrorCode));
        Assert.Null(Stored(studio, Player));
        Assert.Equal("""{"status":"OK"}""", health);

        // The switch is turned off first, so the empty list that follows can only come from the
        // file. The file is written empty: its presence alone turns maintenance on.
        studio.Host.Maintenance.Set(false);
        File.WriteAllText(studio.Host.Maintenance.FilePath, "");
        // The switch file is looked at twice a second: seen once that half second has passed.
        Interlocked.Add(ref now, 500);
        Assert.Equal(0, (await studio.PostAsync("game/orvia/getevents", new { }, ticket)).Data!.Value.GetProperty("EventList").GetArrayLength());
        // Removing the file turns maintenance off again, once another 500 milliseconds have gone
        // by on the test's timer.
        File.Delete(studio.Host.Maintenance.FilePath);
        Interlocked.Add(ref now, 500);
        Assert.NotEqual(0, (await studio.PostAsync("game/orvia/getevents", new { }, ticket)).Data!.Value.GetProperty("EventList").GetArrayLength());
    }

    [Fact]
    public async Task Sessions_are_rate_limited_with_an_error_envelope_and_the_refused_calls_store_nothing()
    {
        // The limiter is replaced while the server is being set up, before the first session
        // exists. With these values the login and three uploads pass and the next two are refused.
        await using var studio = await StudioFixture.StartAsync(api => api.sessionLimit = new RateLimiter(3, 0.001));
        var ticket = await studio.LoginAsync(Player);

        var answers = new List<Answer>();
        for (var i = 1; i <= 5; i++)
            answers.Add(await studio.PostAsync("game/orvia/addscore", new { EventID = studio.EventNow, UserID = Player, Score = i * 10 }, ticket));

        // The scores rise with every call, 10 to 50, so a refused call that was stored all the
        // same would leave 40 or 50 as the best instead of 30.
        Assert.Equal([true, true, true, false, false], answers.Select(a => a.Ok));
        Assert.Equal(1005, answers[4].ErrorCode);
        Assert.Equal(30, Stored(studio, Player));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task A_logout_ends_the_ticket(StoreKind storeKind)
    {
        await using var studio = await StudioFixture.StartAsync(storeKind: storeKind);
        var ticket = await studio.LoginAsync(Player);

        Assert.True((await studio.PostAsync("game/orvia/logout", new { }, ticket)).Ok);

        // The same ticket string is sent once more; the 401 shows that the server forgot the
        // session and didn't merely tell the client to drop its cookie.
        Assert.Equal(401, (await studio.PostAsync("game/orvia/getevents", new { }, ticket)).Code);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task An_acknowledged_score_is_there_after_a_restart(StoreKind storeKind)
    {
        await using var studio = await StudioFixture.StartAsync(storeKind: storeKind);
        var ticket = await studio.LoginAsync(Player);
        Assert.True((await studio.PostAsync("game/orvia/addscore", new { EventID = studio.EventNow, UserID = Player, Score = 321 }, ticket)).Ok);

        // The ticket from before the restart is used again below without a new login, so the
        // session must outlast the restart just as the score does.
        await studio.RestartAsync();

        Assert.Equal(321, Stored(studio, Player));
        var standing = await studio.PostAsync("game/orvia/getLeaderboardUser", new { EventID = studio.EventNow, UserID = Player }, ticket);
        Assert.Equal(321, standing.Data!.Value.GetProperty("User").GetProperty("Score").GetInt64());
    }

    [Fact]
    public async Task Unknown_paths_answer_with_an_error_envelope()
    {
        await using var studio = await StudioFixture.StartAsync();

        // Sent without a ticket: an unknown path is answered as not found, without asking for a
        // login first.
        var answer = await studio.GetAsync("nothing/here");

        Assert.Contains("\"errorCode\":1007", answer);
    }
}
