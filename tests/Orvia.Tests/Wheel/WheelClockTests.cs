/*
 * Checks how the prize wheel's clock fills, refreshes and repairs an airport's wheel. Each test
 * sets the airport's wheel fields first and then calls StartClock, because the start-up pass reads
 * them and may already draw a wheel. Time moves only when a test passes a moment to
 * UpdateWithGameClock, so due times can be compared exactly with Now. Reset messages go through
 * the static Messenger into the resets list, which tells a timed refresh from a start-up draw or a
 * forced one.
 */
using Engine.Scenes;
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Wheel;

/// <summary>The prize wheel's clock on the game's own systems, at the shipped home airport and its wheel gachapon.</summary>
public sealed class WheelClockTests : IDisposable
{
    private static readonly DateTime Now = new(2030, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    // A time provider that has no time yet: the clock is stepped by hand here.
    private readonly PlayingGame game = new(systems =>
    {
        // The time system is told which provider is active by name, and a provider of that name is
        // then added. It has no time, so trustedTime stays null and frames run by the host cannot
        // refresh the wheel on their own.
        var time = systems.GetComponent<TimeSystem>()!;
        time._activeTimeProviderName = FixedTimeProvider.NAME;
        time.AddTimeProvider(new FixedTimeProvider());
    });
    private readonly List<string> resets = [];
    private readonly IMessageObserver observer = new Token();

    public WheelClockTests() => Messenger.RegisterObserver(OrviaGachaponWheelClock.MESSAGE_RESET_WHEEL, observer, () => resets.Add("reset"));

    public void Dispose()
    {
        // Messenger is static, so a registration left behind would outlive this test and keep its
        // list reachable.
        Messenger.RemoveObserver(observer);
        game.Dispose();
    }

    private AirportController Airport => game.Airport;

    /// <summary>
    /// Runs two frames so the clock's start-up work is finished before a test looks at the airport.
    /// </summary>
    private OrviaGachaponWheelClock StartClock()
    {
        var clock = new SceneObject("Wheel Clock").AddComponent<OrviaGachaponWheelClock>();
        game.Game.Host.RunFrames(2);
        return clock;
    }

    [Fact]
    public void A_new_airport_starts_with_a_full_counter_and_a_wheel_and_its_first_step_refreshes_with_a_free_spin()
    {
        Airport.currentWheelRotation = [];
        Airport.gachaponWheelRefreshTime = default;
        Airport.gachaponSpinRefreshTime = default;
        Airport.availableSpins = 0;

        var clock = StartClock();
        var drawnAtStart = Airport.currentWheelRotation;
        // Start-up alone gives eight entries and three spins, before any time is known.
        Assert.Equal((8, 3), (drawnAtStart.Count, Airport.availableSpins));

        clock.UpdateWithGameClock(Now);

        // A refresh puts a new list in place, so comparing references shows a redraw even if the
        // same prizes were drawn again.
        Assert.NotSame(drawnAtStart, Airport.currentWheelRotation);
        Assert.Equal((true, 1), (Airport.hasFreeSpin, resets.Count));
        Assert.Equal(Now.AddHours(24), Airport.gachaponWheelRefreshTime);
        Assert.Equal((3, Now.AddHours(4)), (Airport.availableSpins, Airport.gachaponSpinRefreshTime));

        // Not due again: the wheel stays as it is.
        var wheel = Airport.currentWheelRotation;
        // 23 hours is short of the 24-hour wheel time but past the 4-hour spin time, so this also
        // shows that a due spin refill neither redraws the wheel nor sends a reset.
        clock.UpdateWithGameClock(Now.AddHours(23));
        Assert.Same(wheel, Airport.currentWheelRotation);
        Assert.Single(resets);
    }

    public static TheoryData<string> BrokenWheels() => new()
    {
        "nan",
        "nullAward",
        "nine",
    };

    [Theory]
    [MemberData(nameof(BrokenWheels))]
    public void A_saved_wheel_that_cannot_be_spun_is_logged_and_drawn_anew_without_touching_the_counter(string fault)
    {
        var wheel = OrviaGachaponSystem.instance!.SetupWheel(new TerminalGachaponPullData { rank = 1, model = GachaponData.instance.gachapons[Airport.gachaponWheelID] });
        switch (fault)
        {
            // Each fault breaks one rule of a spinnable wheel: a weight must be a number, an entry
            // must have an award, and a ninth entry is one too many.
            case "nan": wheel[2].weight = float.NaN; break;
            case "nullAward": wheel[5].award = default; break;
            default: wheel.Add(new OrviaGachaponWheelEntry { award = wheel[0].award, weight = 10 }); break;
        }
        Airport.currentWheelRotation = wheel;
        Airport.gachaponWheelRefreshTime = Now.AddHours(5);
        // One spin differs from the full counter of three, so a repair that also refilled the
        // counter would show.
        Airport.availableSpins = 1;
        using var log = new LogCapture();

        StartClock();

        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[OrviaGachaponWheelClock] The saved wheel", StringComparison.Ordinal));
        Assert.True(OrviaGachaponWheelClock.IsSpinnable(Airport.currentWheelRotation, out _));
        Assert.Equal(8, Airport.currentWheelRotation.Count);
        Assert.Equal(1, Airport.availableSpins);
    }

    [Fact]
    public void A_forced_refresh_without_a_trusted_time_draws_a_new_wheel_and_leaves_the_times_and_the_free_spin()
    {
        var clock = StartClock();
        var wheel = Airport.currentWheelRotation;
        // Cleared first, so that a free spin granted by the forced refresh would be visible.
        Airport.hasFreeSpin = false;
        var due = Airport.gachaponWheelRefreshTime;
        Assert.Null(TimeSystem.trustedTime);

        Messenger.Dispatch(OrviaGachaponWheelClock.MESSAGE_FORCE_WHEEL_REFRESH);

        Assert.NotSame(wheel, Airport.currentWheelRotation);
        Assert.Equal((false, due), (Airport.hasFreeSpin, Airport.gachaponWheelRefreshTime));
        Assert.Empty(resets);
        _ = clock;
    }

    private sealed class Token : IMessageObserver;
}
