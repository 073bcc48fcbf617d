using System.Diagnostics;
using System.Numerics;
using Engine.Desktop.Fonts;
using Engine.Rendering;
using Raylib_cs;
using EngineRect = Engine.Mathematics.Rect;
using EngineColor = Engine.Mathematics.Color;

using Orvia.Benchmarks.WindowFrame;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// The yardstick for the engine's overhead: a bare Raylib program that draws one recorded game frame's
/// shapes and text, unchanged, every frame, into an off-screen surface of the same size that it then
/// shows in the window, as the game's host does. No scene, no layout, no input: only the drawing.
/// </summary>
internal static class PlainRaylibLoop
{
    public static FrameTimings? Run(IReadOnlyList<DrawnShape> frame, int width, int height, int windowWidth, int windowHeight, int warmup, int frames)
    {
        var timings = new FrameTimings("plain Raylib frame (start to start)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Xvfb resets itself when its last window closes, as the game's just did: give it a moment.
        Thread.Sleep(1000);
        Raylib.InitWindow(windowWidth, windowHeight, "Orvia plain Raylib loop");
        if (!Raylib.IsWindowReady()) return null;
        var surface = Raylib.LoadRenderTexture(width, height);
        var fontPath = FontLocator.FindDefault(null);
        var font = fontPath is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(fontPath, 48, null, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        try
        {
            Raylib.SetTargetFPS(0);
            var last = 0L;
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
                Draw(frame, font, height);
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.DrawTexturePro(surface.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Color.White);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            if (fontPath is not null) Raylib.UnloadFont(font);
            Raylib.UnloadRenderTexture(surface);
            Raylib.CloseWindow();
        }
        return timings;
    }

    private static void Draw(IReadOnlyList<DrawnShape> frame, Font font, float height)
    {
        var clips = 0;
        foreach (var shape in frame)
        {
            var r = Surface(shape.Rect, height);
            var color = Convert(shape.Color);
            switch (shape.Kind)
            {
                case DrawnKind.Rect:
                case DrawnKind.Texture:
                    Raylib.DrawRectangleRec(r, color);
                    break;
                case DrawnKind.RoundedRect:
                    var shortSide = MathF.Min(r.Width, r.Height);
                    Raylib.DrawRectangleRounded(r, shortSide > 0 ? Math.Clamp(2f * shape.Radius / shortSide, 0f, 1f) : 0f, 8, color);
                    break;
                case DrawnKind.Outline:
                    Raylib.DrawRectangleLinesEx(r, shape.Radius, color);
                    break;
                case DrawnKind.Gradient:
                    var to = Convert(shape.To);
                    if (shape.Direction == GradientDirection.Vertical) Raylib.DrawRectangleGradientEx(r, to, color, color, to);
                    else Raylib.DrawRectangleGradientEx(r, color, color, to, to);
                    break;
                case DrawnKind.Text:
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
        if (clips > 0) Raylib.EndScissorMode();
    }

    private static Rectangle Surface(EngineRect rect, float height) => new(rect.X, height - rect.YMax, rect.Width, rect.Height);

    private static Color Convert(EngineColor color) => new(color.R8, color.G8, color.B8, color.A8);
}
