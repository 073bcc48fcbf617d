namespace Vantor;

/// <summary>One named panel of the developer menu.</summary>
public abstract class DebugPanel
{
    /// <summary>The name the menu lists the panel under; set when it is registered.</summary>
    public string? displayName;

    public abstract string defaultDisplayName { get; }
}
