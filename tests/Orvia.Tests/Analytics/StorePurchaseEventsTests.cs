/*
 * Buys one diamond pack through the shop under three store answers and compares what the game
 * counts with what it sends out. The answer is set first, the call recorder is opened next, and
 * then the purchase runs. The assertions read the counter, the attribution token and the
 * publisher's call in turn.
 */
using Orvia.Tests.Shop;
using Platform.Services;
using Vantor;
using Vantor.Analytics.Publisher;

namespace Orvia.Tests.Analytics;

/// <summary>A store price bought through the shop from the desktop test store: what the game counts and reports of it.</summary>
public sealed class StorePurchaseEventsTests : ShopFixture
{
    [Theory]
    // the store's answer → the purchases counted, the attribution token, the publisher's receipt status
    [InlineData(DesktopTestStoreOutcome.buy, 1, "iap1a0", PublisherReceiptStatus.success)]
    [InlineData(DesktopTestStoreOutcome.cancel, 0, "iapfa0", PublisherReceiptStatus.failure)]
    [InlineData(DesktopTestStoreOutcome.fail, 0, "iapfa0", PublisherReceiptStatus.failure)]
    public void A_store_purchase_through_the_shop_is_counted_and_reported_with_what_it_gave(DesktopTestStoreOutcome outcome, int counted, string token,
        PublisherReceiptStatus status)
    {
        Store.outcome = outcome;
        var calls = new OutsideCallsSince();

        var result = Buy("Diamonds.diamonds_medium");

        Assert.NotNull(result);
        Assert.Equal(counted, GameState.current.timesBoughtPremiumContent);
        // Other trackEvent calls may occur, so only tokens beginning with "iap" are compared, and
        // exactly one must remain.
        Assert.Equal([token], calls.Of(DesktopAttributionService.ConsumerName, "trackEvent").Select(c => c.properties["token"] as string).Where(t => t!.StartsWith("iap", StringComparison.Ordinal)));
        var call = Assert.Single(calls.Of(DesktopPublisherAnalytics.ConsumerName, "inAppPurchase")).properties;
        // The call holds the status as a boxed int, which never equals a boxed enum value, hence
        // the cast.
        Assert.Equal(((int)status, "iap_diamonds_medium"), (call["receipt_status"], call["product_id"]));
        var received = Assert.IsType<PublisherProduct>(call["received"]);
        // A cancelled or failed purchase still sends the publisher call, but with no currency in
        // it.
        if (status == PublisherReceiptStatus.success)
        {
            Assert.Equal([new PublisherAmount("diamonds", "currency", 500)], received.virtualCurrencies);
            Assert.Equal(result.revenueEvent!.transactionID, call["transaction_id"]);
            Assert.Equal("orvia.desktop.diamonds_medium", OutsideCallsSince.AdditionalData(Assert.Single(calls.Of(DesktopPublisherAnalytics.ConsumerName, "inAppPurchase")))["transactionName"]);
        }
        else Assert.Empty(received.virtualCurrencies);
    }
}
