using Engine.Hosting;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The order canvases draw in, back to front: by sort order, then by scene and hierarchy position. Drawing
/// and pointer hits walk canvases in this order (hits from the front), so both take it from here.
/// </summary>
internal static class CanvasDrawOrder
{
    [ThreadStatic] private static List<(Canvas Canvas, int Order, int[] Path)>? entries;

    /// <summary>Fills <paramref name="ordered"/> with the active canvases that draw their own batch, back to front.</summary>
    public static void Collect(IReadOnlyList<Canvas> canvases, List<Canvas> ordered)
    {
        ordered.Clear();
        var sorting = entries ??= [];
        sorting.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.DrawsSeparately) sorting.Add((canvas, canvas.SortOrder, HierarchyPath(canvas.SceneObject)));
        }
        sorting.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : ComparePaths(a.Path, b.Path));
        foreach (var (canvas, _, _) in sorting) ordered.Add(canvas);
        sorting.Clear();
    }

    /// <summary>Scene position, then sibling indices from the root down.</summary>
    private static int[] HierarchyPath(SceneObject obj)
    {
        var depth = 0;
        for (var current = obj; current is not null; current = current.Parent) depth++;
        var path = new int[depth + 1];
        var index = depth;
        for (var current = obj; current is not null; current = current.Parent) path[index--] = current.SiblingIndex;
        path[0] = SceneIndex(obj.Root.Scene);
        return path;
    }

    private static int SceneIndex(Scene? scene)
    {
        if (scene is null || EngineRuntime.Current is not { } runtime) return int.MaxValue;
        for (var i = 0; i < runtime.LoadedScenes.Count; i++)
            if (ReferenceEquals(runtime.LoadedScenes[i], scene)) return i;
        return runtime.LoadedScenes.Count;
    }

    private static int ComparePaths(int[] a, int[] b)
    {
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Length.CompareTo(b.Length);
    }
}
