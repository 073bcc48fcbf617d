namespace Vantor;

/// <summary>One queued attention action with its priority (lower runs first) and the views it needs.</summary>
public class AttentionActionEntry : IDisposable
{
    public AttentionActionEntry(int priority, AttentionAction? action, string? name, List<HashedString>? requiredViews)
    {
        this.priority = priority;
        this.action = action;
        this.name = name;
        this.requiredViews = requiredViews;
    }

    public int priority { get; }

    public AttentionAction? action { get; private set; }

    public string? name { get; }

    public List<HashedString>? requiredViews { get; private set; }

    public bool hasRequiredViews => requiredViews is { Count: > 0 };

    /// <summary>True when the entry should be dropped instead of run once it becomes usable.</summary>
    public virtual bool ShouldCancelAction() => false;

    public virtual void Dispose()
    {
        action = null;
        requiredViews = null;
        GC.SuppressFinalize(this);
    }
}
