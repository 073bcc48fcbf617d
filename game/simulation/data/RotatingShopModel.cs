using Vantor;

namespace Orvia;

/// <summary>One row of an airport's rotating staff-card shop.</summary>
public class RotatingShopModel
{
    public bool requiresAd;

    /// <summary>Gachapon id (Item1) and the airport-rank bound up to which it is used (Item2).</summary>
    public List<(HashedString? gachaponID, int maxRank)> gachaponAndMaxRank = [];

    public List<RarityShopInfo> pricesToItemInfo = [];
}
