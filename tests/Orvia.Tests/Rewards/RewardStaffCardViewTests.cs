using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Rewards;

/// <summary>The reward popup's staff card: it starts without the new cards and counts them in one by one.</summary>
public sealed class RewardStaffCardViewTests : IDisposable
{
    private const string Worker = "worker_barista";
    private readonly PlayingGame game = new();

    public void Dispose() => game.Dispose();

    private RewardStaffCardView Card(int rank, double cardsHeld)
    {
        game.Airport.staffRanks[Worker] = rank;
        game.Airport.staffCardWallet.Change(Worker, cardsHeld - game.Airport.staffCardWallet[Worker]);
        var root = Engine.UI.UIObject.Create("Card Root");
        return StaffCardTemplate.Build<RewardStaffCardView>(root, "Card", 0f, 0f, 1f);
    }

    [Theory]
    // Five new cards on three held: 3 for two seconds, then one more every 0.4 s; cards withheld by the popup stay out.
    [InlineData(0, 8)]
    [InlineData(2, 6)]
    public void The_new_cards_count_into_the_card_one_by_one(int withheld, int final)
    {
        var card = Card(0, 8);
        card.cardsWithheld = withheld;
        card.Initialize(new Awardable("staffCard", 5, "0", Worker), null, null);

        Assert.Equal(3 - withheld, card.cardsOwned);
        game.Game.Host.RunFrames(110);
        Assert.Equal(3 - withheld, card.cardsOwned);
        game.Game.Host.RunFrames(12 + 24);
        Assert.Equal(4 - withheld, card.cardsOwned);
        game.Game.Host.RunFrames(120);
        Assert.Equal(final, card.cardsOwned);
        Assert.Equal(0, card.cardsWithheldForAnimation);
    }

    [Theory]
    // A first card of an unranked member is new; a member who held cards before is not.
    [InlineData(-1, 2, 2, true)]
    [InlineData(0, 5, 2, false)]
    public void A_first_card_shows_the_new_badge(int rank, double held, double given, bool isNew)
    {
        var card = Card(rank, held);
        if (rank < 0) game.Airport.staffRanks.Remove(Worker);
        card.Initialize(new Awardable("staffCard", given, "0", Worker), null, null);

        Assert.Equal(isNew, card.ShouldShowNewContentObject());
    }

    [Fact]
    public void A_card_that_is_not_a_known_staff_card_is_left_alone_and_never_calls_back()
    {
        var card = Card(0, 1);
        var called = false;
        card.Initialize(new Awardable("staffCard", 1, null, "nobody"), () => called = true, null);
        card.Initialize(new Awardable("currency", 1, null, "cash"), () => called = true, null);

        Assert.False(called);
        Assert.Null(card.workerModel);
    }
}
