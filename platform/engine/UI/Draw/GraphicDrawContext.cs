using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What a graphic needs to add its draw commands: its screen rectangle, scale, group alpha and text metrics.</summary>
public readonly record struct GraphicDrawContext(RectTransform RectTransform, Rect ScreenRect, Vector2 Scale, float Alpha, ITextMeasurer Measurer)
{
    /// <summary>A colour with the group alpha applied.</summary>
    public Color Tint(Color color) => color with { A = color.A * Alpha };
}
