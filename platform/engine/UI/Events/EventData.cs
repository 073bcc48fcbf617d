using Engine.Scenes;

namespace Engine.UI.Events;

/// <summary>What every UI event carries: the event system and whether a handler has claimed it.</summary>
public class EventData
{
    public EventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    /// <summary>A handler marked the event as dealt with; others may check it and stand back.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    /// <summary>The object selected when the event was sent.</summary>
    public SceneObject? SelectedObject => EventSystem.SelectedObject;

    internal void ClearUsed() => Used = false;
}
