using Engine.Device;

namespace Engine.Hosting;

/// <summary>
/// Decides, once a frame, whether the application is paused as a phone pauses an app it leaves: while the
/// window is minimised, or while the developer's pause key has paused it (a press pauses, the next resumes;
/// inert in production builds). A host owns one and reads the key itself, since no game frame runs while paused.
/// </summary>
public sealed class PauseSwitch
{
    /// <summary>The developer's pause key; no other tool of the game uses it.</summary>
    public const Key DebugPauseKey = Key.F9;

    /// <summary>The pause key has paused the application and not yet resumed it.</summary>
    public bool PausedByKey { get; private set; }

    /// <summary>Raises the pause or resume when the window's state or a press of the key changed it.</summary>
    public void Update(bool minimised, KeySet keysDown)
    {
        if (keysDown.Contains(DebugPauseKey) && !ApplicationInfo.IsProductionBuild) PausedByKey = !PausedByKey;
        ApplicationInfo.RaisePauseChanged(minimised || PausedByKey);
    }

    /// <summary>
    /// The end of a run, whatever ended it: paused first, as a phone leaving the app does, so what plans for the
    /// player's absence (reminders, the exit save) has run before the game shuts down.
    /// </summary>
    public static void PauseForExit() => ApplicationInfo.RaisePauseChanged(true);
}
