using System.Numerics;

namespace Window.Tests;

/// <summary>One thing the scripted player does, over one or more frames.</summary>
internal readonly record struct PlayerStep(PlayerStepKind Kind, Vector2 Position = default, int Frames = 1, string? Name = null, float Amount = 0)
{
    /// <summary>Pointer down at the point in one frame, up in the next.</summary>
    public static PlayerStep Tap(Vector2 at) => new(PlayerStepKind.Tap, at, 2);

    public static PlayerStep Wait(int frames) => new(PlayerStepKind.Wait, Frames: frames);

    /// <summary>The back key (Escape) pressed on the X display and let go, then a few frames for it to arrive.</summary>
    public static PlayerStep Back() => new(PlayerStepKind.Back, Frames: 6);

    /// <summary>One notch of the mouse wheel over the point; negative scrolls the content up.</summary>
    public static PlayerStep Wheel(Vector2 at, float notches) => new(PlayerStepKind.Wheel, at, 1, Amount: notches);

    /// <summary>A screenshot of this frame into the artifacts folder.</summary>
    public static PlayerStep Shot(string fileName) => new(PlayerStepKind.Shot, Name: fileName);
}

internal enum PlayerStepKind { Wait, Tap, Back, Wheel, Shot }
