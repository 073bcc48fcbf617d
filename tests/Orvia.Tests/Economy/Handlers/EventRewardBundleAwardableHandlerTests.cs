/*
 * Checks that an eventRewardBundle item turns an event's milestones and leaderboard tiers into one
 * list of rewards. The constructor puts the event's JSON into an in-memory loader, starts the data
 * and reward systems and records the items the awarder reports as granted. The tests then expand a
 * bundle, grant it directly or read its widget. GameState.current is shared static state, which
 * the constructor replaces and Dispose puts back.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Economy.Handlers;

/// <summary>An event's rewards as one item, over an event airport held in memory.</summary>
public sealed class EventRewardBundleAwardableHandlerTests : IDisposable
{
    private readonly EngineScope engine = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the state that was current
    /// before the constructor replaces it.
    /// </summary>
    private readonly GameState previous = GameState.current;
    private readonly List<(Awardable Item, string? Reason, string? Source, string? Transaction)> granted = [];
    private readonly IAwarder awarder;

    public EventRewardBundleAwardableHandlerTests()
    {
        GameState.current = new GameState();
        var data = new MemoryStaticData()
            .Add("StaticData/Airports/7_event", """{ "id": "7_event" }""")
            .Add("StaticData/Airports/7_event_milestones", """
                [ { "rank": 1, "items": [[{ "kind": "currency", "quantity": 10, "components": ["diamonds"] }]] },
                  { "rank": 2, "items": [[{ "kind": "currency", "quantity": 20, "components": ["diamonds"] }]] },
                  { "rank": 3, "items": [[{ "kind": "currency", "quantity": 30, "components": ["diamonds"] }]] } ]
                """)
            .Add("StaticData/Airports/7_event_leaderboard", """
                [ { "id": "top10", "pos": 10, "abs": true, "items1": [{ "kind": "currency", "quantity": 100, "components": ["diamonds"] }] },
                  { "id": "top100", "pos": 100, "abs": true, "items1": [{ "kind": "currency", "quantity": 50, "components": ["diamonds"] }] } ]
                """);
        // The in-memory data is registered before the systems are added, so that they find it when
        // they load.
        ServiceProvider.DefaultProvider.SetService<IAssetLoader>(data);
        new SceneObject("Loader").AddComponent<SystemLoader>();
        engine.Add<GameplayDataSystem>();
        var rewards = engine.Add<OrviaRewardSystem>();
        rewards.InitializeSystem();
        // Read only after InitializeSystem, because the property can be null; the ! relies on it
        // being set by then.
        awarder = OrviaRewardSystem.Awarder!;
        // One event can carry several items. Each gets its own row with the transaction it came
        // in, so a test can count the transactions.
        awarder.OnAwarded += (items, reason, source, transaction) =>
        {
            foreach (var item in items) granted.Add((item, reason, source, transaction));
        };
    }

    public void Dispose()
    {
        GameState.current = previous;
        log.Dispose();
        engine.Dispose();
    }

    private static Awardable Bundle(string query) => new("eventRewardBundle", 1, null, query);

    /// <summary>
    /// Rank 3 pays milestones 1 and 2, so 10 and 20, but not its own 30. Place 5 lies within both
    /// the top 10 and the top 100 and pays 100 and 50, while place 50 pays only the 50. A query
    /// without rank and place, or for an airport without data, gives an empty list.
    /// </summary>
    [Theory]
    [InlineData("airportID=7_event&rank=3&leaderboard=5", new double[] { 10, 20, 100, 50 })]
    [InlineData("airportID=7_event&rank=3&leaderboard=50", new double[] { 10, 20, 50 })]
    [InlineData("airportID=7_event", new double[] { })]
    [InlineData("airportID=8_missing&rank=3", new double[] { })]
    public void It_expands_to_the_milestones_below_the_rank_reached_then_the_leaderboard_tiers_of_the_place(string query, double[] quantities)
    {
        var expanded = awarder.Expand(Bundle(query)).ToList();

        Assert.Equal(quantities, expanded.Select(i => i.quantity));
    }

    [Fact]
    public void Granting_it_directly_is_reported_and_grants_each_reward_in_its_own_transaction()
    {
        var handler = (EventRewardBundleAwardableHandler)awarder.GetHandlerForAwardable(Bundle("airportID=7_event"))!;

        // Calling the handler itself goes past the awarder's expansion. Rank 2 pays the 10 of
        // milestone 1 and place 5 pays 100 and 50, which makes the 160 diamonds checked at the
        // end.
        handler.Award(Bundle("airportID=7_event&rank=2&leaderboard=5"), default!);

        Assert.True(log.Contains("[EventRewardBundleAwardableHandler] Award should not be invoked directly. Instead this awardable type should be expanded", LogLevel.Error));
        Assert.Equal([10.0, 100.0, 50.0], granted.Select(g => g.Item.quantity));
        Assert.All(granted, g => Assert.Equal(("eventRewardBundle", "eventRewardBundle"), (g.Reason, g.Source)));
        Assert.Equal(3, granted.Select(g => g.Transaction).Distinct().Count());
        Assert.Equal(160, GameState.current.wallet["diamonds"]);
    }

    [Fact]
    public void Its_widget_is_fixed_and_it_owns_nothing()
    {
        var handler = (EventRewardBundleAwardableHandler)awarder.GetHandlerForAwardable(Bundle("airportID=7_event"))!;
        var model = handler.GetRewardWidgetModel(Bundle("airportID=7_event"));

        Assert.Equal(("eventRewardBundle", "empty", "#E28336", 0.9f), (model.id!.originalString, model.quantityLocalizationKey, model.gradientColor, model.iconScale));
        Assert.Null(model.iconPath);
        Assert.Equal(0, handler.GetAmountOwned(Bundle("airportID=7_event")));
    }
}
