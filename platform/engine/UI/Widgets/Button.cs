using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>A widget that raises <see cref="OnClick"/> on a click (down and up on it without a drag) or on <see cref="Press"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Submits the button as one click would; nothing while it is not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Press();
}
