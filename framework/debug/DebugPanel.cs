namespace Vantor;

/// <summary>One page of the developer menu, shown in the menu's scroll view while it is the current panel.</summary>
public abstract class DebugPanel : BaseBehaviour
{
    /// <summary>The name the menu lists the panel under; set when it is registered (a modal panel has none).</summary>
    public string? displayName;

    public abstract string defaultDisplayName { get; }

    /// <summary>Shows what matches the filter text; an empty text shows everything that is not hidden.</summary>
    public virtual void OnFilterChanged(string filter)
    {
    }

    /// <summary>Leaves a modal option list for the panel shown before it.</summary>
    public void CloseModals()
    {
        if (DebugUI.exists) DebugUI.instance!.RestoreLastNonModalPanel();
    }
}
