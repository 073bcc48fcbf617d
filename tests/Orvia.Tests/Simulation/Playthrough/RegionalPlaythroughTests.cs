using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;
using Xunit.Abstractions;

namespace Orvia.Tests.Simulation.Playthrough;

/// <summary>
/// The home airport played from its shipped data by a scripted attentive player: it must reach the
/// ranks of the designer's pacing, and every goal it is given must be one such a player completes.
/// Every reward goes through the game's own handlers; the draws are the game's draw system's, and
/// the staff cards each gachapon gave are counted.
/// </summary>
public class RegionalPlaythroughTests : ShippedAirportFixture
{
    private static readonly DateTime start = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly TimeSpan step = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan stuckAfter = TimeSpan.FromMinutes(15);
    private readonly ITestOutputHelper output;
    private readonly AirportController airport;
    private readonly DrawCounter draws;

    public RegionalPlaythroughTests(ITestOutputHelper output)
    {
        this.output = output;
        var model = UseShippedData(RepositoryContent.Root, 20300101).LoadAirportModel("1_regional")!;
        airport = Install(new AirportController(model));
        airport.Initialize();
        StartSystems();
        // The loader made the awarder anew; its draws are counted from here on.
        draws = DrawCounter.ReplaceIn(OrviaRewardSystem.Awarder!);
    }

    // The designer's note: rank 1 after 1.5 minutes, 2 after 2, 5 after about 13, 9 after 28 and
    // the top rank after 38, for an attentive player; the checks leave room either way.
    public static TheoryData<int, double> PacingTargets => new()
    {
        { 1, 3 },
        { 2, 5 },
        { 5, 20 },
        { 9, 40 },
        { 12, 60 },
    };

    [Fact]
    public void An_attentive_player_reaches_the_designers_ranks_within_an_hour_without_errors()
    {
        using var player = new ScriptedPlayer(airport, start, Scope.Add<AirportGameClockUpdater>().UpdateWithGameClock);
        var table = new StringBuilder();
        table.AppendLine("minute  rank  cash/s (rate)  cash/s (earned)  passengers  stars  facilities  aircraft  goals claimed");
        player.Play(TimeSpan.FromMinutes(60), step, p => table.AppendLine(Row(p)));

        var ranks = new StringBuilder("rank reached at (min): ");
        ranks.AppendJoin(", ", player.rankReachedAt.OrderBy(r => r.Key).Select(r => $"{r.Key}@{r.Value.TotalMinutes:0.0}"));
        var pulls = "draws: " + string.Join(", ", draws.pulls.Select(p => $"{p.Key} x{p.Value} ({draws.CardsOf(p.Key)} cards)"))
            + $"; {player.packsOpened} shop packs opened, {player.diamondsSpent} diamonds spent on them";
        var warnings = Log.Sink.Lines.Where(l => l.Level == LogLevel.Warning).GroupBy(l => l.Message)
            .Select(g => $"warning x{g.Count()}: {g.Key}").ToList();
        var report = ranks + Environment.NewLine + pulls + Environment.NewLine + table
            + string.Concat(warnings.Select(w => w + Environment.NewLine));
        output.WriteLine(report);
        WriteArtifact(report);

        var misses = PacingTargets
            .Select(row => ((int)row[0], (double)row[1]))
            .Where(target => !player.rankReachedAt.TryGetValue(target.Item1, out var at) || at.TotalMinutes > target.Item2)
            .Select(target => $"rank {target.Item1} by minute {target.Item2}")
            .ToList();
        Assert.True(misses.Count == 0, "Missed: " + string.Join("; ", misses));
        // The goal and rank-up staff draws gave cards.
        Assert.True(draws.CardsOf("goal_complete_basic") > 0, pulls);
        Assert.True(draws.CardsOf("rankup_staff_1_regional") > 0, pulls);
        // The shop's packs opened along the way gave cards too.
        Assert.True(draws.CardsOf("free_staff_1_regional") > 0 && draws.CardsOf("shop_staff_pack_small_1_regional") > 0, pulls);
        AssertNoErrorsLogged();
    }

    [Fact]
    public void Every_goal_of_every_rank_is_completed_by_an_attentive_player()
    {
        using var player = new ScriptedPlayer(airport, start, Scope.Add<AirportGameClockUpdater>().UpdateWithGameClock);
        var goalCount = airport.model!.goals!.Count;
        player.Play(TimeSpan.FromMinutes(150), step, stop: () => player.goals.Count == goalCount && player.goals.Values.All(g => g.claimed is not null));

        var stuck = new List<string>();
        foreach (var (index, record) in player.goals.OrderBy(g => g.Key))
        {
            // A goal is timed from the later of its start and the start of the rank it is finished in.
            var done = record.completed ?? player.elapsed;
            var rankStart = player.rankReachedAt.Where(r => r.Value <= done).Select(r => r.Value).DefaultIfEmpty().Max();
            var took = done - (record.started > rankStart ? record.started : rankStart);
            if (record.completed is null || took > stuckAfter)
                stuck.Add($"{index}:{record.id} ({(record.completed is null ? "never completed" : $"took {took.TotalMinutes:0.0} min")}, started at minute {record.started.TotalMinutes:0.0}, rank {record.rankAtStart})");
        }
        output.WriteLine("goal                       rank  started  completed  (minutes of game time)");
        foreach (var (index, record) in player.goals.OrderBy(g => g.Key))
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,2} {1,-24} {2,4}  {3,7:0.0}  {4,9:0.0}",
                index, record.id, record.rankAtStart, record.started.TotalMinutes, record.completed?.TotalMinutes));
        var neverStarted = Enumerable.Range(0, goalCount).Where(i => !player.goals.ContainsKey(i)).Select(i => $"{i}:{airport.model.goals[i]!.id}").ToList();
        Assert.True(stuck.Count == 0, "Goals stuck: " + string.Join("; ", stuck));
        Assert.True(neverStarted.Count == 0, $"Goals never started by minute {player.elapsed.TotalMinutes:0}: " + string.Join(", ", neverStarted));
        AssertNoErrorsLogged();
    }

    private void AssertNoErrorsLogged()
    {
        var errors = Log.Sink.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).Distinct().Take(10).ToList();
        Assert.True(errors.Count == 0, "Errors logged:" + Environment.NewLine + string.Join(Environment.NewLine, errors));
    }

    private string Row(ScriptedPlayer player) => string.Format(CultureInfo.InvariantCulture,
        "{0,6:0}  {1,4}  {2,13:0.00e+00}  {3,15:0.00e+00}  {4,10:0.00e+00}  {5,5:0}  {6,10}  {7,8}  {8,13}",
        player.elapsed.TotalMinutes, airport.rank, player.cashRate, player.recentCashPerSecond,
        GameState.current.GetCurrency(AirportCurrency.customer), GameState.current.GetCurrency(AirportCurrency.upgrade),
        airport.facilities.Count, airport.aircrafts.generators.Count, player.goals.Values.Count(g => g.claimed is not null));

    private static void WriteArtifact(string report)
    {
        var folder = Path.Combine(Path.GetDirectoryName(RepositoryContent.Root)!, "artifacts");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "playthrough.txt"), report);
    }
}
