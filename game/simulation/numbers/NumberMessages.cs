namespace Orvia.DynamicNumbers;

/// <summary>
/// Messages the numbers observe whose senders (the reward handlers, the aircraft screens, the map,
/// the main screen's top bar, the vault reward) keep their own copies of these names.
/// </summary>
public static class NumberMessages
{
    public const string AIRCRAFT_UNLOCKED = "aircraftUnlocked";
    public const string AIRCRAFT_AWARDED = "aircraftAwarded";
    public const string AIRCRAFT_VARIATION_UPGRADED = "aircraftVariationUpgraded";
    public const string BOOST_STARTED = "boostStarted";
    public const string PARAM_BOOST_AIRCRAFT_ID = "boostAircraftID";
    public const string VAULT_CAPACITY_CHANGED = "vaultCapacityChanged";

    // The cosmetic messages and their id parameter are named by their constants' own names.
    public const string UNLOCK_COSMETIC = "MESSAGE_UNLOCK_COSMETIC";
    public const string UPGRADE_COSMETIC = "MESSAGE_UPGRADE_COSMETIC";
    public const string PARAM_COSMETIC_ID = "PARAM_COSMETIC_ID";
    public const string MAP_ITEM_UPGRADED = "map_item_upgraded";
    public const string GOALS_ANIMATION_STATE_CHANGED = "goals:AnimationStateChanged";
}
