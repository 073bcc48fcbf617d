namespace Orvia.Economy;

/// <summary>What a vault reward enlarges: the hours of absence paid, or the airport's customer capacity.</summary>
public enum CapacityKind
{
    offlineTime = 0,
    customerWallet = 1,
}
