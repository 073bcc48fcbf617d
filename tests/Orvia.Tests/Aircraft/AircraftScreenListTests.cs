/*
 * Checks the two lists AircraftScreen builds, owned entries and entries on offer, and when it
 * rebuilds them. Each test describes its aircraft, lets Screen play an airport with them and wire
 * a bare screen, and then either calls SetupScreen directly or runs frames so that the screen
 * builds by itself. Purchases go through the current airport, and the screen learns of them
 * without being told by the test.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Simulation.Airport;
using Vantor;

namespace Orvia.Tests.Aircraft;

/// <summary>Which aircraft the routes list shows, in which order: owned ones first and once, then those on offer by visibility.</summary>
public class AircraftScreenListTests : AirportFixture
{
    /// <summary>
    /// By default an aircraft is visible and linear, so a test states only the property that should
    /// keep it off the list. Its price of 10 matches the cash the buying tests give.
    /// </summary>
    private static AircraftModel Aircraft(string id, Visibility visibility = Visibility.visible, bool linear = true) => new()
    {
        id = id,
        isLinear = linear,
        visibility = visibility,
        ranks = [new AircraftRankModel
        {
            normalVariant = new AircraftVariantModel { rank = 0, primaryOutput = 5, cycleDuration = 10, portraitID = "aircraft_" + id + "_0" },
            premiumVariant = new AircraftVariantModel { rank = 0, isPremium = true, primaryOutput = 3, cycleDuration = 9 },
            cost = new SingleCurrencyCost($"cash@{AirportID}", 10),
        }],
    };

    private AircraftScreen Screen(params AircraftModel[] aircraft)
    {
        var model = Model(Facility("checkin"));
        model.aircraftModels = [.. aircraft];
        Play(model);
        var screen = Scope.Add<AircraftScreen>();
        var content = UIObject.Create("Content");
        // Both lists share one container, which makes the order of owned cards, header and unowned
        // cards readable from a single list of children.
        screen.aircraftContainer = screen.unownedAircraftContainer = content;
        screen.unownedHeader = UIObject.Create("Unowned Header", content);
        // The templates are assigned before any frame runs or SetupScreen is called, since the
        // screen needs them to create its cards.
        screen.ownedAircraftTemplate = AircraftViewTemplate.BuildOwned;
        screen.unownedAircraftTemplate = AircraftViewTemplate.BuildUnowned;
        return screen;
    }

    private static string[] Ids(IEnumerable<AircraftView> views) => [.. views.Select(v => v.aircraftID!.originalString)];

    [Fact]
    public void Owned_aircraft_come_first_and_once_then_those_on_offer_after_their_header()
    {
        var islander = Aircraft("islander");
        // The islander is in the model twice, yet must give one owned entry and none on offer.
        var screen = Screen(Aircraft("commuter"), islander, islander);
        Give("cash", 10);
        Assert.True(GameState.current.currentAirport!.OpenAircraft(islander));

        screen.SetupScreen();

        Assert.Equal(["islander"], Ids(screen.entries));
        Assert.Equal(["commuter"], Ids(screen.unownedEntries));
        // The cards are told apart by the object names their templates give them, so renaming a
        // template's root object breaks this check.
        var order = screen.aircraftContainer!.ToList().Select(c => c.Name).ToList();
        Assert.True(order.IndexOf("Aircraft Card") < order.IndexOf("Unowned Header") && order.IndexOf("Unowned Header") < order.IndexOf("Unowned Aircraft Card"),
            string.Join(", ", order));
    }

    /// <summary>
    /// Each aircraft after the first has one reason to be left out: its visibility, an event that
    /// is not running, or being non-linear with no shop item. Nothing is bought, so the owned list
    /// is empty too.
    /// </summary>
    [Fact]
    public void Only_visible_aircraft_on_offer_are_listed_and_a_non_linear_one_only_with_a_shop_item()
    {
        var screen = Screen(
            Aircraft("shown"),
            Aircraft("owned_only", Visibility.ownedOnly),
            Aircraft("hidden", Visibility.hideEverywhere),
            Aircraft("event_only", Visibility.whenEventActive),
            Aircraft("unsold", linear: false));

        screen.SetupScreen();

        Assert.Equal(["shown"], Ids(screen.unownedEntries));
        Assert.Empty(screen.entries);
    }

    [Fact]
    public void Buying_an_aircraft_rebuilds_the_list_with_it_among_the_owned()
    {
        var islander = Aircraft("islander");
        var screen = Screen(islander);
        // No SetupScreen call here: the frames let the screen build itself, and after the purchase
        // they let it notice the change.
        Scope.Host.RunFrames(2);
        Assert.Equal(["islander"], Ids(screen.unownedEntries));
        Give("cash", 10);

        Assert.True(GameState.current.currentAirport!.OpenAircraft(islander));
        Scope.Host.RunFrames(2);

        Assert.Equal(["islander"], Ids(screen.entries));
        Assert.Empty(screen.unownedEntries);
    }

    [Fact]
    public void One_purchase_that_sends_several_messages_builds_the_list_once()
    {
        var islander = Aircraft("islander");
        var screen = Screen(islander, Aircraft("dash"));
        Scope.Host.RunFrames(2);
        // Taken after the first build has settled, so the difference counts only what the purchase
        // causes.
        var builds = screen.builds;
        Give("cash", 10);

        Assert.True(GameState.current.currentAirport!.OpenAircraft(islander));
        // Two further messages are sent by hand before any frame runs. One added build shows that
        // requests made within a frame are gathered into a single rebuild instead of being
        // answered one by one.
        Messenger.Dispatch(AircraftController.MESSAGE_PRIMARY_AIRCRAFT_CHANGED);
        Messenger.Dispatch(AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED);
        Scope.Host.RunFrames(3);

        Assert.Equal(builds + 1, screen.builds);
        Assert.Equal((1, 1), (screen.entries.Count, screen.unownedEntries.Count));
    }
}
