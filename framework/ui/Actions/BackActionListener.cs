using Engine.UI.Events;

namespace Vantor;

/// <summary>
/// Answers the platform's back key (Escape on the desktop): on the frame it goes down, the handlers are
/// asked from the newest to the oldest until one says it handled the key. Entity views register when
/// they are made; screens that own the whole display register a handler that swallows the key.
/// </summary>
public sealed class BackActionListener : BehaviourSingleton<BackActionListener>
{
    /// <summary>A back-key handler; true when it handled the key.</summary>
    public delegate bool BackAction();

    private readonly List<BackAction> actionList = [];

    /// <summary>The handlers, oldest first.</summary>
    public IReadOnlyList<BackAction> actions => actionList;

    public void RegisterBackAction(BackAction action) => actionList.Add(action);

    /// <summary>Removes the newest handler.</summary>
    public void RemoveBackAction()
    {
        if (actionList.Count > 0) actionList.RemoveAt(actionList.Count - 1);
    }

    /// <summary>Removes the oldest registration of the same target and operation; nothing when none.</summary>
    public void RemoveBackAction(BackAction action)
    {
        var index = actionList.IndexOf(action);
        if (index >= 0) actionList.RemoveAt(index);
    }

    /// <summary>Asks the handlers newest first; stops at the first that handles the key.</summary>
    public void InvokeBackAction()
    {
        // The index is re-read after each handler: one may remove handlers while it runs.
        for (var i = actionList.Count - 1; i >= 0; i = Math.Min(i, actionList.Count) - 1)
        {
            if (actionList[i]()) return;
        }
    }

    protected override void OnUpdate()
    {
        if (Input.BackPressed) InvokeBackAction();
    }
}
