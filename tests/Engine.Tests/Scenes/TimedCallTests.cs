/*
 * Checks delayed and repeating calls on a component by noting the frame number of each call.
 * Record appends Time.FrameCount to calls, so the list shows both how often and when the action
 * ran.
 */
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class TimedCallTests : EngineFixture
{
    private readonly RoutineHost owner;
    private readonly List<long> calls = [];

    public TimedCallTests() => owner = new SceneObject("Owner").AddComponent<RoutineHost>();

    private void Record() => calls.Add(Time.FrameCount);

    [Theory]
    [InlineData(0.0, new long[] { 1 })]     // a zero delay runs in the next frame, not the requesting one
    [InlineData(0.25, new long[] { 3 })]
    public void Invoke_calls_once_after_the_delay(double delay, long[] frames)
    {
        owner.Invoke(Record, delay);
        // With frames of 0.1, a delay of 0.25 is still short at 0.2 and is met in frame 3. The
        // spare frames would expose a second call.
        Host.RunFrames(6, 0.1);
        Assert.Equal(frames, calls);
    }

    [Fact]
    public void InvokeRepeating_calls_after_the_delay_and_then_every_interval_until_cancelled()
    {
        owner.InvokeRepeating(Record, 0.2, 0.3);
        Host.RunFrames(8, 0.1);
        // The delay of 0.2 ends in frame 2, and the interval of 0.3 then adds three frames each
        // time.
        Assert.Equal([2, 5, 8], calls);
        Assert.True(owner.IsInvoking());

        owner.CancelInvoke();
        Host.RunFrames(5, 0.1);
        Assert.Equal([2, 5, 8], calls);
        Assert.False(owner.IsInvoking());
    }

    [Fact]
    public void Cancelling_one_action_leaves_the_others()
    {
        var other = 0;
        void Other() => other++;
        owner.Invoke(Record, 0.1);
        owner.Invoke(Other, 0.1);
        // Both calls are due in the same frame, so only the action passed here tells them apart.
        owner.CancelInvoke(Record);
        Host.RunFrames(3, 0.1);
        Assert.Empty(calls);
        Assert.Equal(1, other);
    }

    [Fact]
    public void Destroying_the_component_cancels_its_timed_calls()
    {
        owner.InvokeRepeating(Record, 0.1, 0.1);
        Host.RunFrame(0.1);
        SceneObject.Destroy(owner);
        Host.RunFrames(3, 0.1);
        Assert.Equal([1, 2], calls); // frame 2 still runs it: the destroy lands at that frame's end
    }
}
