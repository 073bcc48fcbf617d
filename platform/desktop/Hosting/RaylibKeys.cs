using System.Text;
using Engine.Hosting;
using Raylib_cs;

namespace Engine.Desktop.Hosting;

/// <summary>The frame's key presses and typed characters as the engine reads them, from Raylib's queues.</summary>
internal static class RaylibKeys
{
    // Raylib's code for each engine key, in the order of Key.
    private static readonly (Key Key, KeyboardKey Raylib)[] Map =
    [
        (Key.Tab, KeyboardKey.Tab), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
        (Key.Delete, KeyboardKey.Delete), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two),
        (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five),
        (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven), (Key.Digit8, KeyboardKey.Eight),
        (Key.Digit9, KeyboardKey.Nine),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9),
    ];

    private static readonly StringBuilder typed = new();

    /// <summary>The keys that went down this frame; held editing keys repeat, as in any text field, the others do not.</summary>
    public static KeySet Pressed()
    {
        var keys = KeySet.None;
        foreach (var (key, raylib) in Map)
            if (Raylib.IsKeyPressed(raylib) || (Repeats(key) && Raylib.IsKeyPressedRepeat(raylib))) keys = keys.With(key);
        return keys;
    }

    // A held Tab or digit would toggle the developer menu or switch its panels on every repeat.
    private static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right;

    /// <summary>The characters typed since the last frame; null, without allocating, when there were none.</summary>
    public static string? Typed()
    {
        var codepoint = Raylib.GetCharPressed();
        if (codepoint == 0) return null;
        typed.Clear();
        for (; codepoint != 0; codepoint = Raylib.GetCharPressed())
            if (Rune.IsValid(codepoint)) typed.Append(new Rune(codepoint).ToString());
        return typed.Length == 0 ? null : typed.ToString();
    }
}
