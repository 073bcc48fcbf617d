using System.Collections.Concurrent;

namespace Orvia.StudioServer.Tests;

/// <summary>Two server instances over one PostgreSQL database, as a studio scales out: one set of sessions, boards and switches.</summary>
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
        for (var i = 0; i < players.Length; i++) tickets[i] = await instances[i % 2].LoginAsync(players[i]);
        var acknowledged = new ConcurrentDictionary<string, long>();
        await Parallel.ForEachAsync(Enumerable.Range(0, players.Length * 4), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (call, _) =>
        {
            var (player, round) = (call % players.Length, call / players.Length + 1);
            var score = 100L * round + player;
            var answer = await instances[(player + round) % 2].PostAsync("game/orvia/addscore",
                new { EventID = first.EventNow, UserID = players[player], Score = score }, tickets[player]);
            Assert.True(answer.Ok, answer.Body);
            acknowledged.AddOrUpdate(players[player], score, (_, kept) => Math.Max(kept, score));
        });

        Assert.Equal(players.Length, acknowledged.Count);
        foreach (var instance in instances)
        {
            for (var i = 0; i < players.Length; i++)
            {
                var standing = await instance.PostAsync("game/orvia/getLeaderboardUser", new { EventID = first.EventNow, UserID = players[i] }, tickets[i]);
                Assert.True(standing.Ok, standing.Body);
                Assert.Equal(acknowledged[players[i]], standing.Data!.Value.GetProperty("User").GetProperty("Score").GetInt64());
            }
        }
        // A board of 10 seats holds 4 players beside its 6 rivals: the first four boards' players read alike on both.
        for (var i = 0; i < players.Length; i += 5)
        {
            var boards = await Task.WhenAll(instances.Select(instance =>
                instance.PostAsync("game/orvia/getleaderboards", new { EventID = first.EventNow, UserID = players[i], Page = 0 }, tickets[i])));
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
        second.Host.Maintenance.realTimeMilliseconds = () => Volatile.Read(ref now);
        const string player = "SHARED01";
        var ticket = await first.LoginAsync(player);
        Assert.NotEqual(0, (await second.PostAsync("game/orvia/getevents", new { }, ticket)).Data!.Value.GetProperty("EventList").GetArrayLength());

        first.Host.Maintenance.Set(true);
        // The other instance looks at the store's switch twice a second.
        Interlocked.Add(ref now, 500);
        var events = await second.PostAsync("game/orvia/getevents", new { }, ticket);
        var upload = await second.PostAsync("game/orvia/addscore", new { EventID = first.EventNow, UserID = player, Score = 5 }, ticket);
        Assert.Equal(0, events.Data!.Value.GetProperty("EventList").GetArrayLength());
        Assert.Equal((503, 1006), (upload.Code, upload.ErrorCode));

        first.Host.Maintenance.Set(false);
        Interlocked.Add(ref now, 500);
        Assert.True((await second.PostAsync("game/orvia/addscore", new { EventID = first.EventNow, UserID = player, Score = 5 }, ticket)).Ok);
        Assert.True((await second.PostAsync("game/orvia/logout", new { }, ticket)).Ok);
        Assert.Equal(401, (await first.PostAsync("game/orvia/getevents", new { }, ticket)).Code);
    }
}
