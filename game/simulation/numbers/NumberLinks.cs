namespace Orvia.DynamicNumbers;

/// <summary>
/// Stands in for the main screen's top bar, which is not built yet and is this seam's one owner: it
/// sets the link while it exists and removes this class when it lands. Until then there is no top bar.
/// </summary>
public static class NumberLinks
{
    /// <summary>The goal conveyor's animation state of the main screen's top bar; none while there is no top bar.</summary>
    public static Func<int?> goalsAnimatingState = () => null;

    public static void Reset() => goalsAnimatingState = () => null;
}
