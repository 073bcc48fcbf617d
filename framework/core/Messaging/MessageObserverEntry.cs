namespace Vantor;

/// <summary>One observer's listeners for one message name, in the order they run.</summary>
public sealed class MessageObserverEntry
{
    public readonly List<MessageListener> listener = [];
    public readonly List<MessageListenerWithParameters> listenerWithParameters = [];
    public readonly List<MessageListener> oneTimeListener = [];
    public readonly List<MessageListenerWithParameters> oneTimeListenerWithParameters = [];

    internal void Invoke(SmartDictionary parameters)
    {
        // Index loops: listeners appended to this entry while it runs still run in this dispatch.
        for (var i = 0; i < listener.Count; i++) listener[i]();
        for (var i = 0; i < listenerWithParameters.Count; i++) listenerWithParameters[i](parameters);

        if (oneTimeListener.Count == 0 && oneTimeListenerWithParameters.Count == 0) return;
        MessageListener[] once = [.. oneTimeListener];
        MessageListenerWithParameters[] onceWithParameters = [.. oneTimeListenerWithParameters];
        oneTimeListener.Clear();
        oneTimeListenerWithParameters.Clear();
        foreach (var l in once) l();
        foreach (var l in onceWithParameters) l(parameters);
    }
}
