using System.Numerics;
using Engine.Hosting;

namespace Engine.UI.Events;

/// <summary>The frame's input as game code reads it, from the current runtime's event system.</summary>
public static class Input
{
    /// <summary>The back key (Escape or the mouse's back button on the desktop) went down this frame.</summary>
    public static bool BackPressed => EventSystem.Current?.BackPressed ?? false;

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => EventSystem.Current?.KeysDown.Contains(key) ?? false;

    /// <summary>The characters typed this frame; none when nothing was typed.</summary>
    public static string? TypedText => EventSystem.Current?.TypedText;

    /// <summary>The selected object takes typed text, so key presses are its own and not shortcuts.</summary>
    public static bool SelectedTakesText => EventSystem.Current?.SelectedTakesText ?? false;

    /// <summary>This frame's back press came from a cancel key (Escape on the desktop), not the platform's back button.</summary>
    public static bool BackIsCancel => EventSystem.Current?.BackIsCancel ?? false;

    /// <summary>The current pointer or touch position in engine space.</summary>
    public static Vector2 PointerPosition => EventSystem.Current?.PointerPosition ?? Vector2.Zero;

    public static bool PointerHeld => EventSystem.Current?.PointerHeld ?? false;

    /// <summary>The pointer (the primary mouse button, or the touch) went down this frame: a touch that began.</summary>
    public static bool PointerWentDown => EventSystem.Current?.PointerWentDown ?? false;

    /// <summary>1 while the pointer is held (a held mouse button counts as one touch), else 0.</summary>
    public static int TouchCount => EventSystem.Current?.TouchCount ?? 0;
}
