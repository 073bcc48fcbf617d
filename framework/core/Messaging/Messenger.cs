namespace Vantor;

/// <summary>
/// The static message bus. Dispatch is synchronous and main-thread only. Each dispatch walks a copy
/// of the name's observer entries taken when it begins: an observer removed meanwhile is still
/// called, one that registers meanwhile is not. An error from a listener leaves the dispatch at once.
/// </summary>
public static class Messenger
{
    private static readonly Dictionary<HashedString, ObserverTable> entriesByName = [];

    public static void RegisterObserver(HashedString messageName, IMessageObserver observer, MessageListener listener) =>
        EntryFor(messageName, observer).listener.Add(listener);

    public static void RegisterObserver(HashedString messageName, IMessageObserver observer, MessageListenerWithParameters listener) =>
        EntryFor(messageName, observer).listenerWithParameters.Add(listener);

    public static void RegisterOneTimeObserver(HashedString messageName, IMessageObserver observer, MessageListener listener) =>
        EntryFor(messageName, observer).oneTimeListener.Add(listener);

    public static void RegisterOneTimeObserver(HashedString messageName, IMessageObserver observer, MessageListenerWithParameters listener) =>
        EntryFor(messageName, observer).oneTimeListenerWithParameters.Add(listener);

    /// <summary>
    /// Without parameters, a name holding "?" carries them as a query ("openShop?category=daily")
    /// and is delivered under the part before the "?". Listeners always get a dictionary.
    /// </summary>
    public static void Dispatch(HashedString messageName, SmartDictionary? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(messageName);
        if (parameters is null)
        {
            if (messageName.originalString.Contains('?'))
            {
                parameters = SmartDictionary.ConstructFromQuery(messageName.originalString);
                messageName = parameters.queryName ?? string.Empty;
            }
        }

        if (!entriesByName.TryGetValue(messageName, out var table)) return;
        // Made only when someone listens: messages nobody hears are sent every few frames.
        parameters ??= new SmartDictionary();
        foreach (var entry in table.Snapshot())
            entry.Invoke(parameters);
    }

    /// <summary>Alternating keys and values; a later duplicate key wins, a trailing key is ignored.</summary>
    public static void DispatchWithNamedParameters(HashedString messageName, params object?[] keysAndValues)
    {
        var parameters = new SmartDictionary();
        for (var i = 0; i + 1 < keysAndValues.Length; i += 2)
            parameters[KeyText(keysAndValues[i])] = keysAndValues[i + 1];
        Dispatch(messageName, parameters);
    }

    /// <summary>Every message name the observer listens to, in no particular order.</summary>
    public static IReadOnlyList<HashedString> MessagesObservedBy(IMessageObserver observer)
    {
        var names = new List<HashedString>();
        foreach (var (name, table) in entriesByName)
            if (table.Find(observer) is not null) names.Add(name);
        return names;
    }

    /// <summary>
    /// Delivers the message to that observer's listeners only, as <see cref="Dispatch"/> would (one-time listeners
    /// included): what one observer makes of a message, apart from everyone else's reaction to it.
    /// </summary>
    public static void DispatchTo(IMessageObserver observer, HashedString messageName, SmartDictionary? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(messageName);
        if (entriesByName.TryGetValue(messageName, out var table) && table.Find(observer) is { } entry) entry.Invoke(parameters ?? new SmartDictionary());
    }

    public static void RemoveObserver(IMessageObserver observer)
    {
        foreach (var table in entriesByName.Values)
            table.Remove(observer);
    }

    public static void RemoveAllObservers() => entriesByName.Clear();

    /// <summary>Every registration of an observer under a name, summed over the names: what a leak check compares.</summary>
    public static int observerCount
    {
        get
        {
            var count = 0;
            foreach (var table in entriesByName.Values) count += table.Count;
            return count;
        }
    }

    private static MessageObserverEntry EntryFor(HashedString messageName, IMessageObserver observer)
    {
        ArgumentNullException.ThrowIfNull(messageName);
        ArgumentNullException.ThrowIfNull(observer);
        if (!entriesByName.TryGetValue(messageName, out var table))
        {
            table = new ObserverTable();
            entriesByName[messageName] = table;
        }
        return table.GetOrCreate(observer);
    }

    private static string KeyText(object? key) => key switch
    {
        null => string.Empty,
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString() ?? string.Empty,
    };
}
