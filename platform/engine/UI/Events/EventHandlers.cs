namespace Engine.UI.Events;

/// <summary>Marks a component as a receiver of UI events; the event system routes by the interfaces below.</summary>
public interface IEventHandler
{
}

/// <summary>The pointer came over the object or one of its children.</summary>
public interface IPointerEnterHandler : IEventHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>The pointer left the object and all its children.</summary>
public interface IPointerExitHandler : IEventHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>A press went down on the object (the nearest such handler up from the hit).</summary>
public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The press that went down on this object was released, wherever the pointer is now.</summary>
public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Down and up on the same handler without a drag.</summary>
public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A press went down under a drag handler; sent before any drag starts (e.g. to stop inertia).</summary>
public interface IInitializePotentialDragHandler : IEventHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>The press moved past the drag threshold.</summary>
public interface IBeginDragHandler : IEventHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The pointer moved while dragging.</summary>
public interface IDragHandler : IEventHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>The dragging press was released.</summary>
public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The mouse wheel turned over the object (the nearest such handler up from the hit).</summary>
public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>The object became the selected object.</summary>
public interface ISelectHandler : IEventHandler
{
    void OnSelect(EventData eventData);
}

/// <summary>The selection moved elsewhere (another object, or nothing after a tap on empty space).</summary>
public interface IDeselectHandler : IEventHandler
{
    void OnDeselect(EventData eventData);
}

/// <summary>A selected object that takes typed text (an input field): while it is selected, keys type into it.</summary>
public interface ITextInputHandler : IEventHandler
{
}
