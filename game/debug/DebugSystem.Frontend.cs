using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>The rows of the category "Frontend" that open the developer overlays and show granted aircraft.</summary>
public partial class DebugSystem
{
    public const string CATEGORY_FRONTEND = "Frontend";
    public const string AWARD_3_AIRCRAFTS = "Award 3 Aircrafts in Reward Popup";
    public const string OPEN_TIME_DEBUG_OVERLAY = "Open Time Debug Overlay";
    public const string CLOSE_TIME_DEBUG_OVERLAY = "Close Time Debug Overlay";
    public const string OPEN_EVERY_CHAR_OVERLAY = "Open Every Char. Overlay";
    public const string OPEN_PIR_DEBUG_OVERLAY = "Open PIR Debug Overlay";

    private static void RegisterFrontend(DebugUI? menu)
    {
        menu.AddAction(CATEGORY_FRONTEND, AWARD_3_AIRCRAFTS, Award3AircraftsInRewardPopup);
        menu.AddAction(CATEGORY_FRONTEND, OPEN_TIME_DEBUG_OVERLAY, () => GameUI.Spawn(UIConstants.overlay_time_debugger));
        menu.AddAction(CATEGORY_FRONTEND, CLOSE_TIME_DEBUG_OVERLAY, () => GameUI.DespawnID(UIConstants.overlay_time_debugger));
        menu.AddAction(CATEGORY_FRONTEND, OPEN_EVERY_CHAR_OVERLAY, () => GameUI.Spawn(UIConstants.overlay_every_character));
        menu.AddAction(CATEGORY_FRONTEND, OPEN_PIR_DEBUG_OVERLAY, () => GameUI.Spawn(UIConstants.overlay_pir_debugger));
    }

    /// <summary>
    /// The first three aircraft of the current airport, as the aircraft handler reads them ("aircraft=" and the
    /// id). Bare ids of aircraft this game does not have would grant nothing and show empty cards.
    /// </summary>
    public static List<Awardable> ThreeAircraftRecords() =>
        [.. GetAircraftIDs(false, false).Take(3).Select(id => new Awardable(KIND_AIRCRAFT, 1, AWARD_ORIGIN, "aircraft=" + id))];

    /// <summary>Grants the three aircraft in one call, then shows them in the reward popup.</summary>
    private static void Award3AircraftsInRewardPopup()
    {
        var records = ThreeAircraftRecords();
        if (records.Count == 0) return;
        OrviaRewardSystem.Awarder?.Award(records, AWARD_ORIGIN, AWARD_ORIGIN, Guid.NewGuid().ToString());
        GameUI.Spawn(UIConstants.popup_reward, new SmartDictionary { [RewardPopupBase.ARG_REWARDS] = records });
    }
}
