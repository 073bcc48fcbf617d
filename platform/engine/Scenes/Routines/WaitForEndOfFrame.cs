namespace Engine.Scenes;

/// <summary>Resumes after this frame's draw step (the next frame's, when yielded from the end of a frame).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();

    private WaitForEndOfFrame() { }
}
