using System.Numerics;
using Engine.Scenes;

namespace Engine.UI.Events;

/// <summary>
/// The one pointer (mouse or touch) as handlers see it. The event system keeps one instance for the
/// pointer and updates it each frame, so a handler that remembers it sees the press go on.
/// </summary>
public sealed class PointerEventData : EventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    /// <summary>Pointer position in engine space (logical units, y up).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Mouse-wheel notches turned this frame (y positive up).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The top-most object under the pointer this frame, if any.</summary>
    public SceneObject? CurrentHit { get; set; }

    /// <summary>The top-most object under the pointer when the press went down.</summary>
    public SceneObject? PressHit { get; set; }

    /// <summary>The object that took the press: it gets pointer up, and the click when still eligible.</summary>
    public SceneObject? PressedObject { get; set; }

    /// <summary>The object that will get (or gets) the drag events of this press.</summary>
    public SceneObject? DragObject { get; set; }

    /// <summary>The object the pointer is over, as the last enter event named it.</summary>
    public SceneObject? EnterObject { get; set; }

    /// <summary>The pointer is held.</summary>
    public bool Pressed { get; set; }

    /// <summary>The press moved past the drag threshold and the drag events started.</summary>
    public bool Dragging { get; set; }

    /// <summary>
    /// Releasing now would click <see cref="PressedObject"/>. A drag clears it; a pointer-up handler may
    /// clear it to cancel the click that would follow.
    /// </summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Objects that got enter and not yet exit, from the hit upwards.</summary>
    public IReadOnlyList<SceneObject> Hovered => HoveredList;

    internal List<SceneObject> HoveredList { get; } = [];

    public override string ToString() =>
        $"pointer at {Position} (delta {Delta}, pressed {Pressed}, dragging {Dragging}, eligible {EligibleForClick}) over {CurrentHit?.Path ?? "nothing"}";
}
