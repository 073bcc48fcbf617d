using Engine.Scenes;

namespace Engine;

/// <summary>
/// Frame time of the engine runtime that is current on this flow (see <c>EngineRuntime.Current</c>).
/// Without a runtime every clock reads zero.
/// </summary>
public static class Time
{
    private static FrameClock? Clock => SceneWorld.Current?.Clock;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime => Clock is { } c ? (c.InFixedStep ? c.FixedDeltaTime : c.DeltaTime) : 0f;

    public static float UnscaledDeltaTime => Clock?.UnscaledDeltaTime ?? 0f;

    /// <summary>Scaled seconds since the runtime started, including this frame.</summary>
    public static double TimeSinceStart => Clock?.TimeSinceStart ?? 0d;

    public static double UnscaledTimeSinceStart => Clock?.UnscaledTimeSinceStart ?? 0d;

    /// <summary>The fixed-step clock: fixed steps run so far × the fixed step.</summary>
    public static double FixedTime => Clock?.FixedTime ?? 0d;

    /// <summary>Scaled seconds per fixed step (0.02 unless set). Values ≤ 0 are ignored.</summary>
    public static float FixedDeltaTime
    {
        get => Clock?.FixedDeltaTime ?? 0.02f;
        set
        {
            if (Clock is { } c && value > 0f && float.IsFinite(value)) c.FixedDeltaTime = value;
        }
    }

    /// <summary>Frames begun so far: 1 during the first frame.</summary>
    public static long FrameCount => Clock?.FrameCount ?? 0;

    /// <summary>Multiplies frame time into game time; 0 pauses game time. Negative values clamp to 0.</summary>
    public static float TimeScale
    {
        get => Clock?.TimeScale ?? 1f;
        set
        {
            if (Clock is { } c) c.TimeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
        }
    }
}
