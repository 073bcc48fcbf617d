/*
 * Publishes safe-area insets as layout sizes. Recalculate reads one inset per axis through the
 * base class and stores it as the minimum or the preferred size according to that axis's mode;
 * both layout input callbacks run it again, so the sizes are refreshed whenever layout asks for
 * them.
 */
using Engine.UI;

namespace Vantor.UI;

/// <summary>A layout spacer whose minimum or preferred size is a safe-area inset; it takes effect at the next layout pass.</summary>
public class SafeAreaLayoutElement : SafeAreaComponent, ILayoutElement
{
    public enum Mode
    {
        none = 0,
        minimum = 1,
        preferred = 2,
    }

    public int priority;
    public Mode widthMode = Mode.none;
    public Mode heightMode = Mode.none;
    public HorizontalComponent widthComponent = HorizontalComponent.left;
    public VerticalComponent heightComponent = VerticalComponent.top;

    public float MinWidth { get; private set; } = -1f;

    public float PreferredWidth { get; private set; } = -1f;

    public float MinHeight { get; private set; } = -1f;

    public float PreferredHeight { get; private set; } = -1f;

    public float FlexibleWidth => -1f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => priority;

    public override void Recalculate()
    {
        if (calculator is null) return;
        var h = GetHorizontalComponent(widthComponent);
        var v = GetVerticalComponent(heightComponent);
        // Clearing all four first means a changed mode leaves no old size behind. With heightMode
        // minimum and a top inset of 44, MinHeight ends as 44 while PreferredHeight stays -1.
        MinWidth = PreferredWidth = MinHeight = PreferredHeight = -1f;
        if (widthMode == Mode.minimum) MinWidth = h;
        else if (widthMode == Mode.preferred) PreferredWidth = h;
        if (heightMode == Mode.minimum) MinHeight = v;
        else if (heightMode == Mode.preferred) PreferredHeight = v;
    }

    public void CalculateLayoutInputHorizontal() => Recalculate();

    public void CalculateLayoutInputVertical() => Recalculate();
}
