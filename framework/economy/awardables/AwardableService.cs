using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// The awarder: finds each item's handler, grants, expands and merges lists of items.
/// </summary>
public class AwardableService : IAwarder
{
    private OnAwarded? onAwarded;

    public CombineItemsDelegate DefaultCombineFunction;

    protected readonly List<IAwardableHandler?> _handlers = [];

    public AwardableService()
    {
        DefaultCombineFunction = CombineIfKindAndComponentsSame;
    }

    public IReadOnlyList<IAwardableHandler?> handlers => _handlers;

    // Subscriptions swap the whole callback list atomically, so they are safe from any thread.
    public virtual event OnAwarded OnAwarded
    {
        add
        {
            OnAwarded? seen, updated;
            do
            {
                seen = onAwarded;
                updated = (OnAwarded?)Delegate.Combine(seen, value);
            } while (!ReferenceEquals(Interlocked.CompareExchange(ref onAwarded, updated, seen), seen));
        }
        remove
        {
            OnAwarded? seen, updated;
            do
            {
                seen = onAwarded;
                updated = (OnAwarded?)Delegate.Remove(seen, value);
            } while (!ReferenceEquals(Interlocked.CompareExchange(ref onAwarded, updated, seen), seen));
        }
    }

    public virtual void AddHandler(IAwardableHandler handler) => _handlers.Add(handler);

    public virtual void RemoveHandler(IAwardableHandler handler) => _handlers.Remove(handler);

    public virtual IAwardableHandler? GetHandlerForAwardable(Awardable item)
    {
        foreach (var handler in _handlers)
        {
            if (handler is not null && handler.CanHandle(item)) return handler;
        }
        return null;
    }

    public virtual void Award(string? reason, string? source, string? transactionID, params Awardable[] items) =>
        Award((IReadOnlyList<Awardable>)items, reason, source, transactionID);

    /// <summary>
    /// Hands every item, unchanged, to its handler. A handler's error leaves this call and
    /// the awarded event is then not raised.
    /// </summary>
    public virtual void Award(IReadOnlyList<Awardable> items, string? reason, string? source, string? transactionID)
    {
        foreach (var item in items)
        {
            var handler = GetHandlerForAwardable(item);
            if (handler is null)
            {
                LogMissingHandler(item);
                continue;
            }
            handler.Award(item, new AwardContext(reason, source, transactionID));
        }
        onAwarded?.Invoke(items, reason, source, transactionID);
    }

    public virtual IEnumerable<Awardable> Expand(params Awardable[] items) => Expand((IEnumerable<Awardable>)items);

    /// <summary>
    /// Lazily replaces each expandable item in place by its (recursively expanded) expansion.
    /// A handler's expansion may draw or dispatch, and does so each time the result is read.
    /// </summary>
    public virtual IEnumerable<Awardable> Expand(IEnumerable<Awardable> items)
    {
        foreach (var item in items)
        {
            var handler = GetHandlerForAwardable(item);
            if (handler is null)
            {
                LogMissingHandler(item);
                continue;
            }
            if (!handler.IsExpandable(item))
            {
                yield return item;
                continue;
            }
            foreach (var expanded in Expand(handler.Expand(item)))
                yield return expanded;
        }
    }

    /// <summary>
    /// Merges each item into the first kept item the rule joins it with, else keeps it at the end.
    /// The offered item is the rule's left side, so a joined item carries the later item's extras.
    /// </summary>
    public virtual List<Awardable> Collapse(IEnumerable<Awardable> items, CombineItemsDelegate? combine = null)
    {
        combine ??= DefaultCombineFunction;
        var kept = new List<Awardable>();
        foreach (var offered in items)
        {
            var joined = false;
            for (var i = 0; i < kept.Count; i++)
            {
                var result = combine(offered, kept[i]);
                if (result is null) continue;
                kept[i] = result.Value;
                joined = true;
                break;
            }
            if (!joined) kept.Add(offered);
        }
        return kept;
    }

    /// <summary>The framework's merge rule: same kind and the same components, in order.</summary>
    public static Awardable? CombineIfKindAndComponentsSame(Awardable lhs, Awardable rhs)
    {
        if (!AreKindsSame(lhs.kind, rhs.kind) || !AreComponentsSame(lhs.components, rhs.components)) return null;
        return Join(lhs, rhs);
    }

    public static bool AreKindsSame(HashedString? lhs, HashedString? rhs) =>
        ReferenceEquals(lhs, rhs) || (lhs is not null && rhs is not null && lhs.hash == rhs.hash);

    /// <summary>Two absent lists are the same; an absent list differs from an empty one.</summary>
    public static bool AreComponentsSame(string?[]? lhs, string?[]? rhs)
    {
        if (lhs is null || rhs is null) return lhs is null && rhs is null;
        if (lhs.Length != rhs.Length) return false;
        for (var i = 0; i < lhs.Length; i++)
        {
            if (!string.Equals(lhs[i], rhs[i], StringComparison.Ordinal)) return false;
        }
        return true;
    }

    /// <summary>The joined item: everything of lhs, with the quantities summed.</summary>
    public static Awardable Join(Awardable lhs, Awardable rhs)
    {
        var joined = lhs;
        joined.quantity = lhs.quantity + rhs.quantity;
        return joined;
    }

    private static void LogMissingHandler(Awardable item) =>
        Log.Error($"[AwardableService] Could not find handler for awardable item \"{item}\"");
}
