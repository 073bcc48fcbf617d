using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Orvia.Frontend;

/// <summary>
/// A five-pointed star drawn as thin horizontal strips: each row is the span the star's outline covers at that
/// height, so the stack reads as one filled shape without any sprite.
/// </summary>
public static class StarShape
{
    /// <summary>The star's outline, point up, centred on (0, 0) with the given outer radius.</summary>
    public static (float X, float Y)[] Outline(float radius)
    {
        var inner = radius * 0.45f;
        var points = new (float, float)[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? radius : inner;
            var angle = -Math.PI / 2 + i * Math.PI / 5;
            points[i] = ((float)(r * Math.Cos(angle)), (float)(r * Math.Sin(angle)));
        }
        return points;
    }

    /// <summary>Where the outline crosses the height <paramref name="y"/>, sorted left to right.</summary>
    public static List<float> Crossings((float X, float Y)[] outline, float y)
    {
        var xs = new List<float>();
        for (var i = 0; i < outline.Length; i++)
        {
            var (ax, ay) = outline[i];
            var (bx, by) = outline[(i + 1) % outline.Length];
            if ((ay <= y && by > y) || (by <= y && ay > y)) xs.Add(ax + (y - ay) / (by - ay) * (bx - ax));
        }
        xs.Sort();
        return xs;
    }

    /// <summary>A star centred at (<paramref name="cx"/>, <paramref name="cy"/>) in <paramref name="parent"/>.</summary>
    public static SceneObject Build(string name, SceneObject parent, float cx, float cy, float radius, Color colour, int rows = 22)
    {
        var star = PopupLayout.Place(name, parent, cx - radius, cy - radius, radius * 2, radius * 2);
        var outline = Outline(radius);
        var top = outline.Min(p => p.Y);
        var bottom = outline.Max(p => p.Y);
        var step = (bottom - top) / rows;
        for (var row = 0; row < rows; row++)
        {
            var y = top + (row + 0.5f) * step;
            var xs = Crossings(outline, y);
            for (var i = 0; i + 1 < xs.Count; i += 2)
                PopupLayout.Place("Row", star, radius + xs[i], radius + top + row * step, xs[i + 1] - xs[i], step + 0.6f)
                    .With<Image>(image => { image.Color = colour; image.RaycastTarget = false; });
        }
        return star;
    }
}
