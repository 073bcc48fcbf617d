/*
 * Checks when the ad boost multiplies an airport's output and when it falls back to 1. The first
 * class sets the ad removers and boost expiry by hand, runs one clock step and compares the
 * multiplier, the facility output and the messages sent. The second class starts with no remote
 * variables, to see how a missing or too small multiplier is handled and how often it is reported.
 * Both use the automated airport of ClockFixture.
 */
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Tests.Simulation.Clock;

public class AdGameClockTests : ClockFixture
{
    /// <summary>
    /// The boost is 2 if a permanent remover, remaining temporary seconds or an unexpired watched
    /// boost applies, otherwise 1. Expiry is inclusive: an offset of 0 hours still gives 2.
    /// </summary>
    [Theory]
    [InlineData(false, 0.0, -1.0, 1.0, 1.0)]  // nothing running
    [InlineData(false, 0.0, 1.0, 1.0, 2.0)]   // a watched boost runs until its expiry
    [InlineData(false, 0.0, 0.0, 1.0, 2.0)]   // the expiry moment itself is still boosted
    [InlineData(true, 0.0, -1.0, 1.0, 2.0)]   // an ad remover keeps the boost on for good
    [InlineData(false, 60.0, -1.0, 1.0, 2.0)] // a temporary one while it lasts
    [InlineData(false, 0.0, -1.0, 2.0, 1.0)]  // the boost ended
    [InlineData(false, 0.0, 1.0, 2.0, 2.0)]   // unchanged
    public void The_boost_follows_the_ad_remover_and_the_boost_expiry(bool permanent, double temporarySeconds, double expiryHoursFromNow, double before, double after)
    {
        var airport = PlayAutomated(4);
        GameState.current.hasPermanentAdRemover = permanent;
        GameState.current.temporaryAdRemoverSecondsRemaining = temporarySeconds;
        airport.adBoostExpireTime = Start.AddHours(expiryHoursFromNow);
        airport.currentAdBoostMultiplier = before;
        airport.BuildModifiers();
        // The setup builds modifiers itself, so the record is emptied here; the count below then
        // covers the clock step alone.
        Messages.Clear();

        ClockObject(typeof(AdGameClock)).GetComponent<AdGameClock>()!.UpdateWithGameClock(Start);

        var changed = before != after;
        Assert.Equal(after, airport.currentAdBoostMultiplier);
        Assert.Equal(after, airport.facilities[0].outputMultiplier, 9);
        Assert.Equal(changed ? [AdGameClock.MESSAGE_AD_BOOSTS_CHANGED] : [], AdMessages);
        Assert.Equal(changed ? 1 : 0, Sent(AirportController.MESSAGE_MODIFIERS_BUILT).Count());
    }

    [Fact]
    public void Without_a_current_airport_nothing_happens()
    {
        PlayAutomated(4);
        GameState.current.currentAirportID = null;
        // The remover would raise the boost if an airport were current, so the silence comes from
        // the missing airport id.
        GameState.current.hasPermanentAdRemover = true;

        AdGameClock.RefreshAdMultiplier(Start);

        Assert.Empty(AdMessages);
    }
}

public class AdGameClockVariableTests : ClockFixture
{
    /// <summary>
    /// An empty dictionary is not null, so the fixture's default variables are not used and
    /// adBoostMultiplier is absent.
    /// </summary>
    public AdGameClockVariableTests() : base([])
    {
    }

    /// <summary>
    /// Null leaves the variable unset, which is reported as 0. Both cases end at a multiplier of 1.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0.5)]
    public void A_boost_multiplier_below_one_is_reported_and_never_cuts_output(double? value)
    {
        if (value is { } multiplier)
            ((OrphanVariables)ServiceProvider.DefaultProvider.GetService<IVariableProvider>()).OrphanValues[OrphanConstants.adBoostMultiplier] = multiplier;
        var airport = PlayAutomated(4);
        GameState.current.hasPermanentAdRemover = true;

        AdGameClock.RefreshAdMultiplier(Start);
        // The second refresh meets the same bad value, yet a single error is expected.
        AdGameClock.RefreshAdMultiplier(Start);

        Assert.Equal(1, airport.currentAdBoostMultiplier);
        Assert.Equal(1, airport.facilities[0].outputMultiplier, 9);
        var error = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.StartsWith("[AdGameClock] The remote variable \"adBoostMultiplier\" is " + (value ?? 0), error);
    }

    [Fact]
    public void The_next_game_reports_the_same_bad_multiplier_again()
    {
        for (var game = 0; game < 2; game++)
        {
            GameState.current = new GameState();
            PlayAutomated(4);
            GameState.current.hasPermanentAdRemover = true;
            AdGameClock.RefreshAdMultiplier(Start);
        }

        Assert.Equal(2, Log.Messages(LogLevel.Error).Count(m => m.StartsWith("[AdGameClock]", StringComparison.Ordinal)));
    }
}
