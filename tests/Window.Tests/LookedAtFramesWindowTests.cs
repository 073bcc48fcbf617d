using Engine.Assets.Png;
using Engine.Desktop.Hosting;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>
/// A scripted window shows only the frames looked at (the first, the screenshots', the ones the runner
/// names, one at least every <see cref="DesktopHost.LoadingShowInterval"/> unless told not to); every other frame still runs,
/// draw step and text metrics included, at the window's pace unless told not to keep it. Each frame paints its own colour, so a
/// screenshot shows which frame it holds.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class LookedAtFramesWindowTests
{
    private const int Frames = 60;
    private static readonly int[] shotFrames = [10, 40];
    private static readonly int[] namedFrames = [25, 26];

    private sealed record FrameSeen(int Frame, bool Unseen, double Delta, bool Drew, System.Numerics.Vector2 TextSize);

    private sealed class PaintingRunner : IFrameRunner
    {
        public readonly List<FrameSeen> Frames = [];
        public readonly HashSet<int> Shown = [];

        public bool QuitRequested => false;

        public void RunFrame(in FrameInput input, IRenderer renderer)
        {
            var frame = Frames.Count + 1;
            var drew = !input.Unseen;
            if (drew) renderer.DrawRect(new Rect(0, 0, renderer.ScreenSize.X, renderer.ScreenSize.Y), ColourOf(frame));
            Frames.Add(new FrameSeen(frame, input.Unseen, input.UnscaledDeltaSeconds, drew, renderer.MeasureText("Orvia 1,234", null, 24)));
        }

        public void FrameShown() => Shown.Add(Frames.Count);
    }

    // 16 levels a channel apart from one frame to the next: a screenshot one frame off is told apart.
    private static Color ColourOf(int frame) => new((frame % 16) * 16 / 255f, (frame / 16) * 16 / 255f, 0.5f);

    [SkippableTheory]
    [InlineData(true, 60, true, true)]
    [InlineData(true, 0, true, true)]
    [InlineData(false, 60, true, true)]
    // A test's script: no frame waits for the rate, and only the frames looked at are shown, however slow the presents.
    [InlineData(true, 60, false, false)]
    public void Only_the_frames_looked_at_are_shown_and_every_frame_runs_with_the_windows_text_metrics(bool lookedOnly, int targetFps, bool keepsRate, bool eachInterval)
    {
        using var window = WindowSession.Open("looked-frames");
        var shots = shotFrames.ToDictionary(f => f, f => Path.Combine(RepositoryPaths.Artifacts, $"looked-frames-{lookedOnly}-{targetFps}-{keepsRate}-{f}.png"));
        foreach (var path in shots.Values) File.Delete(path);
        var runner = new PaintingRunner();
        var options = new DesktopHostOptions
        {
            MaxFrames = Frames, TargetFps = targetFps, FrameScreenshots = shots, WriteLogFile = false,
            ShowOnlyLookedAtFrames = lookedOnly, ShowFrame = namedFrames.Contains, KeepsTargetRate = keepsRate, ShowsAFrameEachInterval = eachInterval,
        };
        var log = new Engine.Diagnostics.MemoryLogSink();
        using (Engine.Diagnostics.Log.BeginScope(log)) Assert.Equal(0, WindowSession.RunHost(options, host => host.Run(runner)));

        var frames = runner.Frames;
        Assert.Equal(Frames, frames.Count);
        Assert.All(frames, f => Assert.False(f.Unseen, $"frame {f.Frame} skipped its draw step"));
        Assert.All(frames, f => Assert.Equal(frames[0].TextSize, f.TextSize));
        foreach (var looked in shotFrames.Concat(namedFrames).Append(1))
            Assert.Contains(looked, runner.Shown);
        if (lookedOnly)
        {
            var unshown = frames.Where(f => !runner.Shown.Contains(f.Frame)).ToList();
            Assert.NotEmpty(unshown);
            // Without the interval's frames, the shown ones are exactly those looked at.
            if (!eachInterval) Assert.Equal(shotFrames.Concat(namedFrames).Append(1).Order(), runner.Shown.Order());
            // The run says what each shown frame was shown for, the interval's being whatever the others leave.
            var looked = 1 + shotFrames.Length + namedFrames.Length;
            Assert.True(log.Contains($"[DesktopHost] Showed {runner.Shown.Count} of {Frames} frames: 1 first, {shotFrames.Length} screenshots, "
                + $"{namedFrames.Length} asked for, {runner.Shown.Count - looked} on the interval"), string.Join("\n", log.Lines.Select(l => l.Message)));
            // An unshown frame keeps the window's pace: the next frame starts no sooner than a shown one would.
            if (targetFps > 0 && keepsRate)
                Assert.All(unshown.Where(f => f.Frame < Frames), f =>
                    Assert.True(frames[f.Frame].Delta >= 1.0 / targetFps - 0.0005, $"frame {f.Frame + 1} began {frames[f.Frame].Delta * 1000:0.0} ms after an unshown frame"));
        }
        else
        {
            Assert.Equal(Frames, runner.Shown.Count);
            Assert.False(log.Contains("[DesktopHost] Showed"), "a run that shows every frame counts none");
        }

        foreach (var (frame, path) in shots)
        {
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(path), out var image, out var error), error);
            new ScreenPixels(image).AssertNear(ColourOf(frame), 270, 480, $"the screenshot of frame {frame}", 6);
        }
    }
}
