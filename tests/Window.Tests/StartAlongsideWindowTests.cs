using Engine.Audio;
using Engine.Desktop.Hosting;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>
/// The work the host runs while its window opens: on a thread of its own, before the host's own settings
/// exist, and finished before the first frame; a failed start ends the run before any frame, and a
/// throwing one throws out of the run as it would have on the main thread.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class StartAlongsideWindowTests
{
    private sealed class RecordingRunner : IFrameRunner
    {
        public volatile bool WorkDone;
        public readonly List<bool> WorkDoneAtFrame = [];

        public bool QuitRequested => false;

        public bool ShowsLoadingScreen => false;

        public void RunFrame(in FrameInput input, IRenderer renderer) => WorkDoneAtFrame.Add(WorkDone);

        public void FrameShown() { }
    }

    public enum Outcome { Started, Failed, Threw }

    [SkippableTheory]
    [InlineData(Outcome.Started)]
    [InlineData(Outcome.Failed)]
    [InlineData(Outcome.Threw)]
    public void The_start_runs_beside_the_window_opening_and_the_first_frame_waits_for_it(Outcome outcome)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        var data = Path.Combine(Path.GetTempPath(), "orvia-start-alongside-" + Guid.NewGuid().ToString("N"));
        ApplicationInfo.PersistentDataPath = data;
        var runner = new RecordingRunner();
        var mainThread = Environment.CurrentManagedThreadId;
        int? workThread = null;
        var sawHostSettings = false;
        DesktopHost? host = null;
        bool Start()
        {
            workThread = Environment.CurrentManagedThreadId;
            // A window the display refused is opened again, the start with it: each run starts unfinished.
            runner.WorkDone = false;
            // Unfinished until the window is open and the host waits for it, so a first frame that did not wait
            // would see it unfinished (a host that never waits runs its frames meanwhile).
            SpinWait.SpinUntil(() => host?.IsWaitingForStart == true, TimeSpan.FromSeconds(10));
            sawHostSettings = ApplicationInfo.IsRunning || AudioOutput.Device is not null || Clipboard.System is not null;
            if (outcome == Outcome.Threw) throw new InvalidOperationException("start failed");
            runner.WorkDone = true;
            return outcome == Outcome.Started;
        }
        try
        {
            var options = new DesktopHostOptions { MaxFrames = 3, WriteLogFile = false };
            int Run() => WindowSession.RunHost(options, opened =>
            {
                host = opened;
                return opened.Run(runner, whileOpening: Start);
            });
            if (outcome == Outcome.Threw)
            {
                var thrown = Assert.Throws<InvalidOperationException>(() => Run());
                Assert.Equal("start failed", thrown.Message);
            }
            else Assert.Equal(outcome == Outcome.Started ? 0 : 1, Run());
        }
        finally
        {
            ApplicationInfo.Reset();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }

        Assert.NotNull(workThread);
        Assert.NotEqual(mainThread, workThread);
        Assert.False(sawHostSettings, "the start saw the host's settings made for the frames");
        if (outcome == Outcome.Started) Assert.Equal([true, true, true], runner.WorkDoneAtFrame);
        else Assert.Empty(runner.WorkDoneAtFrame);
    }
}
