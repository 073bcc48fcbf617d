namespace Orvia;

/// <summary>One state of a map item's machine; the same object is re-entered each time its state recurs.</summary>
public abstract class State<T>
{
    public abstract void Enter(T owner);

    public abstract void Execute(T owner);

    public abstract void Exit(T owner);

    /// <summary>True when the state handled the message.</summary>
    public abstract bool OnMessage(T owner, string msg);
}
