using System.Diagnostics;
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Orvia.Benchmarks.Game;

/// <summary>One draw call as the game issued it, with everything needed to issue it again.</summary>
internal readonly record struct DrawnShape(DrawnKind Kind, Rect Rect, Color Color, Color To = default, float Radius = 0,
    string? Text = null, string? Font = null, float FontSize = 0, GradientDirection Direction = GradientDirection.Vertical,
    Texture? Texture = null, Rect Source = default);

internal enum DrawnKind { Rect, RoundedRect, Outline, Gradient, Texture, Text, PushClip, PopClip, Stencil }

/// <summary>
/// Passes every call on to the window's renderer and times it, so a frame splits into the drawing
/// itself and everything else the engine did; when asked, it also keeps the frame's calls for the
/// plain loop to draw again (stencil state changes are kept as markers only: the plain loop has no stencil).
/// </summary>
internal sealed class RecordingRenderer(IRenderer inner) : IRenderer
{
    public long DrawTicks { get; private set; }

    public List<DrawnShape>? Recording { get; set; }

    public Vector2 ScreenSize => inner.ScreenSize;

    public void BeginFrame() => DrawTicks = 0;

    public Vector2 MeasureText(string text, string? font, float fontSize) => inner.MeasureText(text, font, fontSize);

    public float LineHeight(string? font, float fontSize) => inner.LineHeight(font, fontSize);

    public void PushClip(Rect rect) => Timed(new DrawnShape(DrawnKind.PushClip, rect, default), () => inner.PushClip(rect));

    public void PopClip() => Timed(new DrawnShape(DrawnKind.PopClip, default, default), inner.PopClip);

    public void DrawRect(Rect rect, Color color) => Timed(new DrawnShape(DrawnKind.Rect, rect, color), () => inner.DrawRect(rect, color));

    public void DrawRoundedRect(Rect rect, float cornerRadius, Color color) =>
        Timed(new DrawnShape(DrawnKind.RoundedRect, rect, color, Radius: cornerRadius), () => inner.DrawRoundedRect(rect, cornerRadius, color));

    public void DrawRectOutline(Rect rect, float thickness, Color color) =>
        Timed(new DrawnShape(DrawnKind.Outline, rect, color, Radius: thickness), () => inner.DrawRectOutline(rect, thickness, color));

    public void DrawGradient(Rect rect, Color from, Color to, GradientDirection direction) =>
        Timed(new DrawnShape(DrawnKind.Gradient, rect, from, to, Direction: direction), () => inner.DrawGradient(rect, from, to, direction));

    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint) =>
        Timed(new DrawnShape(DrawnKind.Texture, dest, tint, Texture: texture, Source: source), () => inner.DrawTexture(texture, source, dest, tint));

    public void DrawText(string text, Vector2 topLeft, string? font, float fontSize, Color color) =>
        Timed(new DrawnShape(DrawnKind.Text, new Rect(topLeft.X, topLeft.Y, 0, 0), color, Text: text, Font: font, FontSize: fontSize),
            () => inner.DrawText(text, topLeft, font, fontSize, color));

    public void ClearStencil() => Timed(new DrawnShape(DrawnKind.Stencil, default, default), () => inner.ClearStencil());

    public void BeginStencilWrite(int value) => Timed(new DrawnShape(DrawnKind.Stencil, default, default), () => inner.BeginStencilWrite(value));

    public void EndStencilWrite() => Timed(new DrawnShape(DrawnKind.Stencil, default, default), () => inner.EndStencilWrite());

    public void BeginStencilTest(int reference, bool inverted) => Timed(new DrawnShape(DrawnKind.Stencil, default, default), () => inner.BeginStencilTest(reference, inverted));

    public void EndStencilTest() => Timed(new DrawnShape(DrawnKind.Stencil, default, default), () => inner.EndStencilTest());

    private void Timed(in DrawnShape shape, Action draw)
    {
        var start = Stopwatch.GetTimestamp();
        draw();
        DrawTicks += Stopwatch.GetTimestamp() - start;
        Recording?.Add(shape);
    }
}
