/*
 * Gives the analytics observer its attribution tokens, one named iOS and Android pair per player
 * milestone. The pairs are built once, when the type is initialised, and nothing here sends them:
 * handlers elsewhere in the class pass a pair to AdjustEvent.
 */
using Vantor.Analytics;

namespace Orvia.Analytics;

public partial class OrviaAnalyticsObserver
{
    // The attribution dashboard's event tokens (iOS, Android): configuration of the build, not secrets.
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_D1_RETAINED = new("q3k8d1", "w7m2d1");
    /// <summary>
    /// Ends in RETENTION where the day 1, 3 and 7 fields end in RETAINED, so a search for one
    /// suffix misses the other.
    /// </summary>
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_D2_RETENTION = new("q3k8d2", "w7m2d2");
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_D3_RETAINED = new("q3k8d3", "w7m2d3");
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_D7_RETAINED = new("q3k8d7", "w7m2d7");
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_PLAYER_RANK_UP = new("r4nk0p", "r4nk0a");
    /// <summary>
    /// Still one iOS and Android pair, by argument position, not two thresholds.
    /// </summary>
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_RANK_UP_THRESHOLD_REACHED = new("r4nkt1", "r4nkt2");
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_LEVEL_COMPLETE_5 = new("lvl5i0", "lvl5a0");
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_AIRCRAFT_UNLOCKED = new("acu1i0", "acu1a0");
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_STAFF_UNLOCKED = new("stf1i0", "stf1a0");
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_TUTORIAL_CORE_FINISHED = new("tutci0", "tutca0");
    /// <summary>
    /// OnRewardedVideoCompleted sends this only when the response's wasSuccessful is true; a
    /// missing or unsuccessful response returns first.
    /// </summary>
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_AD_WATCH_COMPLETED = new("adwci0", "adwca0");
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_FIRST_PURCHASE = new("iap1i0", "iap1a0");
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_SECOND_PURCHASE = new("iap2i0", "iap2a0");
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_PURCHASE_UNKNOWN = new("iapui0", "iapua0");
    public static readonly PlatformSpecificEventToken ADJUST_TOKEN_PURCHASE_FAILED = new("iapfi0", "iapfa0");
}
