using Engine.UI.Widgets;

namespace Vantor;

/// <summary>A row with a button that runs its callback.</summary>
public class ActionView : DebugEntry
{
    /// <summary>Run when the row is pressed; none for a row that only shows its text.</summary>
    public Action? action;

    /// <summary>The row's button; bound to <see cref="InvokeAction"/> when the row is created.</summary>
    public Button? button;

    protected override void OnCreate()
    {
        base.OnCreate();
        button?.OnClick.AddListener(InvokeAction);
    }

    public void InvokeAction() => action?.Invoke();
}
