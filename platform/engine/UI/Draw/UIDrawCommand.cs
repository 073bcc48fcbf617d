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
    ClearStencil,
    BeginStencilWrite,
    EndStencilWrite,
    BeginStencilTest,
    EndStencilTest,
}

/// <summary>
/// One renderer call of the UI, in screen space. Value is the corner radius (rounded rects) or the font
/// size (text) or the stencil value (stencil commands); a text command's rect is its box, drawn from the
/// box's top-left corner. Inverted: a stencil test passes where the stencil differs from the value.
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
    ReadOnlyMemory<char> Text = default,
    string? Font = null,
    bool Inverted = false)
{
    public Vector2 TopLeft => new(Rect.X, Rect.YMax);
}
