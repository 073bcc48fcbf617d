namespace Vantor;

/// <summary>An entry that is dropped when any other action of its monitor has run since it was queued.</summary>
public sealed class InterruptableAttentionActionEntry : AttentionActionEntry
{
    private DistractionMonitor? monitor;
    private readonly int runCountWhenMade;

    public InterruptableAttentionActionEntry(DistractionMonitor monitor, int priority, AttentionAction? action, string? name, List<HashedString>? requiredViews)
        : base(priority, action, name, requiredViews)
    {
        this.monitor = monitor;
        runCountWhenMade = monitor.attentionActionsRunToDate;
    }

    public override bool ShouldCancelAction() => monitor is not null && monitor.attentionActionsRunToDate != runCountWhenMade;

    public override void Dispose()
    {
        base.Dispose();
        monitor = null;
    }
}
