using Orvia.Backend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.World;

/// <summary>
/// Joining a listed event through the world service in the started game: what happens to a saved
/// airport of the event, what the state records, and what an unknown event logs.
/// </summary>
public sealed class EventJoinTests : IDisposable
{
    private readonly GameStart game = new();
    private readonly LogCapture log = new();
    private readonly DateTime start;

    public EventJoinTests()
    {
        Assert.True(game.RunUntilLoaded());
        start = (Vantor.TimeSystem.trustedTime ?? DateTime.UtcNow).AddHours(-1);
    }

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }

    private static GameState State => GameState.current;

    /// <summary>Lists one running event of that airport as the only event the backend knows.</summary>
    private EventObject List(string eventID, string airportID)
    {
        var listed = new EventObject
        {
            EventID = eventID,
            StartDate = start.ToString("o"),
            EndDate = start.AddDays(2).ToString("o"),
            EventData = "{\"airportID\":\"" + airportID + "\"}",
        };
        OrviaEventBackendSystem.instance!.CurrentEvents = [listed];
        Assert.NotNull(OrviaEventBackendSystem.instance.GetActiveEventByID(eventID));
        return listed;
    }

    /// <summary>A saved controller for the airport, as a save from an earlier playthrough holds it.</summary>
    private static void SaveAirport(string airportID)
    {
        var model = GameplayDataSystem.instance!.LoadAirportModel(GameState.DefaultAirportID)!;
        State.airports[airportID] = new AirportController(model);
    }

    [Theory]
    [InlineData("lte_island", false)]
    [InlineData("2_harbour", true)]
    public void Joining_starts_an_event_airport_afresh_only_when_its_data_is_not_kept(string airportID, bool kept)
    {
        SaveAirport(airportID);
        List("spring", airportID);

        Assert.True(WorldService.instance!.StartEvent("spring"));

        Assert.Equal(kept, State.airports.ContainsKey(airportID));
        Assert.True(State.hasParticipatedInEvent);
        Assert.Equal("spring", State.lastParticipatedEvent?.originalString);
        Assert.Same(OrviaEventBackendSystem.instance!.CurrentEvents[0], State.participatingEvents["spring"]);
    }

    [Fact]
    public void Joining_the_introductory_event_records_its_start_date()
    {
        var intro = List("first_trip", OrviaEventBackendSystem.INTRO_AIRPORT_ID);

        Assert.True(WorldService.instance!.StartEvent("first_trip"));

        Assert.Equal(intro.EventStartDate, State.introEventStartDate);
    }

    [Fact]
    public void An_event_the_backend_does_not_list_is_logged_and_changes_nothing()
    {
        List("spring", "lte_island");

        Assert.False(WorldService.instance!.StartEvent("autumn"));

        Assert.True(log.Contains("[WorldService] Could not find event data for ID \"autumn\""));
        Assert.Empty(State.participatingEvents);
        Assert.Equal(default, State.introEventStartDate);
    }
}
