namespace Orvia.Frontend;

/// <summary>How the player can get one variant of an aircraft.</summary>
public enum AcquireMethod
{
    /// <summary>Nothing sells it.</summary>
    unknown = 0,

    /// <summary>Bought for the rank's cost: rank 0 opens the aircraft, a higher rank upgrades the owned one.</summary>
    regularBuyable = 1,

    /// <summary>Bought through a shop item of the "Bundles" or "Aircrafts" categories.</summary>
    shopPurchase = 2,

    /// <summary>Bought through the aircraft deal offer (the premium variant of a linear aircraft).</summary>
    aircraftDeal = 3,

    /// <summary>Won by playing the live event whose airport the aircraft is tagged with.</summary>
    playEvent = 4,
}
