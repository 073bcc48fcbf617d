/*
 * Starts the server as a separate process, because signals and a hard kill cannot be tried on a
 * host inside the test process. The first test stops it with a signal and checks for an orderly
 * end. The second logs players in over plain HTTP, lets them upload in parallel, kills the process
 * amid the uploads and then opens its store directly to compare it with the acknowledged scores.
 * Post carries out the HTTP calls and reads the server's answer envelope.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Platform.Services;
using TestSupport;

namespace Orvia.StudioServer.Tests;

/// <summary>The standalone executable as an operator runs it: the signals that stop it.</summary>
public sealed class StandaloneServerTests
{
    [Theory]
    [InlineData(ServerProcess.SigTerm)]
    [InlineData(ServerProcess.SigInt)]
    public async Task A_stop_signal_ends_the_server_gracefully(int signal)
    {
        using var folder = new TempFolder();
        using var server = await ServerProcess.StartAsync(folder.File("data"));

        server.Signal(signal);

        Assert.True(await server.WaitForExitAsync(TimeSpan.FromSeconds(15)), "still serving: " + string.Join(" | ", server.Lines));
        // Exit code 0 and the closing log line tell an orderly stop from a process that the signal
        // simply ended.
        Assert.Equal(0, server.ExitCode);
        Assert.Contains("[StudioServer] Stopped", server.Lines);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Both), MemberType = typeof(TestStore))]
    public async Task No_acknowledged_score_is_lost_when_the_server_is_killed_during_a_burst(StoreKind storeKind)
    {
        using var folder = new TempFolder();
        using var place = TestStore.Create(storeKind);
        const int players = 6;
        using var server = await ServerProcess.StartAsync(folder.File("data"), place.ConnectionString);
        // Cookie handling is off because the players share one client: each ticket is set by hand,
        // and an automatic cookie store would mix them up.
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false }) { Timeout = TimeSpan.FromSeconds(10) };
        // Each player logs in to the server's own hosted backend, as an install does.
        var hosted = new string[players];
        var ids = new string[players];
        for (var i = 0; i < players; i++)
        {
            var (ok, body, _) = await Post(http, server.Address + "hosted/Login", $$"""{"Kind":"customId","Credential":"device-{{i}}","CreateAccount":true}""", null, null);
            Assert.True(ok, body);
            var data = JsonDocument.Parse(body).RootElement.GetProperty("data");
            (ids[i], hosted[i]) = (data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
        }
        var tickets = new string[players];
        for (var i = 0; i < players; i++)
        {
            // The hosted ticket from the first step proves the player here; the answer's cookie is
            // the studio ticket used from now on.
            var (ok, body, ticket) = await Post(http, server.Address + "game/orvia/login", $$"""{"UserID":"{{ids[i]}}","Name":""}""", null, hosted[i]);
            Assert.True(ok, body);
            tickets[i] = ticket!;
        }
        var events = await Post(http, server.Address + "game/orvia/getevents", "{}", tickets[0], null);
        // The data field of this answer is a string that itself contains JSON, so it is parsed
        // twice, unlike the hosted login above.
        var eventID = JsonDocument.Parse(JsonDocument.Parse(events.Body).RootElement.GetProperty("data").GetString()!)
            .RootElement.GetProperty("EventList")[0].GetProperty("EventID").GetString();

        // Each player posts rising scores as fast as it is answered; the kill lands amid the burst.
        var acknowledged = new ConcurrentDictionary<string, long>();
        var total = 0;
        var burst = Enumerable.Range(0, players).Select(i => Task.Run(async () =>
        {
            // Six players with 35 scores each make 210 uploads, so about 150 are still to come
            // when the kill is triggered at 60.
            for (long score = 1; score <= 35; score++)
            {
                try
                {
                    var answer = await Post(http, server.Address + "game/orvia/addscore", $$"""{"EventID":"{{eventID}}","UserID":"{{ids[i]}}","Score":{{score}}}""", tickets[i], null);
                    // A refused upload was not acknowledged and must not be counted as a promise.
                    if (!answer.Ok) continue;
                    // Each player has one task that posts in rising order, so overwriting keeps
                    // the highest acknowledged score.
                    acknowledged[ids[i]] = score;
                    Interlocked.Increment(ref total);
                }
                catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
                {
                    // After the kill, calls fail or time out; that ends the player's loop, and the
                    // unanswered score stays uncounted.
                    return;
                }
            }
        })).ToArray();
        // Waits at most about ten seconds for the 60 answers, then goes on with however many there
        // are.
        for (var wait = 0; Volatile.Read(ref total) < 60 && wait < 1000; wait++) await Task.Delay(10);
        server.Signal(ServerProcess.SigKill);
        await Task.WhenAll(burst);

        // The process must be gone before its store is opened here.
        Assert.True(await server.WaitForExitAsync(TimeSpan.FromSeconds(10)));
        Assert.NotEmpty(acknowledged);
        using IStudioStore store = place.ConnectionString is { } postgres ? new PostgresStudioStore(postgres) : new StudioStore(folder.File("data"));
        // Stored may be above acknowledged: if 12 was written but the kill came before its answer,
        // the test knows only 11. A missing entry gives null, and null >= score is false, so it
        // fails as well.
        foreach (var (player, score) in acknowledged)
            Assert.True(store.FindEntry(eventID!, player)?.Score >= score, $"{player}: {score} acknowledged, {store.FindEntry(eventID!, player)?.Score} stored");
    }

    private static async Task<(bool Ok, string Body, string? Ticket)> Post(HttpClient http, string url, string body, string? ticket, string? hostedTicket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (ticket is not null) request.Headers.TryAddWithoutValidation("Cookie", ticket);
        if (hostedTicket is not null) request.Headers.TryAddWithoutValidation(StudioServerHost.HostedTicketHeader, hostedTicket);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // Keeps only the name=value part before the first semicolon, which is the form the Cookie
        // header takes when it is sent back.
        var cookie = response.Headers.TryGetValues("Set-Cookie", out var values) ? values.Single().Split(';')[0] : null;
        // Success is read from the code inside the JSON body, not from the HTTP status.
        return (JsonDocument.Parse(text).RootElement.GetProperty("code").GetInt32() == 200, text, cookie);
    }
}
