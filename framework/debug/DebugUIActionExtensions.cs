namespace Vantor;

/// <summary>Buttons that other systems add to the developer menu; without a menu (a production build) they do nothing.</summary>
public static class DebugUIActionExtensions
{
    /// <summary>Adds a named button under the category; none without a menu.</summary>
    public static ActionPanel.Entry? AddAction(this DebugUI? debugUI, string category, string name, Action action) =>
        Add(debugUI, category, new ActionPanel.Entry(name, action, null, null, false));

    /// <summary>Adds a button that lists the options and calls back with the chosen one; none without a menu.</summary>
    public static ActionPanel.Entry? AddMultiAction(this DebugUI? debugUI, string category, string name, IReadOnlyList<string> options, Action<string> callback, bool closeAfterChoosing) =>
        Add(debugUI, category, new ActionPanel.Entry(name, null, [.. options], callback, closeAfterChoosing));

    private static ActionPanel.Entry? Add(DebugUI? debugUI, string category, ActionPanel.Entry entry)
    {
        if (debugUI is null || !Engine.Scenes.EngineObject.IsLive(debugUI)) return null;
        var panel = debugUI.FindPanel<ActionPanel>(category) ?? debugUI.AddPanel(new ActionPanel(), category);
        panel.Add(entry);
        return entry;
    }
}
