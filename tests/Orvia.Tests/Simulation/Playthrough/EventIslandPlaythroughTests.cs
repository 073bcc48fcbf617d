using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;
using Xunit.Abstractions;

namespace Orvia.Tests.Simulation.Playthrough;

/// <summary>
/// The event airport played from its published download by the scripted attentive player, with the home
/// airport at the rank where events open (the island's aircraft ranks read it): the island's last rank must
/// come well inside the event's three days, or no player reaches the leaderboard bar it shows.
/// </summary>
public sealed class EventIslandPlaythroughTests : ShippedAirportFixture
{
    private const string Island = "lte_island";
    /// <summary>Events open at the home airport's third rank (0-based 2).</summary>
    private const int HomeRankWhenEventsOpen = 2;
    private static readonly TimeSpan eventLength = TimeSpan.FromDays(3);
    private static readonly DateTime start = new(2030, 1, 2, 0, 30, 0, DateTimeKind.Utc);

    private readonly ITestOutputHelper output;
    private readonly string root = Path.Combine(Path.GetTempPath(), "orvia-island-" + Guid.NewGuid().ToString("N"));

    public EventIslandPlaythroughTests(ITestOutputHelper output) => this.output = output;

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void An_attentive_player_reaches_the_islands_last_rank_within_the_event()
    {
        // The download lies over the shipped content, as the sideloader serves it.
        CopyAll(RepositoryContent.Root, root);
        CopyAll(Path.Combine(Path.GetDirectoryName(RepositoryContent.Root)!, "server", "Orvia.StudioServer", "Published", "files"), root);
        var loader = UseShippedData(root, 20300102);
        // The tutorial at home opened goals and rank-ups for every airport.
        Content.UnlockContent(AirportController.CONTENT_LOCK_GOALS);
        Content.UnlockContent(AirportController.CONTENT_LOCK_RANK_UP);
        var home = new AirportController(loader.LoadAirportModel(AirportModelLoader.HomeAirportID)!) { rank = HomeRankWhenEventsOpen };
        GameState.current.airports[AirportModelLoader.HomeAirportID] = home;
        var model = loader.LoadAirportModel(Island)!;
        var airport = Install(new AirportController(model));
        airport.Initialize();
        StartSystems();

        var lastRank = model.ranks!.Count - 1;
        using var player = new ScriptedPlayer(airport, start, Scope.Add<AirportGameClockUpdater>().UpdateWithGameClock);
        player.Play(eventLength, TimeSpan.FromSeconds(5), stop: () => airport.rank >= lastRank);

        var report = new StringBuilder("island rank reached at (min): ")
            .AppendJoin(", ", player.rankReachedAt.OrderBy(r => r.Key).Select(r => string.Format(CultureInfo.InvariantCulture, "{0}@{1:0.0}", r.Key, r.Value.TotalMinutes)))
            .AppendLine().Append("goals left open: ").AppendJoin(", ", airport.foregroundGoals.Where(g => !g.isComplete).Select(g => g.goalID?.originalString));
        output.WriteLine(report.ToString());
        Assert.True(airport.rank >= lastRank, $"the island stopped at rank {airport.rank + 1} of {lastRank + 1} after {player.elapsed.TotalHours:0} h\n{report}");
        // A good player gets there on the first day, leaving the rest of the event to climb the board.
        Assert.True(player.rankReachedAt[lastRank] < TimeSpan.FromDays(1), report.ToString());
        Assert.Empty(Log.Sink.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message));
    }

    private static void CopyAll(string from, string to)
    {
        foreach (var folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
