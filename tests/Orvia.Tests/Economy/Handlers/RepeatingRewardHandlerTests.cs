/*
 * Runs repeating reward items through the fixture's awarder and checks the groups, payouts and
 * errors that follow. The class is itself the purchase system's provider, so a query for
 * "daily_gift" comes back to the purchasable held here. xUnit builds a new instance for every
 * test, so the systems, wallet and groups start fresh each time.
 */
using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Economy.Handlers;

// A repeating reward item starts a group of the game's repeating reward system, which pays through the awarder.
public class RepeatingRewardHandlerTests : RewardHandlerFixture, IPurchasableProvider
{
    private readonly Purchasable daily = new() { id = "daily_gift", items = [new Awardable("currency", 100, null, "diamonds")] };
    private readonly OrviaRepeatingAwardablesSystem system;

    public RepeatingRewardHandlerTests()
    {
        // Must be registered before a query runs, because the repeating system looks up the id of
        // fromPurchasable through the purchase system.
        Scope.Add<OrviaPurchaseSystem>().RegisterProvider(this);
        system = Scope.Add<OrviaRepeatingAwardablesSystem>();
    }

    public int providerPriority => 0;

    /// <summary>
    /// An unknown id gives null, which leads to the "Could not find a purchasable" error expected
    /// below.
    /// </summary>
    public Purchasable? GetPurchasable(HashedString? id) => id == daily.id ? daily : null;

    public IEnumerable<Purchasable> GetPurchasables() => [daily];

    [Fact]
    public void A_repeating_reward_registers_its_group_and_pays_the_first_cycle_at_once()
    {
        Award(Item("repeatingAwardables", 1, "fromPurchasable?id=daily_gift&cycleDuration=86400&cycles=30"));

        // The immediate payout already put 100 diamonds in the wallet, yet the group still reads
        // 30 cycles.
        var group = Assert.Single(system.repeatingGroups);
        Assert.Equal(("daily_gift", 30, 86400.0), (group.id!.originalString, group.cyclesRemaining, group.cycleDuration));
        Assert.Equal(100, Wallet("diamonds"));
        Assert.Equal(0, HandlerOf(Item("repeatingAwardables", 1)).GetAmountOwned(Item("repeatingAwardables", 1, "x")));
    }

    [Theory]
    [InlineData("fromOffer?id=daily_gift&cycleDuration=60", "[RepeatingAwardablesSystem] Unknown query method: \"fromOffer\". Did you mean \"fromPurchasable\"?")]
    [InlineData("fromPurchasable?id=none&cycleDuration=60", "[RepeatingAwardableSystem] Could not find a purchasable for none")]
    public void A_query_that_makes_no_group_is_logged_by_the_system_and_the_handler(string query, string systemError)
    {
        Award(Item("repeatingAwardables", 1, query));

        Assert.Empty(system.repeatingGroups);
        // Order matters: the system reports the cause first, then the handler reports the query
        // that gave no group.
        Assert.Equal([systemError, "[RepeatingAwardablesAwardableHandler] No group was returned for query: " + query], Log.Messages(LogLevel.Error));
        Assert.Empty(NonZeroWalletKeys);
    }

    [Fact]
    public void A_payout_grants_the_items_once_per_cycle_paid_as_a_repeating_reward()
    {
        // With immediate=false nothing is paid on construction, so the wallet's 200 comes from
        // NotifyPayout alone.
        var group = system.ConstructRepeatingAwardableGroup(SmartDictionary.ConstructFromQuery("fromPurchasable?id=daily_gift&cycleDuration=60&immediate=false"))!;
        Grants.Clear();

        system.NotifyPayout(group, 2);

        var grant = Assert.Single(Grants);
        Assert.Equal(("Repeating Reward", "daily_gift"), (grant.Reason, grant.Source));
        // Two cycles of 100 diamonds arrive as one item of 200, not as two grants.
        Assert.Equal(["currency, diamonds, x200"], grant.Items.Select(i => i.ToString()));
        Assert.Equal(200, Wallet("diamonds"));
        Assert.Equal(100, group.items[0].quantity); // the group's own items are unchanged
    }
}
