using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The renderer of a frame that will not be shown: text is measured as the window's renderer measures it,
/// so layouts are the same as in a shown frame, and nothing is submitted to the GPU.
/// </summary>
internal sealed class UnshownRenderer(IRenderer shown) : IRenderer
{
    public Vector2 ScreenSize => shown.ScreenSize;

    public Vector2 MeasureText(string text, string? font, float fontSize) => shown.MeasureText(text, font, fontSize);

    public Vector2 MeasureText(ReadOnlySpan<char> text, string? font, float fontSize) => shown.MeasureText(text, font, fontSize);

    public float LineHeight(string? font, float fontSize) => shown.LineHeight(font, fontSize);

    public void PushClip(Rect rect) { }

    public void PopClip() { }

    public void DrawRect(Rect rect, Color color) { }

    public void DrawRoundedRect(Rect rect, float cornerRadius, Color color) { }

    public void DrawRectOutline(Rect rect, float thickness, Color color) { }

    public void DrawGradient(Rect rect, Color from, Color to, GradientDirection direction) { }

    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint) { }

    public void DrawText(string text, Vector2 topLeft, string? font, float fontSize, Color color) { }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, string? font, float fontSize, Color color) { }

    public void ClearStencil() { }

    public void BeginStencilWrite(int value) { }

    public void EndStencilWrite() { }

    public void BeginStencilTest(int reference, bool inverted) { }

    public void EndStencilTest() { }
}
