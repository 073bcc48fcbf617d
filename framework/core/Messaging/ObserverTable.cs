namespace Vantor;

/// <summary>
/// The observers of one message name in a fixed order. A newcomer takes the position freed by the
/// most recent removal, otherwise it goes last.
/// </summary>
internal sealed class ObserverTable
{
    private readonly List<(IMessageObserver Observer, MessageObserverEntry Entry)?> slots = [];
    private readonly Dictionary<IMessageObserver, int> positions = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> freed = new();

    // The entries in order, made again only after the observers changed: a dispatch walks it without copying,
    // and a dispatch still walking an older one keeps it, since it is never written to.
    private MessageObserverEntry[]? snapshot;

    /// <summary>The observers of this name.</summary>
    public int Count => positions.Count;

    /// <summary>The observer's entry under this name, or none.</summary>
    public MessageObserverEntry? Find(IMessageObserver observer) => positions.TryGetValue(observer, out var at) ? slots[at]!.Value.Entry : null;

    public MessageObserverEntry GetOrCreate(IMessageObserver observer)
    {
        if (positions.TryGetValue(observer, out var at)) return slots[at]!.Value.Entry;
        var entry = new MessageObserverEntry();
        snapshot = null;
        if (freed.TryPop(out var position)) slots[position] = (observer, entry);
        else
        {
            position = slots.Count;
            slots.Add((observer, entry));
        }
        positions[observer] = position;
        return entry;
    }

    public void Remove(IMessageObserver observer)
    {
        if (!positions.Remove(observer, out var position)) return;
        snapshot = null;
        slots[position] = null;
        freed.Push(position);
    }

    public MessageObserverEntry[] Snapshot()
    {
        if (snapshot is not null) return snapshot;
        var copy = new MessageObserverEntry[positions.Count];
        var n = 0;
        foreach (var slot in slots)
            if (slot is { } s) copy[n++] = s.Entry;
        return snapshot = copy;
    }
}
