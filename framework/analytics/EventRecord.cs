namespace Vantor.Analytics;

/// <summary>A stored event, kept so that a consumer registering late can be given what it missed.</summary>
public abstract class EventRecord : IDisposable
{
    public readonly DateTime timestamp = DateTime.Now;

    public abstract void Dispose();
}
