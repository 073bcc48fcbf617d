namespace Orvia.Frontend;

/// <summary>
/// The best leaderboard tier the player was seen in while the main screen lives, so a move into a better
/// tier is announced once. A place below every tier counts as worse than the last tier: reaching the last
/// tier from there is an improvement too.
/// </summary>
public sealed class LeaderboardTierMark
{
    /// <summary>The best tier index seen (the tier count for "below every tier"); none before the first standing.</summary>
    public int? best { get; private set; }

    /// <summary>
    /// Takes the tier (0 = best, −1 = none fits) of a list of <paramref name="tierCount"/> tiers; true when it is
    /// better than every tier seen before. The first standing only sets the mark: joining is not climbing.
    /// </summary>
    public bool Improves(int tier, int tierCount)
    {
        if (tierCount <= 0 || tier >= tierCount || tier < -1) return false;
        var rank = tier == -1 ? tierCount : tier;
        var improves = best is { } seen && rank < seen;
        if (best is null || rank < best) best = rank;
        return improves;
    }
}
