/*
 * Runs two servers in one process over the same PostgreSQL database and checks that a change made
 * through one is seen through the other. Each test starts the first instance and then a second
 * beside it with StartBesideAsync. The tests cover studio sessions, scores and boards under
 * parallel uploads, then the maintenance switch and logout, and last the hosted accounts, saves
 * and bans. A value cached in only one instance would show up as a difference between the two
 * answers.
 */
using System.Collections.Concurrent;
using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.DravikBackend;
using static Orvia.StudioServer.Tests.HostedCalls;

namespace Orvia.StudioServer.Tests;

/// <summary>
/// Two server instances over one PostgreSQL database, as a studio scales out: one set of hosted
/// accounts and saves, sessions, boards and switches.
/// </summary>
public sealed class SharedStoreTests
{
    [SkippableFact]
    public async Task Players_spread_over_two_instances_share_sessions_and_boards_and_every_acknowledged_score_reads_back_on_each()
    {
        await using var first = await StudioFixture.StartAsync(storeKind: StoreKind.Postgres);
        await using var second = await first.StartBesideAsync();
        StudioFixture[] instances = [first, second];
        var players = Enumerable.Range(0, 24).Select(i => $"SPREAD{i:D2}").ToArray();
        // Each logs in at one instance and uploads through both, its uploads racing the others'.
        var tickets = new string[players.Length];
        // Even players log in at the first instance and odd ones at the second, so about half of
        // the later calls carry a ticket that the answering instance did not issue.
        for (var i = 0; i < players.Length; i++) tickets[i] = await instances[i % 2].LoginAsync(players[i]);
        var acknowledged = new ConcurrentDictionary<string, long>();
        await Parallel.ForEachAsync(Enumerable.Range(0, players.Length * 4), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (call, _) =>
        {
            // There are 96 calls, four rounds for each of 24 players. Call 50 gives player 2 in
            // round 3 with score 302.
            var (player, round) = (call % players.Length, call / players.Length + 1);
            var score = 100L * round + player;
            // Player plus round picks the instance, so a player's rounds alternate between the
            // two: player 2 uploads round 3 at the second and round 4 at the first.
            var answer = await instances[(player + round) % 2].PostAsync("game/orvia/addscore",
                new { EventID = first.EventNow, UserID = players[player], Score = score }, tickets[player]);
            Assert.True(answer.Ok, answer.Body);
            // One player's rounds can finish in any order, so the highest acknowledged score is
            // kept and not the latest.
            acknowledged.AddOrUpdate(players[player], score, (_, kept) => Math.Max(kept, score));
        });

        Assert.Equal(players.Length, acknowledged.Count);
        foreach (var instance in instances)
        {
            for (var i = 0; i < players.Length; i++)
            {
                var standing = await instance.PostAsync("game/orvia/getLeaderboardUser", new { EventID = first.EventNow, UserID = players[i] }, tickets[i]);
                Assert.True(standing.Ok, standing.Body);
                // Each instance must report the player's best score, whichever instance took it
                // and even if a lower one arrived afterwards.
                Assert.Equal(acknowledged[players[i]], standing.Data!.Value.GetProperty("User").GetProperty("Score").GetInt64());
            }
        }
        // A board of 10 seats holds 4 players beside its 6 rivals: the first four boards' players read alike on both.
        for (var i = 0; i < players.Length; i += 5)
        {
            var boards = await Task.WhenAll(instances.Select(instance =>
                instance.PostAsync("game/orvia/getleaderboards", new { EventID = first.EventNow, UserID = players[i], Page = 0 }, tickets[i])));
            // Comparing the raw JSON covers order, names and scores at once, simulated rivals
            // included.
            Assert.Equal(boards[0].Data!.Value.GetRawText(), boards[1].Data!.Value.GetRawText());
            Assert.Equal(10, boards[0].Data!.Value.GetProperty("Leaders").GetArrayLength());
        }
    }

    [SkippableFact]
    public async Task Maintenance_switched_at_one_instance_holds_at_the_other_and_a_logout_at_one_ends_the_ticket_at_both()
    {
        await using var first = await StudioFixture.StartAsync(storeKind: StoreKind.Postgres);
        await using var second = await first.StartBesideAsync();
        var now = 0L;
        // Replaces the second instance's time source with a counter that only this test moves, so
        // the next look at the switch comes without a real wait. Server threads read it, hence the
        // volatile read and the interlocked add.
        second.Host.Maintenance.realTimeMilliseconds = () => Volatile.Read(ref now);
        const string player = "SHARED01";
        var ticket = await first.LoginAsync(player);
        // The list is not empty beforehand, so the empty one below can only come from maintenance.
        Assert.NotEqual(0, (await second.PostAsync("game/orvia/getevents", new { }, ticket)).Data!.Value.GetProperty("EventList").GetArrayLength());

        first.Host.Maintenance.Set(true);
        // The other instance looks at the store's switch twice a second.
        Interlocked.Add(ref now, 500);
        var events = await second.PostAsync("game/orvia/getevents", new { }, ticket);
        var upload = await second.PostAsync("game/orvia/addscore", new { EventID = first.EventNow, UserID = player, Score = 5 }, ticket);
        // Under maintenance, reading events still succeeds with an empty list, while an upload is
        // refused with 503.
        Assert.Equal(0, events.Data!.Value.GetProperty("EventList").GetArrayLength());
        Assert.Equal((503, 1006), (upload.Code, upload.ErrorCode));

        first.Host.Maintenance.Set(false);
        // Switching back needs the same half second before the second instance notices.
        Interlocked.Add(ref now, 500);
        Assert.True((await second.PostAsync("game/orvia/addscore", new { EventID = first.EventNow, UserID = player, Score = 5 }, ticket)).Ok);
        Assert.True((await second.PostAsync("game/orvia/logout", new { }, ticket)).Ok);
        // The ticket was issued by the first instance and ended at the second, so the first must
        // ask the shared store and not its own memory.
        Assert.Equal(401, (await first.PostAsync("game/orvia/getevents", new { }, ticket)).Code);
    }

    [SkippableFact]
    public async Task A_player_logged_in_and_saved_at_one_instance_reads_the_save_and_is_admitted_at_the_other()
    {
        // With its own backend the server keeps hosted accounts and saves itself, which puts them
        // in the shared database.
        await using var first = await StudioFixture.StartAsync(storeKind: StoreKind.Postgres, ownBackend: true);
        await using var second = await first.StartBesideAsync();
        var atFirst = new HttpPlayFabClient(new FixedStudioServerAddress(first.Host.Address));
        var player = LogIn(atFirst, "device-shared");
        // Do returns the error, so null means success.
        Assert.Null(Do(atFirst, (ok, failed) => atFirst.UpdateUserData(new Dictionary<string, string?> { ["save_data"] = "saved at the first" }, ok, failed)));
        Assert.Null(Do(atFirst, (ok, failed) => atFirst.ExecuteCloudScript(
            new ExecuteCloudScriptRequest(LocalCloudScripts.SAVE_CLOUD_DATA, "{\"Data\":\"cloud copy\"}"), _ => ok(), failed)));

        // The same install reaches the other instance, as the next call behind a balancer does: its account, its save.
        var atSecond = new HttpPlayFabClient(new FixedStudioServerAddress(second.Host.Address));
        // Without permission to create, the login succeeds only if the second instance finds the
        // account made at the first.
        Assert.Equal(player, LogIn(atSecond, "device-shared", create: false));
        var (saves, error) = Ask<IReadOnlyDictionary<string, UserDataRecord>>(atSecond, (ok, failed) => atSecond.GetUserData(["save_data"], false, ok, failed));
        Assert.Null(error);
        Assert.Equal("saved at the first", saves!["save_data"].Value);
        // The same key holds two separate values: the flag false reads what UpdateUserData wrote,
        // true reads what the cloud script saved.
        var (cloud, _) = Ask<IReadOnlyDictionary<string, UserDataRecord>>(atSecond, (ok, failed) => atSecond.GetUserData(["save_data"], true, ok, failed));
        Assert.Equal("cloud copy", cloud!["save_data"].Value);

        // The ticket the first handed out proves the player's studio login at the second.
        var hostedTicket = ((IHostedSessionTicket)atFirst).currentSessionTicket;
        var login = await second.PostAsync("game/orvia/login", new { UserID = player, Name = "" }, hosted: hostedTicket);
        Assert.True(login.Ok, login.Body);
        // The studio ticket crosses back as well: issued at the second, accepted at the first.
        Assert.True((await first.PostAsync("game/orvia/getevents", new { }, login.Ticket)).Ok);
        // A ban written at one instance holds at the other.
        first.Host.BackendStore.SetBanned(player, true);
        // The same hosted ticket was accepted a moment ago, so the ban is the only thing that can
        // refuse it.
        Assert.False((await second.PostAsync("game/orvia/login", new { UserID = player, Name = "" }, hosted: hostedTicket)).Ok);
    }
}
