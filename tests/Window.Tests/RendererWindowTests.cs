using System.Numerics;
using Engine.Assets;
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
        using var window = WindowSession.Open("renderer");
        var runner = new ShapesRunner();
        var screen = window.Capture("renderer.png", runner);

        Assert.Equal(red, screen.At(50, 25));
        Assert.Equal(grey, screen.At(50, 75));

        // Nested clips: only the overlap of both shows green; after the inner pop the outer one still clips.
        Assert.Equal(green, screen.At(275, 275));
        Assert.Equal(grey, screen.At(225, 275));
        Assert.Equal(grey, screen.At(325, 325));
        Assert.Equal(blue, screen.At(210, 210));
        Assert.Equal(blue, screen.At(295, 225));
        Assert.Equal(grey, screen.At(305, 225));
        Assert.Equal(grey, screen.At(300, 150));

        Assert.Equal(yellow, screen.At(302, 500));
        Assert.Equal(grey, screen.At(350, 500));

        Assert.Equal(red, screen.At(50, 690));
        Assert.Equal(blue, screen.At(50, 610));
        Assert.Equal(cyan, screen.At(175, 625));

        var left = screen.At(10, 825);
        var right = screen.At(530, 825);
        Assert.True(left.R8 < 30 && right.R8 > 225, $"gradient {left} → {right}");

        // Text hangs below its top-left corner, within the measured size.
        Assert.InRange(runner.MeasuredText.X, 20f, 120f);
        var width = (int)runner.MeasuredText.X;
        var height = (int)runner.MeasuredText.Y;
        var textPixels = screen.Count(new Rect(20, 500 - height, width, height), IsBright);
        var abovePixels = screen.Count(new Rect(20, 501, width, 39), IsBright);
        Assert.True(textPixels > 30, $"{textPixels} text pixels");
        Assert.Equal(0, abovePixels);
    }

    private static bool IsBright(Color c) => c.G8 > 200;

    /// <summary>
    /// Draws a texture made this frame, as a panel remade for every new size would, and keeps none of them.
    /// Every frame is drawn and shown: a frame the window does not show uploads nothing, so only shown
    /// frames make garbage for the release to free.
    /// </summary>
    private sealed class ThrowawayTexturesRunner : IFrameRunner, ILookedAtFrames
    {
        public bool QuitRequested => false;

        public int MostUploads { get; private set; }

        public int DrawnFrames { get; private set; }

        public bool ShowsFrame(int frame) => true;

        public void RunFrame(in FrameInput input, IRenderer renderer)
        {
            if (renderer is not Engine.Desktop.Rendering.RaylibRenderer shown) return;
            DrawOnce(shown);
            DrawnFrames++;
            // The textures of earlier frames are garbage now; collect them as a long run eventually would. They die
            // young, so the young generations' collection frees them without a walk of the whole heap, which the
            // window tests run before this one in the process have filled.
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
            MostUploads = Math.Max(MostUploads, shown.UploadCount);
        }

        private static void DrawOnce(IRenderer renderer)
        {
            var texture = new Texture(64, 64, new byte[64 * 64 * 4]);
            renderer.DrawTexture(texture, new Rect(0, 0, 64, 64), new Rect(0, 0, 64, 64), Color.White);
        }
    }

    [SkippableFact]
    public void The_GPU_copies_of_collected_textures_are_freed_as_the_game_runs()
    {
        using var window = WindowSession.Open("renderer-release");
        var runner = new ThrowawayTexturesRunner();
        window.Capture("renderer-release.png", runner, frames: 400);

        // One new texture a frame: without the release every one of the 400 would still be held.
        Assert.Equal(400, runner.DrawnFrames);
        Assert.InRange(runner.MostUploads, 1, 130);
    }

    /// <summary>Draws one texture that can make its pixels again every frame, noting how many bytes it holds.</summary>
    private sealed class ReleasedPixelsRunner(Texture texture) : IFrameRunner, ILookedAtFrames
    {
        public bool QuitRequested => false;

        public int Frame { get; private set; }

        public long HeldAfterFirstUpload { get; private set; } = -1;

        public long HeldAfterRead { get; private set; } = -1;

        public long HeldAtLastFrame { get; private set; } = -1;

        public bool ShowsFrame(int frame) => true;

        public void RunFrame(in FrameInput input, IRenderer renderer)
        {
            if (renderer is not Engine.Desktop.Rendering.RaylibRenderer) return;
            Frame++;
            // A reader after the upload (an atlas cut, a screenshot of the texture) has the pixels made again.
            if (Frame == 10) HeldAfterRead = texture.Pixels.Length;
            renderer.DrawTexture(texture, new Rect(0, 0, 1, 2), new Rect(0, 600, 100, 100), Color.White);
            if (Frame == 1) HeldAfterFirstUpload = texture.HeldPixelBytes;
            HeldAtLastFrame = texture.HeldPixelBytes;
        }
    }

    [SkippableFact]
    public void A_texture_that_can_make_its_pixels_again_draws_from_its_upload_alone_and_uploads_again_in_a_new_window()
    {
        // Top row red, bottom row blue, as its source gives them.
        byte[] Stripes() => [255, 0, 0, 255, 0, 0, 255, 255];
        var texture = new Texture(1, 2, Stripes(), "stripes").WithPixelSource(Stripes);

        using (var window = WindowSession.Open("renderer-released"))
        {
            var runner = new ReleasedPixelsRunner(texture);
            var screen = window.Capture("renderer-released.png", runner, frames: 130);

            Assert.Equal(0, runner.HeldAfterFirstUpload);
            Assert.Equal(8, runner.HeldAfterRead);
            // The renderer's sweep (every 120 frames) dropped the copy the reader had made again.
            Assert.Equal(0, runner.HeldAtLastFrame);
            Assert.Equal(red, screen.At(50, 690));
            Assert.Equal(blue, screen.At(50, 610));
        }

        // Another renderer holds no copy of it: it reads the pixels again to upload them.
        using (var window = WindowSession.Open("renderer-released-again"))
        {
            var screen = window.Capture("renderer-released-again.png", new ReleasedPixelsRunner(texture));

            Assert.Equal(red, screen.At(50, 690));
            Assert.Equal(blue, screen.At(50, 610));
        }
    }
}
