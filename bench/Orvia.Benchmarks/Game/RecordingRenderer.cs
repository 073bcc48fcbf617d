using System.Diagnostics;
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Orvia.Benchmarks.Game;

/// <summary>One draw call as the game issued it, with everything needed to issue it again.</summary>
internal readonly record struct DrawnShape(DrawnKind Kind, Rect Rect, Color Color, Color To = default, float Radius = 0,
    string? Text = null, string? Font = null, float FontSize = 0, GradientDirection Direction = GradientDirection.Vertical,
    Texture? Texture = null, Rect Source = default, int Value = 0, bool Inverted = false)
{
    public bool IsStencil => Kind is DrawnKind.ClearStencil or DrawnKind.BeginStencilWrite or DrawnKind.EndStencilWrite
        or DrawnKind.BeginStencilTest or DrawnKind.EndStencilTest;
}

internal enum DrawnKind
{
    Rect, RoundedRect, Outline, Gradient, Texture, Text, PushClip, PopClip,
    ClearStencil, BeginStencilWrite, EndStencilWrite, BeginStencilTest, EndStencilTest,
}

/// <summary>
/// Passes every call on to the window's renderer and times it, so a frame splits into the drawing
/// itself and everything else the engine did; when asked, it also keeps the frame's calls, stencil
/// use included, for <see cref="Replay"/> to draw the same picture again without the engine.
/// </summary>
internal sealed class RecordingRenderer(IRenderer inner) : IRenderer
{
    public long DrawTicks { get; private set; }

    public List<DrawnShape>? Recording { get; set; }

    public Vector2 ScreenSize => inner.ScreenSize;

    public void BeginFrame()
    {
        DrawTicks = 0;
        DrewThisFrame = false;
    }

    /// <summary>Whether a call came this frame; the engine's work before the drawing ended at the first.</summary>
    public bool DrewThisFrame { get; private set; }

    /// <summary>The thread's involuntary context switches as the frame's first call came (see <see cref="Preemptions"/>).</summary>
    public long PreemptionsAtFirstCall { get; private set; }

    private long Begin()
    {
        if (!DrewThisFrame)
        {
            DrewThisFrame = true;
            PreemptionsAtFirstCall = Preemptions.OfThisThread();
        }
        return Stopwatch.GetTimestamp();
    }

    public Vector2 MeasureText(string text, string? font, float fontSize) => inner.MeasureText(text, font, fontSize);

    public Vector2 MeasureText(ReadOnlySpan<char> text, string? font, float fontSize) => inner.MeasureText(text, font, fontSize);

    public float LineHeight(string? font, float fontSize) => inner.LineHeight(font, fontSize);

    // Each call is timed inline (no closure per call), so the benchmark's allocations per frame are the game's own.
    public void PushClip(Rect rect)
    {
        var start = Begin();
        inner.PushClip(rect);
        Done(start, new DrawnShape(DrawnKind.PushClip, rect, default));
    }

    public void PopClip()
    {
        var start = Begin();
        inner.PopClip();
        Done(start, new DrawnShape(DrawnKind.PopClip, default, default));
    }

    public void DrawRect(Rect rect, Color color)
    {
        var start = Begin();
        inner.DrawRect(rect, color);
        Done(start, new DrawnShape(DrawnKind.Rect, rect, color));
    }

    public void DrawRoundedRect(Rect rect, float cornerRadius, Color color)
    {
        var start = Begin();
        inner.DrawRoundedRect(rect, cornerRadius, color);
        Done(start, new DrawnShape(DrawnKind.RoundedRect, rect, color, Radius: cornerRadius));
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        var start = Begin();
        inner.DrawRectOutline(rect, thickness, color);
        Done(start, new DrawnShape(DrawnKind.Outline, rect, color, Radius: thickness));
    }

    public void DrawGradient(Rect rect, Color from, Color to, GradientDirection direction)
    {
        var start = Begin();
        inner.DrawGradient(rect, from, to, direction);
        Done(start, new DrawnShape(DrawnKind.Gradient, rect, from, to, Direction: direction));
    }

    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint)
    {
        var start = Begin();
        inner.DrawTexture(texture, source, dest, tint);
        Done(start, new DrawnShape(DrawnKind.Texture, dest, tint, Texture: texture, Source: source));
    }

    public void DrawText(string text, Vector2 topLeft, string? font, float fontSize, Color color)
    {
        var start = Begin();
        inner.DrawText(text, topLeft, font, fontSize, color);
        Done(start, new DrawnShape(DrawnKind.Text, new Rect(topLeft.X, topLeft.Y, 0, 0), color, Text: text, Font: font, FontSize: fontSize));
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, string? font, float fontSize, Color color)
    {
        var start = Begin();
        inner.DrawText(text, topLeft, font, fontSize, color);
        // Only a recorded frame keeps the characters, so a frame that is only timed copies nothing.
        Done(start, new DrawnShape(DrawnKind.Text, new Rect(topLeft.X, topLeft.Y, 0, 0), color,
            Text: Recording is null ? null : text.ToString(), Font: font, FontSize: fontSize));
    }

    public void ClearStencil()
    {
        var start = Begin();
        inner.ClearStencil();
        Done(start, new DrawnShape(DrawnKind.ClearStencil, default, default));
    }

    public void BeginStencilWrite(int value)
    {
        var start = Begin();
        inner.BeginStencilWrite(value);
        Done(start, new DrawnShape(DrawnKind.BeginStencilWrite, default, default, Value: value));
    }

    public void EndStencilWrite()
    {
        var start = Begin();
        inner.EndStencilWrite();
        Done(start, new DrawnShape(DrawnKind.EndStencilWrite, default, default));
    }

    public void BeginStencilTest(int reference, bool inverted)
    {
        var start = Begin();
        inner.BeginStencilTest(reference, inverted);
        Done(start, new DrawnShape(DrawnKind.BeginStencilTest, default, default, Value: reference, Inverted: inverted));
    }

    public void EndStencilTest()
    {
        var start = Begin();
        inner.EndStencilTest();
        Done(start, new DrawnShape(DrawnKind.EndStencilTest, default, default));
    }

    private void Done(long start, in DrawnShape shape)
    {
        DrawTicks += Stopwatch.GetTimestamp() - start;
        Recording?.Add(shape);
    }

    /// <summary>
    /// Issues recorded calls again on the window's renderer: the same textures with their filtering, the
    /// same glyph atlas and the same stencil use, with no scene, layout, hit test or draw-list building.
    /// </summary>
    public static void Replay(List<DrawnShape> frame, IRenderer renderer)
    {
        foreach (ref readonly var shape in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame))
        {
            switch (shape.Kind)
            {
                case DrawnKind.Rect: renderer.DrawRect(shape.Rect, shape.Color); break;
                case DrawnKind.RoundedRect: renderer.DrawRoundedRect(shape.Rect, shape.Radius, shape.Color); break;
                case DrawnKind.Outline: renderer.DrawRectOutline(shape.Rect, shape.Radius, shape.Color); break;
                case DrawnKind.Gradient: renderer.DrawGradient(shape.Rect, shape.Color, shape.To, shape.Direction); break;
                case DrawnKind.Texture: renderer.DrawTexture(shape.Texture!, shape.Source, shape.Rect, shape.Color); break;
                case DrawnKind.Text: renderer.DrawText(shape.Text!, new Vector2(shape.Rect.X, shape.Rect.Y), shape.Font, shape.FontSize, shape.Color); break;
                case DrawnKind.PushClip: renderer.PushClip(shape.Rect); break;
                case DrawnKind.PopClip: renderer.PopClip(); break;
                case DrawnKind.ClearStencil: renderer.ClearStencil(); break;
                case DrawnKind.BeginStencilWrite: renderer.BeginStencilWrite(shape.Value); break;
                case DrawnKind.EndStencilWrite: renderer.EndStencilWrite(); break;
                case DrawnKind.BeginStencilTest: renderer.BeginStencilTest(shape.Value, shape.Inverted); break;
                case DrawnKind.EndStencilTest: renderer.EndStencilTest(); break;
            }
        }
    }
}
