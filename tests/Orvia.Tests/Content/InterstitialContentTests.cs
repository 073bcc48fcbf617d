/*
 * Starts the whole game for each test case and checks the pacing of interstitials that its loaded
 * variables produce. The constructor requires loading to finish, since the variable provider, the
 * A/B system and the presenter are then taken from the running game. The theory forces a test
 * group, sets the player's state and asks the presenter for its decision.
 */
using Orvia.Tests.Support;
using Vantor;
using Vantor.Testing;

namespace Orvia.Tests.Content;

/// <summary>The shipped remote variables' interstitial pacing, read as the started game reads them, in each group of its A/B test.</summary>
public sealed class InterstitialContentTests : IDisposable
{
    private readonly GameStart game = new();

    public InterstitialContentTests() => Assert.True(game.RunUntilLoaded());

    public void Dispose() => game.Dispose();

    private static IVariableProvider Variables => ServiceProvider.DefaultProvider.GetService<IVariableProvider>();

    [Fact]
    public void Goal_rewards_offer_interstitials_rank_ups_do_not_and_a_video_is_worth_one_token()
    {
        // The fallback is 0, so the two expected ones can only come from the shipped variables.
        Assert.Equal((1, 0, 1), (Variables.GetInt(OrphanConstants.interstitialsFromGoals, 0),
            Variables.GetInt(OrphanConstants.interstitialsFromRankUps, 0), Variables.GetInt(OrphanConstants.adTokensPerAdWatch, 0)));
        Assert.InRange(InterstitialPresenter.minimumSecondsBetweenInterstitials, 120, 600);
    }

    [Theory]
    [InlineData("control", 1, 1000, 0, false)] // the install's first day
    [InlineData("control", 2, 1000, 0, false)]
    [InlineData("control", 3, 1000, 0, true)]
    [InlineData("control", 3, 100, 0, false)] // a process younger than the delay
    [InlineData("control", 3, 1000, 1, false)] // a payer
    [InlineData("later_interstitials", 3, 1000, 0, false)]
    [InlineData("later_interstitials", 4, 1000, 0, true)]
    public void A_non_payer_past_the_grace_days_of_the_group_may_be_shown_one(string group, int daysPlayed, double seconds, int purchases, bool shown)
    {
        // The group decides the first day allowed: with 1000 seconds and no purchase, day 3 is
        // enough in "control", but "later_interstitials" needs day 4.
        Assert.True(ABSystem.instance!.ForceGroupID("interstitial_start_day", group));
        ContinuousTimeTracker.instance!.uniqueDaysPlayed = daysPlayed;
        GameState.current.timesBoughtPremiumContent = purchases;
        var presenter = game.Systems.GetComponent<InterstitialPresenter>()!;
        // Replacing the clock lets a case choose the process's age without waiting: on day 3 in
        // "control", 100 seconds is refused and 1000 is accepted.
        presenter.runningTime = () => seconds;

        Assert.Equal(shown, presenter.CanShowInterstitial());
    }
}
