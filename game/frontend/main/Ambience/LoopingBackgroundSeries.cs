using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Pieces of a background laid side by side that drift right at a steady speed; a piece that passes
/// <see cref="maxX"/> jumps to the far left end of the series, so the band never runs out.
/// </summary>
public class LoopingBackgroundSeries : BaseBehaviour
{
    public RectTransform[] elements = [];

    /// <summary>Units per second to the right.</summary>
    public float speed;

    /// <summary>The anchored x beyond which a piece wraps.</summary>
    public float maxX;

    protected override void OnFixedUpdate()
    {
        var step = speed * Engine.Time.FixedDeltaTime;
        foreach (var element in elements)
        {
            if (element is not null) element.AnchoredPosition = element.AnchoredPosition with { X = element.AnchoredPosition.X + step };
        }
        foreach (var element in elements)
        {
            if (element is null || element.AnchoredPosition.X <= maxX) continue;
            element.AnchoredPosition = element.AnchoredPosition with { X = element.AnchoredPosition.X - element.Rect.Width * elements.Length };
        }
    }
}
