using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Main;

/// <summary>
/// The goal details in the window after the real boot, opened by tapping luggage on the belt: an unfinished
/// opening goal shows what it still needs and a greyed "Claim" that takes no tap; an unfinished level goal's
/// button reads "Check facility" and leads to the facility on the map; a goal of three sub-goals lists one
/// row per sub-goal, the met one ticked; a rank goal that needs a staff member trained shows the member
/// with a button that opens the member's details in place of the goal details.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class GoalDetailsWindowTests
{
    private const string OpenSecurity = "open_security";
    private const string CheckInLevel = "checkin_level_10";
    private const string BusyTerminal = "cafe_level_25";
    private const string CheckInRankThree = "checkin_rank_3";
    private const string Manager = "manager_checkin";
    private static readonly Vector2 rest = new(270, 20);

    private static GoalDetailsPopup? Details() => Find<GoalDetailsPopup>();

    /// <summary>The luggage of that goal riding on the belt.</summary>
    private static SceneObject? Luggage(string goalID) =>
        EngineObject.FindObjectsOfType<GoalView>().FirstOrDefault(v => v.controller?.model?.id == goalID && v.SceneObject.ActiveInHierarchy && !v.IsAnimatingOut)?.SceneObject;

    private static string LuggageName(string goalID) => $"the luggage of \"{goalID}\"";

    /// <summary>Taps the goal's luggage and waits while its details come in.</summary>
    private static void OpenDetails(TapScript script, string goalID)
    {
        script.Tap(LuggageName(goalID), () => Luggage(goalID));
        script.Until($"the details of \"{goalID}\"", () => SceneQuery.Shown<GoalDetailsPopup>() is not null, 40);
    }

    /// <summary>
    /// Goals claimed straight on the airport (to skip ahead) leave their luggage on the belt until its hide
    /// ends, as a claim from the luggage would play it: end it at once, so the next goals ride in.
    /// </summary>
    private static void LuggageOfClaimedGoalsLeaves()
    {
        foreach (var view in EngineObject.FindObjectsOfType<GoalView>().Where(v => v.controller is { isClaimed: true }))
            EngineObject.Destroy(view.SceneObject);
        Vantor.Messenger.Dispatch(GoalView.MESSAGE_GOAL_VIEW_ANIMATED_OUT);
    }

    private sealed record Seen(string label, bool interactable, int colour, int rows, int ticked, bool requirementsShown, bool progressShown);

    private static Seen? Look(GoalDetailsPopup? details) => details is null ? null : new(
        details.buttonLabel!.Text,
        details.button!.IsInteractable(),
        details.buttonColourIndex,
        details.requirementViews.Count + details.inferredViews.Count,
        details.requirementViews.Count(r => r.checkImage!.SceneObject.ActiveInHierarchy),
        details.requirementsContainer!.ActiveInHierarchy,
        details.progressObj!.ActiveInHierarchy);

    [SkippableFact]
    public void Goal_details_explain_an_unfinished_goal_lead_to_its_facility_and_list_every_sub_goal()
    {
        using var window = WindowSession.Open("goal-details");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, rest);

        script.Step(260);
        script.At(() => Assert.True(Find<MainScreenView>() is { isLoaded: true }, "the main screen was not loaded in time"));

        // An opening goal not yet met: what it needs, and a Claim button that is plainly not available.
        OpenDetails(script, OpenSecurity);
        var openingFrame = script.frame;
        script.Shot("goal-details-1-unfinished-opening.png");
        Seen? opening = null;
        Engine.Mathematics.Rect openingButton = default;
        script.At(() =>
        {
            opening = Look(Details());
            openingButton = Details()?.button?.SceneObject.RequireRectTransform().WorldRect ?? default;
        });
        var escapeFrame = script.frame + 2;
        script.Step(40);
        var closedByBack = false;
        script.At(() => closedByBack = Find<GoalDetailsPopup>() is null);

        // A level goal not yet met: its button leads to the check-in desks on the map.
        OpenDetails(script, CheckInLevel);
        script.Shot("goal-details-2-unfinished-level.png");
        Seen? level = null;
        script.At(() => level = Look(Details()));
        script.Tap("the goal details' button", () => Details()?.button?.SceneObject);
        script.Until("the map on the check-in desks' details", () => Find<MapScreen>() is { screenVisible: true } && Vantor.UISystem.instance!.GetEntityByID(UIConstants.popup_facility_details) is not null, 90);
        script.Shot("goal-details-3-led-to-the-map.png");
        bool onMap = false, detailsClosed = false, facilityShown = false;
        script.At(() =>
        {
            onMap = Find<MapScreen>() is { screenVisible: true };
            facilityShown = Vantor.UISystem.instance!.GetEntityByID(UIConstants.popup_facility_details) is not null;
            detailsClosed = Find<GoalDetailsPopup>() is null;
        });
        // The check-in desks can't rank up yet, so the map shows their details; the back key closes them.
        var detailsEscapeFrame = script.frame + 2;
        script.Step(40);
        script.Tap("the Main Tab", () => BottomBarTabs.ShownFace("Main Tab"));
        script.Step(60);

        // Further on: fourteen goals claimed, the player at the fifth rank without its presentation, the café open at level 25; the goal of three sub-goals rides in.
        script.At(() =>
        {
            var airport = GameState.current.currentAirport!;
            for (var i = 0; i < 14 && airport.activeGoals.FirstOrDefault() is { } goal; i++)
            {
                goal.ForceComplete();
                airport.ClaimGoal(goal, skipRewardPopup: true);
            }
            airport.goalsCompleted = 0;
            // Where those goals would have brought the player: the fifth rank, which opens the café.
            airport.rank = 4;
            GameState.current.AddCurrency(AirportCurrency.cash, 1e9);
            GameState.current.AddCurrency(AirportCurrency.customer, 1e6);
            var cafe = airport.GetFacilityController("cafe@1_regional") ?? airport.OpenFacility("cafe@1_regional")!;
            cafe.BuyLevels(25 - cafe.level);
            LuggageOfClaimedGoalsLeaves();
        });
        script.Until(LuggageName(BusyTerminal), () => Luggage(BusyTerminal) is not null, 120);
        OpenDetails(script, BusyTerminal);
        script.Shot("goal-details-4-three-sub-goals.png");
        Seen? several = null;
        script.At(() => several = Look(Details()));
        var severalEscapeFrame = script.frame + 2;
        script.Step(40);

        // Later still: the check-in desks' last rank needs their manager trained once; the manager is hired, not yet trained.
        script.At(() =>
        {
            var airport = GameState.current.currentAirport!;
            for (var i = 0; i < 60 && !airport.activeGoals.Any(g => g?.model?.id == CheckInRankThree) && airport.activeGoals.FirstOrDefault() is { } goal; i++)
            {
                goal.ForceComplete();
                airport.ClaimGoal(goal, skipRewardPopup: true);
            }
            airport.goalsCompleted = 0;
            airport.staffRanks[Manager] = 0;
            LuggageOfClaimedGoalsLeaves();
        });
        script.Until(LuggageName(CheckInRankThree), () => Luggage(CheckInRankThree) is not null, 120);
        OpenDetails(script, CheckInRankThree);
        script.Shot("goal-details-5-staff-requirement.png");
        GoalRequirementView? staffRow = null;
        script.At(() => staffRow = Details()?.inferredViews.FirstOrDefault(r => r.info?.requirementType == Orvia.InferredGoalRequirementType.FacilityStaffRequired));
        script.Tap("the staff row's upgrade button", () => Details()?.inferredViews.FirstOrDefault(r => r.goToRoot is { ActiveInHierarchy: true })?.goToRoot);
        script.Until("the manager's details", () => SceneQuery.Shown<StaffDetailsPopup>() is not null, 40);
        script.Shot("goal-details-6-staff-details.png");
        bool staffDetailsOpen = false, goalDetailsGone = false;
        script.At(() =>
        {
            staffDetailsOpen = Find<StaffDetailsPopup>() is not null;
            goalDetailsGone = Find<GoalDetailsPopup>() is null;
        });
        script.Step(2);

        var shots = script.Capture(window, pointer => new EscapeKeyScript(pointer, keyboard!, escapeFrame, detailsEscapeFrame, severalEscapeFrame));

        // Greyed as a whole: no part of the unavailable button (its base, its light band) stays claim-green.
        Assert.True(openingButton.Width > 0, "the opening goal's button was not measured");
        Assert.Equal(0, shots[openingFrame].Count(openingButton, c => c.G8 > c.R8 + 50 && c.G8 > c.B8 + 50));
        Assert.Equal(new Seen("Claim", false, 3, opening!.rows, 0, true, false), opening);
        Assert.True(opening.rows >= 1, "the opening goal listed nothing it needs");
        Assert.True(closedByBack, "the back key did not close the details");
        Assert.Equal(("Check facility", true, 2), (level!.label, level.interactable, level.colour));
        Assert.True(onMap, "the button did not lead to the map");
        Assert.True(facilityShown, "the map did not show the check-in desks");
        Assert.True(detailsClosed, "the details stayed open");
        Assert.Equal(new Seen("Check facility", true, 2, 3, 1, true, false), several);
        Assert.NotNull(staffRow);
        Assert.True(staffDetailsOpen, "the staff row's button did not open the manager's details");
        Assert.True(goalDetailsGone, "the goal details stayed open under the staff details");
    }
}
