/*
 * Checks how AwardableService routes items to handlers, expands items that stand for others, and
 * collapses equal items into one. Award looks up a handler for each item, passes the item on with
 * its context and raises OnAwarded after the whole list. Expand and Collapse grant nothing and
 * only produce new sequences. Each test builds its own service and, where needed, adds
 * RecordingHandler objects, whose records show what was called.
 */
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Economy;

public class AwardableServiceTests
{
    /// <summary>
    /// Leaving components out passes an empty array, while an explicit null passes a null array.
    /// The collapse cases rely on this difference.
    /// </summary>
    private static Awardable Item(string kind, double quantity, params string?[]? components) => new(kind, quantity, null, components);

    [Fact]
    public void GrantingAnEmptyListRaisesTheEventOnce()
    {
        var service = new AwardableService();
        var raised = new List<IReadOnlyList<Awardable>>();
        service.OnAwarded += (items, _, _, _) => raised.Add(items);

        // The event reports the call, not the items, so an empty list still raises it exactly
        // once.
        service.Award([], "goalCompleted", "goal_1", "tx");

        Assert.Single(raised);
        Assert.Empty(raised[0]);
    }

    [Fact]
    public void AnItemWithoutHandlerIsLoggedAndSkippedWhileTheOthersAreGranted()
    {
        using var log = new LogCapture();
        var service = new AwardableService();
        var currency = new RecordingHandler("currency");
        service.AddHandler(currency);
        (IReadOnlyList<Awardable> Items, string? Reason, string? Source, string? Tx)? raised = null;
        service.OnAwarded += (items, reason, source, tx) => raised = (items, reason, source, tx);

        // The item without a handler sits in the middle, to show that the loop goes on after it.
        // The handler receives 5 and 2, one error names "mystery", and the event still carries all
        // 3 items, including the one that was not granted.
        Awardable[] items = [Item("currency", 5, "cash"), Item("mystery", 1), Item("currency", 2, "diamonds")];
        service.Award(items, "rankUp", "airport", "tx-1");

        Assert.Equal([5.0, 2.0], currency.Awarded.Select(a => a.Item.quantity));
        Assert.All(currency.Awarded, a => Assert.Equal(new AwardContext("rankUp", "airport", "tx-1"), a.Context));
        Assert.Single(log.Messages(LogLevel.Error), "[AwardableService] Could not find handler for awardable item \"mystery, x1\"");
        Assert.Equal(3, raised!.Value.Items.Count);
        Assert.Equal(("rankUp", "airport", "tx-1"), (raised.Value.Reason, raised.Value.Source, raised.Value.Tx));
    }

    [Fact]
    public void AHandlerErrorStopsTheGrantWithoutRaisingTheEvent()
    {
        var service = new AwardableService();
        var broken = new RecordingHandler("broken") { ThrowOnAward = true };
        var currency = new RecordingHandler("currency");
        service.AddHandler(broken);
        service.AddHandler(currency);
        var raised = 0;
        service.OnAwarded += (_, _, _, _) => raised++;

        // The throwing handler serves the first item. Its exception reaches the caller, so the
        // second item is not granted and the event is not raised.
        Assert.Throws<InvalidOperationException>(() =>
            service.Award(null, null, null, Item("broken", 1), Item("currency", 1, "cash")));

        Assert.Empty(currency.Awarded);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void TheFirstMatchingHandlerWinsAndRemovedHandlersAreNotAsked()
    {
        var service = new AwardableService();
        var first = new RecordingHandler("currency");
        var second = new RecordingHandler("currency");
        service.AddHandler(first);
        service.AddHandler(second);

        // Both handlers accept the kind, so the order of adding decides. Once the first is removed
        // the second answers, and a kind that nobody accepts gives null.
        Assert.Same(first, service.GetHandlerForAwardable(Item("currency", 1)));
        service.RemoveHandler(first);
        Assert.Same(second, service.GetHandlerForAwardable(Item("currency", 1)));
        Assert.Null(service.GetHandlerForAwardable(Item("other", 1)));
    }

    [Fact]
    public void ExpandReplacesEachExpandableItemInPlaceLazilyAndAgainOnEveryRead()
    {
        using var log = new LogCapture();
        var service = new AwardableService();
        // The expansion contains another item of its own kind. That inner item comes out as it is
        // and is not expanded again, which is why a full read counts one expansion.
        var draws = new RecordingHandler("gachaponPull")
        {
            Expansion = item => [Item("staffCard", 1, "pilot"), new Awardable("gachaponPull", 1, "expanded", "inner")],
        };
        service.AddHandler(draws);
        service.AddHandler(new RecordingHandler("staffCard"));
        service.AddHandler(new RecordingHandler("currency"));

        var expanded = service.Expand(Item("gachaponPull", 1), Item("unknown", 1), Item("currency", 3, "cash"));
        // Expand has only built a lazy sequence at this point. No handler is asked to expand until
        // the sequence is read.
        Assert.Equal(0, draws.Expansions);

        var first = expanded.ToList();
        // The drawn items take the place of the item they came from, ahead of the currency item.
        // The item with no handler is logged as an error and left out of the result.
        Assert.Equal(["staffCard", "gachaponPull", "currency"], first.Select(i => i.kind!.originalString));
        Assert.Equal(1, draws.Expansions);
        Assert.True(log.Contains("Could not find handler for awardable item \"unknown, x1\"", LogLevel.Error));

        // A second read runs the expansion again. Code that needs one fixed result must keep the
        // list from a single read.
        _ = expanded.ToList();
        Assert.Equal(2, draws.Expansions);
    }

    /// <summary>
    /// Joining needs the same kind and the same components. The two cash items give 5 + 7 = 12 at
    /// the first one's position, ahead of the diamonds. Null and empty components count as
    /// different, as do lists of different length, and letter case matters.
    /// </summary>
    public static TheoryData<Awardable[], Awardable[]> CollapseCases => new()
    {
        {
            [Item("currency", 5, "cash"), Item("currency", 1, "diamonds"), Item("currency", 7, "cash")],
            [Item("currency", 12, "cash"), Item("currency", 1, "diamonds")]
        },
        { [Item("adRemover", 1, null), Item("adRemover", 2, null)], [Item("adRemover", 3, null)] },
        { [Item("adRemover", 1, null), Item("adRemover", 2)], [Item("adRemover", 1, null), Item("adRemover", 2)] },
        { [Item("currency", 1, "cash", "a"), Item("currency", 1, "cash")], [Item("currency", 1, "cash", "a"), Item("currency", 1, "cash")] },
        { [Item("currency", 1, "Cash"), Item("currency", 1, "cash")], [Item("currency", 1, "Cash"), Item("currency", 1, "cash")] },
        { [Item("staffCard", 1, "x"), Item("currency", 1, "x")], [Item("staffCard", 1, "x"), Item("currency", 1, "x")] },
    };

    [Theory]
    [MemberData(nameof(CollapseCases))]
    public void CollapseJoinsSameKindAndComponentsAtTheFirstPosition(Awardable[] input, Awardable[] expected)
    {
        var collapsed = new AwardableService().Collapse(input);
        // The text form covers kind, components and quantity. Origin and visibility are the same
        // for all these inputs, so the test of a joined item checks them separately.
        Assert.Equal(expected.Select(e => e.ToString()), collapsed.Select(c => c.ToString()));
    }

    [Fact]
    public void AJoinedItemCarriesTheOriginAndVisibilityOfTheLaterItem()
    {
        var early = new Awardable("currency", 5, "early", "cash");
        var late = new Awardable("currency", 7, "late", "cash") { isHidden = true };

        // The quantities add up to 12, while origin and isHidden come from the later item. The
        // order of the input therefore matters even when kind and components are equal.
        var joined = Assert.Single(new AwardableService().Collapse([early, late]));

        Assert.Equal(("late", true, 12.0), (joined.origin, joined.isHidden, joined.quantity));
    }

    [Fact]
    public void CollapseUsesTheGivenRuleOverTheDefault()
    {
        var service = new AwardableService();
        // A rule that returns null means that the two items are not joined, so two equal items
        // stay two. It is tried first as an argument and then as the service's default.
        CombineItemsDelegate never = (_, _) => null;

        Assert.Equal(2, service.Collapse([Item("currency", 1, "cash"), Item("currency", 1, "cash")], never).Count);
        service.DefaultCombineFunction = never;
        Assert.Equal(2, service.Collapse([Item("currency", 1, "cash"), Item("currency", 1, "cash")]).Count);
    }
}
