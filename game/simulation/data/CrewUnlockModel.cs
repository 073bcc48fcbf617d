using Vantor;

namespace Orvia;

/// <summary>The crew cards that unlock at each rank of one aircraft.</summary>
public class CrewUnlockModel
{
    public HashedString? aircraft;

    /// <summary>Aircraft rank (written as a decimal integer) → crew ids unlocked at that rank.</summary>
    public Dictionary<int, List<HashedString>> unlockIDAtRank = [];
}
