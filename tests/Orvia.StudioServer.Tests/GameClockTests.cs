using Orvia.StudioServer.Embedded;

namespace Orvia.StudioServer.Tests;

/// <summary>The game's trusted time as the embedded server's threads read it: the last published time run on by real time.</summary>
public sealed class GameClockTests
{
    private static readonly DateTime trusted = new(2031, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    // Readings are a few milliseconds after the publish at most, but a loaded machine may pause between them.
    private static readonly TimeSpan slack = TimeSpan.FromSeconds(5);

    [Fact]
    public void Before_any_publish_the_device_clock_stands_in()
    {
        var now = new GameClock().Now();
        Assert.Equal(DateTimeKind.Utc, now.Kind);
        Assert.InRange(now, DateTime.UtcNow - slack, DateTime.UtcNow + slack);
    }

    // A publish that strays from the running reading replaces it, forwards or back; one within a couple of milliseconds leaves it.
    [Theory]
    [InlineData(3_600_000.0)]
    [InlineData(-86_400_000.0)]
    [InlineData(50.0)]
    [InlineData(1.0)]
    public void A_reading_runs_on_from_the_last_published_time(double laterMilliseconds)
    {
        var clock = new GameClock();
        clock.Publish(trusted);
        var later = trusted.AddMilliseconds(laterMilliseconds);

        clock.Publish(later);
        var now = clock.Now();

        Assert.Equal(DateTimeKind.Utc, now.Kind);
        Assert.InRange(now, later - TimeSpan.FromMilliseconds(2), later + slack);
    }

    [Fact]
    public void A_local_time_is_taken_as_the_utc_time_it_names()
    {
        var clock = new GameClock();
        clock.Publish(DateTime.SpecifyKind(trusted, DateTimeKind.Local));
        Assert.InRange(clock.Now(), trusted, trusted + slack);
    }
}
