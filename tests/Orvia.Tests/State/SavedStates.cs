/*
 * Builds a new, densely filled game state on each call, so a test may change its copy without
 * affecting another. The values are fixed, including UTC dates and a constant Guid, which keeps
 * the serialized form the same from run to run.
 */
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.State;

/// <summary>Saved game states for the tests of the saved form.</summary>
public static class SavedStates
{
    /// <summary>A state with every kind of member filled: wallets, inventory, events, airports, spans, dates and parked rewards.</summary>
    public static GameState Filled()
    {
        // Values differ from the type defaults so that a member lost in saving shows up. The time
        // warp span is 1 day, 2 hours, 3 minutes and 4 seconds, leaving no component at zero.
        var state = new GameState
        {
            preferredFrameRate = 30,
            avatarSpriteName = "avatar_007",
            hasPermanentAdRemover = true,
            temporaryAdRemoverSecondsRemaining = 90,
            facilityOutputState = FacilityOutputState.hour,
            timeWarpsUsed = new TimeSpan(1, 2, 3, 4),
            cappedProduceTime = TimeSpan.FromMinutes(90),
            introEventStartDate = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc),
            missedEventRewardDetails = new MissedEventRewardDetails { airportID = "lte_spring", missingRanks = 2, diamondCost = 40, rewards = [new Awardable("currency", 5, null, ["diamonds"])] },
        };
        state.wallet[Currency.diamonds] = 120;
        state.wallet["cash@1_regional"] = 1234.5;
        state.inventory["timewarp_4hr"] = 3;
        state.rewardsToShow.Add(new Awardable("staffCard", 2, "goal", ["pilot_1"]));
        state.pirCooldowns["pir_cash"] = new DateTime(2026, 3, 2, 8, 30, 0, DateTimeKind.Utc);
        // The quantity is a long because Newtonsoft reads whole numbers in untyped values back as
        // Int64; an int would not compare equal after a round trip.
        state.animatedAwardablesInProgress[new Guid("0f8fad5b-d9cb-469f-a165-70867728950e")] = new SmartDictionary { ["kind"] = "currency", ["quantity"] = 10L };
        state.SetBoughtAircraftDeal("1_regional", "jet", 3);
        state.participatingEvents["spring"] = new EventObject { EventID = "spring", StartDate = "2026-03-01 00:00:00", EventData = """{"airportID":"lte_spring"}""" };
        state.inProgressEventRewardsDatas["spring"] = new EventRewardsData { eventID = "spring", airportID = "lte_spring", rankReached = 4, lastKnownPoints = 812 };
        state.EventStatistics["lte_spring"] = new EventStatistics { AirportVariationsPossible = 6 };
        state.retentionEventsSent.AddRange([1, 3]);
        // This airport carries values of its own, while the second has only its id and so covers
        // members left at their defaults.
        var home = new AirportController { id = "1_regional", rank = 2, vaultHoursCapacity = 4 };
        home.staffRanks["pilot_1"] = 1;
        state.airports["1_regional"] = home;
        state.airports["lte_spring"] = new AirportController { id = "lte_spring" };
        ((IMigratableGameState)state).rewardedVideosWatched = 17;
        return state;
    }
}
