/*
 * Checks the count and the pip on the main and map tab badges, and the MainTabCounts figure for
 * map items, on a playing game. The constructor sets the cash to zero and removes goals already
 * complete, so a test starts with nothing to show and adds its own goals, cosmetics or cash.
 * Badges are built by hand and stay undrawn until something notifies them, so a test usually sets
 * the state, dispatches a message and then looks. Airport and Wallet are read from
 * GameState.current at each use.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Main;

/// <summary>The main/map tab badges on the game's own systems, at the shipped home airport.</summary>
public sealed class MainTabIndicatorTests : IDisposable
{
    private readonly PlayingGame game = new();

    public MainTabIndicatorTests()
    {
        // Nothing to do to start with: every count below is made by the test (a new airport's first goal may already be met).
        Wallet[AirportCurrencyKeys.Join(AirportCurrency.cash, GameState.DefaultAirportID)] = 0;
        Airport.activeGoals.RemoveAll(goal => goal is { isComplete: true });
    }

    public void Dispose() => game.Dispose();

    private static AirportController Airport => GameState.current.currentAirport!;

    private static EnumWallet<Currency> Wallet => GameState.current.wallet;

    private static HashedString CashKey => Airport.generatorCurrency;

    /// <summary>
    /// The type argument picks which badge is built; the count root, pip and label are wired the
    /// same way for each, so two badges can be compared on the same state.
    /// </summary>
    private static T Badge<T>() where T : MainTabIndicator, new()
    {
        var holder = new SceneObject("Tab Badge");
        var root = new SceneObject("Count");
        holder.Add(root);
        var pip = new SceneObject("Pip");
        holder.Add(pip);
        var label = new SceneObject("Number").AddComponent<Label>();
        var badge = holder.AddComponent<T>();
        badge.indicatorRoot = root;
        badge.pipIndicator = pip;
        badge.countText = new AnyTextLabel(label);
        // As the bar's template leaves them: the badge draws itself on its first message.
        root.SetActive(false);
        pip.SetActive(false);
        return badge;
    }

    /// <summary>
    /// The constructor may have removed some goals, so the assert reports how many are left instead
    /// of letting the loop run past the end. The flag alone is set here; the tests dispatch the
    /// message that makes a badge look again.
    /// </summary>
    private static void CompleteGoals(int count)
    {
        var goals = Airport.activeGoals.OfType<GoalController>().ToList();
        Assert.True(goals.Count >= count, $"the airport has {goals.Count} goals");
        for (var i = 0; i < count; i++) goals[i].completed = true;
    }

    private static void Show(bool main) =>
        Messenger.Dispatch(MainScreenView.MESSAGE_MAIN_SCREEN_CHANGED, new SmartDictionary { [MainScreenView.PARAM_SHOW_MAIN] = main });

    /// <summary>The cheapest facility not owned yet, affordable exactly.</summary>
    private static void AffordOneOpening()
    {
        // Facilities that are neither hidden nor owned, cheapest first; having no controller is
        // what marks one as not owned.
        var offered = Airport.model!.facilities!.Where(f => !Airport.IsFacilityHidden(f) && Airport.GetFacilityController(f.id) is null).OrderBy(f => f.costToBuy).ToList();
        Assert.NotEmpty(offered);
        // With a tie at the lowest price the same cash would cover two openings, and the tests
        // that expect a count of 1 would fail for the wrong reason.
        Assert.True(offered.Count == 1 || offered[1].costToBuy > offered[0].costToBuy, "two openings cost the same");
        Wallet[CashKey] = offered[0].costToBuy;
    }

    /// <summary>
    /// Builds a cosmetic with three ranks of equal price and adds it to the airport. Levels 0 to 2
    /// still have a rank to buy, level 3 has none. The id includes the current number of cosmetics,
    /// so adding several gives each a different one.
    /// </summary>
    private static CosmeticMapController Cosmetic(int level, int initialLevel = 0, double price = 50)
    {
        var model = new CosmeticMapModel
        {
            id = $"bench_{Airport.cosmeticControllers.Count}@1_regional",
            initialLevel = initialLevel,
            ranks =
            [
                new CosmeticRankModel { IsUnlockeable = true, cost = new SingleCurrencyCost("diamonds", price) },
                new CosmeticRankModel { IsUnlockeable = true, cost = new SingleCurrencyCost("diamonds", price) },
                new CosmeticRankModel { IsUnlockeable = true, cost = new SingleCurrencyCost("diamonds", price) },
            ],
        };
        var controller = new CosmeticMapController(model, level);
        Airport.cosmeticControllers.Add(controller);
        return controller;
    }

    [Fact]
    public void A_new_badge_stays_hidden_until_its_first_message_even_with_goals_waiting()
    {
        CompleteGoals(2);
        var badge = Badge<MainTabIndicator>();
        game.Game.Host.RunFrames(3);
        Assert.False(badge.indicatorRoot!.ActiveSelf);
        // Two goals are already complete, yet count and text are still at their initial 0 and "":
        // running frames alone does not draw the badge.
        Assert.Equal((0, ""), (badge.countToShow, badge.countText!.text));

        Messenger.Dispatch(GoalController.MESSAGE_GOAL_COMPLETED);
        Assert.True(badge.indicatorRoot.ActiveSelf);
        Assert.Equal("2", badge.countText!.text);
        Assert.False(badge.pipIndicator!.ActiveSelf);
    }

    // The badge's text is kept while its count stays (it is refreshed at every cash change on the map): it must still follow the count both ways.
    [Fact]
    public void The_badge_text_follows_its_count_up_and_down_and_stays_the_same_text_between()
    {
        var goals = Airport.activeGoals.OfType<GoalController>().ToList();
        Assert.True(goals.Count >= 2, $"the airport has {goals.Count} goals");
        var badge = Badge<MainTabIndicator>();
        var shown = new List<string?>();
        // The repeated 1 covers a refresh with no change, the 2 a rise and the last 1 a fall.
        foreach (var completed in new[] { 1, 1, 2, 1 })
        {
            // Goals at or above the wanted count are set back to incomplete, which is what lets
            // the count drop from 2 to 1.
            for (var i = 0; i < 2; i++) goals[i].completed = i < completed;
            Messenger.Dispatch(GoalController.MESSAGE_GOAL_COMPLETED);
            shown.Add(badge.countText!.text);
        }

        Assert.Equal(["1", "1", "2", "1"], shown);
        // Compares references, not characters: the second refresh has to keep the same string
        // object, and an equal new one would fail.
        Assert.Same(shown[0], shown[1]);
    }

    [Fact]
    public void On_the_main_screen_without_finished_goals_an_affordable_map_item_shows_only_the_pip()
    {
        AffordOneOpening();
        var badge = Badge<MainTabIndicator>();
        // The same single opening is shown in two ways: from the main screen it is only a pip,
        // while on the map it becomes the count of 1 and the pip goes off.
        Show(main: true);
        Assert.False(badge.indicatorRoot!.ActiveSelf);
        Assert.True(badge.pipIndicator!.ActiveSelf);

        Show(main: false);
        Assert.True(badge.indicatorRoot.ActiveSelf);
        Assert.Equal("1", badge.countText!.text);
        Assert.False(badge.pipIndicator.ActiveSelf);
    }

    [Fact]
    public void On_the_map_one_affordable_cosmetic_and_two_goals_read_one_on_the_tab_and_three_when_inactive()
    {
        CompleteGoals(2);
        // At level 1 the next rank costs 50, exactly the diamonds given below, so there is one map
        // item. The cash is still zero, so no opening joins it. The tab shows that 1 alone, while
        // the inactive badge adds the two goals and shows 3.
        Cosmetic(level: 1);
        Wallet[Currency.diamonds] = 50;
        var tab = Badge<MainTabIndicator>();
        var inactive = Badge<MainTabInactiveIndicator>();
        Show(main: false);

        Assert.Equal((1, false), (tab.countToShow, tab.pipIndicator!.ActiveSelf));
        Assert.Equal(3, inactive.countToShow);
        Assert.Equal("3", inactive.countText!.text);
        Assert.False(inactive.pipIndicator!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, 50, 1)]  // enabled, not yet bought, affordable
    [InlineData(0, 0, 49, 0)]  // one diamond short
    [InlineData(1, 0, 50, 1)]  // a bought cosmetic whose next rank is affordable
    [InlineData(3, 0, 1e6, 0)] // maxed out
    public void A_cosmetic_counts_when_its_current_rank_can_be_bought_now(int level, int initialLevel, double diamonds, int counted)
    {
        Cosmetic(level, initialLevel);
        Wallet[Currency.diamonds] = diamonds;
        Assert.Equal(counted, MainTabCounts.GetUnlockeableUpgradeableCount());
    }

    [Fact]
    public void A_cosmetic_already_unlocked_at_level_zero_does_not_count()
    {
        var free = Cosmetic(level: 0);
        // Once its first rank is not unlockable, the cosmetic is unlocked at level 0, as the
        // assert below confirms. The large diamond balance rules out the price as the reason for a
        // count of zero.
        free.model.ranks[0].IsUnlockeable = false;
        Wallet[Currency.diamonds] = 1e6;
        Assert.True(free.Unlocked());
        Assert.Equal(0, MainTabCounts.GetUnlockeableUpgradeableCount());
    }

    [Fact]
    public void An_owned_facility_counts_only_once_its_levels_are_full_and_the_cash_covers_its_next_rank()
    {
        var desks = Airport.GetFacilityController("checkin@1_regional")!;
        Airport.rank = Math.Max(Airport.rank, 2);
        Assert.False(desks.areNextRankConditionsMet);
        // With this much cash each visible opening can be paid for, so the count equals their
        // number. The desks add nothing although the money is there, because their levels are not
        // full yet.
        Wallet[CashKey] = 1e15;
        var openings = Airport.model!.facilities!.Count(f => !Airport.IsFacilityHidden(f) && Airport.GetFacilityController(f.id) is null);
        Assert.Equal(openings, MainTabCounts.GetUnlockeableUpgradeableCount());

        // The condition does the buying, so the body is empty. The loop ends at the top level or
        // at the first refused purchase, and the conditions assert below fails if it stopped
        // short.
        while (desks.level < desks.maxLevel && desks.BuyLevels(FacilityController.SPECIAL_MULTIPLIER_MAX))
        {
        }
        // Exactly the price of the next rank, so the check covers the limit itself. The same cash
        // may also pay for some openings; those are counted separately, and the desks must add one
        // to them.
        Wallet[CashKey] = desks.upgradeRankCost;
        Assert.True(desks.areNextRankConditionsMet);
        var stillAffordableOpenings = Airport.model.facilities!.Count(f => !Airport.IsFacilityHidden(f) && Airport.GetFacilityController(f.id) is null && f.costToBuy <= desks.upgradeRankCost);
        Assert.Equal(stillAffordableOpenings + 1, MainTabCounts.GetUnlockeableUpgradeableCount());
    }

    [Fact]
    public void On_the_map_a_change_of_the_airport_s_cash_refreshes_the_badge_and_on_the_main_screen_it_does_not()
    {
        var badge = Badge<MainTabIndicator>();
        Show(main: false);
        Assert.False(badge.indicatorRoot!.ActiveSelf);

        // No message is dispatched here: the change in the wallet has to refresh the badge by
        // itself.
        AffordOneOpening();
        Assert.True(badge.indicatorRoot.ActiveSelf, "a cash change on the map left the badge as it was");

        Show(main: true);
        // The pip is on because the opening is still affordable. A refresh now would find no cash
        // and turn it off, so a pip still lit shows that none took place.
        Wallet[CashKey] = 0;
        Assert.True(badge.pipIndicator!.ActiveSelf, "a cash change on the main screen refreshed the badge");
    }
}
