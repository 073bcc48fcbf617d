using Engine.Assets.Png;
using Engine.Desktop.Hosting;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>
/// While the runner shows a loading screen the window shows a frame at most every
/// <see cref="DesktopHost.LoadingShowInterval"/> and runs the others unseen; every frame still runs, with
/// its real time, and once the loading is over every frame is shown again.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class LoadingFramesWindowTests
{
    private const int LoadingFrames = 120;
    private const int Frames = LoadingFrames + 5;
    private static readonly Color shownColour = new(0.1f, 0.6f, 0.3f);

    private sealed class LoadingRunner : IFrameRunner
    {
        public readonly List<(bool Unseen, double Delta)> Frames = [];
        public int Shown;

        public bool QuitRequested => false;

        public bool ShowsLoadingScreen => Frames.Count < LoadingFrames;

        public void RunFrame(in FrameInput input, IRenderer renderer)
        {
            Frames.Add((input.Unseen, input.UnscaledDeltaSeconds));
            // A little work a frame, so the loading spans several shows.
            Thread.Sleep(2);
            if (!input.Unseen) renderer.DrawRect(new Rect(0, 0, renderer.ScreenSize.X, renderer.ScreenSize.Y), shownColour);
        }

        public void FrameShown() => Shown++;
    }

    [SkippableFact]
    public void Loading_frames_between_shows_run_unseen_and_every_frame_after_the_loading_is_shown()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        var data = Path.Combine(Path.GetTempPath(), "orvia-loading-frames-" + Guid.NewGuid().ToString("N"));
        ApplicationInfo.PersistentDataPath = data;
        var shot = Path.Combine(RepositoryPaths.Artifacts, "loading-frames-last.png");
        File.Delete(shot);
        var runner = new LoadingRunner();
        try
        {
            var options = new DesktopHostOptions { MaxFrames = Frames, ScreenshotPath = shot, WriteLogFile = false };
            Assert.Equal(0, WindowSession.RunHost(options, host => host.Run(runner)));
        }
        finally
        {
            ApplicationInfo.Reset();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }

        var frames = runner.Frames;
        Assert.Equal(Frames, frames.Count);
        Assert.False(frames[0].Unseen, "the first frame must be shown");
        Assert.Contains(frames.Take(LoadingFrames), f => f.Unseen);
        Assert.DoesNotContain(frames.Skip(LoadingFrames), f => f.Unseen);
        Assert.Equal(frames.Count(f => !f.Unseen), runner.Shown);
        Assert.All(frames.Skip(1), f => Assert.True(f.Delta > 0, "a frame without its real time"));

        // A loading frame is shown only once the interval has passed since the last one shown; the frame
        // times from there add up to at least that.
        var sinceShown = 0.0;
        for (var i = 1; i < LoadingFrames; i++)
        {
            sinceShown += frames[i].Delta;
            if (frames[i].Unseen) continue;
            Assert.True(sinceShown >= DesktopHost.LoadingShowInterval.TotalSeconds, $"loading frame {i} shown {sinceShown * 1000:0} ms after the last shown");
            sinceShown = 0;
        }

        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var image, out var error), error);
        new ScreenPixels(image).AssertNear(shownColour, 270, 480, "the last frame, shown after the loading", 8);
    }
}
