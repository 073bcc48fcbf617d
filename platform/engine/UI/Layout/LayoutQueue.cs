using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Dirty layout roots of one runtime and the passes that lay them out. Besides explicit marks, a controller
/// whose rectangle (or parent) changed size since it last ran is laid out again, so stretched content
/// follows resized parents. Marks made while a pass runs are ignored: the pass itself moves things.
/// </summary>
internal sealed class LayoutQueue
{
    private const int MaxRounds = 8;

    private readonly HashSet<RectTransform> dirty = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> controllers = [];
    private readonly Dictionary<Component, (Vector2 Size, Vector2 ParentSize)> laidOutAt = new(ReferenceEqualityComparer.Instance);
    private readonly List<RectTransform> roots = [];
    private readonly List<Component> scratch = [];
    private bool rebuilding;

    public int PendingCount => dirty.Count;

    public void Register(Component controller)
    {
        if (!controllers.Contains(controller)) controllers.Add(controller);
        if (controller.SceneObject.Transform is RectTransform rect) Mark(rect);
    }

    public void Unregister(Component controller)
    {
        controllers.Remove(controller);
        laidOutAt.Remove(controller);
        if (controller.SceneObject.Transform is RectTransform rect) Mark(rect);
    }

    public void Mark(RectTransform rect)
    {
        if (rebuilding) return;
        var root = rect;
        while (root.ParentRect is { } parent && HasActiveGroup(parent.SceneObject)) root = parent;
        dirty.Add(root);
    }

    /// <summary>The frame's layout pass: rounds until nothing is dirty (bounded, in case layouts feed each other).</summary>
    public void Run()
    {
        for (var round = 0; round < MaxRounds; round++)
        {
            MarkResizedControllers();
            if (dirty.Count == 0) return;
            roots.Clear();
            roots.AddRange(dirty);
            dirty.Clear();
            roots.Sort((a, b) => Depth(a).CompareTo(Depth(b)));
            foreach (var root in roots) RebuildNow(root);
            roots.Clear();
        }
    }

    public void RebuildNow(RectTransform root)
    {
        if (!root.SceneObject.IsAlive || !root.SceneObject.ActiveInHierarchy) return;
        var outer = !rebuilding;
        rebuilding = true;
        try
        {
            Calculate(root, Axis.Horizontal);
            Control(root, Axis.Horizontal);
            Calculate(root, Axis.Vertical);
            Control(root, Axis.Vertical);
        }
        finally
        {
            if (outer) rebuilding = false;
        }
    }

    private void MarkResizedControllers()
    {
        foreach (var controller in controllers)
        {
            if (!controller.IsActiveAndEnabled || controller.SceneObject.Transform is not RectTransform rect) continue;
            if (!laidOutAt.TryGetValue(controller, out var last) || last.Size != rect.Rect.Size || last.ParentSize != rect.ParentSize)
                Mark(rect);
        }
    }

    /// <summary>Layout input, children before parents; the subtree below an object without layout parts is skipped.</summary>
    private static void Calculate(RectTransform rect, Axis axis)
    {
        var obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var hasElements = false;
        foreach (var component in obj.Components)
            if (component is ILayoutElement && component.IsActiveAndEnabled) hasElements = true;
        if (!hasElements && !HasActiveGroup(obj)) return;

        foreach (var child in obj.Children)
            if (child.Transform is RectTransform childRect) Calculate(childRect, axis);
        foreach (var component in obj.Components.ToArray())
        {
            if (component is not ILayoutElement element || !component.IsActiveAndEnabled) continue;
            if (axis == Axis.Horizontal) element.CalculateLayoutInputHorizontal();
            else element.CalculateLayoutInputVertical();
        }
    }

    /// <summary>Sets rectangles, parents before children; self controllers before groups on one object.</summary>
    private void Control(RectTransform rect, Axis axis)
    {
        var obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        scratch.Clear();
        foreach (var component in obj.Components)
            if (component is ILayoutSelfController && component.IsActiveAndEnabled) scratch.Add(component);
        foreach (var component in obj.Components)
            if (component is ILayoutController and not ILayoutSelfController && component.IsActiveAndEnabled) scratch.Add(component);
        if (scratch.Count == 0) return;

        var found = scratch.ToArray();
        scratch.Clear();
        foreach (var component in found)
        {
            var controller = (ILayoutController)component;
            if (axis == Axis.Horizontal) controller.SetLayoutHorizontal();
            else
            {
                controller.SetLayoutVertical();
                laidOutAt[component] = (rect.Rect.Size, rect.ParentSize);
            }
        }
        foreach (var child in obj.Children.ToArray())
            if (child.Transform is RectTransform childRect) Control(childRect, axis);
    }

    internal static bool HasActiveGroup(SceneObject obj)
    {
        foreach (var component in obj.Components)
            if (component is ILayoutGroup && component.IsActiveAndEnabled) return true;
        return false;
    }

    private static int Depth(RectTransform rect)
    {
        var depth = 0;
        for (var obj = rect.SceneObject.Parent; obj is not null; obj = obj.Parent) depth++;
        return depth;
    }
}
