/*
 * Names the game's stats as compile-time string constants, with no state or logic of its own. A
 * plain name is a complete key, while a prefix yields one key per airport, so an airport id of "x"
 * turns lastAirportRank_ into "lastAirportRank_x".
 */
namespace Orvia;

/// <summary>The game's stat names; those ending in "_" are prefixes to which the airport id is appended.</summary>
public static class StatConstants
{
    public const string cosmeticUpgrades = "cosmeticUpgrades";
    public const string aircraftUpgrades = "aircraftUpgrades";
    public const string staffUpgrades = "staffUpgrades";
    public const string diamondsEarned = "diamondsEarned";
    public const string diamondsSpent = "diamondsSpent";
    public const string rewardedVideoWatched = "rewardedVideoWatched";
    public const string interstitialsViewed = "interstitialsViewed";
    public const string realMoneyPurchases = "realMoneyPurchases";
    /// <summary>
    /// The closing underscore also keeps families apart: "highestAirportRank_" does not match the
    /// start of "highestAirportRankOnEventEnd_x", which a prefix without it would.
    /// </summary>
    public const string highestAirportRank_ = "highestAirportRank_";
    public const string lastAirportRank_ = "lastAirportRank_";
    public const string eventParticipationTimes_ = "eventParticipationTimes_";
    public const string eventLeaderboardPointsLastTime_ = "eventLeaderboardPointsLastTime_";
    public const string eventLeaderboardPointsHighScore_ = "eventLeaderboardPointsHighScore_";
    public const string highestAirportRankOnEventEnd_ = "highestAirportRankOnEventEnd_";
    public const string lastAirportRankOnEventEnd_ = "lastAirportRankOnEventEnd_";
    public const string aircraftOwnedPerAirportLastTime_ = "aircraftOwnedPerAirportLastTime_";
    public const string aircraftOwnedPerAirportHighScore_ = "aircraftOwnedPerAirportHighScore_";
    public const string eventLeaderboardAchievement_ = "eventLeaderboardAchievement_";
}
