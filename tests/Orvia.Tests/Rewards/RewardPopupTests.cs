/*
 * Spawns the reward popup in a running game and drives it by hand, calling UnlockAdvance and
 * Advance where a player would tap, then reads the popup's lists and widgets. The popup tests
 * start from Open, which passes the rewards as a spawn argument and waits until the popup has
 * taken them in. Rewards pass from the showcase lists, one per Advance, to a paged summary. The
 * tests of colours and model ids call static helpers and open no popup. xUnit makes a new instance
 * for each test, so no popup or game state is carried from one to the next.
 */
using Engine.Mathematics;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Rewards;

/// <summary>
/// The reward popup on the shipped home airport: the order of the reveal, the stars of maxed cards, items
/// parked for another airport, the paged summary and its page size, and the parked items the main screen
/// shows once their airport is current.
/// </summary>
public sealed class RewardPopupTests : IDisposable
{
    private readonly PlayingGame game = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the game and its runtime already
    /// exist when the template is registered. It has to be there before Open spawns the popup.
    /// </summary>
    public RewardPopupTests() => RewardPopupTemplate.Register(game.Game.Host.Runtime.Templates);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The origin is text but can stand for a number: "40" in the maxed card test comes back as 40
    /// stars in the conversion widget.
    /// </summary>
    private static Awardable Card(string id, double quantity, string? origin = null) => new("staffCard", quantity, origin, id);

    private static Awardable Currency(string key, double quantity) => new("currency", quantity, null, key);

    private RewardPopup Open(params Awardable[] rewards)
    {
        // Spawn returns a controller whose entity may not be there yet, so the wait covers both
        // the popup and its filled reward list. The closing UnlockAdvance lets a test call Advance
        // at once.
        var controller = UISystem.instance!.Spawn(UIConstants.popup_reward, new SmartDictionary { [RewardPopupBase.ARG_REWARDS] = rewards.ToList() });
        Assert.True(game.Game.Host.RunUntil(() => controller.entity is RewardPopup { rewards.Count: > 0 }, 120), "the reward popup did not open");
        var popup = (RewardPopup)controller.entity!;
        popup.UnlockAdvance();
        return popup;
    }

    /// <summary>
    /// Whole quantities print without decimals, so one manager card reads
    /// "staffCard:manager_tower:1".
    /// </summary>
    private static string Describe(Awardable item) => $"{item.kind}:{item.components?[0]}:{item.quantity}";

    [Fact]
    public void Rewards_are_revealed_rarest_first_then_items_without_rarity()
    {
        // The input is deliberately out of order: cash goes in first and must come out last, and
        // the barista goes in before the two cards that must precede it.
        var popup = Open(Currency("cash@1_regional", 500), Card("worker_barista", 2), Card("manager_tower", 1), Card("worker_porter", 3));

        Assert.Equal(["staffCard:manager_tower:1", "staffCard:worker_porter:3", "staffCard:worker_barista:2", "currency:cash@1_regional:500"], popup.rewards.Select(Describe));
        Assert.Equal(popup.rewards, popup.rewardsToSummary);
        var revealed = new List<string>();
        // One step per reward. The active root tells which widget to read: a card is found in
        // maxedShowcaseItem even when it is not maxed, anything else in the non-card widget.
        for (var i = 0; i < 4; i++)
        {
            popup.UnlockAdvance();
            popup.Advance();
            revealed.Add(popup.staffShowcaseRoot!.ActiveSelf ? Describe(popup.maxedShowcaseItem) : Describe(popup.nonCardRewardWidget!.item));
        }
        Assert.Equal(popup.rewards.Select(Describe), revealed);
        // The fifth advance finds nothing left to reveal and brings up the summary with its close
        // button.
        popup.UnlockAdvance();
        popup.Advance();
        Assert.True(popup.hasSpawnedSummary);
        Assert.True(popup.closeButton!.ActiveSelf);
    }

    [Theory]
    // The card's stars shown with it: the rest of the stars come last; exactly the card's stars leave none.
    [InlineData(100, "currency:upgrade@1_regional:60")]
    [InlineData(40, null)]
    public void A_maxed_card_shows_its_stars_and_leaves_the_summary_to_them(double starItem, string? separate)
    {
        // With 100 stars and 40 on the card, 100 - 40 = 60 are left for a reveal of their own;
        // with 40 the rest is 0 and no entry is made. The summary still lists the full star item
        // and drops the card.
        var popup = Open(Card("worker_barista", 3, "40"), Currency("upgrade@1_regional", starItem), Currency("cash@1_regional", 10));

        popup.Advance();
        Assert.Equal("worker_barista", popup.maxedShowcaseItem.components![0]);
        Assert.DoesNotContain(popup.rewardsToSummary, r => r.kind == "staffCard");
        Assert.Contains(popup.rewardsToSummary, r => Describe(r) == $"currency:upgrade@1_regional:{starItem}");
        Assert.Equal(separate is null ? ["currency:cash@1_regional:10"] : ["currency:cash@1_regional:10", separate], popup.nonCardsToShowcase.Select(Describe));
        // Started directly instead of waiting for the card's animation. The widget shows the
        // card's 40 stars in both cases, not the size of the star item.
        popup.StartStarConversion();
        Assert.True(popup.showcaseStarRoot!.ActiveSelf);
        Assert.Equal(40, popup.starConversionRewardWidget!.item.quantity);
    }

    [Fact]
    public void An_item_for_another_airport_is_parked_and_the_rest_revealed()
    {
        // Only the growth by one is checked, so rewards already parked in the game state do not
        // matter. The new one is appended at the end.
        var parkedBefore = GameState.current.rewardsToShow.Count;
        var popup = Open(Currency("cash@1_regional", 5), Currency("cash@lte_island", 7), Currency("diamonds", 3));

        Assert.Equal(2, popup.rewards.Count);
        Assert.Equal(parkedBefore + 1, GameState.current.rewardsToShow.Count);
        Assert.Equal("currency:cash@lte_island:7", Describe(GameState.current.rewardsToShow[^1]));
    }

    [Fact]
    public void A_list_of_hidden_items_shows_zero_cash()
    {
        // The hidden 5 is not shown, but the popup still gets one entry, "cash" without an
        // airport, which is also what lets the wait in Open succeed.
        var popup = Open(Currency("cash@1_regional", 5) with { isHidden = true });

        Assert.Equal(["currency:cash:0"], popup.rewards.Select(Describe));
    }

    [Theory]
    // Pages of the given size; the label reads "more" while another page follows.
    [InlineData(8, 20, new[] { 8, 8, 4 })]
    [InlineData(6, 6, new[] { 6 })]
    [InlineData(6, 7, new[] { 6, 1 })]
    // A page size of 0 or less asks for no paging: every item on one page.
    [InlineData(0, 20, new[] { 20 })]
    [InlineData(-4, 7, new[] { 7 })]
    public void The_summary_pages_by_the_page_size(int pageSize, int items, int[] pages)
    {
        var popup = Open([.. Enumerable.Range(0, items).Select(i => new Awardable("inventoryItem", 1, null, $"timewarp_{i}hr"))]);
        // Set after opening but before the summary is built, which is when the page size is used.
        popup.maxRewardsToShowAtATime = RewardPopupBase.PageSize(pageSize);
        // With both showcase lists empty, the next Advance goes straight to the summary.
        popup.staffToShowcase.Clear();
        popup.nonCardsToShowcase.Clear();

        popup.Advance();
        var seen = new List<int>();
        var labels = new List<string?>();
        // The loop ends when the popup is no longer registered under its id, which the press on
        // the last page brings about. The limit of 10 stops a popup that never closes.
        while (game.Game.Host.RunUntil(() => true, 1) && UISystem.instance!.GetEntityByID(UIConstants.popup_reward)?.entity is RewardPopup open && seen.Count < 10)
        {
            // currentRewardsIndex runs on across pages, so the earlier pages are subtracted: for
            // 20 items by 8 it reads 8, 16, 20, giving 8, 8, 4.
            seen.Add(open.currentRewardsIndex - (seen.Sum()));
            labels.Add(open.continueLabel!.Text);
            open.OnContinuePressed();
            game.Game.Host.RunFrames(2);
        }
        Assert.Equal(pages, seen);
        Assert.Equal(pages.Select((_, i) => i < pages.Length - 1 ? "MORE" : "CONTINUE"), labels);
    }

    [Fact]
    public void The_back_key_advances_once_something_was_shown_and_is_always_consumed()
    {
        var popup = Open(Card("worker_barista", 1), Currency("cash@1_regional", 10));

        // No frames run after Open here, so only the immediate effect of each press shows: in the
        // intro the key is consumed and no showcase appears. After the first reveal the same key
        // does the work of Advance and brings up the cash.
        Assert.True(popup.OnCustomBackAction());
        Assert.False(popup.hasSpawnedShowcase);
        popup.Advance();
        Assert.True(popup.OnCustomBackAction());
        Assert.Equal("currency:cash@1_regional:10", Describe(popup.nonCardRewardWidget!.item));
    }

    [Fact]
    public void The_back_key_in_the_intro_skips_to_a_summary_that_can_be_closed()
    {
        var popup = Open(Card("worker_barista", 1), Card("worker_porter", 2), Currency("cash@1_regional", 10));

        Assert.True(popup.OnCustomBackAction());
        // The skip needs frames to take effect. It must also empty both showcase lists, so that no
        // reveal is left behind the summary.
        Assert.True(game.Game.Host.RunUntil(() => popup.hasSpawnedSummary, 120), "the skip never reached the summary");
        game.Game.Host.RunFrames(2);

        Assert.True(popup.closeButton!.ActiveSelf, "the summary after a skip shows no close button: the player cannot leave it");
        Assert.Empty(popup.staffToShowcase);
        Assert.Empty(popup.nonCardsToShowcase);
    }

    /// <summary>
    /// The short form doubles each digit: "#0F08" is 00, FF, 00, 88, or 0, 255, 0, 136. Without an
    /// alpha part the colour is opaque, and a name or a wrong length gives white.
    /// </summary>
    [Theory]
    [InlineData("#A5FFE4", 165, 255, 228, 255)]
    [InlineData("#0F08", 0, 255, 0, 136)]
    [InlineData("red", 255, 255, 255, 255)]
    [InlineData("#12", 255, 255, 255, 255)]
    [InlineData(null, 255, 255, 255, 255)]
    public void Colours_parse_from_html_text_or_fall_back_to_white(string? text, int r, int g, int b, int a) =>
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), RewardWidget.ParseColor(text));

    [Fact]
    public void Adjusting_luminosity_darkens_the_value_and_makes_the_colour_opaque()
    {
        // Each channel becomes 0.5 × 0.5 = 0.25, while the alpha of 0.5 is replaced by 1, not
        // scaled.
        var darker = RewardWidget.AdjustLuminosity(new Color(0.5f, 0.5f, 0.5f, 0.5f), 0.5f);

        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), darker);
    }

    [Theory]
    [InlineData("currency", "diamonds", "currency/diamonds")]
    [InlineData("adRemover", null, "adRemover")]
    public void A_widget_model_id_is_the_kind_and_first_component(string kind, string? component, string id) =>
        Assert.Equal(id, RewardWidgetModel.GetID(component is null ? new Awardable(kind, 1) : new Awardable(kind, 1, null, component)));
}
