/*
 * Checks when a staff card is locked, available or owned, and how a card is cloned. Workers unlock
 * by the airport's rank through workerUnlockRankModel, while crew unlock by the rank of an
 * aircraft the player owns through crewUnlockModel. The constructor fills a fake current airport
 * with both tables, and each test then changes only ranks and ownership before asking the model.
 * Nothing is cached between the questions, so a changed rank shows in the next GetLockState call.
 */
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation;

public class StaffLockStateTests : IDisposable
{
    private readonly FakeAirport airport = new();

    public StaffLockStateTests()
    {
        // The tables overlap on purpose-built ids: the clerk is listed at ranks 2 and 5, and the
        // pilot under two aircraft. The islander comes first in the crew table but second among
        // the aircraft models, which shows which order a lookup follows.
        airport.model = new AirportModel
        {
            id = "1_regional",
            workerUnlockRankModel =
            [
                new WorkerUnlockModel { requiredRank = 2, ids = ["clerk"] },
                new WorkerUnlockModel { requiredRank = 5, ids = ["clerk", "porter"] },
            ],
            crewUnlockModel =
            [
                new CrewUnlockModel { aircraft = "islander", unlockIDAtRank = { [1] = ["pilot"] } },
                new CrewUnlockModel { aircraft = "commuter", unlockIDAtRank = { [0] = ["attendant"], [3] = ["pilot"] } },
            ],
            aircraftModels = [new AircraftModel { id = "commuter" }, new AircraftModel { id = "islander" }],
        };
    }

    public void Dispose() => airport.Dispose();

    /// <summary>
    /// The clerk opens at 2, the first row naming it, not at 5. Owning a card beats any airport
    /// rank, and an id in no row stays locked even at rank 99.
    /// </summary>
    [Theory]
    [InlineData("clerk", 1, -1, LockState.locked)]
    [InlineData("clerk", 2, -1, LockState.available)]
    [InlineData("porter", 4, -1, LockState.locked)]
    [InlineData("porter", 5, -1, LockState.available)]
    [InlineData("porter", 0, 0, LockState.owned)]
    [InlineData("unlisted", 99, -1, LockState.locked)]
    public void Worker_cards_unlock_at_the_first_listed_rank(string id, int airportRank, int ownedRank, LockState expected)
    {
        airport.rank = airportRank;
        // −1 means not owned in these cases; 0 is a real owned rank, the lowest.
        if (ownedRank >= 0) airport.WorkerRanks[id] = ownedRank;
        Assert.Equal(expected, new WorkerModel { id = id, staffType = StaffType.worker }.GetLockState());
    }

    [Fact]
    public void A_crew_card_takes_its_unlock_rank_from_an_owned_aircraft_only()
    {
        var pilot = new WorkerModel { id = "pilot", staffType = StaffType.crew };
        // With no aircraft owned there is no rank to compare with, so the answer is −1 and no
        // aircraft, and the card is locked.
        Assert.Equal((-1, null), pilot.GetCrewAircraftUnlockRank());
        Assert.Equal(LockState.locked, pilot.GetLockState());

        var commuter = new FakeAirport.Owned("commuter", 1, 2);
        airport.OwnedAircraft["commuter"] = commuter;
        // The rank comes from the row of the owned commuter, 3, and not from the islander's 1,
        // though that row is listed first.
        Assert.Equal((3, (IGenerator?)commuter), pilot.GetCrewAircraftUnlockRank());
        Assert.Equal(LockState.locked, pilot.GetLockState());

        // The with expression makes a new object, so it has to be stored again for the airport to
        // see rank 3.
        airport.OwnedAircraft["commuter"] = commuter with { rank = 3 };
        Assert.Equal(LockState.available, pilot.GetLockState());

        // This lookup ignores ownership and takes the first crew row that names the pilot.
        Assert.Equal("islander", pilot.GetAircraftForCrew()!.id!.originalString);
    }

    /// <summary>
    /// An id in no unlock row gives 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData("clerk", 2)]
    [InlineData("porter", 5)]
    [InlineData("unknown", 0)]
    public void Worker_unlock_rank_for_the_current_airport(string id, int expected)
    {
        Assert.Equal(expected, new GameplayDataSystemProbe().GetWorkerUnlock(id));
    }

    [Fact]
    public void A_clone_donates_under_its_new_id()
    {
        var original = new WorkerModel
        {
            id = "a",
            usableGenerators = ["facility"],
            ranks = [new WorkerRankModel { modifier = new Modifier("output", StackableNumber.Percent(0.1), null, "a"), cardCost = 1 }],
        };
        var copy = original.Clone("b");
        // The copy has its own list, so adding to it must leave the original with its single
        // entry. The ranks are separate too: only the copy's modifier source becomes b.
        copy.usableGenerators.Add("extra");

        Assert.Equal("b", copy.id!.originalString);
        Assert.Equal("b", copy.ranks[0].modifier.source!.originalString);
        Assert.Equal("a", original.ranks[0].modifier.source!.originalString);
        Assert.Single(original.usableGenerators);
    }

    // The staff shortcuts read the current airport; no scene is needed for them.
    private sealed class GameplayDataSystemProbe : GameplayDataSystem;
}
