/*
 * Checks that clearing one airport's saved data reaches the wallet, unlocked content, stat
 * sessions, storyboard and offers, and leaves other airports' data alone. The main test fills each
 * system with entries for 7_event and for 1_regional or no airport, clears through the model, then
 * looks at what is left. The systems live in an engine scope and are found by the model without
 * being passed in. A second test runs the same call with none of them added.
 */
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Offers;
using Vantor.Storyboard;

namespace Orvia.Tests.Simulation;

public class ClearAirportDataTests : IDisposable
{
    private readonly EngineScope engine = new();
    private readonly GameState previous = GameState.current;

    /// <summary>
    /// GameState.current is static, so the state found before the test is put back for the tests
    /// that follow.
    /// </summary>
    public void Dispose()
    {
        GameState.current = previous;
        engine.Dispose();
    }

    [Fact]
    public void Clearing_forgets_the_airports_currencies_content_story_offers_and_session()
    {
        GameState.current = new GameState();
        var wallet = GameState.current.wallet;
        // Wallet keys end in the airport id after an @. The five for 7_event go, whatever the
        // currency; diamonds has no airport suffix and stays.
        foreach (var key in new[] { "cash@7_event", "upgrade@7_event", "customer@7_event", "point@7_event", "invalid@7_event", "cash@1_regional", "diamonds" })
            wallet.Change(key, 10);

        var content = engine.Add<LockedContentSystem>();
        foreach (var id in new[] { "7_event/tower", "7_event/gate/2", "1_regional/tower" }) content.UnlockContent(id);
        var stats = engine.Add<StatSystem>();
        stats.BeginSession("7_event", isPersistent: true, acceptableStatRegex: null);
        stats.BeginSession("1_regional", isPersistent: true, acceptableStatRegex: null);

        var offers = engine.Add<OfferService>();
        foreach (var category in new[] { "aircraft_deal_7_event", "lte", "aircraft_deal_1_regional" })
            offers.offers.AddLast(new Offer { id = category, categories = [category] });

        // The event's story was played to its end; clearing the airport plays it again from its first clip.
        var storyboard = engine.Add<StoryboardSystem>();
        var story = new StoryboardSequenceModel { name = "7_event_intro", clips = [new StoryboardClipModel { name = "hello" }, new StoryboardClipModel { name = "bye" }] };
        storyboard.UseSettings(new StoryboardSettings { groups = [new StoryboardSequenceGroup { name = "7_event_story", sequences = [story] }] });
        // The story counts as completed because its name is in the saved list. Asserting that
        // first gives the later incomplete state its meaning: the clearing caused it.
        var saved = new PersistentData();
        saved.SaveObject(StoryboardSystem.SAVE_KEY_COMPLETED, new List<string> { "7_event_intro" });
        storyboard.LoadData(saved);
        Assert.Equal(StoryboardSequenceState.completed, storyboard.Sequences[0].state);

        var model = new AirportModel
        {
            id = "7_event",
            orphanData = new SmartDictionary { ["contentLockPrefix"] = "7_event/", ["storyboardGroupID"] = "7_event_story" },
        };
        model.ClearPeristentData();

        Assert.Equal(["cash@1_regional", "diamonds"], wallet.currencies.Keys.Select(k => k.originalString).Order());
        Assert.Equal(["1_regional/tower"], content.unlockedContent.Select(id => id.originalString));
        Assert.False(stats.HasSession("7_event"));
        Assert.True(stats.HasSession("1_regional"));
        Assert.Equal(StoryboardSequenceState.incomplete, storyboard.Sequences[0].state);
        Assert.Equal("hello", storyboard.Sequences[0].primaryClip?.id?.originalString);
        // The lte offer names no airport and is still removed; only the deal for the other airport
        // survives.
        Assert.Equal(["aircraft_deal_1_regional"], offers.offers.Select(o => o.id!.originalString));
    }

    /// <summary>
    /// A storyboard group is named here though no StoryboardSystem exists, so the clearing has to
    /// pass over a missing system without throwing.
    /// </summary>
    [Fact]
    public void Without_the_optional_systems_only_the_wallet_is_cleared()
    {
        GameState.current = new GameState();
        GameState.current.wallet.Change("cash@7_event", 5);
        new AirportModel { id = "7_event", orphanData = new SmartDictionary { ["storyboardGroupID"] = "g" } }.ClearPeristentData();
        Assert.Empty(GameState.current.wallet.currencies);
    }
}
