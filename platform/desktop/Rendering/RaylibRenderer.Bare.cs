using System.Numerics;
using Engine.Assets;
using Engine.Desktop.Fonts;
using Engine.Mathematics;
using Raylib_cs;
using Color = Engine.Mathematics.Color;

namespace Engine.Desktop.Rendering;

/// <summary>
/// What the frame benchmark's bare replay needs to issue a recorded frame straight to Raylib with the
/// renderer's own textures, glyph atlas and stencil: each call resolved once, ahead, as the renderer
/// resolves it per call.
/// </summary>
public sealed partial class RaylibRenderer
{
    internal Rectangle SurfaceRect(Rect rect) => ToSurface(rect);

    internal (int X, int Y, int Width, int Height) SurfaceScissor(Rect clip) => ScissorBox(clip);

    internal static int RoundedCornerSegments(float radius) => CornerSegments(radius);

    /// <summary>The GPU copy of a texture, uploaded now if it has none.</summary>
    internal Texture2D TextureHandle(Texture texture) => Upload(texture);

    /// <summary>The glyph quads a line of text draws, collected instead of drawn.</summary>
    internal void CaptureText(string text, Vector2 topLeft, string? font, float fontSize, Color color, List<GlyphQuad> into)
    {
        if (text.Length == 0 || color.A <= 0f || !(fontSize > 0f) || !float.IsFinite(fontSize)) return;
        GlyphOutput.Capture(into, () => DrawText(text, topLeft, font, fontSize, color));
    }

    /// <summary>The glyph page solid shapes sample, and its white texel.</summary>
    internal (Texture2D Texture, Rectangle WhiteTexel) ShapesTexture => (fonts.Pages.Current.Texture, fonts.Pages.Current.WhiteTexel);

    internal void StencilClear() => stencil.Clear(SetScissor);

    internal void StencilBeginWrite(int value) => stencil.BeginWrite(value);

    internal void StencilEndWrite() => stencil.EndWrite();

    internal void StencilBeginTest(int reference, bool inverted) => stencil.BeginTest(reference, inverted);

    internal void StencilEndTest() => stencil.EndTest();
}
