using Engine.Scenes;

namespace Vantor;

/// <summary>
/// Rows that other systems add to the developer menu's actions panel (the first registered
/// <see cref="ActionPanel"/>); without a menu (a production build) or without that panel they do nothing.
/// </summary>
public static class DebugUIActionExtensions
{
    public const string CLOSE_ACTION = "Close";

    /// <summary>Adds the row, or binds the existing row of that name to the new callback.</summary>
    public static ActionView? AddAction(this DebugUI? debugUI, HashedString category, string name, Action action)
    {
        if (ActionsPanel(debugUI) is not { } panel) return null;
        var row = panel.GetActionView(category, name);
        row.action = action;
        return row;
    }

    public static void RemoveAction(this DebugUI? debugUI, HashedString category, string name) =>
        ActionsPanel(debugUI)?.RemoveActionView(category, name);

    /// <summary>Shows <paramref name="newText"/> on the row <paramref name="originalName"/>, which keeps its id; a missing row is made without a callback.</summary>
    public static ActionView? ChangeActionText(this DebugUI? debugUI, HashedString category, string originalName, string newText)
    {
        if (ActionsPanel(debugUI) is not { } panel) return null;
        var row = panel.GetActionView(category, originalName);
        row.text = newText;
        return row;
    }

    /// <summary>
    /// Adds a row whose press lists the options (enumerated again at each press) in a modal panel; choosing one
    /// returns to the previous panel first when <paramref name="closeModalOnAction"/> is set, then calls back.
    /// </summary>
    public static ActionView? AddMultiAction(this DebugUI? debugUI, HashedString category, string name, IEnumerable<string> options, Action<string> callback, bool closeModalOnAction) =>
        debugUI.AddAction(category, name, () => OpenOptions(debugUI!, name, category, options, callback, closeModalOnAction, closeBeforeCallback: true));

    /// <summary>Lists the options in a modal panel at once; choosing one calls back, then returns to the previous panel when <paramref name="closeModalOnAction"/> is set.</summary>
    public static ActionPanel? ShowModalPanel(this DebugUI? debugUI, string modalName, HashedString category, IEnumerable<string> options, Action<string> callback, bool closeModalOnAction)
    {
        if (ActionsPanel(debugUI) is null) return null;
        return OpenOptions(debugUI!, modalName, category, options, callback, closeModalOnAction, closeBeforeCallback: false);
    }

    private static ActionPanel OpenOptions(DebugUI debugUI, string title, HashedString category, IEnumerable<string> options, Action<string> callback, bool closeModalOnAction, bool closeBeforeCallback)
    {
        var modal = debugUI.CreateModalPanel(debugUI.actionModalTemplate, title);
        modal.GetActionView(category, CLOSE_ACTION).action = debugUI.RestoreLastNonModalPanel;
        foreach (var option in options)
        {
            // Equal texts share one row: the last binding wins, and an option called "Close" takes that row over.
            modal.GetActionView(category, option).action = closeBeforeCallback
                ? () =>
                {
                    if (closeModalOnAction) debugUI.RestoreLastNonModalPanel();
                    callback(option);
                }
                : () =>
                {
                    callback(option);
                    if (closeModalOnAction) debugUI.RestoreLastNonModalPanel();
                };
        }
        return modal;
    }

    private static ActionPanel? ActionsPanel(DebugUI? debugUI) =>
        EngineObject.IsLive(debugUI) ? debugUI.FindPanel<ActionPanel>(null) : null;
}
