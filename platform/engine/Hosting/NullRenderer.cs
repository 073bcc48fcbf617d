using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Hosting;

/// <summary>
/// A renderer that draws nothing and records what it was asked to draw, for headless runs and tests.
/// Text is measured with the headless <see cref="SimpleTextMeasurer"/> metric.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    private readonly List<DrawCall> calls = [];

    public NullRenderer(Vector2? screenSize = null) => ScreenSize = screenSize ?? new Vector2(540, 960);

    public Vector2 ScreenSize { get; set; }

    /// <summary>Draw calls since the last <see cref="Clear"/> (the headless host clears before each frame).</summary>
    public IReadOnlyList<DrawCall> Calls => calls;

    public void Clear() => calls.Clear();

    public Vector2 MeasureText(string text, string? font, float fontSize) =>
        SimpleTextMeasurer.Instance.MeasureText(text, font, fontSize);

    public Vector2 MeasureText(ReadOnlySpan<char> text, string? font, float fontSize) =>
        SimpleTextMeasurer.Instance.MeasureText(text, font, fontSize);

    public float LineHeight(string? font, float fontSize) => SimpleTextMeasurer.Instance.LineHeight(font, fontSize);

    public void PushClip(Rect rect) => calls.Add(new DrawCall(DrawCallKind.PushClip, rect, Color.Clear));

    public void PopClip() => calls.Add(new DrawCall(DrawCallKind.PopClip, default, Color.Clear));

    public void DrawRect(Rect rect, Color color) => calls.Add(new DrawCall(DrawCallKind.Rect, rect, color));

    public void DrawRoundedRect(Rect rect, float cornerRadius, Color color) =>
        calls.Add(new DrawCall(DrawCallKind.RoundedRect, rect, color));

    public void DrawRectOutline(Rect rect, float thickness, Color color) =>
        calls.Add(new DrawCall(DrawCallKind.RectOutline, rect, color));

    public void DrawGradient(Rect rect, Color from, Color to, GradientDirection direction) =>
        calls.Add(new DrawCall(DrawCallKind.Gradient, rect, from));

    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint) =>
        calls.Add(new DrawCall(DrawCallKind.Texture, dest, tint));

    public void DrawText(string text, Vector2 topLeft, string? font, float fontSize, Color color)
    {
        var size = MeasureText(text, font, fontSize);
        calls.Add(new DrawCall(DrawCallKind.Text, new Rect(topLeft.X, topLeft.Y - size.Y, size.X, size.Y), color, text));
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, string? font, float fontSize, Color color) =>
        DrawText(text.ToString(), topLeft, font, fontSize, color);

    public void ClearStencil() => calls.Add(new DrawCall(DrawCallKind.ClearStencil, default, Color.Clear));

    public void BeginStencilWrite(int value) =>
        calls.Add(new DrawCall(DrawCallKind.BeginStencilWrite, default, Color.Clear, Value: value));

    public void EndStencilWrite() => calls.Add(new DrawCall(DrawCallKind.EndStencilWrite, default, Color.Clear));

    public void BeginStencilTest(int reference, bool inverted) =>
        calls.Add(new DrawCall(DrawCallKind.BeginStencilTest, default, Color.Clear, Value: reference, Inverted: inverted));

    public void EndStencilTest() => calls.Add(new DrawCall(DrawCallKind.EndStencilTest, default, Color.Clear));
}

public enum DrawCallKind
{
    PushClip,
    PopClip,
    Rect,
    RoundedRect,
    RectOutline,
    Gradient,
    Texture,
    Text,
    ClearStencil,
    BeginStencilWrite,
    EndStencilWrite,
    BeginStencilTest,
    EndStencilTest,
}

/// <summary>
/// One recorded draw call: what, where (for text: the measured box below its top-left corner), colour, text;
/// for stencil calls the value or reference and whether the test is inverted.
/// </summary>
public readonly record struct DrawCall(DrawCallKind Kind, Rect Rect, Color Color, string? Text = null, int Value = 0, bool Inverted = false);
