namespace Orvia.StudioServer;

/// <summary>One member of a board as answered: a player or a rival, with its place (1 for the best).</summary>
public sealed record BoardMember(string UserID, long Score, int Rank);

/// <summary>
/// The boards of an event: the players the store placed in a board, beside simulated rivals whose
/// points grow steadily over the event, each at its own pace, and stop at its end. A player who
/// earns faster than a rival passes it. Order: more points first; equal points by id.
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
            var pace = definition.rivalMinPointsPerHour + (definition.rivalMaxPointsPerHour - definition.rivalMinPointsPerHour) * Fraction(instance.EventID, group, i);
            all.Add(($"{RivalPrefix}{group}_{i}", (long)Math.Floor(pace * hours)));
        }
        all.Sort((a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : string.CompareOrdinal(a.Id, b.Id));
        var members = new List<BoardMember>(all.Count);
        for (var i = 0; i < all.Count; i++) members.Add(new BoardMember(all[i].Id, all[i].Score, i + 1));
        return members;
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
