using System.Reflection;
using Engine.Hosting;
using Newtonsoft.Json.Linq;
using Orvia;
using Orvia.Achievements;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Vocabulary;

/// <summary>
/// The vocabulary that the shipped content does not name yet (achievement and goal numbers, shop time-window
/// rules, other-item requirements, repeating reward groups), named by a small data fixture added to the
/// shipped content: the real game starts on it, the player makes a few purchases, and every entry must have
/// been built from the data as its own type and give what its rules say for that state.
/// </summary>
[Collection(StartSceneCollection.Name)]
public class InertVocabularyWindowTests
{
    private const string Checkin = "checkin@1_regional";
    private const string Security = "security@1_regional";
    private const string RepeatingGift = "vocabulary_repeating_gift";
    private const string DailyGift = "vocabulary_daily_gift";
    private const int DiamondsGiven = 5;
    private const int DailyDiamonds = 7;

    /// <summary>What the player did before the numbers are read.</summary>
    private sealed record Play(double CashSpent, int ConveyorState);

    /// <summary>Type id (as the fixture names it) and the value it must give after <see cref="Play"/>.</summary>
    private static readonly (string type, Func<Play, double> expected)[] numbers =
    [
        // The check-in desks open at the start and the security lanes bought.
        ("FacilitiesOpened", _ => 2),
        // The check-in desks' first rank-up: six times the price of the rank's last level.
        ("FacilityRankCost", _ => 611),
        ("FacilityRankUp", _ => 0),
        // The security lanes' next level also costs passengers, which a new airport has too few of.
        ("LevellableFacilities", _ => 1),
        ("AirportRankUp", _ => 0),
        ("AirportRankAlltime", _ => 0),
        // Taken as the number is made, with the game loading, before the airport produces: the floor of 1.
        ("OfflineCash", _ => 1),
        // The home airport's two-hour vault.
        ("VaultCapacity", _ => 2),
        // The first rank's goals, none claimed.
        ("GoalsRemaining", _ => 3),
        ("GoalsAnimating", play => play.ConveyorState),
        ("AircraftLanded", _ => 0),
        ("AircraftBoosted", _ => 0),
        ("AircraftLevelUp", _ => 0),
        ("AircraftRankUp", _ => 0),
        ("AircraftUnlockedAllTime", _ => 0),
        ("PremiumPlanes", _ => 0),
        // Without a cosmetic named, the facility bought counts as a rank bought.
        ("CosmeticRankUp", _ => 1),
        // The runway lights' first rank, in cash.
        ("CosmeticRankCost", _ => 25),
        ("StaffCard", _ => 0),
        ("StaffAtRank", _ => 0),
        ("StaffRankUp", _ => 0),
        ("EarnStaffCard", _ => 0),
        ("EarnOfflineCurrency", _ => 0),
        ("SpendCurrency", play => play.CashSpent),
        ("EventPoints", _ => 0),
        ("GachaponPull", _ => 0),
        ("WheelSpins", _ => 0),
        ("HoursWarped", _ => 0),
        ("PIRsClaimed", _ => 0),
        // The levels bought travel as a number, and a filter's value is text: by its own equality it never matches.
        ("MessageWithArguments", _ => 0),
        // Diamonds earned: those given, and the repeating gift's first day paid at once.
        ("Stat", _ => DiamondsGiven + DailyDiamonds),
        ("TagsOwned", _ => 1),
    ];

    /// <summary>Shop item, the rule it must hold (none for the other-item requirements) and whether it shows now.</summary>
    private static readonly (string item, string? rule, bool shown)[] shopItems =
    [
        ("cycling_absolute_on", "CyclingAbsolute", true),
        ("cycling_absolute_off", "CyclingAbsolute", false),
        ("cycling_relative_on", "CyclingRelative", true),
        // Before a cycle's first start every time counts as its on part.
        ("cycling_relative_before_start", "CyclingRelative", true),
        ("cycling_relative_off", "CyclingRelative", false),
        ("no_earlier_relative_now", "NoEarlierThanRelative", true),
        ("no_earlier_relative_later", "NoEarlierThanRelative", false),
        ("needs_on_item_shown", null, true),
        ("needs_off_item_shown", null, false),
        ("needs_off_item_hidden", null, true),
    ];

    [Fact]
    public void The_vocabulary_the_shipped_data_leaves_out_is_built_from_data_and_follows_its_rules()
    {
        using var content = new FixtureContent();
        HeadlessMainScreen.Run((host, _) =>
        {
            var play = PlayAFewPurchases(host);
            host.RunFrames(60);
            play = play with { ConveyorState = Engine.Scenes.EngineObject.FindFirstObjectOfType<MainScreenTopBar>()!.GetAnimatingState() };

            var achievements = (JObject)FixtureContent.Read("Achievements.json");
            Assert.Equal(achievements.Count, numbers.Length);
            var service = OrviaAchievementService.Registered ?? throw new Xunit.Sdk.XunitException("no achievement service");
            foreach (var (type, expected) in numbers)
            {
                var id = achievements.Properties().Single(p => (string?)p.Value["DynamicNumberTypeID"] == type).Name;
                var number = service.GetAchievementById(id)?.AchievementProgress ?? throw new Xunit.Sdk.XunitException($"{type}: no number for {id}");
                Assert.True(number.GetType().GetCustomAttribute<TypeActivatorIDAttribute>()?.id == type, $"{type}: built as {number.GetType().Name}");
                Assert.True(expected(play) == number.value, $"{type}: {number.value}, expected {expected(play)}");
            }

            var shop = ShopSystem.instance ?? throw new Xunit.Sdk.XunitException("no shop");
            foreach (var (name, rule, shown) in shopItems)
            {
                var item = shop.GetShopItemModel("Vocabulary." + name) ?? throw new Xunit.Sdk.XunitException($"{name}: not in the shop");
                if (rule is null) Assert.True(item.externalShopItemRequirements is [{ hasValidID: true }], $"{name}: no requirement read");
                else Assert.True(item.timeWindow?.rules is [{ } built] && built.GetType().Name == rule, $"{name}: no {rule} in its window");
                Assert.True(shown == item.IsVisible(), $"{name}: shown is {!shown}");
            }

            var group = Assert.Single(RepeatingAwardablesSystem.instance!.repeatingGroups);
            Assert.Equal((DailyGift, 86400.0), (group.id!.originalString, group.cycleDuration));
        }, contentRoot: content.Root);
    }

    /// <summary>
    /// Cash to spend, a few diamonds, a level of the check-in desks, the security lanes opened and the free
    /// repeating gift bought through the purchase system; answers the cash the two facility purchases took.
    /// </summary>
    private static Play PlayAFewPurchases(HeadlessHost host)
    {
        var airport = GameState.current.currentAirport!;
        var cash = airport.model!.cashCurrency;
        GameState.current.wallet.Change(cash, 1_000_000);
        GameState.current.wallet.Change(nameof(Currency.diamonds), DiamondsGiven);
        var before = GameState.current.wallet[cash];
        Assert.True(airport.GetFacilityController(Checkin)!.BuyLevels(1), "the check-in level was refused");
        Assert.NotNull(airport.OpenFacility(Security));
        var spent = before - GameState.current.wallet[cash];

        var bought = false;
        PurchaseSystem.instance!.StartPurchase(new PurchaseRequest
        {
            purchasable = PurchaseSystem.instance.GetPurchasable(RepeatingGift) ?? throw new Xunit.Sdk.XunitException($"no {RepeatingGift}"),
            callback = result => bought = result.isSuccessful,
        });
        Assert.True(host.RunUntil(() => bought, 120), $"{RepeatingGift} was not bought");
        return new Play(spent, 0);
    }
}
