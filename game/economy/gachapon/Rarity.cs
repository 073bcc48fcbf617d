namespace Orvia;

/// <summary>How rare a staff card or shop item is; staff rarity ids name these values.</summary>
public enum Rarity
{
    common = 0,
    rare = 1,
    epic = 2,
    legendary = 3,
    unique = 4,
}
