namespace Engine.Scenes;

public sealed partial class SceneObject
{
    /// <summary>The first live component of type T (class, subclass or interface) in component order.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
            if (!component.Dead && component is T match) return match;
        return null;
    }

    public IReadOnlyList<T> GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectComponents(found);
        return found;
    }

    /// <summary>On this object or the nearest ancestor; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var current = this; current is not null; current = current.parent)
        {
            if (!includeInactive && !current.activeInHierarchy) continue;
            if (current.GetComponent<T>() is { } match) return match;
        }
        return null;
    }

    /// <summary>On this object or the first descendant, depth-first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        if (GetComponent<T>() is { } match) return match;
        foreach (var child in children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>On this object and every descendant, depth-first; inactive objects are skipped unless asked.</summary>
    public IReadOnlyList<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    internal void CollectComponents<T>(List<T> into) where T : class
    {
        foreach (var component in components)
            if (!component.Dead && component is T match) into.Add(match);
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (Dead || (!includeInactive && !activeInHierarchy)) return;
        CollectComponents(into);
        foreach (var child in children) child.CollectInChildren(into, includeInactive);
    }
}
