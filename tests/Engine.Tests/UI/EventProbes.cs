/*
 * Provides the components and the raycaster that event tests plug into a scene. Each probe
 * implements a chosen set of handler interfaces and adds one "name.kind" line to the shared trace
 * per event, so a test can compare the order across objects as a single string. Which interfaces a
 * probe implements matters as much as what it records, because routing looks for the nearest
 * object with a matching handler.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tests.Scenes;
using Engine.UI.Events;

namespace Engine.Tests.UI;

/// <summary>Records down, up and click as "&lt;object&gt;.down" and so on.</summary>
public sealed class PressProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Clears the click eligibility in pointer up, as a cancelled hold would.</summary>
    public bool CancelClickOnUp;

    public void OnPointerDown(PointerEventData eventData) => Trace.Add($"{Name}.down");

    public void OnPointerUp(PointerEventData eventData)
    {
        Trace.Add($"{Name}.up");
        // Runs within pointer up, so it takes effect only if the event system reads the flag after
        // this handler returns and before it sends the click.
        if (CancelClickOnUp) eventData.EligibleForClick = false;
    }

    public void OnPointerClick(PointerEventData eventData) => Trace.Add($"{Name}.click");
}

/// <summary>Records only clicks.</summary>
public sealed class ClickProbe : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Trace.Add($"{Name}.click");
}

/// <summary>Records only pointer down.</summary>
public sealed class DownProbe : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => Trace.Add($"{Name}.down");
}

public sealed class HoverProbe : Component, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerEnter(PointerEventData eventData) => Trace.Add($"{Name}.enter");

    public void OnPointerExit(PointerEventData eventData) => Trace.Add($"{Name}.exit");
}

/// <summary>Records the drag family; drag lines carry the delta.</summary>
public sealed class DragProbe : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData) => Trace.Add($"{Name}.potential");

    public void OnBeginDrag(PointerEventData eventData) => Trace.Add($"{Name}.begin");

    /// <summary>
    /// The line holds only the name and kind, as in "Scroll.drag", so tests tell drags apart by
    /// their number and place in the trace.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => Trace.Add($"{Name}.drag");

    public void OnEndDrag(PointerEventData eventData) => Trace.Add($"{Name}.end");
}

public sealed class SelectProbe : Component, ISelectHandler, IDeselectHandler
{
    public void OnSelect(EventData eventData) => Trace.Add($"{Name}.select");

    public void OnDeselect(EventData eventData) => Trace.Add($"{Name}.deselect");
}

/// <summary>Hits registered rectangles; later registrations are on top.</summary>
public sealed class RectRaycaster : IPointerRaycaster
{
    /// <summary>
    /// Order is significant: a later entry covers an earlier one.
    /// </summary>
    private readonly List<(SceneObject Target, Rect Area)> targets = [];

    /// <summary>
    /// The area is in pointer coordinates and stays fixed; moving the object or its parent does not
    /// move it.
    /// </summary>
    public void Add(SceneObject target, Rect area) => targets.Add((target, area));

    /// <summary>
    /// Walks backwards so the last registered comes first, and appends without clearing the list.
    /// With Panel, Button and Label registered in that order, a point inside the three gives Label,
    /// Button, Panel. Inactive objects are skipped, but disabled components are not looked at.
    /// </summary>
    public void RaycastAll(Vector2 point, List<SceneObject> results)
    {
        for (var i = targets.Count - 1; i >= 0; i--)
            if (targets[i].Target.ActiveInHierarchy && targets[i].Area.Contains(point)) results.Add(targets[i].Target);
    }
}
