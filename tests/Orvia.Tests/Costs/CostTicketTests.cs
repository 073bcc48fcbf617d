/*
 * Runs the price ticket inside a started game and checks what the player would see of a price. The
 * constructor loads the game and builds one ticket on a canvas; a test then sets the wallet or the
 * video provider, calls Initialize with a cost, and reads colour, label and button back. xUnit
 * builds the class anew for each test case, so each gets its own game, which Dispose ends. The
 * wallet and the advertisement providers are reached through static members, so a test that adds a
 * provider must also remove it.
 */
using Engine.Mathematics;
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Costs;

/// <summary>The game's price ticket on the game's own systems.</summary>
public sealed class CostTicketTests : IDisposable
{
    private readonly GameStart game = new();
    private readonly OrviaCostUIView ticket;

    public CostTicketTests()
    {
        // Tests write to GameState.current, so the load has to finish first; asserting it here
        // makes a failed start show up as such.
        Assert.True(game.RunUntilLoaded());
        var canvas = UIObject.Create("Canvas").With<Canvas>();
        ticket = CostTicket.Create(canvas);
        // The tests that expect the InactiveTicket colour rely on this switch.
        ticket.greyOutIfCantAfford = true;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The cost names plain "cash" while the wallet is indexed by the cast key, so a test that
    /// filled wallet["cash"] directly could miss the entry the ticket reads.
    /// </summary>
    private static HashedString CashKey => AirportCurrencyKeys.CastAirportToGlobalCurrencyIfApplicable("cash")!;

    private static SingleCurrencyCost Cash(double amount) => new("cash", amount);

    private Color TicketColor => ticket.ticketImage!.Color;

    /// <summary>
    /// Single throws unless exactly one entry has the id "cash", so a missing or doubled row fails
    /// here instead of giving a wrong colour.
    /// </summary>
    private static Color CashColor => CostTicket.Currencies.Single(c => c.currencyID == "cash").ticketColor;

    [Fact]
    public void A_price_in_cash_reads_the_current_airports_wallet_key_and_shows_the_shortened_amount()
    {
        GameState.current.wallet[CashKey] = 5000;
        ticket.Initialize(Cash(2500));

        Assert.Equal(CashKey, ticket.currencyID);
        // The shortened amount may contain a non-breaking space, which is replaced so that 2500
        // compares equal to "2.5 K" typed with a plain one.
        Assert.Equal("2.5 K", ticket.textLabel!.text?.Replace('\u00a0', ' '));
        Assert.Equal(CashColor, TicketColor);
        Assert.True(ticket.button!.Interactable);
    }

    [Fact]
    public void One_short_of_the_price_greys_the_ticket_until_the_player_earns_the_rest()
    {
        // 999 against 1000 tests the boundary from below; the second half sets exactly 1000, which
        // must count as enough.
        GameState.current.wallet[CashKey] = 999;
        ticket.Initialize(Cash(1000));
        game.Host.RunFrame();
        Assert.Equal(CostTicket.InactiveTicket, TicketColor);
        Assert.Equal(CostTicket.InactiveTicket, ticket.ticketImage!.SecondColor);
        Assert.False(ticket.button!.Interactable);

        GameState.current.wallet[CashKey] = 1000;
        // Initialize is not called again, so the ticket has to notice the changed wallet by itself
        // within one frame.
        game.Host.RunFrame();
        Assert.Equal(CashColor, TicketColor);
        Assert.True(ticket.button.Interactable);
    }

    [Theory]
    [InlineData(10, 5000)]   // affordable, then a price the player cannot pay
    [InlineData(9000, 5000)] // unaffordable twice: the old verdict must not hide the new price's
    public void A_reused_ticket_judges_its_new_price_at_once(double firstPrice, double secondPrice)
    {
        GameState.current.wallet[CashKey] = 100;
        ticket.Initialize(Cash(firstPrice));
        game.Host.RunFrame();

        ticket.Initialize(Cash(secondPrice));
        // Checked before a frame runs, so Initialize itself must judge the new price; the same
        // checks after the frame show that the update does not undo the verdict.
        Assert.Equal(CostTicket.InactiveTicket, TicketColor);
        Assert.False(ticket.button!.Interactable);
        game.Host.RunFrame();
        Assert.Equal(CostTicket.InactiveTicket, TicketColor);
        Assert.False(ticket.button.Interactable);
    }

    [Fact]
    public void A_currency_without_ticket_colours_draws_a_transparent_ticket()
    {
        ticket.currencyData = [];
        // 10 in the wallet covers the price of 5, so the clear colour comes from the empty colour
        // list and not from greying out.
        GameState.current.wallet[CashKey] = 10;
        ticket.Initialize(Cash(5));

        Assert.Equal(Color.Clear, TicketColor);
        Assert.Equal(Color.Clear, ticket.ticketImage!.SecondColor);
    }

    [Fact]
    public void A_rewarded_video_price_can_be_pressed_only_while_a_video_is_available_and_follows_its_changes()
    {
        var ads = new SwitchableVideoProvider { isRewardedVideoAvailable = false };
        AdvertisementService.AddProvider(ads);
        try
        {
            ticket.Initialize(new RewardedVideoCost());
            Assert.False(ticket.button!.Interactable);
            Assert.True(ticket.adIndicator!.ActiveSelf);
            Assert.False(ticket.iconImage!.SceneObject.ActiveSelf);
            Assert.Equal("Watch", ticket.textLabel!.text);
            Assert.Equal(CostTicket.AdTicket, TicketColor);

            ads.isRewardedVideoAvailable = true;
            // Setting the provider's property announces nothing; this message is what makes the
            // ticket ask again.
            Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_AVAILABILITY_CHANGED);
            Assert.True(ticket.button.Interactable);
        }
        finally
        {
            AdvertisementService.RemoveProvider(ads);
        }
    }

    /// <summary>The advertisement chip and the price text beside it keep a clear gap, for the English and French words, on the game's ticket sizes.</summary>
    [Theory]
    [InlineData(150f, 48f, "Watch")]
    [InlineData(150f, 48f, "Regarder")]
    [InlineData(134f, 42f, "Regarder")]
    [InlineData(96f, 40f, "Regarder")]
    [InlineData(200f, 62f, "Watch")]
    public void The_advertisement_chip_keeps_clear_of_the_price_text(float width, float height, string word)
    {
        var canvas = UIObject.Create("Canvas").With<Canvas>();
        var sized = CostTicket.Create(canvas, width, height);
        sized.Initialize(new RewardedVideoCost());
        // Overwrites the text set by Initialize, so the longer French word can be measured without
        // switching the game's language.
        sized.textLabel!.text = word;

        var label = (Label)sized.textLabel.component!;
        // No frame runs in this test, so the layout is forced before the line positions are read.
        label.ForceLayout();
        // The smallest Left among the lines gives where the drawn text starts, which can lie
        // inside the label's own rectangle.
        var textLeft = label.SceneObject.RequireRectTransform().WorldRect.X + label.Layout.Lines.Min(l => l.Left);
        var chip = sized.adIndicator!.RequireRectTransform().WorldRect;
        Assert.True(sized.adIndicator!.ActiveSelf);
        // The gap must be at least a tenth of the ticket's height: 4.8 for a height of 48, and 4
        // for 40.
        Assert.True(textLeft - chip.XMax >= height * 0.1f, $"\"{word}\" starts at {textLeft}, {textLeft - chip.XMax} past the chip ending at {chip.XMax}");
        Assert.True(chip.X >= sized.SceneObject.RequireRectTransform().WorldRect.X, "the chip starts outside its ticket");
    }

    [Fact]
    public void A_free_price_shows_the_free_text_and_style()
    {
        ticket.Initialize(new FreeCost());

        Assert.Equal("Free", ticket.textLabel!.text);
        Assert.Equal(CostTicket.FreeTicket, TicketColor);
        // A free price has no currency, so no wallet key may be set and the button stays usable
        // whatever the wallet holds.
        Assert.Null(ticket.currencyID);
        Assert.True(ticket.button!.Interactable);
    }

    private sealed class SwitchableVideoProvider : IRewardedVideoProvider
    {
        public bool isRewardedVideoAvailable { get; set; }

        public void ShowRewardedVideo(RewardedVideoRequest request) =>
            request.callback?.Invoke(new RewardedVideoResponse(false, request, new SdkInfo("test", "1")));
    }
}
