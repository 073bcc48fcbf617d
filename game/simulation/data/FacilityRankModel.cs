using Vantor;

namespace Orvia;

/// <summary>One rank of a facility: its level range, cycle, curves and requirements.</summary>
public class FacilityRankModel : GeneratorRankModel
{
    public int maximumLevel;

    /// <summary>Seconds per cycle.</summary>
    public double cycleDuration;

    public double InitialOutputValue;
    public double InitialCashCostValue;
    public double InitialCustomerCostValue;
    public int requiredAirportRank;
    public HashedString? requiredContentLock;
    public List<HashedString> unlockOnPurchase = [];
    public HashedString? requiredStaff;
    public int requiredStaffRank;

    /// <summary>Carried in the data format; nothing reads it.</summary>
    public double buyLevelCustomerCost;

    public double buyRankCost;
    public string? facilityIcon;
    public string? nameLocalizationKey;
    public double apparentOutputMultiplier;
    public List<HashedString> templateReference = [];
    public List<LinearCurveSegment> outputs = [];
    public List<ExponentialCurveSegment> cashCosts = [];
    public List<LinearCurveSegment> customerCosts = [];
    public List<double> legacyOutputs = [];
    public ArbitraryLevelList legacyCashCosts = new();
    public ArbitraryLevelList legacyCustomerCosts = new();

    /// <summary>A row with listed outputs reads its output and prices from the lists and builds no curves.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public bool usesLegacyData => legacyOutputs is { Count: > 0 };

    /// <summary>The listed output at the level, clamped to the list; 0 without a list.</summary>
    public double GetLegacyOutput(int level) =>
        legacyOutputs is null || legacyOutputs.Count == 0 ? 0 : legacyOutputs[Math.Clamp(level, 0, legacyOutputs.Count - 1)];
}
