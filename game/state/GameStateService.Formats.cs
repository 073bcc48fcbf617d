/*
 * Numbers the save formats as compile-time constants, because the VersionedMethod attributes that
 * tie each loader to its formats accept only constants. Saves already written carry these numbers,
 * so changing a value would match them with the wrong loader.
 */
namespace Orvia;

/// <summary>The save formats of every shipped game version; format 13 was never used.</summary>
public partial class GameStateService
{
    public const int SAVE_FORMAT_0_4_0 = 9;
    public const int SAVE_FORMAT_0_5_0 = 10;
    public const int SAVE_FORMAT_0_5_1 = 11;
    public const int SAVE_FORMAT_0_6_0 = 12;
    public const int SAVE_FORMAT_0_6_1 = 14;
    public const int SAVE_FORMAT_0_7_1 = 15;
    public const int SAVE_FORMAT_0_7_2 = 16;
    public const int SAVE_FORMAT_0_8_0 = 17;
    public const int SAVE_FORMAT_0_8_1 = 18;
    public const int SAVE_FORMAT_0_9_0 = 19;
    /// <summary>
    /// From here to 23 the loader also starts an empty migrationRewards list before it converts the
    /// airport.
    /// </summary>
    public const int SAVE_FORMAT_1_0_X = 20;
    public const int SAVE_FORMAT_1_1_0 = 21;
    public const int SAVE_FORMAT_1_2_0 = 22;
    public const int SAVE_FORMAT_1_3_0 = 23;
    /// <summary>
    /// The airport conversion changes here: 23 still uses Preprocess_1_2_0_Airport, 24 uses
    /// Preprocess_1_12_0_Airport.
    /// </summary>
    public const int SAVE_FORMAT_1_3_1 = 24;
    public const int SAVE_FORMAT_1_4_0 = 25;
    public const int SAVE_FORMAT_1_5_0 = 26;
    public const int SAVE_FORMAT_1_6_0 = 27;
    public const int SAVE_FORMAT_1_6_1 = 28;
    public const int SAVE_FORMAT_1_6_2 = 29;
    public const int SAVE_FORMAT_1_7_X = 30;
    public const int SAVE_FORMAT_1_8_X = 31;
    public const int SAVE_FORMAT_1_9_0 = 32;
    public const int SAVE_FORMAT_1_10_0 = 33;
    public const int SAVE_FORMAT_1_11_X = 34;
    /// <summary>
    /// From here on no airport conversion runs, though formats up to 39 are still marked for
    /// migration.
    /// </summary>
    public const int SAVE_FORMAT_1_12_X = 35;
    public const int SAVE_FORMAT_1_13_0 = 36;
    public const int SAVE_FORMAT_1_14_0 = 37;
    public const int SAVE_FORMAT_1_14_1 = 38;
    public const int SAVE_FORMAT_1_14_2 = 39;
    /// <summary>
    /// Shares its loader with CURRENT_SAVE_FORMAT, so a save of format 40 is not marked for
    /// migration despite its lower number.
    /// </summary>
    public const int SAVE_FORMAT_1_14_3 = 40;

    /// <summary>The format this game writes.</summary>
    public const int CURRENT_SAVE_FORMAT = 41;
}
