using System.Numerics;

namespace Window.Tests;

/// <summary>One thing the scripted player does, over one or more frames.</summary>
/// <param name="KeepsPace">Its frames keep to 60 a second (see <see cref="FramePacer"/>): what it waits for comes from outside the frames.</param>
/// <param name="Keysym">The X key a key step presses (the back key's Escape, Tab, a letter).</param>
internal readonly record struct PlayerStep(PlayerStepKind Kind, Vector2 Position = default, int Frames = 1, string? Name = null, float Amount = 0, bool KeepsPace = false, uint Keysym = 0)
{
    /// <summary>Pointer down at the point in one frame, up in the next.</summary>
    public static PlayerStep Tap(Vector2 at) => new(PlayerStepKind.Tap, at, 2);

    public static PlayerStep Wait(int frames) => new(PlayerStepKind.Wait, Frames: frames);

    /// <summary>A wait for what comes from outside the frames (the studio server, a worker's load), its frames kept to the target rate.</summary>
    public static PlayerStep Hold(int frames) => new(PlayerStepKind.Wait, Frames: frames, KeepsPace: true);

    /// <summary>The back key (Escape) pressed on the X display and let go, then a few frames, at the target rate, for it to arrive.</summary>
    public static PlayerStep Back() => Key(X11Keyboard.EscapeKeysym);

    /// <summary>A key pressed on the X display and let go, then a few frames, at the target rate, for it to arrive.</summary>
    public static PlayerStep Key(uint keysym) => new(PlayerStepKind.Key, Frames: 6, KeepsPace: true, Keysym: keysym);

    /// <summary>The keys that type the text, one after the other: letters, digits and spaces.</summary>
    public static IEnumerable<PlayerStep> Type(string text) => text.Select(c => Key(char.ToLowerInvariant(c)));

    /// <summary>One notch of the mouse wheel over the point; negative scrolls the content up.</summary>
    public static PlayerStep Wheel(Vector2 at, float notches) => new(PlayerStepKind.Wheel, at, 1, Amount: notches);

    /// <summary>A screenshot of this frame into the artifacts folder.</summary>
    public static PlayerStep Shot(string fileName) => new(PlayerStepKind.Shot, Name: fileName);
}

internal enum PlayerStepKind { Wait, Tap, Key, Wheel, Shot }
