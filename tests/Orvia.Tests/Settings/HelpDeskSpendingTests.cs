/*
 * Purchases are made through the shop fixture, their records are altered in place, and the two
 * spending fields of a support ticket are then read back as text. TicketFields builds a
 * short-lived help desk component for each reading, so the purchase records are the only state
 * that carries over from the purchases to the fields.
 */
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Shop;
using Vantor;

namespace Orvia.Tests.Settings;

/// <summary>The two spending fields every support ticket carries: all real-money spending, and that of the last 30 days.</summary>
public sealed class HelpDeskSpendingTests : ShopFixture
{
    /// <summary>
    /// The two ids only have to differ, since they are the keys under which the amounts are looked
    /// up.
    /// </summary>
    private const long Total = 11, Month = 12;

    private Dictionary<long, string> TicketFields()
    {
        var holder = new SceneObject("Help Desk Under Test");
        var api = holder.AddComponent<OrviaZendeskApi>();
        api.DollarsSpentFieldId = Total;
        api.MonthDollarsSpentFieldId = Month;
        try
        {
            return api.GetInvisibleCustomIssueFields();
        }
        finally
        {
            EngineObject.Destroy(holder);
        }
    }

    [Fact]
    public void A_player_without_purchases_sends_zero_in_both_fields()
    {
        var fields = TicketFields();

        Assert.Equal("0", fields[Total]);
        Assert.Equal("0", fields[Month]);
    }

    // Ages in minutes of each 4.99 purchase; null: a record without a time.
    [Theory]
    [InlineData(new[] { 1.0 }, "4.99", "4.99")]
    [InlineData(new[] { 3.0 }, "4.99", "4.99")]
    [InlineData(new[] { 29 * 24 * 60.0 }, "4.99", "4.99")]
    [InlineData(new[] { 31 * 24 * 60.0 }, "4.99", "0")]
    [InlineData(new[] { 1.0, 3.0, 31 * 24 * 60.0 }, "14.97", "9.98")]
    [InlineData(new[] { -1.0, 3.0 }, "4.99", "4.99")]
    public void Recent_spending_counts_the_purchases_of_the_last_30_days_and_the_total_all_of_them(double[] agesInMinutes, string total, string month)
    {
        foreach (var _ in agesInMinutes) Assert.True(Buy("Diamonds.diamonds_medium")!.isSuccessful);
        var records = PurchaseSystem.instance!.IapTransactionRecords;
        // The time is taken once, so all ages are measured from the same instant.
        var now = DeviceClock.utcNow;
        for (var i = 0; i < agesInMinutes.Length; i++)
            records[i].Timestamp = agesInMinutes[i] < 0 ? null : now - TimeSpan.FromMinutes(agesInMinutes[i]);

        var fields = TicketFields();

        Assert.Equal(total, fields[Total]);
        Assert.Equal(month, fields[Month]);
    }

    [Fact]
    public void A_purchase_of_a_product_the_store_no_longer_lists_adds_nothing()
    {
        Assert.True(Buy("Diamonds.diamonds_medium")!.isSuccessful);
        // The record itself stays, but its product id no longer matches a listed product, so no
        // price is found for it.
        PurchaseSystem.instance!.IapTransactionRecords[0].MasterIapId = "retired_product";

        var fields = TicketFields();

        Assert.Equal("0", fields[Total]);
        Assert.Equal("0", fields[Month]);
    }
}
