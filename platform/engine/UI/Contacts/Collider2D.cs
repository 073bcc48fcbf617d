using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A trigger area on a UI object. In each fixed step, colliders that start to overlap tell each other:
/// <see cref="ContactBegan"/> is raised and every <see cref="ITriggerContactHandler"/> on the object is
/// called, once per overlap. There is no physical response. Disabled colliders take no part.
/// </summary>
public abstract class Collider2D : Component
{
    private static long lastId;

    /// <summary>Orders the two sides of a contact pair the same way every step.</summary>
    [field: NonSerialized] internal long ContactId { get; } = Interlocked.Increment(ref lastId);

    /// <summary>Shift of the shape's centre from the rectangle's centre, in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Raised with the other collider when an overlap begins.</summary>
    public event Action<Collider2D>? ContactBegan;

    /// <summary>The shape in screen space for this step.</summary>
    internal abstract ContactShape GetShape();

    /// <summary>The centre of the shape in local space: the rectangle's centre plus the offset.</summary>
    protected Vector2 LocalCenter => (SceneObject.Transform is RectTransform rect ? rect.Rect.Center : Vector2.Zero) + Offset;

    /// <summary>Whether a screen-space point lies inside the shape, edges included.</summary>
    public bool OverlapPoint(Vector2 screenPoint)
    {
        var shape = GetShape();
        if (shape.IsCircle) return Vector2.DistanceSquared(shape.Center, screenPoint) <= shape.Radius * shape.Radius;
        var bounds = shape.Bounds;
        return screenPoint.X >= bounds.X && screenPoint.X <= bounds.XMax && screenPoint.Y >= bounds.Y && screenPoint.Y <= bounds.YMax;
    }

    internal void RaiseContactBegan(Collider2D other)
    {
        ContactBegan?.Invoke(other);
        foreach (var component in SceneObject.Components.ToArray())
            if (component is ITriggerContactHandler handler && component.IsActiveAndEnabled) handler.OnTriggerContactBegan(other);
    }

    protected override void OnEnable() => UISystem.For(this).Contacts.Add(this);

    protected override void OnDisable() => UISystem.For(this).Contacts.Remove(this);
}

/// <summary>A component told when a collider on its object starts to overlap another collider.</summary>
public interface ITriggerContactHandler
{
    void OnTriggerContactBegan(Collider2D other);
}
