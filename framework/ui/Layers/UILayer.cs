using Engine.Scenes;

namespace Vantor;

/// <summary>
/// A named place in the UI that receives entities and blockers. A layer nested under another layer's
/// object registers as that layer's child; otherwise it is one of the UI system's top-level layers.
/// Children are listed in the order they were added; path lookups go through them.
/// </summary>
public class UILayer : UIResource
{
    private readonly List<UIResource> childList = [];

    /// <summary>Receives spawned entities and blocker instances; the layer's own object when not set.</summary>
    public SceneObject? entityContainer;

    public SceneObject container => EngineObject.IsLive(entityContainer) ? entityContainer : SceneObject;

    public IReadOnlyList<UIResource> children => childList;

    public void AddChild(UIResource child)
    {
        childList.Add(child);
        child.parentLayer = this;
    }

    /// <summary>Clears the child's parent layer and unlists it; whether it was listed.</summary>
    public bool RemoveChild(UIResource child)
    {
        if (ReferenceEquals(child.parentLayer, this)) child.parentLayer = null;
        return childList.Remove(child);
    }

    public UIResource? FindResource(string path) => FindResourceByID(path, childList);

    /// <summary>Walks the path one name per "/" through nested layers; none when a step is missing or is not a layer.</summary>
    public static UIResource? FindResourceByID(string path, IReadOnlyList<UIResource> resources)
    {
        var current = resources;
        var rest = path;
        int slash;
        while ((slash = rest.IndexOf('/')) >= 0)
        {
            if (FindResourceByName(rest[..slash], current) is not UILayer layer) return null;
            current = layer.children;
            rest = rest[(slash + 1)..];
        }
        return FindResourceByName(rest, current);
    }

    /// <summary>The first live resource, in list order, whose name is exactly this one.</summary>
    public static UIResource? FindResourceByName(string name, IReadOnlyList<UIResource> resources)
    {
        foreach (var resource in resources)
            if (EngineObject.IsLive(resource) && string.Equals(resource.name, name, StringComparison.Ordinal)) return resource;
        return null;
    }

    protected override void OnStart() => RegisterWithParent();

    /// <summary>Joins the nearest layer above this object, else the UI system's top-level layers.</summary>
    protected virtual void RegisterWithParent()
    {
        var parentObject = SceneObject.Parent;
        var above = parentObject?.GetComponentInParent<UILayer>(includeInactive: true);
        if (above is not null)
            above.AddChild(this);
        else if (UISystem.exists)
            UISystem.instance!.AddParentLayer(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (parentLayer is not null) parentLayer.RemoveChild(this);
    }
}
