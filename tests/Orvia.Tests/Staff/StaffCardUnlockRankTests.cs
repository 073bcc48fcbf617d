using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;

namespace Orvia.Tests.Staff;

/// <summary>
/// An unfound staff card's unlock rank: named in the player's own count of ranks while the card is still
/// locked, and gone once the player's rank has reached it.
/// </summary>
public sealed class StaffCardUnlockRankTests : IDisposable
{
    private readonly PlayingGame game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    // The porter unlocks at the airport's second rank (1 counted from 0), shown to players as "Rank 2".
    [InlineData("worker_porter", 0, "Unlocks at rank 2")]
    [InlineData("worker_porter", 1, null)]
    [InlineData("worker_porter", 4, null)]
    [InlineData("manager_parking", 2, "Unlocks at rank 4")]
    [InlineData("manager_parking", 3, null)]
    public void The_unlock_rank_shows_only_while_the_card_is_locked(string workerID, int airportRank, string? shown)
    {
        game.Airport.rank = airportRank;
        var worker = game.Airport.model!.workerModels!.Values.Single(w => w.id == workerID);
        var card = StaffCardTemplate.Build<StaffCardView>(UIObject.Create("Card Root"), "Card", 0f, 0f, 1f);
        card.Initialize(worker, null, null);

        var label = card.unlockRankLabel!;
        if (shown is null) Assert.False(label.SceneObject.ActiveInHierarchy, $"\"{label.Text}\" shows on a card the player can already hire");
        else
        {
            Assert.True(label.SceneObject.ActiveInHierarchy);
            Assert.Equal(shown, label.Text);
        }
    }
}
