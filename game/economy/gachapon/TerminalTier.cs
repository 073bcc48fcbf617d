namespace Orvia.Economy;

/// <summary>The tiers of the game's draws, ordered so that a higher value is a better pull.</summary>
public enum TerminalTier
{
    any = 0,
    common = 1,
    rare = 2,
    epic = 3,
    legendary = 4,
    unique = 5,
    cash = 10,
    diamonds = 11,
    upgradeCurrency = 12,
    customer = 13,
    timeWarp = 14,
    point = 15,
}
