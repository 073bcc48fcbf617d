using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>The highest rank of an airport ever seen; its owner keeps it across sessions.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class AirportRankAlltimeDynamicNumber : AirportRankMarkNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "AirportRankAlltime";

    public void SetValue(double value) => Restore(value);
}
