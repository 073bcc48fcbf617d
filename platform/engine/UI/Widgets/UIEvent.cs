using Engine.Diagnostics;

namespace Engine.UI.Widgets;

/// <summary>
/// An event of a widget with listeners added from code or by templates. Listeners run in the order
/// added; one that throws is logged and the rest still run; listeners added or removed while it is
/// being raised take effect from the next time. A copied widget gets its own event holding the
/// listeners the original had when copied, so a listener added to one copy never fires on another.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the last registration of the listener; false when it was not registered.</summary>
    public bool RemoveListener(Action listener)
    {
        var index = listeners.LastIndexOf(listener);
        if (index < 0) return false;
        listeners.RemoveAt(index);
        return true;
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "[UIEvent] A listener failed");
            }
        }
    }
}

/// <summary>A widget event carrying a value (a toggle's state, a slider's value, a scroll position).</summary>
[Serializable]
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public bool RemoveListener(Action<T> listener)
    {
        var index = listeners.LastIndexOf(listener);
        if (index < 0) return false;
        listeners.RemoveAt(index);
        return true;
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "[UIEvent] A listener failed");
            }
        }
    }
}
