using Engine.Scenes;

namespace Vantor;

/// <summary>
/// What layers, blockers and entity views share: a name and a place under a parent layer, which give
/// every live resource a "/"-separated address from the top-level layers.
/// </summary>
public abstract class UIResource : BaseBehaviour
{
    /// <summary>The layer that lists this resource as a child, or none.</summary>
    public UILayer? parentLayer { get; internal set; }

    /// <summary>The name this resource is found by: its object's name unless a subclass says otherwise.</summary>
    public virtual string? name => SceneObject.Name;

    /// <summary>The parent layer's id, "/", and the name; the name alone without a live parent layer.</summary>
    public string? id => EngineObject.IsLive(parentLayer) ? parentLayer.id + "/" + name : name;
}
