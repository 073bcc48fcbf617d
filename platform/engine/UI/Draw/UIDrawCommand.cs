using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

public enum UIDrawKind
{
    Rect,
    RoundedRect,
    Gradient,
    Texture,
    Text,
    PushClip,
    PopClip,
}

/// <summary>
/// One renderer call of the UI, in screen space. Value is the corner radius (rounded rects) or the font
/// size (text); a text command's rect is its box, drawn from the box's top-left corner.
/// </summary>
public readonly record struct UIDrawCommand(
    UIDrawKind Kind,
    Rect Rect,
    Color Color,
    Color SecondColor = default,
    float Value = 0f,
    GradientDirection Direction = GradientDirection.Horizontal,
    Texture? Texture = null,
    Rect Source = default,
    string? Text = null,
    string? Font = null)
{
    public Vector2 TopLeft => new(Rect.X, Rect.YMax);
}
