namespace Orvia.DynamicNumbers;

/// <summary>
/// Stands in for the live-event backend, which is not built yet and is this seam's one owner: its
/// system sets the link while it exists and removes this class when it lands. Until then there are
/// no live events.
/// </summary>
public static class LiveEventLinks
{
    /// <summary>The events active now; none while the studio backend system does not exist.</summary>
    public static Func<int?> activeEventCount = () => null;

    public static void Reset() => activeEventCount = () => null;
}
