namespace Engine.Animation;

/// <summary>Registers the bindings of the engine's own components once per process.</summary>
internal static class BuiltInAnimationBindings
{
    private static int registered;

    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        // UI bindings join here once the UI toolkit is part of the engine.
    }
}
