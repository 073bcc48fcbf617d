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
        if (outer) scratch.Clear();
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
        // Index loops: this runs over every object of a laid-out tree each pass, and a foreach over the
        // read-only lists would allocate an enumerator each time.
        var obj = rect.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        var hasElements = false;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutElement && components[i].IsActiveAndEnabled) hasElements = true;
        if (!hasElements && !HasActiveGroup(obj)) return;

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Transform is RectTransform childRect) Calculate(childRect, axis);
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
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
        // The controllers found go on the shared scratch list above those of the callers; each level
        // takes its slice off again before its children run.
        var first = scratch.Count;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutSelfController && components[i].IsActiveAndEnabled) scratch.Add(components[i]);
        var groups = scratch.Count;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController and not ILayoutSelfController && components[i].IsActiveAndEnabled) scratch.Add(components[i]);
        if (scratch.Count == first) return;

        for (var i = first; i < scratch.Count; i++)
        {
            // A group places each child by its size: children that size themselves do so first, or a child whose
            // fitter changes its size afterwards would grow or shrink about its pivot, away from its place.
            if (i == groups) FitChildren(obj, axis);
            var component = scratch[i];
            var controller = (ILayoutController)component;
            if (axis == Axis.Horizontal) controller.SetLayoutHorizontal();
            else
            {
                controller.SetLayoutVertical();
                laidOutAt[component] = (rect.Rect.Size, rect.ParentSize);
            }
        }
        scratch.RemoveRange(first, scratch.Count - first);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Transform is RectTransform childRect) Control(childRect, axis);
    }

    /// <summary>The self controllers (fitters) of the object's active children, on one axis.</summary>
    private static void FitChildren(SceneObject obj, Axis axis)
    {
        var children = obj.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (!child.ActiveInHierarchy || child.Transform is not RectTransform) continue;
            var components = child.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutSelfController fitter || !components[i].IsActiveAndEnabled) continue;
                if (axis == Axis.Horizontal) fitter.SetLayoutHorizontal();
                else fitter.SetLayoutVertical();
            }
        }
    }

    internal static bool HasActiveGroup(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutGroup && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static int Depth(RectTransform rect)
    {
        var depth = 0;
        for (var obj = rect.SceneObject.Parent; obj is not null; obj = obj.Parent) depth++;
        return depth;
    }
}
