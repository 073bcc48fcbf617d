using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Walks the canvases (by sort order, then hierarchy order) and their subtrees depth first, so later
/// siblings draw on top. Canvas groups multiply alpha down the tree; a rect mask clips its children.
/// Graphics outside the clip are left out, and so is the whole subtree of an object that declares its drawing
/// stays within its rectangle (<see cref="DrawsWithinRect"/>) once the clip leaves that out. Rotation is
/// approximated by the rectangle's bounds.
/// </summary>
internal static class UIDrawListBuilder
{
    [ThreadStatic] private static List<Canvas>? batches;
    [ThreadStatic] private static Stack<Rect>? clips;

    public static void Build(IReadOnlyList<Canvas> canvases, UIDrawList list, ITextMeasurer measurer)
    {
        list.Clear();
        var sorted = batches ??= [];
        CanvasDrawOrder.Collect(canvases, sorted);

        var clipStack = clips ??= new Stack<Rect>();
        foreach (var canvas in sorted)
        {
            clipStack.Clear();
            var obj = canvas.SceneObject;
            var alpha = obj.Parent is { } parent ? CanvasGroup.GetAlpha(parent) : 1f;
            Walk(obj, canvas, alpha, list, measurer, clipStack);
        }
        sorted.Clear();
    }

    private static void Walk(SceneObject obj, Canvas batch, float alpha, UIDrawList list, ITextMeasurer measurer, Stack<Rect> clipStack)
    {
        if (!obj.ActiveInHierarchy) return;
        // Most objects only hold others: their rectangle is not read unless something on them draws or clips.
        var components = obj.ComponentList;
        var draws = false;
        DrawsWithinRect? bounded = null;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Canvas nested)
            {
                if (!ReferenceEquals(nested, batch) && nested.IsActiveAndEnabled && nested.OverrideSorting) return;
            }
            else if (component is CanvasGroup group)
            {
                if (group.IsActiveAndEnabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            }
            else if (component is RectMask or Graphic)
            {
                draws = true;
            }
            else if (component is DrawsWithinRect within && within.IsActiveAndEnabled)
            {
                bounded = within;
            }
        }
        // Nothing of it could be listed: every graphic below would be clipped out, so none takes hits either.
        if (bounded is not null && clipStack.Count > 0 && obj.Transform is RectTransform boundedRect
            && !clipStack.Peek().Overlaps(bounded.ScreenBounds(boundedRect)))
            return;
        // A group at alpha 0 still walks on: its graphics take hits, and a group below may ignore it.

        var masked = false;
        if (draws && obj.Transform is RectTransform rect)
        {
            var screenRect = rect.WorldRect;
            Rect? clip = clipStack.Count > 0 ? clipStack.Peek() : null;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled)
                    AddGraphic(graphic, rect, screenRect, clip, alpha, list, measurer);
                else if (components[i] is RectMask mask && mask.IsActiveAndEnabled && !masked)
                    masked = true;
            }
            if (masked)
            {
                var region = clip is { } outer ? outer.Intersect(screenRect) : screenRect;
                clipStack.Push(region);
                list.PushClip(region);
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], batch, alpha, list, measurer, clipStack);

        if (masked)
        {
            clipStack.Pop();
            list.PopClip();
        }
    }

    private static void AddGraphic(Graphic graphic, RectTransform rect, Rect screenRect, Rect? clip, float alpha,
        UIDrawList list, ITextMeasurer measurer)
    {
        if (clip is { } region && !region.Overlaps(screenRect)) return;
        var local = rect.Rect;
        var scale = new System.Numerics.Vector2(
            local.Width != 0f ? screenRect.Width / local.Width : rect.LossyScale.X,
            local.Height != 0f ? screenRect.Height / local.Height : rect.LossyScale.Y);
        list.AddGraphic(new DrawnGraphic(graphic, clip, alpha));
        // Fully transparent, it draws nothing but still takes hits (listed above); only a stencil write, which
        // visible content below a group that ignores this one may test against, still needs its commands.
        if (alpha <= 0f && !MaterialDrawValues.Of(graphic.MaterialForRendering).Stencil.Writes) return;
        var start = list.Commands.Count;
        try
        {
            graphic.Populate(list, new GraphicDrawContext(rect, screenRect, scale, alpha, measurer));
            MaterialDrawing.Apply(list, start, graphic);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[UIDrawListBuilder] Drawing {graphic.GetType().Name} on \"{graphic.SceneObject.Path}\" failed");
        }
    }
}
