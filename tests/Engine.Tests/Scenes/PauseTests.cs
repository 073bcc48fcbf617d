/*
 * Checks what a pause stops, in which order its handlers run, and what switches it on. The pause
 * state and its events belong to the static ApplicationInfo and not to the fixture's host, so the
 * constructor and Dispose reset them around each test. PauseSwitch turns the window state and the
 * pause key into that state, one Update call a frame.
 */
using System.Collections;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>
/// A paused application runs no game frame: no update, routine, fixed step or game time, only the picture drawn
/// again; and the pause follows the minimised window and the developer's pause key.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PauseTests : EngineFixture
{
    /// <summary>
    /// Starts the test unpaused, whatever ran before it in this process.
    /// </summary>
    public PauseTests() => ApplicationInfo.RaisePauseChanged(false);

    public override void Dispose()
    {
        ApplicationInfo.RaisePauseChanged(false);
        ApplicationInfo.IsProductionBuild = false;
        base.Dispose();
    }

    private static IEnumerator Ticks()
    {
        while (true)
        {
            // Written before the yield, so a line appears as soon as the routine first runs.
            Trace.Add("routine");
            yield return null;
        }
    }

    [Fact]
    public void While_paused_no_hook_routine_or_game_time_runs_but_the_picture_is_drawn_and_all_resumes_after()
    {
        var probe = new SceneObject("probe").AddComponent<FrameProbe>();
        probe.StartRoutine(Ticks());
        var draws = 0;
        Runtime.DrawStep = _ => draws++;
        Host.RunFrames(2);
        var timeBefore = Time.TimeSinceStart;
        Lines.Clear();

        ApplicationInfo.RaisePauseChanged(true);
        Host.RunFrames(5, delta: 0.1);

        Assert.Empty(Lines);
        // The five paused frames would otherwise have added 0.5 seconds.
        Assert.Equal(timeBefore, Time.TimeSinceStart);
        // Two draws before the pause and five during it.
        Assert.Equal(7, draws);

        ApplicationInfo.RaisePauseChanged(false);
        Host.RunFrame();
        Assert.Contains("probe.update", Lines);
        Assert.Contains("routine", Lines);
    }

    [Fact]
    public void What_stores_the_pause_runs_after_every_pause_handler_whatever_the_order_of_subscription()
    {
        var order = new List<string>();
        void Stored(bool paused) => order.Add("stored " + paused);
        void Planned(bool paused) => order.Add("planned " + paused);
        // Subscribed first on purpose, yet its entries must come second.
        ApplicationInfo.PauseHandled += Stored;
        ApplicationInfo.PauseChanged += Planned;
        try
        {
            ApplicationInfo.RaisePauseChanged(true);
            // Repeats the current state and must reach no handler: four entries are expected, not
            // six.
            ApplicationInfo.RaisePauseChanged(true);
            ApplicationInfo.RaisePauseChanged(false);
        }
        finally
        {
            // The events are static, so handlers left behind would run in later tests too.
            ApplicationInfo.PauseHandled -= Stored;
            ApplicationInfo.PauseChanged -= Planned;
        }
        Assert.Equal(["planned True", "stored True", "planned False", "stored False"], order);
    }

    /// <summary>
    /// Each character is one frame. In the second row, the press in frame 2 pauses and the press in
    /// frame 4 resumes, both at once: 0110. In the fourth, the key pauses in frame 1, and restoring
    /// the window in frame 4 does not lift that pause: 1111. In a production build the key does
    /// nothing.
    /// </summary>
    [Theory]
    // window minimised per frame, pause key pressed per frame (1), production build, then paused per frame
    [InlineData("0000", "0100", false, "0111")]
    [InlineData("0000", "0101", false, "0110")]
    [InlineData("0110", "0000", false, "0110")]
    [InlineData("0110", "1000", false, "1111")]
    [InlineData("0010", "1000", false, "1111")]
    [InlineData("0000", "1100", true, "0000")]
    public void The_pause_follows_the_minimised_window_and_the_developers_pause_key(string minimised, string pressed, bool production, string paused)
    {
        ApplicationInfo.IsProductionBuild = production;
        var pause = new PauseSwitch();
        var seen = "";
        for (var frame = 0; frame < minimised.Length; frame++)
        {
            pause.Update(minimised[frame] == '1', pressed[frame] == '1' ? KeySet.Of(PauseSwitch.DebugPauseKey) : KeySet.None);
            seen += ApplicationInfo.IsPaused ? '1' : '0';
        }
        Assert.Equal(paused, seen);
    }
}
