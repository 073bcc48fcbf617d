using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Shop;

/// <summary>The shop's staff section on the game's own systems: a paid restock as the player asks for it and answers yes.</summary>
public sealed class StaffShopSectionTests : ShopFixture
{
    private StaffShopCategoryView OpenSection()
    {
        RotationalCardClock.RestockRotatingShop();
        var controller = GameUI.Spawn(UIConstants.screen_shop, new SmartDictionary())!;
        Run(3);
        return ((ShopScreen)controller.entity!).categories.OfType<StaffShopCategoryView>().Single();
    }

    [Theory]
    // every slot bought, price of the restock taken
    [InlineData(false, 30)]
    [InlineData(true, 15)]
    public void A_paid_restock_takes_its_price_draws_a_fresh_rotation_and_opens_no_empty_reward_popup(bool allBought, double price)
    {
        var section = OpenSection();
        Assert.NotEmpty(Airport.currentShopRotation);
        if (allBought) Airport.currentShopRotation.ForEach(e => e.hasPurchased = true);
        Wallet["diamonds"] = 100;
        var before = Airport.currentShopRotation;

        section.ConfirmRestockPurchase();
        Run(2);
        ui.Answer(UIConstants.popup_simple_yes_no, true);
        Run(5);

        Assert.Equal(100 - price, Wallet["diamonds"]);
        Assert.NotSame(before, Airport.currentShopRotation);
        Assert.All(Airport.currentShopRotation, e => Assert.False(e.hasPurchased));
        // A restock awards nothing, so there is nothing to reveal.
        Assert.DoesNotContain(UIConstants.popup_reward, ui.OpenedIDs);
    }
}
