using Vantor;

namespace Orvia.Frontend;

/// <summary>Which airports have a passport: those where the player has taken part in an event that has aircraft to collect.</summary>
public static class PassportListPopup
{
    public const string PARTICIPATION_STAT_PREFIX = "eventParticipationTimes_";
    public const string LIFETIME_SESSION = "lifetime";

    public static bool HasParticipatedInEvent(string? airportId)
    {
        if (string.IsNullOrEmpty(airportId) || !GameState.current.EventStatistics.TryGetValue(airportId, out var record)) return false;
        var times = StatSystem.exists ? StatSystem.instance!.GetStatValue(LIFETIME_SESSION, PARTICIPATION_STAT_PREFIX + airportId, 0) : 0;
        return times > 0 && record.AirportVariationsPossible > 0;
    }
}
