using Engine.Hosting;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The order canvases draw in, back to front: by sort order, then by scene and hierarchy position. Drawing
/// and pointer hits walk canvases in this order (hits from the front), so both take it from here.
/// </summary>
internal static class CanvasDrawOrder
{
    [ThreadStatic] private static List<(Canvas Canvas, int Order, int Scene)>? entries;

    /// <summary>Fills <paramref name="ordered"/> with the active canvases that draw their own batch, back to front.</summary>
    public static void Collect(IReadOnlyList<Canvas> canvases, List<Canvas> ordered)
    {
        ordered.Clear();
        var sorting = entries ??= [];
        sorting.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.DrawsSeparately) sorting.Add((canvas, canvas.SortOrder, SceneIndex(canvas.SceneObject.Root.Scene)));
        }
        sorting.Sort(static (a, b) =>
            a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : a.Scene != b.Scene ? a.Scene.CompareTo(b.Scene)
            : CompareHierarchy(a.Canvas.SceneObject, b.Canvas.SceneObject));
        foreach (var (canvas, _, _) in sorting) ordered.Add(canvas);
        sorting.Clear();
    }

    /// <summary>
    /// Hierarchy order within one scene: the sibling indices from the root down compared in turn, an
    /// ancestor before what lies below it. Walked up the parents, so drawing and hit tests sort their
    /// canvases every frame without making a path for each.
    /// </summary>
    internal static int CompareHierarchy(SceneObject x, SceneObject y)
    {
        if (ReferenceEquals(x, y)) return 0;
        int depthX = Depth(x), depthY = Depth(y);
        var a = x;
        var b = y;
        for (var d = depthX; d > depthY; d--) a = a.Parent!;
        for (var d = depthY; d > depthX; d--) b = b.Parent!;
        if (ReferenceEquals(a, b)) return depthX.CompareTo(depthY);
        while (!ReferenceEquals(a.Parent, b.Parent))
        {
            a = a.Parent!;
            b = b.Parent!;
        }
        return a.SiblingIndex.CompareTo(b.SiblingIndex);
    }

    private static int Depth(SceneObject obj)
    {
        var depth = 0;
        for (var current = obj.Parent; current is not null; current = current.Parent) depth++;
        return depth;
    }

    private static int SceneIndex(Scene? scene)
    {
        if (scene is null || EngineRuntime.Current is not { } runtime) return int.MaxValue;
        for (var i = 0; i < runtime.LoadedScenes.Count; i++)
            if (ReferenceEquals(runtime.LoadedScenes[i], scene)) return i;
        return runtime.LoadedScenes.Count;
    }
}
