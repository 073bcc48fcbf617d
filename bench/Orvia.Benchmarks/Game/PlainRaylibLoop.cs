/*
 * Measures how fast Raylib alone can redraw frames captured as lists of shapes, giving one set of
 * timings per recorded frame. The entry point opens a window, uploads the textures a frame needs,
 * then hands that frame to a timed loop that draws the same list on each pass. The font, textures
 * and off-screen surface are shared by the passes and belong to the window's graphics context, so
 * they are loaded after it opens and released before it closes. Recorded coordinates have y
 * pointing up and are flipped while drawing.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Desktop.Fonts;
using Engine.Rendering;
using Raylib_cs;
using EngineRect = Engine.Mathematics.Rect;
using EngineColor = Engine.Mathematics.Color;
using EngineTexture = Engine.Assets.Texture;

using Orvia.Benchmarks.WindowFrame;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// The yardstick for the engine's overhead: a bare Raylib program that draws recorded game frames'
/// shapes, textures and text, unchanged, every frame, into an off-screen surface of the same size that
/// it then shows in the window, as the game's host does. No scene, no layout, no input: only the drawing.
/// </summary>
internal static class PlainRaylibLoop
{
    /// <summary>Each recorded frame drawn for warm-up plus measured frames; null when no window opened.</summary>
    public static IReadOnlyList<FrameTimings>? Run(IReadOnlyList<IReadOnlyList<DrawnShape>> recorded, int width, int height, int windowWidth, int windowHeight, int warmup, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Xvfb resets itself when its last window closes, as the game's just did: give it a moment.
        Thread.Sleep(1000);
        Raylib.InitWindow(windowWidth, windowHeight, "Orvia plain Raylib loop");
        if (!Raylib.IsWindowReady()) return null;
        var surface = Raylib.LoadRenderTexture(width, height);
        var fontPath = FontLocator.FindDefault(null);
        // Null and 0 ask Raylib for its default character set; glyphs are rasterised at 48 pixels
        // and scaled to each text's size.
        var font = fontPath is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(fontPath, 48, null, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Keyed by instance, so a texture shared between shapes or recorded frames is uploaded
        // once.
        var textures = new Dictionary<EngineTexture, Texture2D>(ReferenceEqualityComparer.Instance);
        try
        {
            // Zero lifts the frame cap; with one, EndDrawing would wait and the wait would be
            // timed.
            Raylib.SetTargetFPS(0);
            var results = new List<FrameTimings>();
            foreach (var frame in recorded)
            {
                // Uploading comes before the loop so that its cost stays out of the timings, and
                // Draw can index the dictionary without a check.
                foreach (var shape in frame)
                    if (shape.Texture is { } texture && !textures.ContainsKey(texture)) textures[texture] = Upload(texture);
                results.Add(Loop(frame, font, textures, surface, width, height, windowWidth, windowHeight, warmup, frames));
            }
            return results;
        }
        finally
        {
            foreach (var texture in textures.Values) Raylib.UnloadTexture(texture);
            // Raylib owns its default font, so only a font loaded from a file is unloaded here.
            if (fontPath is not null) Raylib.UnloadFont(font);
            Raylib.UnloadRenderTexture(surface);
            Raylib.CloseWindow();
        }
    }

    private static FrameTimings Loop(IReadOnlyList<DrawnShape> frame, Font font, Dictionary<EngineTexture, Texture2D> textures, RenderTexture2D surface,
        int width, int height, int windowWidth, int windowHeight, int warmup, int frames)
    {
        var timings = new FrameTimings("plain Raylib frame (start to start)");
        var last = 0L;
        // An interval needs two starts, hence one pass more than the frames wanted: with warmup 10
        // and frames 100, i runs 0 to 110, passes 1 to 110 each close an interval, and 11 to 110
        // are kept. Closing the window early yields fewer.
        for (var i = 0; i <= warmup + frames && !Raylib.WindowShouldClose(); i++)
        {
            var start = Stopwatch.GetTimestamp();
            if (i > 0)
            {
                timings.Add(0, start - last);
                timings.EndFrame(keep: i > warmup);
            }
            last = start;
            Raylib.BeginTextureMode(surface);
            Raylib.ClearBackground(Color.Black);
            Draw(frame, font, textures, height);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            // Render textures are stored bottom row first, so the negative source height turns the
            // picture upright.
            Raylib.DrawTexturePro(surface.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Color.White);
            Raylib.EndDrawing();
        }
        return timings;
    }

    private static void Draw(IReadOnlyList<DrawnShape> frame, Font font, Dictionary<EngineTexture, Texture2D> textures, float height)
    {
        var clips = 0;
        foreach (var shape in frame)
        {
            var r = Surface(shape.Rect, height);
            var color = Convert(shape.Color);
            switch (shape.Kind)
            {
                case DrawnKind.Rect:
                    Raylib.DrawRectangleRec(r, color);
                    break;
                case DrawnKind.Texture:
                    var source = new Rectangle(shape.Source.X, shape.Source.Y, shape.Source.Width, shape.Source.Height);
                    Raylib.DrawTexturePro(textures[shape.Texture!], source, r, Vector2.Zero, 0f, color);
                    break;
                case DrawnKind.RoundedRect:
                    var shortSide = MathF.Min(r.Width, r.Height);
                    // Raylib takes roundness as a fraction of half the short side: radius 10 on a
                    // 100 by 40 rectangle gives 2 * 10 / 40 = 0.5. An empty rectangle gets 0,
                    // avoiding a division by zero.
                    Raylib.DrawRectangleRounded(r, shortSide > 0 ? Math.Clamp(2f * shape.Radius / shortSide, 0f, 1f) : 0f, 8, color);
                    break;
                case DrawnKind.Outline:
                    // For an outline, the recorder stores the line thickness in Radius.
                    Raylib.DrawRectangleLinesEx(r, shape.Radius, color);
                    break;
                case DrawnKind.Gradient:
                    var to = Convert(shape.To);
                    // Corner colours run counter-clockwise from the top left, so a vertical
                    // gradient has its first colour at the bottom and a horizontal one has it at
                    // the left.
                    if (shape.Direction == GradientDirection.Vertical) Raylib.DrawRectangleGradientEx(r, to, color, color, to);
                    else Raylib.DrawRectangleGradientEx(r, color, color, to, to);
                    break;
                case DrawnKind.Text:
                    // Text must have been captured while a recording was active, since span text
                    // is otherwise stored as null.
                    Raylib.DrawTextEx(font, shape.Text!, new Vector2(shape.Rect.X, height - shape.Rect.Y), shape.FontSize, 0f, color);
                    break;
                case DrawnKind.PushClip:
                    clips++;
                    Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
                    break;
                case DrawnKind.PopClip:
                    if (--clips == 0) Raylib.EndScissorMode();
                    break;
            }
        }
        // A clip left open by the list would also cut the later copy to the window.
        if (clips > 0) Raylib.EndScissorMode();
    }

    private static unsafe Texture2D Upload(EngineTexture texture)
    {
        // The pixels stay pinned only for the upload, which copies them to the graphics device;
        // the image borrows the managed array and so is not unloaded.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var handle = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
            return handle;
        }
    }

    /// <summary>
    /// The top edge becomes the origin: with height 1080, a rectangle at y 100 and 50 high starts
    /// at 1080 - 150 = 930.
    /// </summary>
    private static Rectangle Surface(EngineRect rect, float height) => new(rect.X, height - rect.YMax, rect.Width, rect.Height);

    private static Color Convert(EngineColor color) => new(color.R8, color.G8, color.B8, color.A8);
}
