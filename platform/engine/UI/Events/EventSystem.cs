using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.UI.Events;

/// <summary>
/// Turns the frame's pointer input into UI events and keeps the selected object. Each runtime has one;
/// it runs first in the frame, right after the input is stored. One pointer at most: a held mouse
/// button counts as one touch.
/// <list type="bullet">
/// <item>Enter and exit follow the top-most hit: objects the pointer leaves get exit, objects it comes
/// over get enter, from the hit upwards to (not including) the deepest object both share.</item>
/// <item>A press sends down to the nearest down handler up from the hit, and remembers the nearest
/// click handler and the nearest drag handler (which gets initialize-potential-drag).</item>
/// <item>Once the press has moved <see cref="DragThreshold"/> from where it went down, the drag handler
/// gets begin-drag and then drag on every move; the click is cancelled, and a pressed object other than
/// the drag handler gets its up at once.</item>
/// <item>Release sends up to the pressed object, then click when the click handler under the pointer is
/// the one remembered at the press and the press is still eligible, then end-drag.</item>
/// <item>A press on something that is not the selected object's select handler clears the selection
/// (deselect), so a tap on empty space deselects.</item>
/// <item>A turn of the mouse wheel sends scroll to the nearest scroll handler up from the hit.</item>
/// </list>
/// </summary>
public sealed class EventSystem
{
    private readonly List<SceneObject> hits = [];
    private readonly List<SceneObject> enterChain = [];
    private SceneObject? selected;
    private bool selecting;
    private bool hasPointer;
    private readonly SceneWorld? world;
    private IPointerRaycaster? raycaster = new UIRaycaster();
    // The last frame's hit test, kept while the pointer stays put and nothing it could hit changes.
    private bool hitKept;
    private Vector2 hitPosition;
    private int hitVersion;
    private SceneObject? keptHit;

    internal EventSystem(SceneWorld? world = null)
    {
        this.world = world;
        Pointer = new PointerEventData(this);
    }

    /// <summary>The event system of the current runtime, or null without one.</summary>
    public static EventSystem? Current => EngineRuntime.Current?.EventSystem;

    /// <summary>How far (logical units) a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Finds what the pointer is over; the UI raycaster unless replaced.</summary>
    public IPointerRaycaster? Raycaster
    {
        get => raycaster;
        set
        {
            raycaster = value;
            hitKept = false;
        }
    }

    /// <summary>The pointer's state; one instance, updated every frame.</summary>
    public PointerEventData Pointer { get; }

    /// <summary>The selected object, or null (also once it has been destroyed).</summary>
    public SceneObject? SelectedObject => EngineObject.IsLive(selected) ? selected : null;

    /// <summary>The pointer position of the current frame, whatever any event says.</summary>
    public Vector2 PointerPosition => Pointer.Position;

    public bool PointerHeld => Pointer.Pressed;

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>The pointer was released this frame.</summary>
    public bool PointerWentUp { get; private set; }

    /// <summary>Touches on the screen: 1 while the pointer (or mouse button) is held, else 0.</summary>
    public int TouchCount => Pointer.Pressed ? 1 : 0;

    /// <summary>The back key went down this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>The keys that went down this frame.</summary>
    public KeySet KeysDown { get; private set; }

    /// <summary>The characters typed this frame; none when nothing was typed.</summary>
    public string? TypedText { get; private set; }

    /// <summary>The selected object takes typed text (an input field): keys then type rather than act.</summary>
    public bool SelectedTakesText => SelectedObject?.GetComponent<ITextInputHandler>() is { } handler && ((Engine.Scenes.Component)handler).IsActiveAndEnabled;

    /// <summary>This frame's back press came from a cancel key (<see cref="FrameInput.BackIsCancel"/>).</summary>
    public bool BackIsCancel { get; private set; }

    /// <summary>The top-most object under the pointer this frame, or null.</summary>
    public SceneObject? HoveredObject => Pointer.CurrentHit;

    /// <summary>
    /// Makes the object the selected one: the old selection gets deselect, the new one select.
    /// Selecting from inside a select or deselect handler is refused with a warning.
    /// </summary>
    public void SetSelected(SceneObject? obj)
    {
        if (selecting)
        {
            Log.Warning($"[EventSystem] Selecting \"{obj?.Path ?? "nothing"}\" while a selection is changing; ignored");
            return;
        }
        if (ReferenceEquals(SelectedObject, obj)) return;
        selecting = true;
        try
        {
            var data = new EventData(this);
            var previous = SelectedObject;
            selected = obj;
            EventRouter.Execute<IDeselectHandler>(previous, h => h.OnDeselect(data));
            EventRouter.Execute<ISelectHandler>(obj, h => h.OnSelect(data));
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>The top-most object under the point that catches the pointer, or null.</summary>
    public SceneObject? RaycastTopMost(Vector2 point)
    {
        RaycastAll(point, hits);
        var top = hits.Count > 0 ? hits[0] : null;
        hits.Clear();
        return top;
    }

    /// <summary>Every object under the point that catches the pointer, top-most first.</summary>
    public void RaycastAll(Vector2 point, List<SceneObject> results)
    {
        results.Clear();
        if (Raycaster is null) return;
        try
        {
            Raycaster.RaycastAll(point, results);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[EventSystem] Raycasting failed");
            results.Clear();
        }
    }

    /// <summary>The input step of the frame.</summary>
    internal void Process(in FrameInput input)
    {
        BackPressed = input.BackPressed;
        KeysDown = input.KeysDown;
        TypedText = input.TypedText;
        BackIsCancel = input.BackPressed && input.BackIsCancel;
        var data = Pointer;
        var wasHeld = data.Pressed;
        var position = input.PointerPosition;
        data.Delta = hasPointer ? position - data.Position : Vector2.Zero;
        data.Position = position;
        hasPointer = true;
        data.CurrentHit = HitAt(position);

        // A press and release both between two frames is a whole tap in this one: down, then up, at one place.
        var tapped = input.PointerTapped && !input.PointerHeld && !wasHeld;
        PointerWentDown = (input.PointerHeld && !wasHeld) || tapped;
        PointerWentUp = (!input.PointerHeld && wasHeld) || tapped;

        UpdateHover(data, data.CurrentHit);
        data.ScrollDelta = input.ScrollDelta;
        if (input.ScrollDelta != Vector2.Zero)
            EventRouter.ExecuteHierarchy<IScrollHandler, PointerEventData>(data.CurrentHit, data, static (h, d) => h.OnScroll(d));
        if (PointerWentDown) Press(data);
        if (input.PointerHeld || PointerWentUp) UpdateDrag(data);
        if (PointerWentUp) Release(data);
    }

    /// <summary>
    /// The top-most hit at the frame's pointer position. The UI raycaster's answer depends only on the
    /// scene (every change that can alter it moves the world's hit version) and the point, so the last answer is
    /// kept while both stay; any other raycaster is asked every frame.
    /// </summary>
    private SceneObject? HitAt(Vector2 position)
    {
        if (world is null || raycaster is not UIRaycaster)
        {
            hitKept = false;
            return RaycastTopMost(position);
        }
        if (hitKept && position == hitPosition && world.HitVersion == hitVersion && (keptHit is null || EngineObject.IsLive(keptHit)))
            return keptHit;
        keptHit = RaycastTopMost(position);
        (hitKept, hitPosition, hitVersion) = (true, position, world.HitVersion);
        return keptHit;
    }

    private void Press(PointerEventData data)
    {
        var hit = data.CurrentHit;
        data.ClearUsed();
        data.Pressed = true;
        data.Dragging = false;
        data.EligibleForClick = true;
        data.PressPosition = data.Position;
        data.PressHit = hit;

        var selectHandler = EventRouter.GetEventHandler<ISelectHandler>(hit);
        if (!ReferenceEquals(selectHandler, SelectedObject)) SetSelected(null);

        var pressed = EventRouter.ExecuteHierarchy<IPointerDownHandler, PointerEventData>(hit, data, static (h, d) => h.OnPointerDown(d));
        ClickObject = EventRouter.GetEventHandler<IPointerClickHandler>(hit);
        data.PressedObject = pressed ?? ClickObject;
        data.DragObject = EventRouter.GetEventHandler<IDragHandler>(hit);
        EventRouter.Execute<IInitializePotentialDragHandler, PointerEventData>(data.DragObject, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    /// <summary>The click handler remembered at the press.</summary>
    private SceneObject? ClickObject { get; set; }

    private void UpdateDrag(PointerEventData data)
    {
        if (data.DragObject is null) return;
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < DragThreshold) return;
            data.Dragging = true;
            data.EligibleForClick = false;
            EventRouter.Execute<IBeginDragHandler, PointerEventData>(data.DragObject, data, static (h, d) => h.OnBeginDrag(d));
            if (!ReferenceEquals(data.PressedObject, data.DragObject))
            {
                EventRouter.Execute<IPointerUpHandler, PointerEventData>(data.PressedObject, data, static (h, d) => h.OnPointerUp(d));
                data.PressedObject = null;
            }
        }
        else if (data.Delta == Vector2.Zero)
        {
            return;
        }
        EventRouter.Execute<IDragHandler, PointerEventData>(data.DragObject, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data)
    {
        EventRouter.Execute<IPointerUpHandler, PointerEventData>(data.PressedObject, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = EventRouter.GetEventHandler<IPointerClickHandler>(data.CurrentHit);
        if (data.EligibleForClick && clickHandler is not null && ReferenceEquals(clickHandler, ClickObject))
            EventRouter.Execute<IPointerClickHandler, PointerEventData>(clickHandler, data, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging)
            EventRouter.Execute<IEndDragHandler, PointerEventData>(data.DragObject, data, static (h, d) => h.OnEndDrag(d));

        data.Pressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PressedObject = null;
        data.DragObject = null;
        ClickObject = null;
    }

    private void UpdateHover(PointerEventData data, SceneObject? hit)
    {
        if (ReferenceEquals(hit, data.EnterObject)) return;

        var common = CommonAncestor(data.EnterObject, hit);
        var hovered = data.HoveredList;

        // Exits run from the deepest hovered object up to, not including, the shared ancestor.
        var left = 0;
        while (left < hovered.Count && !ReferenceEquals(hovered[left], common)) left++;
        var leaving = hovered.GetRange(0, left);
        hovered.RemoveRange(0, left);
        foreach (var obj in leaving)
            EventRouter.Execute<IPointerExitHandler, PointerEventData>(obj, data, static (h, d) => h.OnPointerExit(d));

        data.EnterObject = hit;
        enterChain.Clear();
        for (var obj = hit; obj is not null && !ReferenceEquals(obj, common); obj = obj.Parent) enterChain.Add(obj);
        hovered.InsertRange(0, enterChain);
        // Enters run in the same order, from the hit upwards.
        foreach (var obj in enterChain.ToArray())
            EventRouter.Execute<IPointerEnterHandler, PointerEventData>(obj, data, static (h, d) => h.OnPointerEnter(d));
        enterChain.Clear();
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a; x is not null; x = x.Parent)
            if (b.IsChildOf(x)) return x;
        return null;
    }
}
