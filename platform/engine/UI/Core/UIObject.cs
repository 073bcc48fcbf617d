using Engine.Scenes;

namespace Engine.UI;

/// <summary>Makes scene objects for the UI: each gets a <see cref="RectTransform"/>.</summary>
public static class UIObject
{
    /// <summary>A new UI object, the last child of parent (a root of the active scene without one).</summary>
    public static SceneObject Create(string name = "UIObject", SceneObject? parent = null) =>
        new(name, parent, RectTransform.Create);

    /// <summary>
    /// A new UI object placed by its top-left corner: (x, top) from the parent's top-left corner, width ×
    /// height, anchored and pivoted there, as a designer reads a screen.
    /// </summary>
    public static SceneObject CreateFromTopLeft(string name, SceneObject parent, float x, float top, float width, float height)
    {
        var obj = Create(name, parent);
        obj.RequireRectTransform().PlaceFromTopLeft(x, top, width, height);
        return obj;
    }

    /// <summary>The object's rect transform; null for objects with a plain transform.</summary>
    public static RectTransform? GetRectTransform(this SceneObject obj) => obj.Transform as RectTransform;

    /// <summary>The object's rect transform; throws for objects with a plain transform.</summary>
    public static RectTransform RequireRectTransform(this SceneObject obj) =>
        obj.Transform as RectTransform
        ?? throw new InvalidOperationException($"[UIObject] \"{obj.Path}\" has no rect transform; create UI objects with UIObject.Create.");
}
