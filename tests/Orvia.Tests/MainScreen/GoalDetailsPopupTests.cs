/*
 * Opens the goal details popup on different goals and checks its progress, steps, rewards, button,
 * sounds and messages. A test takes a goal from ShippedGoal, which reads the airport's model, or
 * builds one with Goal and Level, then hands it to Open, which spawns the popup and waits until it
 * is visible. The wallet, airport rank, staff and tutorial lock are shared game state and are set
 * before the popup reads them. Map requests and interaction reports arrive through observers
 * registered in the constructor, while the recorder keeps the windows opened and closed.
 */
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.MainScreen;

/// <summary>The goal details spawned as the goal luggage spawns them, on the shipped template and the game's own systems.</summary>
public sealed class GoalDetailsPopupTests : IDisposable, IMessageObserver
{
    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;
    /// <summary>
    /// The controllers made by ShippedGoal and Goal belong to the test, not to the popup; both
    /// helpers add them here so that Dispose can release them.
    /// </summary>
    private readonly List<GoalController> goals = [];
    private readonly List<SmartDictionary> mapRequests = [];
    private readonly List<SmartDictionary> interactions = [];

    public GoalDetailsPopupTests()
    {
        game.Game.Host.Runtime.Templates.Register(UITemplatePath.Of(UIConstants.popup_goal_details), GoalDetailsTemplate.Build);
        ui = new UIRecorder(game.Game.Host);
        Messenger.RegisterObserver(OwnedFacilityView.MESSAGE_GO_TO_THE_MAP, this, p => mapRequests.Add(p));
        Messenger.RegisterObserver(GoalDetailsPopup.MESSAGE_UI_INTERACTION, this, p => interactions.Add(p));
    }

    /// <summary>
    /// The messenger is static, so the observers are removed first. The goals are disposed while
    /// the game they were made in still exists.
    /// </summary>
    public void Dispose()
    {
        Messenger.RemoveObserver(this);
        foreach (var goal in goals) goal.Dispose();
        ui.Dispose();
        game.Dispose();
    }

    private AirportController Airport => game.Airport;

    /// <summary>
    /// Keeps the row's own index, because the luggage colour is derived from it. An unknown id
    /// gives index -1, and reading the row then throws, so a misspelt id fails here.
    /// </summary>
    private GoalController ShippedGoal(string id)
    {
        var rows = Airport.model!.goals!;
        var index = rows.FindIndex(g => g.id == id);
        var goal = new GoalController(rows[index], index);
        goals.Add(goal);
        return goal;
    }

    /// <summary>
    /// Builds a goal outside the model for cases the shipped rows are not used for, always with
    /// index 0.
    /// </summary>
    private GoalController Goal(params SubGoalModel[] subGoals)
    {
        var goal = new GoalController(new GoalModel { id = "test_goal", subGoals = subGoals, longDescriptionKey = "goal_details/rewards" }, 0);
        goals.Add(goal);
        return goal;
    }

    /// <summary>
    /// A condition that holds once the facility's level is at least the given one. The airport
    /// suffix is added here: "security" with 5 becomes "facility=security@1_regional" compared with
    /// "5".
    /// </summary>
    private static SubGoalModel Level(string facility, int level, bool hidden = false) => new()
    {
        lhsType = "FacilityLevel",
        lhsArguments = $"facility={facility}@1_regional",
        rhsType = "Constant",
        rhsArguments = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
        comparison = MathComparisonOperator.greaterThanEquals,
        isHidden = hidden,
    };

    /// <summary>The popup as the luggage opens it: the goal and the subject its first sub-goal names.</summary>
    private GoalDetailsPopup Open(GoalController goal)
    {
        // Only the first sub-goal decides the subject. A goal without a model or sub-goals passes
        // null on to the inference.
        var (facility, cosmetic, worker, aircraft) = GoalView.InferValuesFromGoalNumber(goal.model?.subGoals.FirstOrDefault()?.lhsArguments);
        var controller = GameUI.Spawn(UIConstants.popup_goal_details, new SmartDictionary
        {
            [GoalDetailsPopup.PARAM_GOAL_CONTROLLER] = goal,
            [GoalDetailsPopup.PARAM_GOAL_FACILITY] = facility,
            [GoalDetailsPopup.PARAM_GOAL_COSMETIC] = cosmetic,
            [GoalDetailsPopup.PARAM_GOAL_STAFF] = worker,
            [GoalDetailsPopup.PARAM_GOAL_AIRCRAFT] = aircraft,
        })!;
        // Fails after 60 frames if the popup never becomes visible; the two extra frames let it
        // settle before the tests read it.
        Assert.True(game.Game.Host.RunUntil(() => controller.state == UIEntityState.visible, 60));
        game.Game.Host.RunFrames(2);
        return (GoalDetailsPopup)controller.entity!;
    }

    private static double Cash => GameState.current.GetCurrency(AirportCurrency.cash);

    [Fact]
    public void An_upgrade_goal_counts_the_cash_at_hand_against_the_cash_it_still_needs_and_follows_the_wallet()
    {
        var goal = ShippedGoal("checkin_level_10");
        var needed = GoalUtility.EstimateCashToCompleteGoal(goal)!.Value;
        Assert.True(needed > 0);
        // ChangeCurrency takes a difference, so the present cash is subtracted to land on a
        // quarter of the need. With 400 needed and 1000 at hand the change is -900, which leaves
        // 100 and a bar at 0.25.
        GameState.current.ChangeCurrency(AirportCurrency.cash, (needed / 4) - Cash);
        var popup = Open(goal);

        Assert.True(popup.isInFilterList);
        Assert.Equal(0.25f, popup.progressBar!.Value, 3);

        // The wallet now holds 1.25 times the need, and the bar must stop at 1. No frame runs in
        // between, so the popup has to react to the change itself.
        GameState.current.AddCurrency(AirportCurrency.cash, needed);

        Assert.Equal(1f, popup.progressBar.Value);
        Assert.True(popup.progressObj!.ActiveInHierarchy);
    }

    [Theory]
    // the operating system's permission (none: no notification platform), then whether the bell is offered
    [InlineData("allowed", true)]
    [InlineData("denied", false)]
    [InlineData("notRequested", false)]
    [InlineData(null, false)]
    public void The_goal_reminder_bell_is_offered_only_where_the_planner_may_post_notifications(string? permission, bool offered)
    {
        // For null no platform is registered at all, which is a different case from a platform
        // whose permission was refused.
        if (permission is not null)
        {
            Engine.Device.DeviceSettings.Shared.SetInt(Platform.Services.DesktopNotificationCenter.AndroidLevelKey, 33);
            Engine.Device.DeviceSettings.Shared.SetString(Platform.Services.DesktopNotificationCenter.PermissionKey, permission);
            ServiceProvider.DefaultProvider.SetService<Vantor.Notifications.INotificationPlatform>(new Platform.Services.DesktopNotificationCenter(
                game.Game.Data.File(Platform.Services.DesktopNotificationCenter.FileName), Engine.Device.DeviceSettings.Shared));
        }
        var goal = ShippedGoal("checkin_level_10");
        // A quarter of the cash keeps the goal unfinished, so there is still something to be
        // reminded of.
        GameState.current.ChangeCurrency(AirportCurrency.cash, (GoalUtility.EstimateCashToCompleteGoal(goal)!.Value / 4) - Cash);
        var popup = Open(goal);

        popup.CheckGoalCompleteEstimate(600);

        // The progress part is shown in every row, so a missing bell comes from the permission and
        // not from hidden progress.
        Assert.True(popup.progressObj!.ActiveInHierarchy);
        Assert.Equal(offered, popup.notificationToggle!.ActiveSelf);
    }

    [Fact]
    public void The_suitcase_beside_the_description_takes_the_colour_of_the_goals_luggage_on_the_belt()
    {
        var colours = new List<Engine.Mathematics.Color>();
        foreach (var id in new[] { "checkin_level_10", "open_security" })
        {
            var goal = ShippedGoal(id);
            var popup = Open(goal);
            // The belt paints a goal without named art in its slot's colour.
            Assert.Equal(GoalLuggageArt.ColourOf(goal.index), popup.luggageBody!.Color);
            colours.Add(popup.luggageBody.Color);
            // The first popup is closed and given 30 frames to go before the loop opens the next
            // one on the other goal.
            popup.Despawn(false);
            game.Game.Host.RunFrames(30);
        }
        // Without this, a suitcase and belt that used one colour for every goal would pass.
        Assert.NotEqual(colours[0], colours[1]);
    }

    [Fact]
    public void A_goal_that_is_not_an_upgrade_goal_shows_its_own_number_against_its_target()
    {
        // The large sum makes a mix-up visible: a popup that counted cash here would not read
        // "0/2".
        GameState.current.ChangeCurrency(AirportCurrency.cash, 1e6);
        var popup = Open(ShippedGoal("checkin_manager_1"));

        Assert.False(popup.isInFilterList);
        Assert.Equal("0/2", popup.progressLabel!.Text);
    }

    [Fact]
    public void A_facility_rank_goal_lists_its_inferred_steps_in_place_of_its_rewards()
    {
        var goal = ShippedGoal("checkin_rank_1");
        // The test infers the steps a second time for comparison. These are its own objects, apart
        // from the popup's, so the finally block disposes them even when an assertion fails.
        var expected = GoalViewUtility.GetInferredGoals(goal)!;
        try
        {
            var popup = Open(goal);

            Assert.NotEmpty(popup.inferredViews);
            Assert.Equal(expected.Select(i => i.label), popup.inferredViews.Select(r => r.label!.Text));
            Assert.True(popup.requirementsContainer!.ActiveSelf);
            Assert.False(popup.rewardObj!.ActiveSelf);
            Assert.False(popup.progressObj!.ActiveSelf);
            Assert.False(popup.isAllInfrredGoalsComplete);
        }
        finally
        {
            foreach (var info in expected) info.Dispose();
        }
    }

    /// <summary>
    /// The step stays in infos but gets no row, so there is exactly one view fewer than there are
    /// infos.
    /// </summary>
    [Fact]
    public void An_aircraft_rank_goal_leaves_out_the_step_that_only_restates_the_goal()
    {
        var popup = Open(ShippedGoal("islander_rank_1"));

        Assert.NotNull(popup.infos);
        Assert.Contains(popup.infos!, i => i.requirementType == InferredGoalRequirementType.AircraftRankRequired);
        Assert.DoesNotContain(popup.inferredViews, r => r.info!.requirementType == InferredGoalRequirementType.AircraftRankRequired);
        Assert.Equal(popup.infos!.Count - 1, popup.inferredViews.Count);
    }

    [Theory]
    // A goal that rewards a staff draw shows what the draw holds at the airport's rank: its least cards
    // (more may come, so "at least"), its other rewards, and from the fifth rank on a guaranteed rare card.
    [InlineData(0, "×2", "")]
    [InlineData(4, "×3", "1× guaranteed")]
    public void A_staff_draw_shows_its_cards_and_the_rarities_it_guarantees(int rank, string cards, string guaranteed)
    {
        // Set before opening, since the contents of the draw are worked out from the airport's
        // rank.
        Airport.rank = rank;
        var popup = Open(ShippedGoal("earn_cash_1"));

        var card = popup.cardRewardWidget!;
        Assert.True(card.SceneObject.ActiveSelf, "the staff card entry is hidden");
        Assert.Equal(cards, card.rewardWidget!.quantityLabel!.Text);
        Assert.True(card.atLeastObject!.ActiveSelf, "the card range shows no \"at least\" mark");
        Assert.Equal(GoalDetailsPopup.KEY_TOOLTIP_CARDS, card.rewardWidget.tooltipKey);
        // Each entry is written as kind, first component and quantity, so this reads as 5 of the
        // upgrade currency. The staff draw is missing from the list because it has its own widget.
        Assert.Equal(["currency:upgrade:5"], popup.rewardEntries.Select(e => $"{e.rewardWidget!.item.kind}:{e.rewardWidget.item.components![0]}:{e.rewardWidget.item.quantity}"));
        var shown = popup.guaranteedRewardWidgets.Where(w => w.ActiveSelf).ToList();
        // Widgets and labels are parallel lists, so the index of the one shown widget finds its
        // text. Single throws if more than one is shown.
        Assert.Equal(guaranteed, shown.Count == 0 ? "" : popup.guaranteedRewardLabels[popup.guaranteedRewardWidgets.IndexOf(shown.Single())].Text);
    }

    /// <summary>
    /// A named card with a fixed quantity, unlike a draw, has an exact count, so there is no "at
    /// least" mark and the tooltip is the one for a single card.
    /// </summary>
    [Fact]
    public void A_single_staff_card_takes_the_tooltip_of_one_card()
    {
        var goal = Goal(Level("checkin@1_regional", 2));
        goal.model!.awardables = [new Awardable("staffCard", 1, null, "worker_barista")];
        var popup = Open(goal);

        Assert.Equal("×1", popup.cardRewardWidget!.rewardWidget!.quantityLabel!.Text);
        Assert.Equal(GoalDetailsPopup.KEY_TOOLTIP_CARD, popup.cardRewardWidget.rewardWidget.tooltipKey);
        Assert.False(popup.cardRewardWidget.atLeastObject!.ActiveSelf);
        Assert.Empty(popup.rewardEntries);
    }

    [Fact]
    public void A_finished_rank_goal_shows_its_rewards_and_no_steps()
    {
        var goal = ShippedGoal("checkin_rank_1");
        // Completed before opening, so the same goal that lists steps while unfinished now falls
        // back to its rewards.
        goal.ForceComplete();
        var popup = Open(goal);

        Assert.Empty(popup.inferredViews);
        Assert.True(popup.rewardObj!.ActiveSelf);
    }

    [Fact]
    public void Closing_the_popup_disposes_the_inferred_steps()
    {
        var popup = Open(ShippedGoal("checkin_rank_1"));
        // The list is kept before the popup closes so its items can still be examined; a disposed
        // step is recognised by the cleared left side of its condition.
        var infos = popup.infos!;
        popup.Despawn(false);
        game.Game.Host.RunFrames(2);

        Assert.All(infos, i => Assert.Null(i.numberCondition.lhs));
    }

    [Fact]
    public void A_goal_of_several_sub_goals_shows_one_row_per_visible_sub_goal_and_no_single_bar()
    {
        // Check-in already meets level 1, security is below 5, and the hidden baggage sub-goal
        // gets no row. That leaves two rows, ticked and unticked, in the order of the sub-goals.
        var popup = Open(Goal(Level("checkin", 1), Level("security", 5), Level("baggage", 1, hidden: true)));

        Assert.Equal(2, popup.requirementViews.Count);
        Assert.Equal([true, false], popup.requirementViews.Select(r => r.checkImage!.SceneObject.ActiveSelf));
        Assert.True(popup.requirementsContainer!.ActiveSelf);
        Assert.False(popup.progressObj!.ActiveSelf);
        Assert.False(popup.notificationToggle!.ActiveSelf);
    }

    /// <summary>
    /// The same staff goal appears twice: without the staff member there is nowhere to lead, so the
    /// button reads "Claim" and is disabled, while owning them turns it into "Upgrade". In these
    /// rows colour 3 goes with the disabled button.
    /// </summary>
    public static TheoryData<string, bool, string, bool, int> UnfinishedGoals => new()
    {
        // goal, staff owned, label, interactable, colour
        { "checkin_level_10", false, "Check facility", true, 2 },
        { "open_security", false, "Claim", false, 3 },
        { "buy_commuter", false, "Unlock it", true, 0 },
        { "islander_rank_1", false, "Go there", true, 1 },
        { "checkin_manager_1", false, "Claim", false, 3 },
        { "checkin_manager_1", true, "Upgrade", true, 2 },
    };

    [Theory]
    [MemberData(nameof(UnfinishedGoals))]
    public void The_button_of_an_unfinished_goal_is_labelled_by_where_it_leads_and_never_blank(string goalID, bool ownStaff, string label, bool interactable, int colour)
    {
        // An entry in the dictionary, even at rank 0, is what makes the staff member owned.
        if (ownStaff) Airport.staffRanks["manager_checkin"] = 0;
        var popup = Open(ShippedGoal(goalID));

        Assert.Equal((label, interactable, colour), (popup.buttonLabel!.Text, popup.button!.Interactable, popup.buttonColourIndex));
    }

    [Fact]
    public void The_button_of_an_unfinished_level_goal_asks_the_map_for_its_facility_and_closes()
    {
        var popup = Open(ShippedGoal("checkin_level_10"));

        popup.OnClick();
        // Closing takes some frames, and the recorder is asked about the closed popup only after
        // them.
        game.Game.Host.RunFrames(30);

        var request = Assert.Single(mapRequests);
        // The request carries the full facility id with its airport suffix, not the bare facility
        // name.
        Assert.Equal("checkin@1_regional", request.GetValue<HashedString?>(OwnedFacilityView.PARAM_MAP_OPEN_FACILITY_ID, null)?.originalString);
        Assert.Contains(ui.Closed, c => c.id == UIConstants.popup_goal_details);
    }

    public static TheoryData<bool, bool, string[]> Cues => new()
    {
        // goal finished, button tapped, cues heard
        { true, false, [GoalDetailsPopup.SOUND_START] },
        { false, false, [] },
        { false, true, [GoalDetailsPopup.SOUND_GO_TO] },
    };

    [Theory]
    [MemberData(nameof(Cues))]
    public void The_popup_sounds_when_it_opens_on_a_finished_goal_and_when_its_button_leads_to_the_goals_place(bool finished, bool tap, string[] heard)
    {
        // Created before the popup opens, because the start cue sounds during opening and would
        // otherwise be missed.
        var sounds = new SoundRecorder();
        var goal = ShippedGoal("checkin_level_10");
        if (finished) goal.ForceComplete();
        var popup = Open(goal);
        if (tap) popup.OnClick();

        // The whole list is compared, so an extra, repeated or missing cue fails as well.
        Assert.Equal(heard, sounds.Of(GoalDetailsPopup.SOUND_START, GoalDetailsPopup.SOUND_GO_TO));
    }

    [Fact]
    public void The_button_of_an_unfinished_aircraft_goal_opens_the_aircraft_screen_on_that_aircraft()
    {
        var popup = Open(ShippedGoal("buy_commuter"));

        popup.OnClick();
        game.Game.Host.RunFrames(2);

        // Checks the argument the screen was opened with, which shows that the goal's aircraft was
        // passed on and not just that the screen opened.
        Assert.Equal("commuter", ui.ArgumentsOf(UIConstants.screen_aircraft).GetValue<HashedString?>("openAircraftID", null)?.originalString);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_go_to_tap_is_reported_only_while_the_core_tutorial_is_locked(bool tutorialDone)
    {
        // The lock is set explicitly in both rows, so the result does not depend on the state in
        // which the game starts.
        if (tutorialDone) LockedContentSystem.instance!.UnlockContent("tutorial/core");
        else LockedContentSystem.instance!.TemporarilyLockContent("tutorial/core");
        var popup = Open(ShippedGoal("checkin_level_10"));

        popup.OnClick();

        if (tutorialDone)
        {
            Assert.Empty(interactions);
            return;
        }

        var report = Assert.Single(interactions);
        // The name joins the action, the target screen and the facility id; the location joins the
        // popup id and the goal id.
        Assert.Equal("go_to_goal.screen_map.checkin@1_regional", report.GetValue<string?>("uiName", null));
        Assert.Equal("popup_goal_details.checkin_level_10", report.GetValue<string?>("uiLocation", null));
    }
}
