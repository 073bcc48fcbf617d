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
}
