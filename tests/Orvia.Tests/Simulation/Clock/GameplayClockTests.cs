/*
 * Checks how GameplayClock hands the time to the other clock components on its object. It runs in
 * real frames: nothing is passed on until the main screen has announced itself and the time system
 * has a usable time. Two recording clocks write into one shared list, so a test can read both the
 * order of the calls and the time each one got.
 */
using Engine.Scenes;
using Vantor;

namespace Orvia.Tests.Simulation.Clock;

public class GameplayClockTests : ClockSceneFixture
{
    private readonly List<(string Clock, DateTime Now)> calls = [];

    /// <summary>
    /// NotAClock sits between the two clocks to show that a component without IUpdateWithGameClock
    /// is passed over.
    /// </summary>
    private SceneObject RecordingClocks()
    {
        var holder = ClockObject(typeof(GameplayClock), typeof(FirstClock), typeof(NotAClock), typeof(SecondClock));
        holder.GetComponent<FirstClock>()!.calls = calls;
        holder.GetComponent<SecondClock>()!.calls = calls;
        return holder;
    }

    [Fact]
    public void After_the_main_screen_loads_every_clock_gets_the_same_trusted_time_in_component_order()
    {
        RecordingClocks();
        RunFrames(3, 1);
        Assert.Empty(calls);

        AnnounceMainScreenLoaded();
        RunFrames(2, 1);

        // Time moves before each frame: three frames pass unheard, so the first recorded one is at
        // Start plus 4 seconds.
        var first = Start.AddSeconds(4);
        Assert.Equal([("first", first), ("second", first), ("first", first.AddSeconds(1)), ("second", first.AddSeconds(1))], calls);
        Assert.All(calls, call => Assert.Equal(DateTimeKind.Utc, call.Now.Kind));
    }

    /// <summary>
    /// A default DateTime counts as no time at all, just like null.
    /// </summary>
    public static TheoryData<DateTime?> UntrustedTimes => new() { null, default(DateTime) };

    [Theory]
    [MemberData(nameof(UntrustedTimes))]
    public void Without_a_trusted_time_the_clock_waits(DateTime? time)
    {
        RecordingClocks();
        AnnounceMainScreenLoaded();

        TimeProvider.currentTime = time;
        Scope.Host.RunFrames(3);
        Assert.Empty(calls);

        TimeProvider.currentTime = Start.AddHours(1);
        Scope.Host.RunFrame();
        // One call per clock: the frames spent waiting are not made up for.
        Assert.Equal([("first", Start.AddHours(1)), ("second", Start.AddHours(1))], calls);
    }

    [Fact]
    public void Without_the_time_system_the_clock_waits()
    {
        RecordingClocks();
        AnnounceMainScreenLoaded();
        EngineObject.Destroy(TimeSystem.SceneObject);
        // Destruction takes effect at the end of the frame.
        Scope.Host.RunFrame();
        // Clocks may still have run in the frame that ended with the destruction, so those calls
        // are dropped.
        calls.Clear();

        RunFrames(2, 1);

        Assert.Empty(calls);
    }

    [Fact]
    public void A_clock_component_removed_since_creation_is_skipped()
    {
        var holder = RecordingClocks();
        AnnounceMainScreenLoaded();
        EngineObject.Destroy(holder.GetComponent<FirstClock>());
        Scope.Host.RunFrame();
        calls.Clear();

        RunFrames(1, 1);

        // The frame that removed the component did not move the time, hence Start plus 1 second.
        Assert.Equal([("second", Start.AddSeconds(1))], calls);
    }

    public abstract class RecordingClock : Component, IUpdateWithGameClock
    {
        public List<(string, DateTime)> calls = [];

        protected abstract string name { get; }

        public void UpdateWithGameClock(DateTime now) => calls.Add((name, now));
    }

    public sealed class FirstClock : RecordingClock
    {
        protected override string name => "first";
    }

    public sealed class SecondClock : RecordingClock
    {
        protected override string name => "second";
    }

    public sealed class NotAClock : Component
    {
    }
}
