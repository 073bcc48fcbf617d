/*
 * Drives a running server into failures and checks both its answers and what it leaves behind.
 * Each test starts its own StudioFixture, so a broken store or a filled log stays with that test.
 * The faults come from outside the server's code: raw bytes in a request, a trigger put into its
 * database over a second connection, and forged tickets. The answers are then compared with the
 * store, the health check or the captured log lines.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Orvia.StudioServer.Tests;

/// <summary>What the server says when things go wrong: bad bytes, a store that takes no writes, floods of refusals.</summary>
public sealed class ServerFaultTests
{
    private const string Player = "PLAYER01";

    public static TheoryData<string> BadStrings => new()
    {
        // hex bytes inside the UserID string: a lone continuation byte, a cut sequence, an overlong form, a surrogate
        "80", "E2 82", "C0 AF", "ED A0 80",
    };

    [Theory]
    [MemberData(nameof(BadStrings))]
    public async Task Invalid_UTF8_in_a_string_is_refused_as_a_bad_request_and_stores_nothing(string hex)
    {
        await using var studio = await StudioFixture.StartAsync();
        var ticket = await studio.LoginAsync(Player);
        var bad = Convert.FromHexString(hex.Replace(" ", ""));
        // Joined as bytes because encoding a C# string would replace the invalid sequences with
        // valid ones. The first part leaves the UserID string open after PLAYER, the bad bytes
        // follow, and the last part closes it.
        var body = Encoding.UTF8.GetBytes($$"""{"EventID":"{{studio.EventNow}}","UserID":"PLAYER""").Concat(bad).Concat("\",\"Score\":5}"u8.ToArray()).ToArray();
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, studio.Host.Address + "game/orvia/addscore") { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // The ticket is a valid one, so the refusal below comes from the bytes and not from a
        // missing login.
        request.Headers.TryAddWithoutValidation("Cookie", ticket);

        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();

        Assert.Contains("\"code\":400", text);
        Assert.Contains("\"errorCode\":1000", text);
        Assert.Null(studio.Host.Store.FindEntry(studio.EventNow, Player));
    }

    [Fact]
    public async Task The_health_check_reports_a_store_whose_writes_fail_until_one_succeeds_again()
    {
        await using var studio = await StudioFixture.StartAsync();
        var ticket = await studio.LoginAsync(Player);
        // Beside the server, as a full disk would: every write of a score fails.
        void Beside(string sql)
        {
            // Without pooling, disposing closes the connection for good, so it holds no lock or
            // handle on the server's database file.
            using var connection = new SqliteConnection($"Data Source={studio.Host.DatabasePath};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
        // Only inserts into entries fail; the login above was made before, and reads go on
        // working.
        Beside("CREATE TRIGGER no_room BEFORE INSERT ON entries BEGIN SELECT RAISE(FAIL, 'database or disk is full'); END");

        var failed = await studio.PostAsync("game/orvia/addscore", new { EventID = studio.EventNow, UserID = Player, Score = 5 }, ticket);
        // Asked between the failed and the successful write, since the next stored score resets
        // the status.
        var whileFailing = await studio.GetAsync("game/healthcheck");
        Beside("DROP TRIGGER no_room");
        var stored = await studio.PostAsync("game/orvia/addscore", new { EventID = studio.EventNow, UserID = Player, Score = 6 }, ticket);
        var after = await studio.GetAsync("game/healthcheck");

        Assert.Equal(500, failed.Code);
        Assert.Equal("""{"status":"StoreFailing"}""", whileFailing);
        Assert.True(stored.Ok, stored.Body);
        Assert.Equal("""{"status":"OK"}""", after);
    }

    [Fact]
    public async Task Unauthenticated_refusals_are_summed_up_in_one_line_instead_of_one_each()
    {
        var lines = new ConcurrentQueue<string>();
        // The block disposes the server before the log is read, so lines written while it stops
        // are in the queue too.
        await using (var studio = await StudioFixture.StartAsync(log: lines.Enqueue))
        {
            for (var i = 0; i < 30; i++)
                Assert.Equal(401, (await studio.PostAsync("game/orvia/getevents", new { }, "orvia_studio=forged" + i)).Code);
            var ticket = await studio.LoginAsync(Player);
            // A logged-in player writing another player's score: this refusal is a 403 and keeps a
            // log line of its own.
            Assert.Equal(403, (await studio.PostAsync("game/orvia/addscore", new { EventID = studio.EventNow, UserID = "PLAYER02", Score = 5 }, ticket)).Code);
        }

        Assert.DoesNotContain(lines, line => line.Contains("refused: 401", StringComparison.Ordinal));
        // The count is exactly the 30 forged calls; the 403 is not added to it.
        Assert.Contains("[StudioServer] 30 unauthenticated calls refused since the last summary", lines);
        Assert.Single(lines, line => line.Contains("refused: 403", StringComparison.Ordinal));
    }
}
