/*
 * Drives the bottom bar's controller by its tap handler and by navigator messages, and compares
 * what it shows with what it sends. The constructor builds a bar with one lit item for each side
 * and registers three observers, which fill the changes, interactions and popups lists. A test
 * acts, checks the visible state with AssertShowing and then reads those lists. The observers are
 * registered under this instance, so Dispose removes them with one call before the game goes.
 */
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Main;

/// <summary>The bottom bar's switch between the main screen and the map, on the game's own systems.</summary>
public sealed class MainScreenTabActiveControllerTests : IDisposable, IMessageObserver
{
    private readonly PlayingGame game = new();
    private readonly List<bool> changes = [];
    private readonly List<SmartDictionary> interactions = [];
    private readonly List<SmartDictionary> popups = [];
    private readonly SceneObject mainItem = new("Main Lit");
    private readonly SceneObject mapItem = new("Map Lit");
    private readonly OrviaTabCategory category;
    private readonly MainScreenTabActiveController tabs;

    public MainScreenTabActiveControllerTests()
    {
        // Records the show-main flag: false stands for a switch to the map, true for one back to
        // the main screen.
        Messenger.RegisterObserver(MainScreenView.MESSAGE_MAIN_SCREEN_CHANGED, this, p => changes.Add(p.GetValue(MainScreenView.PARAM_SHOW_MAIN, false)));
        Messenger.RegisterObserver(TabController.MESSAGE_UI_INTERACTION, this, p => interactions.Add(p));
        Messenger.RegisterObserver(MainScreenTabActiveController.MESSAGE_MAP_OPEN_POPUP, this, p => popups.Add(p));
        var holder = new SceneObject("Bottom Bar");
        category = holder.AddComponent<OrviaTabCategory>();
        tabs = holder.AddComponent<MainScreenTabActiveController>();
        tabs.mainButtonItems = [mainItem];
        tabs.mapButtonItems = [mapItem];
        tabs.inactiveTabCategory = category;
        // The frame runs only after the items and the category are assigned, so the controller's
        // first frame finds them in place.
        game.Game.Host.RunFrame();
    }

    public void Dispose()
    {
        Messenger.RemoveObserver(this);
        game.Dispose();
    }

    /// <summary>
    /// Both keys are sent even when their value is null, so the controller has to treat a null name
    /// or facility like one not given.
    /// </summary>
    private static void GoToTheMap(string? uiName = null, string? facility = null) =>
        Messenger.Dispatch(UINavigator.MESSAGE_GO_TO_THE_MAP, new SmartDictionary
        {
            [TabController.PARAM_UI_NAME] = uiName,
            [OwnedFacilityView.PARAM_MAP_OPEN_FACILITY_ID] = facility is null ? null : (HashedString)facility,
        });

    /// <summary>
    /// Checks the flag, both lit items and the category id together, so a switch that updates only
    /// some of them fails. Exactly one item may be lit at a time.
    /// </summary>
    private void AssertShowing(bool map)
    {
        Assert.Equal(map, tabs.showMap);
        Assert.Equal(map, mapItem.ActiveSelf);
        Assert.Equal(!map, mainItem.ActiveSelf);
        Assert.Equal(map ? "map" : "main", category.id);
    }

    [Fact]
    public void It_starts_on_the_main_screen_and_the_tap_switches_both_ways_telling_the_screens()
    {
        AssertShowing(map: false);
        tabs.OnPressActionButton();
        AssertShowing(map: true);
        tabs.OnPressActionButton();
        AssertShowing(map: false);

        // The first tap goes to the map and sends false; the second comes back and sends true.
        Assert.Equal([false, true], changes);
        Assert.Equal(["map", "main"], interactions.Select(i => i.GetValue<string?>(TabController.PARAM_UI_NAME, null)));
        // The name is where the tap leads and the location is the screen it was made on, so the
        // first tap reads "map" on screen_main.
        Assert.Equal([UIConstants.screen_main, UIConstants.screen_map], interactions.Select(i => i.GetValue<string?>(TabController.PARAM_UI_LOCATION, null)));
    }

    [Theory]
    [InlineData("boost_go_to_map", 1)]
    [InlineData(null, 0)]
    public void Go_to_the_map_switches_and_reports_only_when_it_names_the_control(string? uiName, int reported)
    {
        GoToTheMap(uiName);

        AssertShowing(map: true);
        // Without a name the switch still happens, but no interaction is sent.
        Assert.Equal(reported, interactions.Count);
        if (reported > 0) Assert.Equal(uiName, interactions[0].GetValue<string?>(TabController.PARAM_UI_NAME, null));
        Assert.Empty(popups);
    }

    [Fact]
    public void On_the_map_a_facility_request_only_forwards_the_facility_and_back_to_main_switches_back()
    {
        tabs.OnPressActionButton();
        // Drops the false recorded by the tap above, so the list shows only what the requests
        // below cause.
        changes.Clear();

        GoToTheMap(facility: "checkin@1_regional");
        AssertShowing(map: true);
        Assert.Empty(changes);
        Assert.Equal("checkin@1_regional", Assert.Single(popups).GetValue<HashedString?>(OwnedFacilityView.PARAM_MAP_OPEN_FACILITY_ID, null)?.originalString);

        Messenger.Dispatch(UINavigator.MESSAGE_MAP_BACK_TO_MAIN);
        AssertShowing(map: false);
        // A second request finds the main screen already showing and must send no change, which is
        // why the list ends with a single true.
        Messenger.Dispatch(UINavigator.MESSAGE_MAP_BACK_TO_MAIN);
        AssertShowing(map: false);
        Assert.Equal([true], changes);
    }

    [Fact]
    public void On_the_main_screen_a_facility_request_switches_to_the_map_and_forwards_the_facility()
    {
        GoToTheMap(facility: "security@1_regional");
        AssertShowing(map: true);
        Assert.Equal([false], changes);
        Assert.Equal("security@1_regional", Assert.Single(popups).GetValue<HashedString?>(OwnedFacilityView.PARAM_MAP_OPEN_FACILITY_ID, null)?.originalString);
    }

    [Fact]
    public void Once_the_core_tutorial_is_done_switching_reports_nothing()
    {
        // The unlock is the only difference from the test that taps twice and gets two
        // interactions; the change messages must keep coming.
        LockedContentSystem.instance!.UnlockContent("tutorial/core");
        tabs.OnPressActionButton();
        tabs.OnPressActionButton();
        Assert.Empty(interactions);
        Assert.Equal([false, true], changes);
    }
}
