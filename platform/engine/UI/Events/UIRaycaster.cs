using System.Numerics;
using Engine.Scenes;
using Engine.UI.Widgets;

namespace Engine.UI.Events;

/// <summary>
/// Hit tests the UI in draw order: canvases by sort order (then hierarchy order), each subtree depth
/// first, later siblings on top. A graphic is hit when its raycast target is on, the point lies in its
/// rectangle and in every rect mask above it, and no canvas group above blocks raycasts off. Graphics
/// of a widget that is not interactable (a disabled button, or one in a non-interactable group) let
/// the pointer through to what lies below. Transparent graphics, and groups at alpha 0 that still
/// block raycasts, do catch the pointer.
/// </summary>
public sealed class UIRaycaster : IPointerRaycaster
{
    private readonly List<Canvas> batches = [];
    private readonly List<Graphic> ordered = [];

    public void RaycastAll(Vector2 point, List<SceneObject> results)
    {
        if (UISystem.Current is not { } ui) return;
        CollectInDrawOrder(ui.Canvases, point);
        for (var i = ordered.Count - 1; i >= 0; i--)
        {
            var graphic = ordered[i];
            if (!graphic.Raycast(point) || PassesThrough(graphic)) continue;
            results.Add(graphic.SceneObject);
        }
        ordered.Clear();
    }

    /// <summary>A graphic whose nearest enabled widget is not interactable does not catch the pointer.</summary>
    private static bool PassesThrough(Graphic graphic)
    {
        for (var obj = graphic.SceneObject; obj is not null; obj = obj.Parent)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Selectable { IsActiveAndEnabled: true } selectable) return !selectable.IsInteractable();
        }
        return false;
    }

    /// <summary>
    /// The graphics that may be hit at the point, in draw order. Only a cheap part of the full hit test
    /// is made here, and only to leave out what the full one would refuse: a graphic that is no raycast
    /// target or does not contain the point, and everything below a rect mask that does not contain it.
    /// </summary>
    private void CollectInDrawOrder(IReadOnlyList<Canvas> canvases, Vector2 point)
    {
        CanvasDrawOrder.Collect(canvases, batches);
        foreach (var canvas in batches) Walk(canvas.SceneObject, canvas, point);
        batches.Clear();
    }

    private void Walk(SceneObject obj, Canvas batch, Vector2 point)
    {
        // Index loops: a foreach over the read-only lists would box an enumerator per object, every frame.
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        var maskedOut = false;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Canvas { IsActiveAndEnabled: true, OverrideSorting: true } nested && !ReferenceEquals(nested, batch)) return;
            if (component is RectMask { IsActiveAndEnabled: true } && obj.Transform is RectTransform maskRect && !maskRect.ContainsScreenPoint(point))
                maskedOut = true;
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && graphic.Contains(point)) ordered.Add(graphic);
        if (maskedOut) return;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], batch, point);
    }
}
