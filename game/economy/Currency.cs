namespace Orvia.Economy;

/// <summary>The global currencies of the game wallet, stored under their names.</summary>
public enum Currency
{
    cash = 0,
    diamonds = 1,
    staffUpgradeCurrency = 2,
    adTokens = 3,
    customers = 4,
}
