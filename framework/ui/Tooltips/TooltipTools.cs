using System.Numerics;

namespace Vantor.UI;

/// <summary>The placement tables of tooltips: the tooltip's pivot for a side, and its offset from the element.</summary>
public static class TooltipTools
{
    /// <summary>The tooltip's pivot: the point of the tooltip that touches the element's side.</summary>
    public static Vector2 GetPointerPivot(PivotPosition position) => position switch
    {
        PivotPosition.middleBottom => new(0.5f, 1f),
        PivotPosition.rightBottom => new(0f, 1f),
        PivotPosition.leftBottom => new(1f, 1f),
        PivotPosition.middleTop => new(0.5f, 0f),
        PivotPosition.rightTop => new(0f, 0f),
        PivotPosition.leftTop => new(1f, 0f),
        PivotPosition.centerRight => new(0f, 0.5f),
        PivotPosition.centerLeft => new(1f, 0.5f),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>From the element's pivot to the tooltip's, for an element of the given size and an extra offset.</summary>
    public static Vector2 GetOffsetForTooltip(PivotPosition position, Vector2 size, Vector2 offset)
    {
        var hx = size.X / 2f + offset.X;
        var hy = size.Y / 2f + offset.Y;
        return position switch
        {
            PivotPosition.middleBottom => new(offset.X, -hy),
            PivotPosition.rightBottom => new(hx, -hy),
            PivotPosition.leftBottom => new(-hx, -hy),
            PivotPosition.middleTop => new(offset.X, hy),
            PivotPosition.rightTop => new(hx, hy),
            PivotPosition.leftTop => new(-hx, hy),
            PivotPosition.centerRight => new(hx, offset.Y),
            PivotPosition.centerLeft => new(-hx, offset.Y),
            _ => Vector2.Zero,
        };
    }

    /// <summary>The form for a tooltip of the given size and one gap on both axes.</summary>
    public static Vector2 GetOffsetForTooltip(PivotPosition position, Vector2 size, float offset)
    {
        var a = 1.5f * size.X + offset;
        var b = size.Y / 2f + offset;
        return Table(position, a, b);
    }

    /// <summary>The form that also steps past the element's own size; corners lie on the far side of the element.</summary>
    public static Vector2 GetOffsetForTooltip(PivotPosition position, Vector2 size, Vector2 elementSize, float offset)
    {
        var a = 1.5f * size.X + elementSize.X + offset;
        var b = size.Y / 2f + elementSize.Y / 2f + offset;
        return position switch
        {
            PivotPosition.middleBottom => new(0f, -b),
            PivotPosition.rightBottom => new(-a, b),
            PivotPosition.leftBottom => new(a, b),
            PivotPosition.middleTop => new(0f, b),
            PivotPosition.rightTop => new(-a, -b),
            PivotPosition.leftTop => new(a, -b),
            PivotPosition.centerRight => new(-a, 0f),
            PivotPosition.centerLeft => new(a, 0f),
            _ => Vector2.Zero,
        };
    }

    private static Vector2 Table(PivotPosition position, float a, float b) => position switch
    {
        PivotPosition.middleBottom => new(0f, -b),
        PivotPosition.rightBottom => new(a, -b),
        PivotPosition.leftBottom => new(-a, -b),
        PivotPosition.middleTop => new(0f, b),
        PivotPosition.rightTop => new(a, b),
        PivotPosition.leftTop => new(-a, b),
        PivotPosition.centerRight => new(a, 0f),
        PivotPosition.centerLeft => new(-a, 0f),
        _ => Vector2.Zero,
    };
}
