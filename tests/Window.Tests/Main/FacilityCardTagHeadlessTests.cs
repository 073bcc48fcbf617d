using Engine.Scenes;
using Orvia.Frontend;
using Vantor.UI;

namespace Window.Tests.Main;

/// <summary>
/// The guidance tags a facility card carries, after the app's real boot, headless: a tutorial pointer finds
/// each of the card's controls by facility, and the buy, run and staff controls also by what they say now; a
/// facility still on offer is found by its card and its button.
/// </summary>
[Collection(StartSceneCollection.Name)]
public sealed class FacilityCardTagHeadlessTests
{
    public static TheoryData<string, string> Queries => new()
    {
        // query, the control of the check-in desks' card it finds
        { "facility_staff_button?facility=checkin@1_regional", "staff panel" },
        { "facility_milestone_claim_button?facility=checkin@1_regional", "milestone claim button" },
        { "facility_claim_target?facility=checkin@1_regional", "milestone claim target" },
        { "facility_buy_button?facility=checkin@1_regional", "buy button" },
        // The only facility open is the cheapest to level.
        { "facility_buy_button?cheapest=true", "buy button" },
        // The desks are not running at the start: their run button can be tapped.
        { "facility_run_button?interactable=true", "run button" },
        { "facility_staff_button?canUpgrade=false", "staff panel" },
        // The security lanes are still on offer: their card and its button.
        { "facility_buy_button?facility=security@1_regional", "offer's button" },
        { "unowned_facility_purchase_button?facility=security@1_regional", "offer card" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_guidance_query_finds_the_cards_control(string query, string control)
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            host.RunFrames(70);
            var card = screen.ownedFacilities.Single();
            var offer = screen.unownedFacilities.Single(c => c.model!.id == "security@1_regional");
            SceneObject? expected = control switch
            {
                "offer's button" => offer.buyButton?.SceneObject,
                "offer card" => offer.SceneObject,
                "staff panel" => card.staffPanel?.SceneObject,
                "milestone claim button" => card.milestoneClaimButton?.SceneObject,
                "milestone claim target" => card.milestoneClaimTarget,
                "buy button" => card.buyLevelButton?.SceneObject,
                "run button" => card.runButton?.SceneObject,
                _ => null,
            };
            Assert.NotNull(expected);

            var found = GameObjectTag.FindObjectsMatchingQuery(query).Where(t => t.IsAlive).Select(t => t.SceneObject).ToList();

            Assert.Equal([expected], found);
        });
    }
}
