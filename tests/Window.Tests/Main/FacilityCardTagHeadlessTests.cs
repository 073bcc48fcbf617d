using Engine.Scenes;
using Orvia.Frontend;
using Vantor.UI;

namespace Window.Tests.Main;

/// <summary>
/// The guidance tags a facility card carries, after the app's real boot, headless: a tutorial pointer finds
/// each of the card's controls by facility, and the buy, run and staff controls also by what they say now.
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
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_guidance_query_finds_the_cards_control(string query, string control)
    {
        HeadlessMainScreen.Run((host, screen) =>
        {
            host.RunFrames(70);
            var card = screen.ownedFacilities.Single();
            SceneObject? expected = control switch
            {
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
