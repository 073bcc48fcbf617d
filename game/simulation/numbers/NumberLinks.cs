namespace Orvia.DynamicNumbers;

/// <summary>
/// Answers the numbers need from screens built beside the simulation. Each owner sets its link
/// while it exists; until then each gives the answer of an absent screen.
/// </summary>
public static class NumberLinks
{
    /// <summary>The goal conveyor's animation state of the main screen's top bar; none while there is no top bar.</summary>
    public static Func<int?> goalsAnimatingState = () => null;

    public static void Reset() => goalsAnimatingState = () => null;
}
