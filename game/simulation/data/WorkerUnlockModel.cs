using Vantor;

namespace Orvia;

/// <summary>The staff cards that unlock at an airport rank.</summary>
public class WorkerUnlockModel
{
    public int requiredRank;
    public List<HashedString> ids = [];
    public HashedString? airportID;
}
