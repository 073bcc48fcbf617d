using Vantor;

namespace Orvia;

/// <summary>The static data every producer shares: id, airport, order, rank rows and modifier tags.</summary>
public abstract class GeneratorModel<TRank> where TRank : GeneratorRankModel
{
    public HashedString? id;
    public HashedString? airportID;
    public int sortOrder;

    /// <summary>One row per rank, rank 0 first.</summary>
    public List<TRank> ranks = [];

    /// <summary>Extra modifier targets.</summary>
    public List<HashedString> tags = [];
}
