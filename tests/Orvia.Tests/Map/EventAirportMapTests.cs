using Engine.Assets;
using Engine.Scenes;
using Engine.UI;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Map;

/// <summary>
/// The event airport is drawn on the home airport's painted map, whose position file names the home's items:
/// the event's facilities take the places of the home facilities of the same name, so they show on its map and
/// can be opened there (the main screen's cards send the player to the map to buy them).
/// </summary>
public sealed class EventAirportMapTests
{
    [Theory]
    [InlineData("checkin@lte_island", "checkin@1_regional")]
    [InlineData("security@some_event", "security@1_regional")]
    [InlineData("checkin@1_regional", null)]
    [InlineData("checkin", null)]
    [InlineData("@lte_island", null)]
    [InlineData("checkin@", null)]
    [InlineData("", null)]
    public void An_item_of_another_airport_stands_for_the_home_item_of_its_name(string id, string? expected) =>
        Assert.Equal(expected, TerminalMap.HomeCounterpart(id));

    [Fact]
    public void The_event_airports_facilities_are_placed_on_the_map_where_the_home_ones_stand()
    {
        using var game = new GameStart(withDownloads: true);
        Assert.True(game.RunUntilLoaded());
        var island = new AirportController(GameplayDataSystem.instance!.LoadAirportModel(Events.EventBackendInGameTests.EventAirport)!);

        var map = new SceneObject("Terminal Map").AddComponent<TerminalMap>();
        map.FacilitiesLayer = UIObject.Create("Facilities Layer").Transform;
        map.airController = island;
        map.positions = MapPositionSets.Parse(Resources.LoadText(TerminalMapTemplate.PositionsPath), TerminalMapTemplate.PositionsPath);
        map.LoadFacilitiesOnMap();

        var islandFacilities = island.model!.facilities!.Select(f => f!.id!.originalString).ToList();
        Assert.NotEmpty(islandFacilities);
        Assert.Equal(islandFacilities.Order(), map.facilityControllers.Select(c => c.GetItemID()).Order());
        foreach (var id in islandFacilities)
        {
            var place = map.GetPositionForItem(id, null);
            Assert.NotNull(place);
            Assert.Equal(map.GetPositionForItem(TerminalMap.HomeCounterpart(id)!, null), place);
        }
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_map_made_while_the_airports_switch_places_the_new_airports_facilities_once_it_is_there(bool unbuiltAirportFirst)
    {
        using var game = new PlayingGame();
        var airport = game.Airport;
        // The switch has either no current airport yet, or one still without its data.
        GameState.current.airports[airport.id!] = unbuiltAirportFirst ? new AirportController() : airport;
        GameState.current.currentAirportID = unbuiltAirportFirst ? airport.id : null;
        var map = new SceneObject("Terminal Map").AddComponent<TerminalMap>();
        map.FacilitiesLayer = UIObject.Create("Facilities Layer").Transform;
        map.positions = MapPositionSets.Parse(Resources.LoadText(TerminalMapTemplate.PositionsPath), TerminalMapTemplate.PositionsPath);
        game.Game.Host.RunFrames(3);
        Assert.False(map.itemsLoaded);
        Assert.Empty(map.facilityControllers);

        GameState.current.airports[airport.id!] = airport;
        GameState.current.currentAirportID = airport.id;
        game.Game.Host.RunFrames(2);

        Assert.True(map.itemsLoaded);
        Assert.Same(airport, map.airController);
        Assert.Contains("checkin@1_regional", map.facilityControllers.Select(c => c.GetItemID()));
        // Placed once: later frames add nothing.
        var placed = map.facilityControllers.Count;
        game.Game.Host.RunFrames(2);
        Assert.Equal(placed, map.facilityControllers.Count);
    }
}
