/*
 * Checks the two gachapon draw items, gachaponPull and cardUIGachaponPull, from their expansion
 * into prizes to a grant made without expanding first. The constructor registers one gachapon,
 * box, and StockedSystem adds a scripted draw system whose results are known in advance. A draw is
 * made when the expansion is read, and the rewards of the drawn items take the place of the draw
 * item. The system's call list and the fixture's HandlerSent then show which draw was made and
 * what was announced.
 */
using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Economy.Handlers;

public class DrawAwardableHandlerTests : CardRewardFixture
{
    private const string Box = "box";

    public DrawAwardableHandlerTests()
    {
        Airport.rank = 1;
        // The base constructor has already emptied this shared store and Dispose empties it again,
        // so the entry must be added here and does not stay behind for later tests.
        GachaponData.instance.gachapons[Box] = new GachaponModel { gachaID = Box };
    }

    private static Awardable Cash(double amount) => new("currency", amount, null, "cash@test");

    /// <summary>
    /// Without components the draw is of box, so this helper cannot build an item that has none;
    /// the failing cases build theirs directly.
    /// </summary>
    private static Awardable Draw(string kind = "gachaponPull", double pulls = 3, params string[] components) =>
        new(kind, pulls, "goal", components.Length == 0 ? [Box] : components);

    private ScriptedGachaponSystem StockedSystem()
    {
        var system = AddGachaponSystem();
        // The gachapon needs at least one source item, or the handler reports it as unknown. This
        // item's own reward is not among the prizes.
        system.SourceItems.Add(ScriptedGachaponSystem.Item("anything", Cash(1)));
        // Three draws yielding 2, 1 and 2 rewards.
        system.Draws.AddRange([
            ScriptedGachaponSystem.Item("a", Cash(1), Cash(2)),
            ScriptedGachaponSystem.Item("b", Cash(3)),
            ScriptedGachaponSystem.Item("c", Cash(4), Cash(5)),
        ]);
        // The reward of 6 occurs in no other draw, so its quantity tells a card draw from a reward
        // draw.
        system.CardDraws.Add(ScriptedGachaponSystem.Item("card", Cash(6)));
        return system;
    }

    [Fact]
    public void A_draw_expands_into_every_reward_of_every_drawn_item_in_order()
    {
        var system = StockedSystem();

        var expanded = Awarder.Expand(Draw(pulls: 3.9), Cash(100)).ToList();

        // The 3.9 pulls reach the draw system as 3 but are announced as 3.9. The three scripted
        // draws give 2 + 1 + 2 rewards, 1 to 5, and the plain 100 follows them.
        Assert.Equal([1.0, 2, 3, 4, 5, 100], expanded.Select(i => i.quantity));
        Assert.Equal([("reward", (HashedString?)Box, 3, 1)], system.Calls);
        var announced = Assert.Single(HandlerSent);
        Assert.Equal(("goal", 3.9), (announced.Parameters.GetValue<string?>(GachaponAwardableHandler.PARAM_GACHAPON_ORIGIN, null),
            announced.Parameters.GetValue(GachaponAwardableHandler.PARAM_GACHAPON_QUANTITY, 0.0)));
        Assert.Contains("Gachapon Pull! Where did you come from?", Log.Messages(LogLevel.Log));
    }

    [Fact]
    public void Each_read_of_the_expansion_draws_again()
    {
        var system = StockedSystem();
        var expansion = Awarder.Expand(Draw());

        // Asking for the expansion draws nothing; each ToList below does. A caller that wants to
        // show and grant the same prizes has to read it once and keep that list.
        Assert.Empty(system.Calls);
        _ = expansion.ToList();
        _ = expansion.ToList();

        Assert.Equal(2, system.Calls.Count);
    }

    [Fact]
    public void The_card_draw_uses_the_card_showcase_draw_without_announcing_it()
    {
        var system = StockedSystem();

        var expanded = Awarder.Expand(Draw("cardUIGachaponPull", pulls: 2)).ToList();

        Assert.Equal([6.0], expanded.Select(i => i.quantity));
        Assert.Equal([("card", (HashedString?)Box, 2, 1)], system.Calls);
        Assert.Empty(HandlerSent);
        Assert.DoesNotContain("Gachapon Pull! Where did you come from?", Log.Messages(LogLevel.Log));
    }

    [Theory]
    [InlineData("gachaponPull", "GachaponAwardableHandler", "gachapon")]
    [InlineData("cardUIGachaponPull", "CardUIGachaponPullAwardableHandler", "cardUIGachaponPull")]
    public void A_draw_granted_without_expansion_warns_then_draws_and_grants_its_prizes(string kind, string handler, string itemName)
    {
        StockedSystem();

        Grant(Draw(kind, pulls: 1));

        Assert.Contains($"[{handler}] Award was invoked on a {itemName} item. Did you forget to Expand your rewards before awarding them?", Log.Messages(LogLevel.Warning));
        // The prizes are granted in a separate grant that has the handler's name as its source,
        // and Single requires exactly one of those.
        var prizes = Grants.Single(g => g.Source == handler);
        Assert.Equal("Unknown", prizes.Reason);
        Assert.NotEmpty(prizes.Items);
        // The sum comes from the recorded grant because the two kinds draw different prizes.
        Assert.Equal(prizes.Items.Sum(i => i.quantity), Wallet("cash@test"));
    }

    // Kind, components, whether a draw system is present, whether the gachapon is known → the error.
    [Theory]
    [InlineData("gachaponPull", "", true, true, "[GachaponAwardableHandler] Awardable had 0, expected 1")]
    [InlineData("gachaponPull", "box|box", true, true, "[GachaponAwardableHandler] Awardable had 2, expected 1")]
    [InlineData("gachaponPull", "nothing", true, true, "[GachaponAwardableHandler] Unknown gachapon \"nothing\"")]
    [InlineData("gachaponPull", "box", true, false, "[GachaponAwardableHandler] Unknown gachapon \"box\"")]
    [InlineData("gachaponPull", "box", false, true, "[GachaponAwardableHandler] There is no gachapon system to draw \"box\": gachaponPull, box, x3 grants nothing")]
    [InlineData("cardUIGachaponPull", "box|box", true, true, "[CardUIGachaponPullAwardableHandler] Awardable had 2, expected 1")]
    [InlineData("cardUIGachaponPull", "nothing", true, true, "[CardUIGachaponPullAwardableHandler] Unknown gachapon \"nothing\"")]
    [InlineData("cardUIGachaponPull", "box", false, true, "[CardUIGachaponPullAwardableHandler] There is no gachapon system to draw \"box\": cardUIGachaponPull, box, x3 grants nothing")]
    public void A_draw_that_cannot_be_made_is_logged_and_gives_nothing(string kind, string components, bool withSystem, bool withItems, string error)
    {
        if (withSystem)
        {
            var system = StockedSystem();
            // The gachapon stays registered but has nothing to draw, which gives the same error as
            // a name that is not registered.
            if (!withItems) system.SourceItems.Clear();
        }
        var item = new Awardable(kind, 3, null, components.Length == 0 ? null : components.Split('|'));

        var expanded = Awarder.Expand(item, Cash(100)).ToList();

        // The 100 cash behind the draw must still come through, so a failed draw does not end the
        // expansion of the other items.
        Assert.Equal([100.0], expanded.Select(i => i.quantity));
        Assert.Contains(error, Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_draw_whose_prizes_draw_it_again_stops_nesting_and_says_so()
    {
        var system = AddGachaponSystem();
        system.SourceItems.Add(ScriptedGachaponSystem.Item("anything", Cash(1)));
        // Each draw yields another draw of box and 1 cash, which would never end without a limit.
        // Each permitted level adds one cash item, so the list holds MaxNestedDraws ones and then
        // the 100.
        system.Draws.Add(ScriptedGachaponSystem.Item("again", Draw(pulls: 1), Cash(1)));

        var expanded = Awarder.Expand(Draw(pulls: 1), Cash(100)).ToList();

        Assert.Equal([.. Enumerable.Repeat(1.0, GachaponAwardableHandler.MaxNestedDraws), 100], expanded.Select(i => i.quantity));
        // The depth of 8 is written out in this text, so it does not follow the constant if that
        // changes.
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.StartsWith("[GachaponAwardableHandler] The draw of \"box\" lies 8 draws deep", StringComparison.Ordinal));

        // Once the expansion is done, a draw nests from the top again.
        Assert.Equal(GachaponAwardableHandler.MaxNestedDraws, Awarder.Expand(Draw(pulls: 1)).Count());
    }

    [Fact]
    public void The_card_draw_counts_the_least_amount_of_its_last_valid_stack()
    {
        // The handler is first asked with no draw system in scope and must answer 0 rather than
        // throw.
        var handler = (TerminalAwardableHandler)Awarder.GetHandlerForAwardable(Draw("cardUIGachaponPull"))!;
        Assert.Equal(0, handler.GetQuantity(Draw("cardUIGachaponPull")));

        var system = StockedSystem();
        // The system is now there but has no stacks, which also gives 0.
        Assert.Equal(0, handler.GetQuantity(Draw("cardUIGachaponPull")));
        system.Stacks.AddRange([new GachaponStackData { minStackAmount = 4 }, new GachaponStackData { minStackAmount = 7 }]);

        // With stacks of 4 and 7 the answer is 7, taken from the last stack; the item's own 3
        // pulls play no part.
        Assert.Equal(7, handler.GetQuantity(Draw("cardUIGachaponPull")));
        // An unknown gachapon gives 0 even though the system has stacks.
        Assert.Equal(0, handler.GetQuantity(Draw("cardUIGachaponPull", components: "nothing")));
        Assert.Equal(0.8f, handler.GetRewardWidgetModel(Draw("cardUIGachaponPull")).iconScale);
        Assert.Equal(0, handler.GetAmountOwned(Draw("cardUIGachaponPull")));
    }
}
