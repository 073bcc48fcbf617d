/*
 * Supplies the lookup text for AirportModel.orphanData, so each value has to match the key used in
 * the airport's data. AirportModel.ClearPeristentData reads two of them with a null default, so a
 * key that no longer matches raises no error there: its cleanup step is silently skipped.
 */
namespace Orvia;

/// <summary>The keys of an airport's own tunables (its model's orphan data), each named like its text.</summary>
public static class AirportConstants
{
    public static readonly string initialRewards = "initialRewards";
    public static readonly string participationRewards = "participationRewards";
    /// <summary>
    /// ClearPeristentData removes the content ids that start with this key's value; null or empty
    /// skips the removal.
    /// </summary>
    public static readonly string contentLockPrefix = "contentLockPrefix";
    /// <summary>
    /// Names the storyboard group that ClearPeristentData restarts; null skips the restart.
    /// </summary>
    public static readonly string storyboardGroupID = "storyboardGroupID";
    public static readonly string avatarContainerHue = "avatarContainerHue";
    public static readonly string freeGachaponList = "freeGachaponList";
    public static readonly string rotationalCardRankUnlocks = "rotationalCardRankUnlocks";
    public static readonly string rotationalCardSlotOne = "rotationalCardSlotOne";
    public static readonly string rotationalCardSlotTwo = "rotationalCardSlotTwo";
    public static readonly string rotationalCardSlotThree = "rotationalCardSlotThree";
    public static readonly string rotationalCardSlotFour = "rotationalCardSlotFour";
    public static readonly string rotationalCardSlotFive = "rotationalCardSlotFive";
    public static readonly string rotationalCardSlotSix = "rotationalCardSlotSix";
    public static readonly string initialOffsetMapTop = "initialOffsetMapTop";
    public static readonly string initialOffsetMapBottom = "initialOffsetMapBottom";
}
