/*
 * Checks that an aircraft deal item reaches the deal system with its aircraft id, and that a wrong
 * component count or a missing deal system ends in an error and no deal.
 */
using Engine.Diagnostics;
using Vantor;

namespace Orvia.Tests.Economy.Handlers;

public class AircraftDealAwardableHandlerTests : CardRewardFixture
{
    [Fact]
    public void A_deal_item_asks_the_deal_system_for_that_aircraft_with_the_interstitial()
    {
        var deals = Scope.Add<RecordingAircraftDealSystem>();

        Grant(new Awardable("aircraftDeal", 1, null, "jet"));

        Assert.Equal([((HashedString?)"jet", true)], deals.Deals);
    }

    [Theory]
    [InlineData("", true, "[AircraftDealAwardableHandler] Awardable had 0, expected 1")]
    [InlineData("jet|glider", true, "[AircraftDealAwardableHandler] Awardable had 2, expected 1")]
    [InlineData("jet", false, "[AircraftDealAwardableHandler] There is no aircraft deal system to offer the deal of aircraftDeal, jet, x1")]
    public void A_deal_that_cannot_be_offered_is_logged(string components, bool withSystem, string error)
    {
        // Null here means a scope without a deal system, so the last assert falls back to an empty
        // list.
        var deals = withSystem ? Scope.Add<RecordingAircraftDealSystem>() : null;

        // A case without text passes null components, reported as 0, while jet|glider splits into
        // two.
        Grant(new Awardable("aircraftDeal", 1, null, components.Length == 0 ? null : components.Split('|')));

        Assert.Contains(error, Log.Messages(LogLevel.Error));
        Assert.Empty(deals?.Deals ?? []);
    }
}
