using System.Numerics;
using Engine.Scenes;

namespace Engine.UI.Events;

/// <summary>Finds what the pointer is over.</summary>
public interface IPointerRaycaster
{
    /// <summary>Every object under the point that catches the pointer, top-most (last drawn) first.</summary>
    void RaycastAll(Vector2 point, List<SceneObject> results);
}
