using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>The highest rank of an airport seen since the number was created.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class AirportRankDynamicNumber : AirportRankMarkNumber
{
    public const string DYNAMIC_NUMBER_ID = "AirportRank";
}
