using Vantor;

namespace Orvia;

/// <summary>One airport rank: row n of an airport's ranks file describes rank n.</summary>
public class AirportRankModel
{
    /// <summary>Claimed goals needed in this rank before the rank-up.</summary>
    public int minimumNonStoryGoals;

    /// <summary>How many goals may be active at once while at this rank.</summary>
    public int maximumActiveGoals;

    /// <summary>Granted when the airport leaves this rank.</summary>
    public List<Awardable> rankUpRewards = [];
}
