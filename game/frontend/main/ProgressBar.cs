using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A horizontal bar whose fill spans a share of its track. Every value passes through
/// <see cref="ProgressRatio.Of(double, double)"/> first, so a NaN or an infinity never reaches the layout.
/// </summary>
public class ProgressBar : BaseBehaviour
{
    public RectTransform? fill;
    public Image? fillImage;
    private float value;

    public float Value
    {
        get => value;
        set
        {
            var clamped = ProgressRatio.Clamp(value);
            if (clamped == this.value && fill is not null && fill.AnchorMax.X == clamped) return;
            this.value = clamped;
            if (fill is null) return;
            fill.AnchorMax = fill.AnchorMax with { X = clamped };
            // An empty bar hides its fill rather than drawing a sliver of rounded ends.
            fill.SceneObject.SetActive(clamped > 0.001f);
        }
    }

    /// <summary>Sets the value from an amount and a target: see <see cref="ProgressRatio.Of(double, double)"/>.</summary>
    public void Set(double amount, double target) => Value = ProgressRatio.Of(amount, target);
}
