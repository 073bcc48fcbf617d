using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace TestSupport;

/// <summary>Builds UI objects placed by their bottom-left corner, the way the UI tests lay out their scenes.</summary>
internal static class UIPlacement
{
    /// <summary>A UI object anchored at the parent's bottom-left corner with its pivot there: its rect is (x, y, width, height) in the parent.</summary>
    public static SceneObject Place(string name, SceneObject parent, float x, float y, float width, float height)
    {
        var obj = UIObject.Create(name, parent);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return obj;
    }

    /// <summary>A UI object placed by its top-left corner, (x, top) from the parent's top-left, as a designer reads a screen.</summary>
    public static SceneObject PlaceFromTop(string name, SceneObject parent, float x, float top, float width, float height) =>
        UIObject.CreateFromTopLeft(name, parent, x, top, width, height);
}
