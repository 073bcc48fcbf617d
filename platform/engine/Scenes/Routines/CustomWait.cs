namespace Engine.Scenes;

/// <summary>
/// A wait a routine can yield: the routine continues once <see cref="KeepWaiting"/> is false. It is tested
/// when yielded (so a wait that is already over does not cost a frame) and then once per frame.
/// </summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}
