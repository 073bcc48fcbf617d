namespace Orvia;

/// <summary>
/// Stands in for the A/B test system, which is not built yet and is this seam's one owner: it sets
/// the link when it starts and removes this class when it lands. Until then every player is in no
/// group, so the home airport reads its files without a suffix.
/// </summary>
public static class ABTestLinks
{
    /// <summary>The home airport's file suffix of the player's A/B groups ("_" and the group's value), or empty.</summary>
    public static Func<string> airportSuffix = () => string.Empty;

    /// <summary>Puts the link back to its no-group answer.</summary>
    public static void Reset() => airportSuffix = () => string.Empty;
}
