using Orvia.DynamicNumbers;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>The main button: what it says and where it leads for a facility, cosmetic, staff or aircraft goal.</summary>
public partial class GoalDetailsPopup
{
    public const string MESSAGE_UI_INTERACTION = "uiInteraction";

    public CosmeticMapModel? cosmetic;

    /// <summary>The raised button's base and light band, recoloured with its face.</summary>
    public Engine.UI.Image? buttonBase, buttonShine;
    public WorkerModel? worker;
    public AircraftModel? aircraft;

    /// <summary>The button faces by colour index: claim, upgrade, check or staff, disabled.</summary>
    public static readonly Engine.Mathematics.Color[] ButtonColours =
        [MainScreenPalette.Claim, MainScreenPalette.Run, MainScreenPalette.Buy, MainScreenPalette.Disabled];

    /// <summary>Whether the first sub-goal's left-hand type is one of the remote "goalUpgradeTypes".</summary>
    public bool isInFilterList { get; private set; }

    private bool isUpgradeGoal => isInFilterList;

    /// <summary>The button's colour style: 0 claim or unlock, 1 upgrade, 2 staff or check the facility, 3 not available.</summary>
    public int buttonColourIndex { get; private set; } = 3;

    private void ReadUpgradeGoalFilter()
    {
        var filter = GoalView.ReadTypeList(OrphanConstants.goalUpgradeTypes);
        var lhsType = goalController?.subGoals?.FirstOrDefault()?.model?.lhsType;
        isInFilterList = lhsType is not null && filter?.Contains(lhsType) == true;
    }

    private void SetupButton(GoalController goal)
    {
        if (button is null) return;
        var airport = GameState.current.currentAirport;
        var first = goal.subGoals?.FirstOrDefault();
        var target = (int)(first?.rhsValue ?? 0);
        var claimable = goal.isComplete;
        string? label = null;
        var colour = 0;
        button.Interactable = goal.isComplete;

        if (facility is not null && isUpgradeGoal)
        {
            // A finished goal is always claimable, whatever its target counts (levels or ranks).
            claimable = goal.isComplete || (airport?.GetFacilityController(facility.id) is { } f && f.rank >= target - 1);
        }

        if (aircraft is not null)
        {
            var owned = airport?.aircrafts.GetGeneratorController(aircraft.id);
            claimable = owned is not null && owned.rank >= target - 1;
            (label, colour) = owned is not null ? ("goal_details/goto_upgrade", 1) : ("goal_detail_goto_unlock", 0);
            button.Interactable = true;
        }

        if (cosmetic is not null)
        {
            claimable = airport is not null && airport.CosmeticCurrentRank(cosmetic) >= target;
            (label, colour) = target > 1 ? ("goal_details/goto_upgrade", 1) : ("goal_detail_goto_unlock", 0);
            button.Interactable = true;
        }

        if (worker?.id is { } workerID)
        {
            var rank = airport?.GetWorkerRank(workerID) ?? -1;
            if (rank >= 0)
            {
                (label, colour) = ("staff_details/upgrade_cta", 2);
                button.Interactable = true;
            }

            claimable = rank >= target - 1;
        }

        if (!claimable && facility is not null && isUpgradeGoal)
        {
            (label, colour) = ("goal_detail_check_facility", 2);
            button.Interactable = true;
        }
        else if (claimable)
        {
            (label, colour) = ("goal_detail_claim", 0);
        }

        if (!button.Interactable) colour = 3;
        if (label is not null) OwnedFacilityView.SetText(buttonLabel, OwnedFacilityView.Localize(label));
        buttonColourIndex = colour;
        var face = ButtonColours[colour];
        if (buttonFace is not null) buttonFace.Color = face;
        if (buttonBase is not null) buttonBase.Color = Engine.Mathematics.Color.Lerp(face, Engine.Mathematics.Color.Black, 0.35f);
        if (buttonShine is not null) buttonShine.Color = Engine.Mathematics.Color.Lerp(face, Engine.Mathematics.Color.White, 0.5f) with { A = 0.55f };
    }

    /// <summary>Leads to the goal's facility or cosmetic on the map, the staff member's details or the aircraft screen.</summary>
    private void GoToLocation(GoalController goal)
    {
        var goalID = goal.model?.id?.originalString;
        var itemID = facility?.id ?? cosmetic?.id;
        if (itemID is not null)
        {
            ReportInteraction(itemID.originalString, "popup_goal_details", goalID);
            Messenger.Dispatch(OwnedFacilityView.MESSAGE_GO_TO_THE_MAP, new SmartDictionary { [OwnedFacilityView.PARAM_MAP_OPEN_FACILITY_ID] = itemID });
            return;
        }

        if (worker?.id is { } workerID)
        {
            var canUpgrade = GameState.current.currentAirport?.staffRanks.TryGetValue(workerID, out var rank) == true && rank >= 0;
            ReportInteraction(workerID.originalString, "popup_goal_details", goalID);
            UISystem.instance?.Spawn(UIConstants.popup_staff_details, new SmartDictionary { ["workerModel"] = worker, ["canUpgrade"] = canUpgrade });
            return;
        }

        if (goal.subGoals is [{ numberCondition.lhs: AircraftRankDynamicNumber { specificAircraft: { } aircraftID } }])
        {
            ReportInteraction(aircraftID.originalString, UIConstants.screen_aircraft, goalID);
            UISystem.instance?.Spawn(UIConstants.screen_aircraft, new SmartDictionary { ["openAircraftID"] = aircraftID });
        }
    }

    /// <summary>While this content is locked (the core tutorial), the go-to taps are reported; empty reports always.</summary>
    public string disableContentLock = "tutorial/core";

    public bool shouldSendUIInteractionEvents =>
        string.IsNullOrEmpty(disableContentLock) || LockedContentSystem.instance?.IsContentUnlocked(disableContentLock) != true;

    private void ReportInteraction(string targetID, string location, string? goalID)
    {
        if (!shouldSendUIInteractionEvents) return;
        Messenger.Dispatch(MESSAGE_UI_INTERACTION, new SmartDictionary
        {
            ["uiType"] = "button",
            ["uiAction"] = "tap",
            ["uiName"] = $"go_to_goal.{UIConstants.screen_map}.{targetID}",
            ["uiLocation"] = $"{location}.{goalID}",
        });
    }
}
