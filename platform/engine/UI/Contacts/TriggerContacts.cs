/*
 * Collider2D adds and removes itself here as it is enabled and disabled. Step captures every
 * shape, tests each pair once, and compares the overlaps with those kept from the step before.
 * Handlers run only after that, since they may enable or disable colliders.
 */
using Engine.Diagnostics;

namespace Engine.UI;

/// <summary>
/// Overlaps between the enabled colliders of one runtime, evaluated in each fixed step. A pair that starts
/// to overlap begins a contact on both sides; it must separate (or one side be disabled) to begin again.
/// </summary>
internal sealed class TriggerContacts
{
    private readonly List<Collider2D> colliders = [];
    private readonly HashSet<(Collider2D, Collider2D)> touching = [];
    private readonly HashSet<(Collider2D, Collider2D)> nowTouching = [];
    private readonly List<(Collider2D, Collider2D)> began = [];
    private ContactShape[] shapes = [];

    public void Add(Collider2D collider)
    {
        if (!colliders.Contains(collider)) colliders.Add(collider);
    }

    public void Remove(Collider2D collider)
    {
        colliders.Remove(collider);
        touching.RemoveWhere(pair => ReferenceEquals(pair.Item1, collider) || ReferenceEquals(pair.Item2, collider));
    }

    public void Step()
    {
        var count = colliders.Count;
        // Entry i belongs to collider i; entries from count on are leftovers and must not be read.
        if (shapes.Length < count) shapes = new ContactShape[count * 2];
        for (var i = 0; i < count; i++) shapes[i] = colliders[i].GetShape();

        nowTouching.Clear();
        began.Clear();
        for (var i = 0; i < count; i++)
        {
            for (var j = i + 1; j < count; j++)
            {
                var a = colliders[i];
                var b = colliders[j];
                if (ReferenceEquals(a.SceneObject, b.SceneObject) || !shapes[i].Overlaps(shapes[j])) continue;
                var pair = Ordered(a, b);
                nowTouching.Add(pair);
                if (!touching.Contains(pair)) began.Add(pair);
            }
        }
        // Stored before the handlers run, so pairs that Remove drops when a handler disables a
        // collider stay dropped.
        touching.Clear();
        touching.UnionWith(nowTouching);

        foreach (var (a, b) in began)
        {
            Notify(a, b);
            Notify(b, a);
        }
    }

    private static void Notify(Collider2D self, Collider2D other)
    {
        // An earlier handler may have disabled or destroyed either side; a disabled other is still
        // reported, a destroyed one is not.
        if (!self.IsActiveAndEnabled || !other.IsAlive) return;
        try
        {
            self.RaiseContactBegan(other);
        }
        catch (Exception exception)
        {
            // A throwing handler ends the notification of its own side only; the remaining
            // contacts still go out.
            Log.Exception(exception, $"[TriggerContacts] A contact handler on \"{self.SceneObject.Path}\" failed");
        }
    }

    /// <summary>
    /// Tuples compare by position, so both orders must become one key: ids 7 and 3 give (3, 7)
    /// either way.
    /// </summary>
    private static (Collider2D, Collider2D) Ordered(Collider2D a, Collider2D b) =>
        a.ContactId <= b.ContactId ? (a, b) : (b, a);
}
