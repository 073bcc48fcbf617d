using Vantor;

namespace Orvia;

/// <summary>The normal or premium form of an aircraft at one rank.</summary>
public record struct AircraftVariantModel
{
    public int rank;
    public int collectionNumber;
    public bool isPremium;
    public List<HashedString>? purchasableIDs;
    public double primaryOutput;
    public double secondaryOutput;
    public double cycleDuration;
    public double customerCapacityIncrease;
    public string? nameLocalizationKey;
    public string? portraitID;
    public HashedString? rarityID;

    [Newtonsoft.Json.JsonIgnore]
    public readonly string iconID => IconIDOf(portraitID);

    /// <summary>The small icon's id of a portrait.</summary>
    public static string IconIDOf(string? portraitID) => portraitID + "_small";

    /// <summary>Whether the two variants differ in anything the collection shows.</summary>
    public readonly bool HasNotableChanges(AircraftVariantModel other) =>
        rank != other.rank
        || primaryOutput != other.primaryOutput
        || secondaryOutput != other.secondaryOutput
        || cycleDuration != other.cycleDuration
        || nameLocalizationKey != other.nameLocalizationKey
        || portraitID != other.portraitID
        || rarityID != other.rarityID
        || customerCapacityIncrease != other.customerCapacityIncrease;
}
