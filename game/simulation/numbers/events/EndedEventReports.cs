using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>The record of an ended live event, as the event numbers take it from "currentEventEnded".</summary>
public static class EndedEventReports
{
    /// <summary>The message's record when it is of the airport named, or of any airport when none is.</summary>
    public static EventRewardsData? ForAirport(SmartDictionary parameters, HashedString? airportID)
    {
        var rewards = MessageParameters.Object<EventRewardsData>(parameters, NumberMessages.PARAM_EVENT_REWARDS);
        if (rewards is null) return null;
        return airportID is null || rewards.airportID == airportID ? rewards : null;
    }
}
