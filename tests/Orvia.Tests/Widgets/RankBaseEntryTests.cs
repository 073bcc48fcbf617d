/*
 * Checks a leaderboard row built from bare UI objects: how it reads its arguments, shows
 * completion, and places rewards with or without taps. Entry wires the labels, background and
 * container, replaces the reward factory with one that records its calls in built, and only then
 * initializes the row. The remaining tests call the static helpers that work out a gachapon's
 * guaranteed rarity and pulls, which need no row.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Widgets;

/// <summary>The base row of the leaderboard and milestone lists.</summary>
public sealed class RankBaseEntryTests : IDisposable
{
    private readonly EngineScope engine = new();
    /// <summary>
    /// Filled by the stub reward factory, so a test can see which reward and title the row passed
    /// on.
    /// </summary>
    private readonly List<(Awardable reward, string title)> built = [];

    public void Dispose() => engine.Dispose();

    private RankBaseEntry Entry(SmartDictionary arguments)
    {
        var row = UIObject.Create("Entry");
        var entry = row.AddComponent<RankBaseEntry>();
        entry.titleLabel = UIObject.Create("Title", row).AddComponent<Label>();
        entry.titleLabel.Text = "Top 10";
        entry.entryBackground = row.AddComponent<GradientImage>();
        entry.rewardContainer = UIObject.Create("Rewards", row);
        // The stub returns an object with no parent, so finding the widget under rewardContainer
        // later proves that the row itself attached it.
        entry.rewardWidget = (reward, title) =>
        {
            built.Add((reward, title));
            return UIObject.Create("Reward");
        };
        entry.Initialize(arguments);
        return entry;
    }

    [Fact]
    public void The_arguments_name_the_airport_and_whether_deep_links_are_off()
    {
        var entry = Entry(new SmartDictionary { [RankBaseEntry.ARG_AIRPORT_ID] = (HashedString)"2_event", [RankBaseEntry.ARG_DISABLE_DEEP_LINKS] = true });
        Assert.Equal("2_event", entry.airportID?.originalString);
        Assert.True(entry.disableDeepLinks);

        // With no arguments the airport stays null and deep links stay on.
        var plain = Entry([]);
        Assert.Null(plain.airportID);
        Assert.False(plain.disableDeepLinks);
    }

    [Fact]
    public void A_complete_row_turns_green_and_an_incomplete_one_keeps_its_look()
    {
        var entry = Entry([]);
        var before = entry.entryBackground!.Color;
        entry.ViewComplete(false);
        // The colour is compared with the one read before the call, so the test does not depend on
        // what the default background is.
        Assert.Equal(before, entry.entryBackground.Color);

        entry.ViewComplete(true);
        Assert.Equal(OrviaUITools.ParseColor("#93FF92"), entry.entryBackground.Color);
    }

    public static TheoryData<string, bool, bool> Rewards => new()
    {
        // kind, deep links off, taps reach the widget
        { "aircraft", true, false },
        { "staffCard", true, false },
        { "currency", true, true },
        { "aircraft", false, true },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void With_deep_links_off_an_aircraft_or_staff_card_reward_takes_no_taps(string kind, bool deepLinksOff, bool takesTaps)
    {
        var entry = Entry(new SmartDictionary { [RankBaseEntry.ARG_DISABLE_DEEP_LINKS] = deepLinksOff });
        var reward = new Awardable(kind, 1, null, "x");

        var widget = entry.InitializeReward(reward)!;

        Assert.Same(entry.rewardContainer, widget.Parent);
        // The title handed to the factory is the text of the row's own title label, and the
        // factory runs exactly once per reward.
        Assert.Equal((reward, "Top 10"), Assert.Single(built));
        // Taps are judged by whether raycasts are blocked at the widget. A currency reward keeps
        // them even with deep links off; aircraft and staff cards lose them.
        Assert.Equal(takesTaps, CanvasGroup.BlocksRaycastsAt(widget));
    }

    public static TheoryData<string[], string, int> Stacks => new()
    {
        { ["rare", "epic"], "epic", 2 },
        { ["epic", "rare"], "epic", 1 },
        { ["cash", "legendary"], "cash", 1 },
        // With no tier above "any", the pulls are the game's fixed 420.
        { ["any"], "any", 420 },
        { [], "any", 420 },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void The_guaranteed_rarity_is_the_strictly_highest_tier_with_its_stack_s_pulls(string[] tiers, string rarity, int pulls)
    {
        // Pulls are the position plus one, so the expected number tells which stack won: for rare
        // then epic, epic sits at index 1 and gives 2, while in the reverse order it gives 1.
        var stacks = tiers.Select((t, i) => new GachaponStackData { tier = t, stackPulls = i + 1 });

        Assert.Equal((rarity, pulls), RankBaseEntry.HighestTier(stacks));
    }

    [Fact]
    public void A_gachapon_without_a_model_guarantees_a_common_card()
    {
        // An id that matches no model falls back to common, with the same 420 pulls as a list
        // without any ranked tier.
        Assert.Equal(("common", 420), RankBaseEntry.GetGuaranteedRarityFromPull("no_such_gachapon"));
    }
}
