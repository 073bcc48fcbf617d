namespace Orvia.DynamicNumbers;

/// <summary>
/// Messages the numbers observe whose senders (the reward handlers, the aircraft and staff screens, the map,
/// the main screen's top bar) keep their own copies of these names.
/// </summary>
public static class NumberMessages
{
    public const string AIRCRAFT_UNLOCKED = "aircraftUnlocked";
    public const string AIRCRAFT_AWARDED = "aircraftAwarded";
    public const string AIRCRAFT_VARIATION_UPGRADED = "aircraftVariationUpgraded";
    public const string BOOST_STARTED = "boostStarted";
    public const string PARAM_BOOST_AIRCRAFT_ID = "boostAircraftID";
    public const string STAFF_UNLOCKED = "staffUnlocked";

    // The cosmetic messages and their id parameter are named by their constants' own names.
    public const string UNLOCK_COSMETIC = "MESSAGE_UNLOCK_COSMETIC";
    public const string UPGRADE_COSMETIC = "MESSAGE_UPGRADE_COSMETIC";
    public const string PARAM_COSMETIC_ID = "PARAM_COSMETIC_ID";
    public const string MAP_ITEM_UPGRADED = "map_item_upgraded";
    public const string GOALS_ANIMATION_STATE_CHANGED = "goals:AnimationStateChanged";

    // Staff cards, airport switches, draws, time warps, the reward flight and live events.
    public const string CHANGING_AIRPORT = "changingAirport";
    public const string CHANGED_AIRPORT = "changedAirport";
    public const string GACHAPON_EXPANDED = "gachaponExpanded";
    public const string PARAM_GACHAPON_QUANTITY = "gachaponQuantity";
    public const string TIME_WARP_USED = "timeWarpUsed";
    public const string PARAM_TIME_WARP_ID = "timeWarpID";
    public const string MULTI_REWARDS_TRIGGER = "currencyRewardParticleAnimator:multiRewardsTrigger";
    public const string PARAM_REASON = "reason";
    public const string CURRENT_EVENT_ENDED = "currentEventEnded";
    public const string PARAM_EVENT_REWARDS = "rewards";
    public const string EVENT_STARTED = "eventStarted";
    public const string PARAM_EVENT_OBJECT = "eventObject";
    public const string WORLD_MAP_LOADED = "worldMapLoaded";
}
