namespace Orvia.Economy;

/// <summary>The game's reward kinds; a kind's text is the member name exactly (hashing is case-sensitive).</summary>
public enum AwardableKind
{
    currency = 0,
    staffCard = 1,
    contentUnlock = 2,
    gachaponPull = 3,
    inventoryItem = 4,
    aircraft = 5,
    vaultCapacity = 6,
    adRemover = 7,
    aircraftDeal = 8,
    message = 9,
    cardUIGachaponPull = 10,
    visualOnly = 11,
    temporaryAdRemoverSeconds = 12,
    repeatingAwardables = 13,
    eventRewardBundle = 14,
}
