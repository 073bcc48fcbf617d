namespace Orvia.Economy;

/// <summary>The currencies each airport keeps of its own, stored in the game wallet under "{name}@{airport id}".</summary>
public enum AirportCurrency
{
    invalid = -1,
    cash = 0,
    upgrade = 1,
    customer = 2,
    point = 3,
}
