using Engine.Scenes;

namespace Engine.UI;

/// <summary>Clips the drawing (and hit tests) of the object's children to its rectangle.</summary>
public sealed class RectMask : Component
{
}
