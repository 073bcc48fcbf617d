using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Decides when things the player did not ask for may happen. It tracks what the player looks at (a stack
/// of view names, newest on top), what holds the player's attention (distraction locks and attention
/// blockers) and a queue of deferred actions ascending by priority. After every frame's updates it runs at
/// most one queued action whose conditions hold.
/// </summary>
public class DistractionMonitor : BaseBehaviour
{
    private readonly HashSet<HashedString> distractionSet = [];
    private readonly List<AttentionActionEntry> queue = [];
    private readonly List<HashedString> views = [];

    /// <summary>Systems that can keep the player busy add themselves here.</summary>
    public readonly List<IDistraction> attentionBlockers = [];

    /// <summary>The distraction locks held, one per live entity that consumes attention.</summary>
    public ISet<HashedString> distractions => distractionSet;

    public int attentionActionsQueuedToDate { get; private set; }

    public int attentionActionsRunToDate { get; private set; }

    public HashedString? currentView => views.Count == 0 ? null : views[^1];

    /// <summary>The view names, oldest first.</summary>
    public IReadOnlyList<HashedString> viewStack => views;

    public int attentionEntryCount => queue.Count;

    public IReadOnlyList<AttentionActionEntry> attentionEntries => queue;

    public bool hasAttentionBlocker
    {
        get
        {
            foreach (var blocker in attentionBlockers)
                if (blocker.isDistracting) return true;
            return false;
        }
    }

    public bool isUserDistracted => distractionSet.Count > 0 || hasAttentionBlocker;

    /// <summary>True when a queued entry waits for exactly the current view (attention blockers aside).</summary>
    public bool hasReadyAttentionEntries
    {
        get
        {
            var current = currentView;
            if (current is null) return false;
            foreach (var entry in queue)
                if (entry.hasRequiredViews && entry.requiredViews!.Contains(current)) return true;
            return false;
        }
    }

    public void AddView(HashedString view) => views.Add(view);

    /// <summary>Removes the oldest equal name; whether one was found.</summary>
    public bool RemoveView(HashedString view)
    {
        var index = views.IndexOf(view);
        if (index < 0) return false;
        views.RemoveAt(index);
        return true;
    }

    /// <summary>Empties the view stack; locks, blockers and the queue stay.</summary>
    public void Clear() => views.Clear();

    public bool AddDistraction(HashedString lockName) => distractionSet.Add(lockName);

    public bool RemoveDistraction(HashedString lockName) => distractionSet.Remove(lockName);

    public bool IsCurrentView(HashedString view) => currentView is { } current && current == view && !hasAttentionBlocker;

    public bool IsCurrentView(IReadOnlyList<HashedString> candidates) =>
        !hasAttentionBlocker && currentView is { } current && candidates.Contains(current);

    public bool IsCurrentView(IReadOnlyList<string> candidates) =>
        !hasAttentionBlocker && currentView is { } current && candidates.Contains(current.originalString);

    public AttentionActionEntry EnqueueAttentionAction(int priority, AttentionAction action, string? name, List<HashedString>? requiredViews)
    {
        var entry = new AttentionActionEntry(priority, action, name, requiredViews);
        EnqueueAttentionAction(entry);
        return entry;
    }

    /// <summary>Inserts before the first entry of a strictly greater priority, so equal priorities keep arrival order.</summary>
    public void EnqueueAttentionAction(AttentionActionEntry entry)
    {
        attentionActionsQueuedToDate++;
        var index = queue.FindIndex(queued => queued.priority > entry.priority);
        if (index < 0) queue.Add(entry);
        else queue.Insert(index, entry);
    }

    /// <summary>
    /// An entry with required views runs while one of them is current and nothing blocks attention (locks
    /// do not hold it back); an entry without runs only while the player is not distracted at all.
    /// </summary>
    public bool CanUseAction(AttentionActionEntry entry) =>
        entry.hasRequiredViews ? IsCurrentView(entry.requiredViews!) : !isUserDistracted;

    /// <summary>Runs the first usable entry, dropping usable entries that cancel themselves on the way.</summary>
    public void CheckForNoDistractions()
    {
        var index = 0;
        while (index < queue.Count)
        {
            var entry = queue[index];
            if (!CanUseAction(entry))
            {
                index++;
                continue;
            }
            queue.RemoveAt(index);
            if (entry.ShouldCancelAction())
            {
                Log.Info($"[{GetType().Name}] Cancelled the attention entry \"{entry.name ?? "Unknown"}\"");
                entry.Dispose();
                index = 0;
                continue;
            }
            attentionActionsRunToDate++;
            var action = entry.action;
            entry.Dispose();
            try
            {
                action?.Invoke();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"[{GetType().Name}] The attention entry \"{entry.name ?? "Unknown"}\" failed");
            }
            return;
        }
    }

    protected override void OnLateUpdate() => CheckForNoDistractions();
}
