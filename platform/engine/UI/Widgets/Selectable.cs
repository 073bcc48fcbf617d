using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// The base of widgets the player presses: tracks hover, press and selection, and tints its target
/// graphic for the state it is in. The tint multiplies the graphic's own colour; a colour set on the
/// graphic from outside becomes the new base. A widget is interactable when its flag is on, it is active
/// and enabled, and no canvas group above has Interactable off; a widget that is not interactable
/// ignores the pointer, and the hit test lets the pointer through its graphics.
/// </summary>
public abstract class Selectable : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    private Color baseColor;
    private Color? writtenColor;
    private SelectionState? appliedState;

    /// <summary>The widget's own switch (a canvas group can still turn it off).</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            NoteHitTestChange();
            if (!value) isPointerDown = false;
            RefreshState();
        }
    }

    /// <summary>The graphic that shows the state tint; the first graphic on the object by default.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (ReferenceEquals(targetGraphic, value)) return;
            RestoreBaseColor();
            targetGraphic = value;
            writtenColor = null;
            appliedState = null;
            RefreshState();
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The pointer is over the widget.</summary>
    public bool IsPointerInside { get; private set; }

    private bool isPointerDown;

    /// <summary>A press that went down on the widget is held.</summary>
    public bool IsPointerDown => isPointerDown;

    public bool HasSelection { get; private set; }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.IsInteractableAt(SceneObject);

    /// <summary>Makes this widget the selected object.</summary>
    public void Select() => EventSystem.Current?.SetSelected(SceneObject);

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        eventData.EventSystem.SetSelected(SceneObject);
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        RefreshState();
    }

    public virtual void OnSelect(EventData eventData)
    {
        HasSelection = true;
        RefreshState();
    }

    public virtual void OnDeselect(EventData eventData)
    {
        HasSelection = false;
        RefreshState();
    }

    protected override void OnCreate()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => RefreshState();

    protected override void OnDisable()
    {
        isPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        RestoreBaseColor();
    }

    /// <summary>Canvas groups can change without telling the widget; the state is checked every frame.</summary>
    protected override void OnUpdate() => RefreshState();

    /// <summary>Applies the tint when the state (or the graphic's colour) changed.</summary>
    protected void RefreshState()
    {
        if (targetGraphic is not { } graphic || !EngineObject.IsLive(graphic)) return;
        var state = CurrentState;
        if (writtenColor is { } written && graphic.Color != written)
        {
            baseColor = graphic.Color;
            appliedState = null;
        }
        else if (writtenColor is null)
        {
            baseColor = graphic.Color;
        }
        if (appliedState == state) return;
        var color = baseColor * Colors.For(state);
        graphic.Color = color;
        writtenColor = color;
        appliedState = state;
        OnStateChanged(state);
    }

    /// <summary>Called after the look changed to the state.</summary>
    protected virtual void OnStateChanged(SelectionState state) { }

    private void RestoreBaseColor()
    {
        if (targetGraphic is { } graphic && writtenColor is { } written && EngineObject.IsLive(graphic) && graphic.Color == written)
            graphic.Color = baseColor;
        writtenColor = null;
        appliedState = null;
    }
}
