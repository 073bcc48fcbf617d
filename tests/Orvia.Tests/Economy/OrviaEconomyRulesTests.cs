/*
 * Checks rules the game adds to the framework's economy: which currency items may be joined, which
 * purchases count in the buy statistics, and how reward widgets get their ids. The current airport
 * matters because a bare "cash" is resolved against it, so the constructor installs a state at
 * "1_regional". That state and the running flag are global, and Dispose restores both.
 */
using Engine.Device;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Economy;

public class OrviaEconomyRulesTests : IDisposable
{
    /// <summary>
    /// Read by the initializer, before the constructor replaces the state.
    /// </summary>
    private readonly GameState previousState = GameState.current;
    private readonly bool previousRunning = ApplicationInfo.IsRunning;

    public OrviaEconomyRulesTests()
    {
        GameState.current = new GameState { currentAirportID = "1_regional" };
        ApplicationInfo.IsRunning = true;
    }

    public void Dispose()
    {
        GameState.current = previousState;
        ApplicationInfo.IsRunning = previousRunning;
    }

    private static Awardable Currency(double quantity, string component, string? origin = null) =>
        new(nameof(AwardableKind.currency), quantity, origin, component);

    [Theory]
    [InlineData("cash", "cash@1_regional", true)]
    [InlineData("cash@1_regional", "cash", true)]
    [InlineData("cash@1_regional", "cash@2_city", false)]
    [InlineData("cash", "diamonds", false)]
    [InlineData("diamonds", "diamonds", true)]
    public void CurrencyItemsJoinWhenTheyNameTheSameWalletKey(string first, string second, bool joins)
    {
        // "cash" means "cash@1_regional" here, so those two join, while "cash@2_city" is another
        // wallet key.
        var collapsed = new AwardableService().Collapse([Currency(5, first), Currency(7, second, "later")], OrviaRewardSystem.CombineItems);

        Assert.Equal(joins ? 1 : 2, collapsed.Count);
        // The joined item adds the quantities, 5 + 7 = 12, and keeps the component and origin of
        // the second.
        if (joins) Assert.Equal((12.0, second, "later"), (collapsed[0].quantity, collapsed[0][0], collapsed[0].origin));
    }

    [Fact]
    public void OnlyCurrencyItemsGetTheWalletKeyRule()
    {
        var a = new Awardable(nameof(AwardableKind.inventoryItem), 1, null, "cash");
        var b = new Awardable(nameof(AwardableKind.inventoryItem), 1, null, "cash@1_regional");
        // Null means the rule does not join the pair; the same two components would join as
        // currency.
        Assert.Null(OrviaRewardSystem.CombineItems(a, b));
    }

    /// <summary>
    /// With onlyTrackBuyStatsForIaps set, this diamond purchase counts only through its "Trackable"
    /// tag; without the setting the tag is not needed.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void TrackablePurchasesAreAlwaysCounted(bool onlyIaps, bool trackable, bool counted)
    {
        var system = new TrackingRule { onlyTrackBuyStatsForIaps = onlyIaps };
        var purchasable = new Purchasable { id = "p", cost = new SingleCurrencyCost("diamonds", 5), tags = trackable ? ["Trackable"] : [] };

        Assert.Equal(counted, system.ShouldIncrementBuyStatistics(new PurchaseResult(new PurchaseRequest(purchasable))));
    }

    [Fact]
    public void AnItemWithoutComponentsHasItsKindAsWidgetId()
    {
        // There is no component to append, so no slash either.
        Assert.Equal("adRemover", Orvia.Frontend.RewardWidgetModel.GetID(new Awardable("adRemover", 1)));
        Assert.Equal("currency/diamonds", Orvia.Frontend.RewardWidgetModel.GetID(Currency(1, "diamonds")));
    }

    // The rule only; the system's scene life is covered in the framework's tests.
    private sealed class TrackingRule : OrviaPurchaseSystem;
}
