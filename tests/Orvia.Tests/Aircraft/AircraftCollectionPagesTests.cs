/*
 * Tests how the aircraft collection chooses variants, spreads them over pages and marks them as
 * owned or as an upgrade. Popup plays an airport with the given aircraft, opens them at rank 3 of
 * 0 to 4 and returns a popup that has not been spawned. The tests then call the page building
 * themselves, either for a whole route or slot by slot through CreatePage and AddAircraft.
 * Controllers are found through the global game state, so Popup has to run before Owned.
 */
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Simulation.Airport;
using Vantor;

namespace Orvia.Tests.Aircraft;

/// <summary>
/// How the collection lays an airport's aircraft out: an owned route's variants from the highest rank down,
/// six to a page, the upgrade entry only while its rank's conditions hold, and a premium twin left out on ask.
/// </summary>
public class AircraftCollectionPagesTests : AirportFixture
{
    /// <summary>
    /// Id, rank and premium go into the portrait name, so a test can tell which variant landed in a
    /// slot: "a_4" is the normal rank 4 and "a_4p" its premium twin.
    /// </summary>
    private static AircraftVariantModel Variant(string id, int rank, bool premium) => new()
    {
        rank = rank,
        isPremium = premium,
        primaryOutput = premium ? 12 + rank : 10 + rank,
        secondaryOutput = 1,
        cycleDuration = 60,
        portraitID = $"{id}_{rank}{(premium ? "p" : "")}",
        nameLocalizationKey = $"{id}/rank_{rank}{(premium ? "_premium" : "")}",
    };

    /// <summary>A linear aircraft of five ranks, each with a premium twin that differs notably.</summary>
    private static AircraftModel Aircraft(string id, bool lastRankConditionsMet) => new()
    {
        id = id,
        isLinear = true,
        visibility = Visibility.visible,
        ranks = [.. Enumerable.Range(0, 5).Select(r => new AircraftRankModel
        {
            normalVariant = Variant(id, r, false),
            premiumVariant = Variant(id, r, true),
            cost = new SingleCurrencyCost($"cash@{AirportID}", 1),
            conditions = r == 4 ? ConditionGroup.ConstructEmptyConditionGroup(lastRankConditionsMet) : null,
        })],
    };

    /// <summary>
    /// With no arguments it gives an airport without aircraft, whose collection is empty.
    /// </summary>
    private AircraftCollectionPopup Popup(params AircraftModel[] aircraft)
    {
        var model = Model(Facility("checkin"));
        model.aircraftModels = [.. aircraft];
        var airport = Play(model);
        Give("cash", 100);
        foreach (var a in aircraft)
        {
            Assert.True(airport.OpenAircraft(a));
            var controller = airport.aircrafts.GetGeneratorController(a.id)!;
            // Rank 3 makes rank 4 the next upgrade, and that is the one rank with conditions, so
            // the flag given to Aircraft decides whether the upgrade is listed.
            controller.rawRank = 3;
        }
        // Built from its template but not spawned: the test drives the page building itself.
        var root = AircraftCollectionTemplates.BuildPopup();
        return root.GetComponent<AircraftCollectionPopup>()!;
    }

    /// <summary>
    /// Reads the current airport, which the Play call in Popup puts in place; the aircraft must
    /// have been opened there.
    /// </summary>
    private static AircraftController Owned(string id) => GameState.current.currentAirport!.aircrafts.GetGeneratorController(id)!;

    /// <summary>
    /// Ranks 0 to 3 give four normal and four premium variants, 8 in all, filling pages of 6 and 2.
    /// When the conditions of rank 4 hold, its upgrade adds one entry at the front, making 9 on
    /// pages of 6 and 3.
    /// </summary>
    [Theory]
    [InlineData(true, 9, new[] { 6, 3 }, "a_4")]
    [InlineData(false, 8, new[] { 6, 2 }, "a_3")]
    public void An_owned_routes_variants_fill_pages_of_six_from_the_highest_rank_down(bool nextRankMet, int placed, int[] perPage, string firstPortrait)
    {
        var popup = Popup(Aircraft("a", nextRankMet));
        var owned = Owned("a");

        var count = popup.SetupOwnedEntriesForPageGroup(owned.id!, [owned], null, true);

        Assert.Equal(placed, count);
        Assert.Equal(perPage, popup.pages.Select(p => p.aircraftCount));
        // Only the slots in use are shown: a short last page shows no empty frames.
        Assert.Equal(perPage, popup.pages.Select(p => p.entries.Count(e => e.SceneObject.ActiveSelf)));
        Assert.Equal(firstPortrait, popup.pages[0].entries[0].variantModel.portraitID);
        // Both pages share the route's one header list.
        Assert.Same(popup.pages[0].aircraftForHeader, popup.pages[1].aircraftForHeader);
    }

    [Fact]
    public void A_left_out_premium_twin_is_only_that_aircrafts_at_that_rank()
    {
        // Both aircraft have rank 4 shut, so each would list 8 variants; leaving out one twin
        // makes 7 for the first and must not touch the second.
        var popup = Popup(Aircraft("a", false), Aircraft("b", false));
        popup.dontIncludePremiumForRoute = ("a", 2);

        var a = popup.GetAllVariantsForRoute(Owned("a"), true).ToList();
        var b = popup.GetAllVariantsForRoute(Owned("b"), true).ToList();

        Assert.DoesNotContain(a, v => v.rank == 2 && v.isPremium);
        Assert.Equal(7, a.Count);
        Assert.Contains(b, v => v.rank == 2 && v.isPremium);
        Assert.Equal(8, b.Count);
    }

    [Fact]
    public void A_page_takes_no_more_variants_than_it_has_slots()
    {
        var popup = Popup(Aircraft("a", true));
        var owned = Owned("a");
        var page = popup.CreatePage(owned.id!, null, [owned])!;
        // The same variant goes into every slot, which shows that a repeated variant is accepted
        // and that the number of slots is the limit.
        for (var i = 0; i < page.entries.Count; i++) Assert.True(page.AddAircraft(owned, owned.model!, owned.model!.ranks[0].normalVariant, false, null).added);

        var (added, entry) = page.AddAircraft(owned, owned.model!, owned.model!.ranks[0].normalVariant, false, null);

        Assert.False(added);
        Assert.Null(entry);
        // The refused variant must not be counted, since the count tells how many slots are in
        // use.
        Assert.Equal(page.entries.Count, page.aircraftCount);
    }

    [Fact]
    public void Without_any_route_the_page_controls_are_hidden_and_the_empty_note_shown()
    {
        var popup = Popup();

        // Called with and without a page index, as neither form may fail on an empty page list.
        popup.RefreshPageButtons();
        popup.RefreshPageButtons(0);

        Assert.Empty(popup.pages);
        Assert.False(popup.nextButton!.SceneObject.ActiveSelf);
        Assert.False(popup.previousButton!.SceneObject.ActiveSelf);
        Assert.False(popup.outputContainer!.ActiveSelf);
        Assert.True(popup.emptyRoot!.ActiveSelf);
    }

    [Theory]
    [InlineData(3, false, "owned up to the aircraft's rank")]
    [InlineData(4, false, "the next rank is an upgrade, not owned")]
    public void A_linear_aircraft_owns_its_normal_variants_up_to_its_rank(int rank, bool premium, string because)
    {
        var popup = Popup(Aircraft("a", true));
        var owned = Owned("a");
        // A page made directly takes one chosen variant, without the ordering and filtering of the
        // route's page building.
        var page = popup.CreatePage(owned.id!, null, [owned])!;
        var (_, entry) = page.AddAircraft(owned, owned.model!, premium ? owned.model!.ranks[rank].premiumVariant : owned.model!.ranks[rank].normalVariant, false, null);

        // The comparison of ranks binds tighter than the equality, so this reads as owned == (rank
        // <= owned.rank). The aircraft is at rank 3: true for the first row, false for the second.
        Assert.True(entry!.IsOwnedOrPreviouslyOwned() == rank <= owned.rank, because);
        // An upgrade entry needs all three: the flag, the upgrade button chosen as its call to
        // action, and that button showing. At rank 3 the whole must be false.
        Assert.Equal(rank > owned.rank, entry.isUpgrade && entry.ctaRoot == entry.upgradeCTA && entry.upgradeCTA!.ActiveSelf);
    }

    [Fact]
    public void A_premium_twin_counts_as_owned_only_once_bought()
    {
        var popup = Popup(Aircraft("a", true));
        var owned = Owned("a");
        var page = popup.CreatePage(owned.id!, null, [owned])!;
        // Rank 1 lies below the owned rank 3, so its normal variant is owned; the premium twin
        // must still count as not owned.
        var (_, entry) = page.AddAircraft(owned, owned.model!, owned.model!.ranks[1].premiumVariant, false, null);
        Assert.False(entry!.IsOwnedOrPreviouslyOwned());
        Assert.Equal(0, entry.flyIns);

        // Premium ownership is recorded by rank number, apart from the aircraft's own rank. The
        // entry is already on the page, so Refresh is needed for its display to take up the
        // change.
        owned.premiumVariantionsOwned.Add(1);
        entry.Refresh();

        Assert.True(entry.IsOwnedOrPreviouslyOwned());
        Assert.True(entry.flyInQueued, "a variant that became owned while shown does not wait to fly in");
    }
}
