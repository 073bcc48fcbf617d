namespace Orvia.StudioServer;

/// <summary>One member of a board as answered: a player or a rival, with its place (1 for the best).</summary>
public sealed record BoardMember(string UserID, long Score, int Rank);

/// <summary>
/// The boards of an event: the players the store placed in a board, beside simulated rivals whose
/// points grow over the event, each at its own pace, and stop at its end. Like the players of an idle
/// game most rivals are casual and a few are keen, and each earns faster as the event goes on: a new
/// player starts below most of them and passes those it outearns. Order: more points first; equal
/// points by id.
/// </summary>
public static class Boards
{
    public const string RivalPrefix = "rival_";

    public static List<BoardMember> Compose(LiveEventInstance instance, int group, IReadOnlyList<(string PlayerId, long Score)> players, DateTime now)
    {
        var definition = instance.Definition;
        var hours = instance.ElapsedAt(now).TotalHours;
        var all = new List<(string Id, long Score)>(players.Count + definition.rivalsPerGroup);
        all.AddRange(players);
        for (var i = 0; i < definition.rivalsPerGroup; i++)
        {
            // Each seat takes its own slice of the spread, placed within it by its seed: every board holds
            // rivals of every sort, and no two boards are the same.
            var spread = (i + Fraction(instance.EventID, group, i)) / definition.rivalsPerGroup;
            all.Add(($"{RivalPrefix}{group}_{i}", RivalPoints(definition, spread, hours)));
        }
        all.Sort((a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : string.CompareOrdinal(a.Id, b.Id));
        var members = new List<BoardMember>(all.Count);
        for (var i = 0; i < all.Count; i++) members.Add(new BoardMember(all[i].Id, all[i].Score, i + 1));
        return members;
    }

    /// <summary>
    /// The points after that many hours of the rival at <paramref name="spread"/> (in [0, 1), 0 the slowest): its
    /// pace at the start lies between the definition's bounds, squared towards the lower one so few rivals are
    /// keen, and grows by that start pace every <see cref="LiveEventDefinition.rivalPaceGrowthHours"/> (0: steady).
    /// </summary>
    public static long RivalPoints(LiveEventDefinition definition, double spread, double hours)
    {
        var pace = definition.rivalMinPointsPerHour + (definition.rivalMaxPointsPerHour - definition.rivalMinPointsPerHour) * spread * spread;
        // The pace rises linearly, so the points are its integral: pace·h·(1 + h / 2g).
        var growth = definition.rivalPaceGrowthHours > 0 ? hours / (2 * definition.rivalPaceGrowthHours) : 0;
        return (long)Math.Floor(pace * hours * (1 + growth));
    }

    // A rival's pace is fixed by its event, board and seat (FNV-1a), so every answer and restart agree.
    private static double Fraction(string eventId, int group, int seat)
    {
        var hash = 2166136261u;
        foreach (var c in $"{eventId}/{group}/{seat}")
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return (hash % 10_000) / 10_000.0;
    }
}
