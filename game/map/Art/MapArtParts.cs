using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor.UI;

namespace Orvia;

/// <summary>The pieces the map's animation art is drawn with: centred nodes, rounded shapes, and the pool that hands copies out.</summary>
public static class MapArtParts
{
    /// <summary>A pool named <paramref name="name"/> under the parent, with the template kept hidden inside it.</summary>
    public static ObjectPool PoolOf(SceneObject parent, string name, SceneObject template)
    {
        var poolObject = UIObject.Create(name, parent);
        poolObject.RequireRectTransform();
        var pool = poolObject.AddComponent<ObjectPool>();
        template.SetParent(poolObject, keepWorldPosition: false);
        template.SetActive(false);
        pool.template = template.GetComponent<PoolableObject>();
        return pool;
    }

    /// <summary>An empty node centred on its parent, at <paramref name="at"/> (y up).</summary>
    public static SceneObject Node(string name, SceneObject? parent, Vector2 at)
    {
        var node = UIObject.Create(name, parent);
        var rect = node.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = at;
        return node;
    }

    /// <summary>A rounded rectangle that takes no taps.</summary>
    public static SceneObject Shape(string name, SceneObject parent, Vector2 at, Vector2 size, Color colour, float radius)
    {
        var shape = Node(name, parent, at);
        shape.RequireRectTransform().SizeDelta = size;
        var image = shape.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return shape;
    }

    public static SceneObject Disc(string name, SceneObject parent, float size, Color colour) =>
        Shape(name, parent, Vector2.Zero, new Vector2(size, size), colour, size / 2f);
}
