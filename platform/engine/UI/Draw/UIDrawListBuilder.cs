using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Walks the canvases (by sort order, then hierarchy order) and their subtrees depth first, so later
/// siblings draw on top. Canvas groups multiply alpha down the tree; a rect mask clips its children.
/// Graphics outside the clip are left out, and so is the whole subtree of an object that declares its drawing
/// stays within its rectangle (<see cref="DrawsWithinRect"/>) once the clip leaves that out. What is drawn before
/// the topmost backdrop covering the whole screen (<see cref="CoversScreen"/>) is left out unwalked as well.
/// Rotation is approximated by the rectangle's bounds.
/// </summary>
internal static class UIDrawListBuilder
{
    [ThreadStatic] private static List<Canvas>? batches;
    [ThreadStatic] private static Stack<Rect>? clips;

    public static void Build(IReadOnlyList<Canvas> canvases, IReadOnlyList<CoversScreen> covers, UIDrawList list, ITextMeasurer measurer)
    {
        list.Clear();
        var sorted = batches ??= [];
        CanvasDrawOrder.Collect(canvases, sorted);
        var (cover, coverBatch) = TopmostCover(covers, sorted);

        var clipStack = clips ??= new Stack<Rect>();
        // The canvases before the cover's are hidden by it whole.
        for (var b = Math.Max(0, coverBatch); b < sorted.Count; b++)
        {
            var canvas = sorted[b];
            clipStack.Clear();
            var obj = canvas.SceneObject;
            var alpha = obj.Parent is { } parent ? CanvasGroup.GetAlpha(parent) : 1f;
            if (b == coverBatch) WalkTowards(obj, cover!.SceneObject, canvas, alpha, list, measurer, clipStack);
            else Walk(obj, canvas, alpha, list, measurer, clipStack);
        }
        sorted.Clear();
    }

    /// <summary>The backdrop drawn last of those hiding what is below them now, and its canvas's index; -1 without one.</summary>
    private static (CoversScreen? Cover, int Batch) TopmostCover(IReadOnlyList<CoversScreen> covers, List<Canvas> sorted)
    {
        CoversScreen? best = null;
        var bestBatch = -1;
        for (var i = 0; i < covers.Count; i++)
        {
            if (!covers[i].HidesBelow(out var canvas)) continue;
            var batch = sorted.IndexOf(canvas);
            if (batch < 0) continue;
            if (batch > bestBatch || (batch == bestBatch && CanvasDrawOrder.CompareHierarchy(covers[i].SceneObject, best!.SceneObject) > 0))
                (best, bestBatch) = (covers[i], batch);
        }
        return (best, bestBatch);
    }

    /// <summary>
    /// The cover's own canvas, from its root down the path to the cover: what an object on the path draws itself
    /// and its children before the path lie below the cover and are left out; the cover's subtree, then the
    /// children after the path (on top of it), are walked as usual. No mask lies on the path (a masked backdrop
    /// is no cover), so only the groups' alpha is carried down.
    /// </summary>
    private static void WalkTowards(SceneObject obj, SceneObject cover, Canvas batch, float alpha, UIDrawList list, ITextMeasurer measurer, Stack<Rect> clipStack)
    {
        if (ReferenceEquals(obj, cover))
        {
            Walk(obj, batch, alpha, list, measurer, clipStack);
            return;
        }
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        var children = obj.ChildList;
        var path = 0;
        while (path < children.Count && !IsSelfOrAbove(children[path], cover)) path++;
        if (path == children.Count) return;
        WalkTowards(children[path], cover, batch, alpha, list, measurer, clipStack);
        for (var i = path + 1; i < children.Count; i++) Walk(children[i], batch, alpha, list, measurer, clipStack);
    }

    private static bool IsSelfOrAbove(SceneObject candidate, SceneObject obj)
    {
        for (var at = obj; at is not null; at = at.Parent)
            if (ReferenceEquals(at, candidate)) return true;
        return false;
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
