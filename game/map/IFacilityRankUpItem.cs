using Vantor;

namespace Orvia;

/// <summary>What the rank-up requirement rows read of a facility on the map.</summary>
public interface IFacilityRankUpItem
{
    FacilityModel model { get; }

    /// <summary>The rank the map shows.</summary>
    int CurrentLevel { get; }

    string GetItemID();

    /// <summary>The next rank's cash price of an opened facility, else the price of opening it.</summary>
    double GetLevelCost(int level);

    /// <summary>The facility is offered on the map.</summary>
    bool IsEnabled();

    /// <summary>The facility is opened.</summary>
    bool Unlocked();
}
