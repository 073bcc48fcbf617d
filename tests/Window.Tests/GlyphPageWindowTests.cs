using System.Numerics;
using Engine.Assets.Png;
using Engine.Desktop.Hosting;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>
/// Text and shapes share the glyph page's texture, which is rebuilt when new glyphs arrive. A rebuild
/// halfway through a frame must leave what was drawn before it, and the shapes drawn after it, intact.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class GlyphPageWindowTests
{
    private const int RebuildFrame = 3;
    private const float NewGlyphSize = 100f;
    private static readonly Color background = new(0.2f, 0.2f, 0.25f);
    private static readonly Color red = new(1f, 0f, 0f);
    private static readonly Rect labelArea = new(20, 860, 200, 40);
    private static readonly Rect panelAfterRebuild = new(300, 100, 100, 100);

    private sealed class RebuildRunner : IFrameRunner
    {
        private int frame;

        public bool QuitRequested => false;

        public float NewGlyphWidth { get; private set; }

        public void RunFrame(in FrameInput input, IRenderer renderer)
        {
            frame++;
            renderer.DrawRect(new Rect(0, 0, renderer.ScreenSize.X, renderer.ScreenSize.Y), background);
            renderer.DrawText("Gate 12", new Vector2(labelArea.X, labelArea.YMax), null, 28, Color.White);
            if (frame != RebuildFrame) return;
            // A size no atlas has yet: its first glyph bakes a new atlas and rebuilds the page mid-frame,
            // and the missing glyph after it is a shape drawn straight after the rebuild.
            NewGlyphWidth = renderer.MeasureText("Ж", null, NewGlyphSize).X;
            renderer.DrawText("Ж\U000F0000", new Vector2(20, 500), null, NewGlyphSize, Color.White);
            renderer.DrawRect(panelAfterRebuild, red);
        }
    }

    [SkippableFact]
    public void A_page_rebuilt_mid_frame_keeps_earlier_text_and_later_shapes()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        var data = Path.Combine(Path.GetTempPath(), "orvia-glyph-page-" + Guid.NewGuid().ToString("N"));
        ApplicationInfo.PersistentDataPath = data;
        var before = Path.Combine(RepositoryPaths.Artifacts, "glyph-page-before.png");
        var during = Path.Combine(RepositoryPaths.Artifacts, "glyph-page-rebuild.png");
        var runner = new RebuildRunner();
        try
        {
            var shots = new Dictionary<int, string> { [RebuildFrame - 1] = before, [RebuildFrame] = during };
            var options = new DesktopHostOptions { MaxFrames = RebuildFrame, FrameScreenshots = shots, WriteLogFile = false };
            Assert.Equal(0, WindowSession.RunHost(options, host => host.Run(runner)));
        }
        finally
        {
            ApplicationInfo.Reset();
            Directory.Delete(data, recursive: true);
        }
        var calm = Read(before);
        var rebuilt = Read(during);

        // The label queued before the rebuild is drawn exactly as in a frame without one.
        var inked = calm.Count(labelArea, c => c.R8 > 200);
        Assert.True(inked > 50, $"only {inked} label pixels");
        for (var y = (int)labelArea.Y; y < labelArea.YMax; y++)
            for (var x = (int)labelArea.X; x < labelArea.XMax; x++)
                Assert.Equal(calm.At(x, y), rebuilt.At(x, y));

        rebuilt.AssertNear(red, panelAfterRebuild.Center.X, panelAfterRebuild.Center.Y, "panel after the rebuild", tolerance: 2);
        // The missing glyph's box: its left stroke stands a tenth of the size after the new glyph.
        var stroke = new Rect(20 + runner.NewGlyphWidth + 0.1f * NewGlyphSize, 430, 5, 50);
        Assert.True(rebuilt.Count(stroke, c => c.R8 > 200 && c.B8 > 200) > 100, "the missing-glyph box is not drawn after the rebuild");
    }

    private static ScreenPixels Read(string path)
    {
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(path), out var image, out var error), error);
        return new ScreenPixels(image!);
    }
}
