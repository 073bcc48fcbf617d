namespace Orvia.DynamicNumbers;

/// <summary>
/// What the numbers ask of the live-event backend, set by the backend's system while it exists.
/// Until then there are no live events.
/// </summary>
public static class LiveEventLinks
{
    /// <summary>The events active now; none while the studio backend system does not exist.</summary>
    public static Func<int?> activeEventCount = () => null;

    public static void Reset() => activeEventCount = () => null;
}
