using Engine.Hosting;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;

namespace Window.Tests.Main;

/// <summary>
/// A tap on a card's buy button while the player cannot pay, after the app's real boot, headless: the price
/// that is short swells and settles back, so the player sees whether cash or passengers are missing.
/// </summary>
[Collection(StartSceneCollection.Name)]
public sealed class CantAffordHeadlessTests
{
    // The security lanes' levels cost cash and passengers.
    private const string Security = "security@1_regional";

    private static void SetTo(AirportCurrency currency, double amount) =>
        GameState.current.ChangeCurrency(currency, amount - GameState.current.GetCurrency(currency));

    [Theory]
    // cash short, passengers short
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_tap_on_the_disabled_buy_button_swells_the_price_that_is_short_and_it_settles_back(bool cashShort, bool customersShort)
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            var airport = GameState.current.currentAirport!;
            GameState.current.AddCurrency(AirportCurrency.cash, airport.GetFacilityModel(Security)!.costToBuy);
            var lanes = airport.OpenFacility(Security)!;
            host.RunFrames(2);
            var card = screen.ownedFacilities.Single(c => c.controller == lanes);
            var m = OwnedFacilityView.buyMultiplier;
            Assert.True(lanes.GetCustomerCostToBuyLevels(m) > 0 && lanes.GetCashCostToBuyLevels(m) > 0);
            SetTo(AirportCurrency.cash, lanes.GetCashCostToBuyLevels(m) * (cashShort ? 0.5 : 2));
            SetTo(AirportCurrency.customer, lanes.GetCustomerCostToBuyLevels(m) * (customersShort ? 0.5 : 2));
            host.RunFrames(2);
            Assert.False(card.buyLevelButton!.Interactable);
            var cash = PriceTag.Of(card.levelCostLabel)!;
            var customers = PriceTag.Of(card.upgradeCustomerCostLabel)!;

            Assert.True(host.Tap(card.cantAffordRaycastTarget), "the tap catcher over the disabled buy button is not there to tap");
            host.RunFrames(6);

            Assert.Equal((cashShort, customersShort), (cash.isNudging, customers.isNudging));
            Assert.True(Math.Max(cash.row!.LocalScale.X, customers.row!.LocalScale.X) > 1.05f, "no price swelled");
            host.RunFrames(30);
            Assert.Equal((false, false), (cash.isNudging, customers.isNudging));
            Assert.Equal((1f, 1f), (cash.row.LocalScale.X, customers.row.LocalScale.X));
        });
    }
}
