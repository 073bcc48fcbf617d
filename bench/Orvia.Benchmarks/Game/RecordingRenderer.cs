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

    // Each call is timed inline (no closure per call), so the benchmark's allocations per frame are the game's own.
    public void PushClip(Rect rect)
    {
        var start = Stopwatch.GetTimestamp();
        inner.PushClip(rect);
        Done(start, new DrawnShape(DrawnKind.PushClip, rect, default));
    }

    public void PopClip()
    {
        var start = Stopwatch.GetTimestamp();
        inner.PopClip();
        Done(start, new DrawnShape(DrawnKind.PopClip, default, default));
    }

    public void DrawRect(Rect rect, Color color)
    {
        var start = Stopwatch.GetTimestamp();
        inner.DrawRect(rect, color);
        Done(start, new DrawnShape(DrawnKind.Rect, rect, color));
    }

    public void DrawRoundedRect(Rect rect, float cornerRadius, Color color)
    {
        var start = Stopwatch.GetTimestamp();
        inner.DrawRoundedRect(rect, cornerRadius, color);
        Done(start, new DrawnShape(DrawnKind.RoundedRect, rect, color, Radius: cornerRadius));
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        var start = Stopwatch.GetTimestamp();
        inner.DrawRectOutline(rect, thickness, color);
        Done(start, new DrawnShape(DrawnKind.Outline, rect, color, Radius: thickness));
    }

    public void DrawGradient(Rect rect, Color from, Color to, GradientDirection direction)
    {
        var start = Stopwatch.GetTimestamp();
        inner.DrawGradient(rect, from, to, direction);
        Done(start, new DrawnShape(DrawnKind.Gradient, rect, from, to, Direction: direction));
    }

    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint)
    {
        var start = Stopwatch.GetTimestamp();
        inner.DrawTexture(texture, source, dest, tint);
        Done(start, new DrawnShape(DrawnKind.Texture, dest, tint, Texture: texture, Source: source));
    }

    public void DrawText(string text, Vector2 topLeft, string? font, float fontSize, Color color)
    {
        var start = Stopwatch.GetTimestamp();
        inner.DrawText(text, topLeft, font, fontSize, color);
        Done(start, new DrawnShape(DrawnKind.Text, new Rect(topLeft.X, topLeft.Y, 0, 0), color, Text: text, Font: font, FontSize: fontSize));
    }

    public void ClearStencil()
    {
        var start = Stopwatch.GetTimestamp();
        inner.ClearStencil();
        Done(start, new DrawnShape(DrawnKind.Stencil, default, default));
    }

    public void BeginStencilWrite(int value)
    {
        var start = Stopwatch.GetTimestamp();
        inner.BeginStencilWrite(value);
        Done(start, new DrawnShape(DrawnKind.Stencil, default, default));
    }

    public void EndStencilWrite()
    {
        var start = Stopwatch.GetTimestamp();
        inner.EndStencilWrite();
        Done(start, new DrawnShape(DrawnKind.Stencil, default, default));
    }

    public void BeginStencilTest(int reference, bool inverted)
    {
        var start = Stopwatch.GetTimestamp();
        inner.BeginStencilTest(reference, inverted);
        Done(start, new DrawnShape(DrawnKind.Stencil, default, default));
    }

    public void EndStencilTest()
    {
        var start = Stopwatch.GetTimestamp();
        inner.EndStencilTest();
        Done(start, new DrawnShape(DrawnKind.Stencil, default, default));
    }

    private void Done(long start, in DrawnShape shape)
    {
        DrawTicks += Stopwatch.GetTimestamp() - start;
        Recording?.Add(shape);
    }
}
