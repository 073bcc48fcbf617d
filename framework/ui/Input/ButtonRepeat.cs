using System.Numerics;
using Engine.Scenes;
using Engine;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace Vantor.UI;

/// <summary>
/// Clicks its button again and again while it is held: first after <see cref="m_repeatDelay"/>, then
/// every <see cref="m_repeatRetriggerInterval"/> (at most once a frame), on real time. Drags go on to
/// the scroll view around the button, so a list of such buttons still scrolls; dragging farther than
/// <see cref="maxDragDistanceSquared"/> (when above 0) ends the hold, and an ended hold gives no click
/// on release.
/// </summary>
public class ButtonRepeat : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float m_repeatDelay = 1f;
    public float m_repeatRetriggerInterval = 0.1f;
    public float maxDragDistanceSquared;

    private Button? button;
    private ScrollRect? parentScrollRect;
    private PointerEventData? heldEvent;
    private double lastTriggerTime;
    private Vector2 dragStartPosition;

    public bool IsHolding => heldEvent is not null;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        parentScrollRect = GetComponentInParent<ScrollRect>(includeInactive: true);
    }

    private static double Now => Time.UnscaledTimeSinceStart;

    /// <summary>Frame times summed up in binary fractions drift by tiny amounts; a click due now must not slip a frame.</summary>
    private const double Tolerance = 1e-6;

    public void OnPointerDown(PointerEventData eventData)
    {
        heldEvent = eventData;
        lastTriggerTime = Now;
    }

    protected override void OnUpdate()
    {
        if (heldEvent is null || Now - lastTriggerTime < m_repeatDelay - Tolerance) return;
        var touching = EventSystem.Current is { TouchCount: > 0 };
        if (button is not null && button.IsInteractable() && touching)
        {
            button.Press();
            lastTriggerTime = Now - (m_repeatDelay - m_repeatRetriggerInterval);
        }
        else
        {
            CancelHold();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        eventData.EligibleForClick = heldEvent is not null;
        CancelHold();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (parentScrollRect is null) return;
        parentScrollRect.OnBeginDrag(eventData);
        dragStartPosition = eventData.Position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (parentScrollRect is null) return;
        parentScrollRect.OnDrag(eventData);
        if (maxDragDistanceSquared > 0f && Vector2.DistanceSquared(eventData.Position, dragStartPosition) > maxDragDistanceSquared)
            CancelHold();
    }

    public void OnEndDrag(PointerEventData eventData) => parentScrollRect?.OnEndDrag(eventData);

    private void CancelHold()
    {
        heldEvent = null;
        lastTriggerTime = 0;
    }
}
