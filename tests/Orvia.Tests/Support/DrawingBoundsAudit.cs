using Engine.Mathematics;
using Engine.Scenes;
using Engine.Rendering;
using Engine.UI;

namespace Orvia.Tests.Support;

/// <summary>
/// Holds every object that declares its drawing stays within its rectangle to that promise: each command an
/// active graphic below it draws lies within its bounds. A broken promise would cut a row's drawing off at
/// the edge of a scrolled list, so a screen test lists the breaches it finds.
/// </summary>
internal static class DrawingBoundsAudit
{
    private const float Tolerance = 0.5f;

    /// <summary>The declared objects found under <paramref name="root"/> and every breach, one line each.</summary>
    public static (int declared, List<string> breaches) Check(SceneObject root, ITextMeasurer measurer)
    {
        var breaches = new List<string>();
        var declared = root.GetComponentsInChildren<DrawsWithinRect>().Where(d => d.IsActiveAndEnabled).ToList();
        var list = new UIDrawList();
        foreach (var within in declared)
        {
            var bounds = within.ScreenBounds(within.SceneObject.RequireRectTransform());
            foreach (var graphic in within.SceneObject.GetComponentsInChildren<Graphic>().Where(g => g.IsActiveAndEnabled))
            {
                if (graphic.SceneObject.Transform is not RectTransform rect) continue;
                list.Clear();
                var screenRect = rect.WorldRect;
                var local = rect.Rect;
                var scale = new System.Numerics.Vector2(
                    local.Width != 0f ? screenRect.Width / local.Width : 1f,
                    local.Height != 0f ? screenRect.Height / local.Height : 1f);
                graphic.Populate(list, new GraphicDrawContext(rect, screenRect, scale, 1f, measurer));
                foreach (var command in list.Commands)
                {
                    if (command.Kind is not (UIDrawKind.Rect or UIDrawKind.RoundedRect or UIDrawKind.Gradient or UIDrawKind.Texture or UIDrawKind.Text)) continue;
                    var drawn = command.Rect;
                    var beyond = Math.Max(Math.Max(bounds.X - drawn.X, drawn.XMax - bounds.XMax), Math.Max(bounds.Y - drawn.Y, drawn.YMax - bounds.YMax));
                    if (beyond > Tolerance)
                        breaches.Add($"{graphic.SceneObject.Path} draws {drawn} {beyond:0.#} beyond {bounds}");
                }
            }
        }
        return (declared.Count, breaches);
    }
}
