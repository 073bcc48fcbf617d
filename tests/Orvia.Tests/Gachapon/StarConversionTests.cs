using System.Globalization;
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Gachapon;

/// <summary>Drawn cards beyond what a staff member's top rank needs turn into upgrade stars at the draw system's rate for its rarity.</summary>
public class StarConversionTests : GachaponFixture
{
    // Rarity, cards the stack gives, and the stars that follow: the member owns rank 0 (one card
    // spent) and its two ranks need three cards, so a draw of 3 leaves one card over.
    [Theory]
    [InlineData("common", 3, 1)]
    [InlineData("rare", 3, 3)]
    [InlineData("epic", 3, 6)]
    [InlineData("legendary", 3, 15)]
    [InlineData("unique", 4, 60)]
    [InlineData("rare", 2, 0)]
    [InlineData("mythic", 3, 0)]
    public void Surplus_drawn_cards_pay_stars_by_rarity(string rarity, int cards, int stars)
    {
        System.starConversion = [1, 3, 6, 15, 30];
        Airport.model!.workerModels![OwnedWorker].rarityID = rarity;
        Source("a", Item("owned", "common", 1, Card(OwnedWorker)));
        Stack("s", Amounts("common", 1, cards, cards));
        Gachapon("g", [Option("a")], ["s"], new NotMaxGachaponRule());

        var granted = OrviaRewardSystem.Awarder!.Expand(new Awardable(nameof(AwardableKind.gachaponPull), 1, null, "g")).ToList();

        var card = Assert.Single(granted, a => a.kind == nameof(AwardableKind.staffCard));
        Assert.Equal((double)cards, card.quantity);
        Assert.Equal(stars.ToString(CultureInfo.InvariantCulture), card.origin);
        Assert.Equal(stars, granted.Where(a => a.kind == nameof(AwardableKind.currency)).Sum(a => a.quantity));
    }
}
