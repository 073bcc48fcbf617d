using Vantor;

namespace Orvia;

/// <summary>Rewards of an event that ended while the player had not earned them all; saved with the game state.</summary>
public class MissedEventRewardDetails
{
    public HashedString? airportID;
    public List<Awardable> rewards = [];
    public int missingRanks;
    public double diamondCost;
}
