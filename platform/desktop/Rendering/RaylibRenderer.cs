using System.Numerics;
using Engine.Assets;
using Engine.Desktop.Fonts;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Mathematics.Color;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Draws engine frames onto a Raylib surface of the logical size (the host's render texture).
/// Takes engine coordinates (y up) and flips them here, and nowhere else.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    // OpenGL blend constants; Raylib-cs does not expose them.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly FontLibrary fonts;
    private readonly List<Rect> clips = [];
    // Frames between sweeps for GPU copies of textures that were collected.
    private const int ReleaseSweepFrames = 120;

    private readonly List<UploadedTexture> uploads = [];
    private int framesSinceSweep;
    private readonly StencilState stencil = new();
    private bool reportedUnbalancedClips;

    internal RaylibRenderer(Vector2 screenSize, FontLibrary fonts)
    {
        ScreenSize = screenSize;
        this.fonts = fonts;
    }

    public Vector2 ScreenSize { get; }

    /// <summary>Starts a frame on the bound surface; the host has begun texture mode.</summary>
    internal void BeginFrame()
    {
        // Straight alpha for colour, but alpha itself accumulates towards opaque, so translucent
        // drawing over an opaque background leaves an opaque surface to show in the window.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        clips.Clear();
        stencil.BeginFrame(SetScissor);
    }

    internal void EndFrame()
    {
        stencil.EndFrame();
        if (clips.Count > 0)
        {
            if (!reportedUnbalancedClips)
                Log.Warning($"[RaylibRenderer] {clips.Count} clip region(s) were pushed and never popped this frame.");
            reportedUnbalancedClips = true;
            clips.Clear();
            Raylib.EndScissorMode();
        }
        Raylib.EndBlendMode();
        // Nothing outside the frame draws through a glyph page, which may be rebuilt by then.
        Raylib.SetShapesTexture(default, default);
        if (++framesSinceSweep >= ReleaseSweepFrames) ReleaseCollectedUploads();
    }

    /// <summary>GPU copies held by this renderer.</summary>
    internal int UploadCount => uploads.Count;

    /// <summary>What this renderer holds now, summed from its lists (for memory reports; not per frame).</summary>
    public RendererMemory MeasureMemory()
    {
        long textureBytes = 0, sourceBytes = 0;
        var sources = 0;
        foreach (var upload in uploads)
        {
            textureBytes += (long)upload.Handle.Width * upload.Handle.Height * 4;
            var bytes = upload.SourceBytes;
            if (bytes == 0) continue;
            sources++;
            sourceBytes += bytes;
        }
        long pageBytes = 0, atlasBytes = 0;
        var atlases = 0;
        foreach (var page in fonts.Pages.Pages)
        {
            pageBytes += page.UploadedBytes;
            foreach (var atlas in page.Atlases)
            {
                atlases++;
                atlasBytes += atlas.Pixels.LongLength;
            }
        }
        // Colour (RGBA8) and the combined depth and stencil (24 + 8 bits) of the logical surface.
        var surfaceBytes = (long)ScreenSize.X * (long)ScreenSize.Y * 8;
        return new RendererMemory(uploads.Count, textureBytes, sources, sourceBytes, fonts.Pages.Pages.Count, pageBytes, atlases, atlasBytes, surfaceBytes);
    }

    /// <summary>The renderer's texture copies, largest first: the engine texture's name ("" once it was collected), size and whether it still lives (for memory reports).</summary>
    public List<(string Name, int Width, int Height, bool Alive)> DescribeTextures()
    {
        var list = new List<(string Name, int Width, int Height, bool Alive)>(uploads.Count);
        foreach (var upload in uploads) list.Add((upload.SourceName, upload.Handle.Width, upload.Handle.Height, upload.SourceAlive));
        list.Sort((a, b) => ((long)b.Width * b.Height).CompareTo((long)a.Width * a.Height));
        return list;
    }

    /// <summary>
    /// Frees the GPU copies of engine textures that have been collected: a texture remade for a new size
    /// or look leaves its old copy behind, which nothing can draw again but which would otherwise stay
    /// in video memory (system memory, on a software renderer) for the rest of the run. Also drops again
    /// the memory pixels of live textures that a reader had made again since their upload.
    /// </summary>
    internal void ReleaseCollectedUploads()
    {
        framesSinceSweep = 0;
        // Any batched geometry still samples its texture until drawn.
        Rlgl.DrawRenderBatchActive();
        uploads.RemoveAll(upload =>
        {
            if (upload.SourceAlive) return false;
            Raylib.UnloadTexture(upload.Handle);
            return true;
        });
        foreach (var upload in uploads) upload.ReleaseSourcePixels();
    }

    public void PushClip(Rect rect)
    {
        var clip = clips.Count > 0 ? clips[^1].Intersect(rect) : rect;
        clips.Add(clip);
        ApplyScissor(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count > 0) ApplyScissor(clips[^1]);
        else Raylib.EndScissorMode();
    }

    public void DrawRect(Rect rect, Color color)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        UseGlyphPageForShapes();
        Raylib.DrawRectangleRec(ToSurface(rect), RaylibConvert.ToRaylib(color));
    }

    public void DrawRoundedRect(Rect rect, float cornerRadius, Color color)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var shortSide = MathF.Min(rect.Width, rect.Height);
        var roundness = Math.Clamp(2f * cornerRadius / shortSide, 0f, 1f);
        if (roundness <= 0f)
        {
            DrawRect(rect, color);
            return;
        }
        UseGlyphPageForShapes();
        Raylib.DrawRectangleRounded(ToSurface(rect), roundness, CornerSegments(roundness * shortSide / 2f), RaylibConvert.ToRaylib(color));
    }

    /// <summary>
    /// Segments per corner that keep the curve within a quarter of a surface pixel of the true arc:
    /// small radii need few, and every segment is vertices the software rasteriser pays for. At
    /// least 4, as Raylib replaces fewer with its own much coarser count.
    /// </summary>
    private static int CornerSegments(float radius)
    {
        const float maxError = 0.25f;
        if (radius <= maxError) return 4;
        var step = MathF.Acos(1f - maxError / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 4f / step), 4, 16);
    }

    public void DrawRectOutline(Rect rect, float thickness, Color color)
    {
        if (color.A <= 0f || thickness <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        UseGlyphPageForShapes();
        Raylib.DrawRectangleLinesEx(ToSurface(rect), thickness, RaylibConvert.ToRaylib(color));
    }

    public void DrawGradient(Rect rect, Color from, Color to, GradientDirection direction)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var a = RaylibConvert.ToRaylib(from);
        var b = RaylibConvert.ToRaylib(to);
        UseGlyphPageForShapes();
        // Corners in Raylib's order: top-left, bottom-left, bottom-right, top-right (surface space).
        if (direction == GradientDirection.Vertical)
            Raylib.DrawRectangleGradientEx(ToSurface(rect), b, a, a, b);
        else
            Raylib.DrawRectangleGradientEx(ToSurface(rect), a, a, b, b);
    }

    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint)
    {
        if (tint.A <= 0f || dest.Width <= 0f || dest.Height <= 0f) return;
        var handle = Upload(texture);
        var sourceRectangle = new Rectangle(source.X, source.Y, source.Width, source.Height);
        Raylib.DrawTexturePro(handle, sourceRectangle, ToSurface(dest), Vector2.Zero, 0f, RaylibConvert.ToRaylib(tint));
    }

    public void DrawText(string text, Vector2 topLeft, string? font, float fontSize, Color color) =>
        DrawText(text.AsSpan(), topLeft, font, fontSize, color);

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, string? font, float fontSize, Color color)
    {
        if (text.IsEmpty || color.A <= 0f || !(fontSize > 0f) || !float.IsFinite(fontSize)) return;
        fonts.Draw(text, new Vector2(topLeft.X, ScreenSize.Y - topLeft.Y), font, fontSize, RaylibConvert.ToRaylib(color));
    }

    public Vector2 MeasureText(string text, string? font, float fontSize) => MeasureText(text.AsSpan(), font, fontSize);

    public Vector2 MeasureText(ReadOnlySpan<char> text, string? font, float fontSize)
    {
        if (!(fontSize > 0f) || !float.IsFinite(fontSize)) return Vector2.Zero;
        if (text.IsEmpty) return new Vector2(0f, fontSize);
        return fonts.Measure(text, font, fontSize);
    }

    public float LineHeight(string? font, float fontSize) => fonts.LineHeight(font, fontSize);

    public void Dispose()
    {
        Raylib.SetShapesTexture(default, default);
        foreach (var upload in uploads) Raylib.UnloadTexture(upload.Handle);
        uploads.Clear();
        stencil.Dispose();
    }

    /// <summary>
    /// Solid shapes sample the white texel of the glyph page text was last drawn from, so a panel and
    /// its label share one texture and Raylib keeps them in one batch: switching textures ends a GPU
    /// draw call, and the software rasteriser pays for every one.
    /// </summary>
    private void UseGlyphPageForShapes()
    {
        var page = fonts.Pages.Current;
        Raylib.SetShapesTexture(page.Texture, page.WhiteTexel);
    }

    private Rectangle ToSurface(Rect rect) => RaylibConvert.ToRaylib(rect, ScreenSize.Y);

    private void ApplyScissor(Rect clip)
    {
        var (x, y, width, height) = ScissorBox(clip);
        Raylib.BeginScissorMode(x, y, width, height);
    }

    /// <summary>A clip's scissor box on the surface: whole pixels, rounded outwards so nothing inside the clip is lost.</summary>
    private (int X, int Y, int Width, int Height) ScissorBox(Rect clip)
    {
        var x0 = (int)MathF.Floor(clip.X);
        var x1 = (int)MathF.Ceiling(clip.XMax);
        var top = (int)MathF.Floor(ScreenSize.Y - clip.YMax);
        var bottom = (int)MathF.Ceiling(ScreenSize.Y - clip.Y);
        return (x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    private unsafe Texture2D Upload(Texture texture)
    {
        if (texture.BackendHandle is UploadedTexture upload && upload.Owner == this)
        {
            if (upload.Version != texture.Version)
            {
                Raylib.UpdateTexture(upload.Handle, texture.Pixels);
                upload.Version = texture.Version;
            }
            return upload.Handle;
        }

        Texture2D handle;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            handle = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        // Sprites do not tile: filtering at an edge must not blend in the opposite edge.
        Raylib.SetTextureWrap(handle, TextureWrap.Clamp);
        var created = new UploadedTexture(this, handle, texture.Version, texture);
        uploads.Add(created);
        texture.BackendHandle = created;
        // The GPU copy is what draws from now on; a texture that can make its pixels again need not keep them.
        texture.ReleasePixels();
        return handle;
    }

    /// <summary>Whether the surface has a stencil buffer (see <see cref="StencilSurface"/>); without one masks cut no holes.</summary>
    internal void UseStencilBuffer(bool available) => stencil.Available = available;

    public void ClearStencil() => stencil.Clear(SetScissor);

    public void BeginStencilWrite(int value) => stencil.BeginWrite(value);

    public void EndStencilWrite() => stencil.EndWrite();

    public void BeginStencilTest(int reference, bool inverted) => stencil.BeginTest(reference, inverted);

    public void EndStencilTest() => stencil.EndTest();

    /// <summary>Lifts (false) or restores (true) the scissor of the current clip, if any.</summary>
    private void SetScissor(bool on)
    {
        if (clips.Count == 0) return;
        if (on) ApplyScissor(clips[^1]);
        else Raylib.EndScissorMode();
    }
}
