using System.Numerics;
using Engine.Assets;
using Engine.Assets.Png;
using Engine.Desktop.Hosting;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>Draws known shapes in a real window and checks the captured pixels land where engine space says.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class RendererWindowTests
{
    private static readonly Color red = new(1f, 0f, 0f);
    private static readonly Color green = new(0f, 1f, 0f);
    private static readonly Color blue = new(0f, 0f, 1f);
    private static readonly Color cyan = new(0f, 1f, 1f);
    private static readonly Color yellow = new(1f, 1f, 0f);
    private static readonly Color grey = new(0.2f, 0.2f, 0.2f);

    private sealed class ShapesRunner : IFrameRunner
    {
        // Top row red, bottom row blue: drawn upright, red must end up on top.
        private readonly Texture stripes = new(1, 2, [255, 0, 0, 255, 0, 0, 255, 255]);
        private readonly Texture changing = new(1, 1, [255, 0, 0, 255]);
        private int frame;

        public bool QuitRequested => false;

        public Vector2 MeasuredText { get; private set; }

        public void RunFrame(in FrameInput input, IRenderer renderer)
        {
            frame++;
            if (frame == 2)
            {
                changing.Pixels[0] = 0; changing.Pixels[1] = 255; changing.Pixels[2] = 255;
                changing.MarkChanged();
            }
            renderer.DrawRect(new Rect(0, 0, 540, 960), grey);
            renderer.DrawRect(new Rect(0, 0, 100, 50), red);

            renderer.PushClip(new Rect(200, 200, 100, 100));
            renderer.PushClip(new Rect(250, 250, 100, 100));
            renderer.DrawRect(new Rect(200, 200, 200, 200), green);
            renderer.PopClip();
            renderer.DrawRect(new Rect(200, 200, 20, 20), blue);
            renderer.DrawRect(new Rect(290, 100, 20, 150), blue);
            renderer.PopClip();

            renderer.DrawRectOutline(new Rect(300, 450, 100, 100), 4, yellow);
            renderer.DrawTexture(stripes, new Rect(0, 0, 1, 2), new Rect(0, 600, 100, 100), Color.White);
            renderer.DrawTexture(changing, new Rect(0, 0, 1, 1), new Rect(150, 600, 50, 50), Color.White);
            renderer.DrawGradient(new Rect(0, 800, 540, 50), Color.Black, Color.White, GradientDirection.Horizontal);
            renderer.DrawText("Hi", new Vector2(20, 500), null, 40, Color.White);
            MeasuredText = renderer.MeasureText("Hi", null, 40);
        }
    }

    [SkippableFact]
    public void Shapes_clips_textures_and_text_land_in_engine_space()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        var data = Path.Combine(Path.GetTempPath(), "orvia-renderer-" + Guid.NewGuid().ToString("N"));
        ApplicationInfo.PersistentDataPath = data;
        var screenshot = Path.Combine(RepositoryPaths.Artifacts, "renderer.png");
        var runner = new ShapesRunner();
        try
        {
            var exitCode = new DesktopHost(new DesktopHostOptions { MaxFrames = 3, ScreenshotPath = screenshot, WriteLogFile = false }).Run(runner);
            Assert.Equal(0, exitCode);
        }
        finally
        {
            ApplicationInfo.Reset();
            Directory.Delete(data, recursive: true);
        }
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(screenshot), out var image, out var error), error);

        Assert.Equal(red, At(image, 50, 25));
        Assert.Equal(grey, At(image, 50, 75));

        // Nested clips: only the overlap of both shows green; after the inner pop the outer one still clips.
        Assert.Equal(green, At(image, 275, 275));
        Assert.Equal(grey, At(image, 225, 275));
        Assert.Equal(grey, At(image, 325, 325));
        Assert.Equal(blue, At(image, 210, 210));
        Assert.Equal(blue, At(image, 295, 225));
        Assert.Equal(grey, At(image, 305, 225));
        Assert.Equal(grey, At(image, 300, 150));

        Assert.Equal(yellow, At(image, 302, 500));
        Assert.Equal(grey, At(image, 350, 500));

        Assert.Equal(red, At(image, 50, 690));
        Assert.Equal(blue, At(image, 50, 610));
        Assert.Equal(cyan, At(image, 175, 625));

        var left = At(image, 10, 825);
        var right = At(image, 530, 825);
        Assert.True(left.R8 < 30 && right.R8 > 225, $"gradient {left} → {right}");

        // Text hangs below its top-left corner, within the measured size.
        Assert.InRange(runner.MeasuredText.X, 20f, 120f);
        var textPixels = CountBright(image, 20, 20 + (int)runner.MeasuredText.X, 500 - (int)runner.MeasuredText.Y, 500);
        var abovePixels = CountBright(image, 20, 20 + (int)runner.MeasuredText.X, 501, 540);
        Assert.True(textPixels > 30, $"{textPixels} text pixels");
        Assert.Equal(0, abovePixels);
    }

    private static int CountBright(Texture image, int x0, int x1, int y0, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (At(image, x, y).G8 > 200) count++;
        return count;
    }

    private static Color At(Texture image, float x, float y)
    {
        var px = (int)x;
        var py = image.Height - 1 - (int)y;
        var i = (py * image.Width + px) * 4;
        return Color.FromBytes(image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]);
    }
}
