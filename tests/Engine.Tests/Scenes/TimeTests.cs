/*
 * Checks the clock that a headless host drives: fixed steps, time scale, frame counts and
 * separation between hosts. Tests advance frames by a chosen delta and read the static Time
 * values, which follow whichever host is current. The last two tests cover small services, the
 * null renderer's text metric and generated ids.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class TimeTests : EngineFixture
{
    private sealed class FixedCounter : Component
    {
        public int Steps;
        public float DeltaSeen;

        protected override void OnFixedUpdate()
        {
            Steps++;
            // Read inside the fixed step, where DeltaTime must be the step length of 0.02 and not
            // the frame's delta.
            DeltaSeen = Time.DeltaTime;
        }
    }

    [Theory]
    [InlineData(0.01, new[] { 0, 1, 0, 1 })]
    [InlineData(0.02, new[] { 1, 1, 1, 1 })]
    [InlineData(0.05, new[] { 2, 3, 2, 3 })]
    [InlineData(0.1, new[] { 5, 5, 5, 5 })]
    public void Fixed_steps_run_zero_or_several_times_per_frame_from_the_accumulated_time(double delta, int[] perFrame)
    {
        var counter = new SceneObject("Counter").AddComponent<FixedCounter>();
        Host.RunFrame(0); // starts the counter; no time passes

        var seen = new List<int>();
        foreach (var _ in perFrame)
        {
            counter.Steps = 0;
            // Time left over carries into the next frame. With 0.05 the first frame runs 2 steps
            // and keeps 0.01; the second has 0.06 and runs 3.
            Host.RunFrame(delta);
            seen.Add(counter.Steps);
        }

        Assert.Equal(perFrame, seen);
        Assert.Equal(perFrame.Sum() * 0.02, Time.FixedTime, 6);
        Assert.Equal(0.02f, counter.DeltaSeen, 6);
    }

    [Fact]
    public void The_time_scale_scales_game_time_but_not_real_time()
    {
        Time.TimeScale = 0.5f;
        Host.RunFrames(4, 0.1);

        // Half of 0.1 is 0.05 per frame, so four frames give 0.2 of game time against 0.4 of real
        // time.
        Assert.Equal(0.05f, Time.DeltaTime, 6);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 6);
        Assert.Equal(0.2, Time.TimeSinceStart, 6);
        Assert.Equal(0.4, Time.UnscaledTimeSinceStart, 6);
        Assert.Equal(4, Time.FrameCount);
    }

    [Fact]
    public void Each_host_has_its_own_clock_and_objects()
    {
        Host.RunFrames(5);
        new SceneObject("First");

        // Creating a host makes it the current one, so Time and Find now answer for it; running a
        // frame on the first host switches them back.
        using var second = new HeadlessHost();
        Assert.Equal(0, Time.FrameCount);
        Assert.Null(SceneObject.Find("First"));

        Host.RunFrame();
        Assert.Equal(6, Time.FrameCount);
        Assert.NotNull(SceneObject.Find("First"));
    }

    [Fact]
    public void RunUntil_stops_as_soon_as_the_condition_holds_and_gives_up_after_the_limit()
    {
        Assert.True(Host.RunUntil(() => Time.FrameCount == 3, maxFrames: 10));
        Assert.Equal(3, Time.FrameCount);
        Assert.False(Host.RunUntil(() => false, maxFrames: 5));
        // The failed call used up its whole limit: 3 + 5 = 8.
        Assert.Equal(8, Time.FrameCount);
    }

    [Fact]
    public void The_null_renderer_measures_text_with_a_fixed_metric()
    {
        Assert.Equal(new System.Numerics.Vector2(60, 24), Host.Renderer.MeasureText("hello", null, 20));
        Assert.Equal(24, Host.Renderer.LineHeight(null, 20));
    }

    [Fact]
    public void Guids_are_fresh_text_each_time()
    {
        var first = Guids.NewText();
        Assert.True(Guid.TryParse(first, out _));
        Assert.NotEqual(first, Guids.NewText());
    }
}
