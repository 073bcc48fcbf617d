using Engine.UI;
using Engine.UI.Events;

namespace Vantor.UI;

/// <summary>Relays pointer presses on its object to events bound in the scene; a release after a drag is swallowed unless allowed.</summary>
public class PointerHandlerDecorator : BaseBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public event Action? onPointerDown;
    public event Action? onPointerUp;
    public bool allowDraggingOnPointerUp;

    public void OnPointerDown(PointerEventData eventData)
    {
        onPointerDown?.Invoke();
        eventData.Use();
    }

    /// <summary>Raises the pointer-up event as a release on the object would (a tutorial passing a tap on).</summary>
    public void RaisePointerUp() => onPointerUp?.Invoke();

    public void OnPointerUp(PointerEventData eventData)
    {
        if (allowDraggingOnPointerUp || !eventData.Dragging) onPointerUp?.Invoke();
        eventData.Use();
    }
}
