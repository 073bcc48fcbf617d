/*
 * Sets up requirement rows from the goal details template inside a running game and checks their
 * text, progress section, check mark, staff portrait and go-to button. Info pairs a left number
 * with a target under a greater-or-equal condition, Row makes the row, and Initialize ties the two
 * together. After that a test changes the left number or the player's staff and reads the row
 * again. The go-to tests also watch popups through a recorder and a message count. Created infos
 * and conditions are kept in one list, so that Dispose can release them before the game goes.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.DynamicNumbers;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.MainScreen;

/// <summary>The requirement rows of the goal details, built from the shipped template on the game's own systems.</summary>
public sealed class GoalRequirementViewTests : IDisposable, IMessageObserver
{
    /// <summary>
    /// Doubles as the staff argument of a goal and as the key in the airport's staffRanks, so
    /// writing a rank under it makes the player own the very worker the row asks for.
    /// </summary>
    private const string Manager = "manager_checkin";

    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;
    private readonly SceneObject parent = UIObject.Create("Rows");
    private readonly List<IDisposable> made = [];
    /// <summary>
    /// Starts at 0 for each case because xUnit creates a new instance of the class per case; the
    /// go-to test relies on that when it expects exactly 1 or 0.
    /// </summary>
    private int mapPopupCloses;

    public GoalRequirementViewTests()
    {
        ui = new UIRecorder(game.Game.Host);
        Messenger.RegisterObserver(GoalRequirementView.MESSAGE_MAP_CLOSE_POPUP, this, _ => mapPopupCloses++);
    }

    /// <summary>
    /// The observer is removed first, so a close message sent during teardown no longer reaches
    /// this instance. The game goes last because the infos and the recorder were made on top of it.
    /// </summary>
    public void Dispose()
    {
        Messenger.RemoveObserver(this);
        foreach (var item in made) item.Dispose();
        ui.Dispose();
        game.Dispose();
    }

    private static WorkerModel Worker(string id) => GameplayDataSystem.instance!.workerModels![id];

    /// <summary>
    /// The condition reads lhs &gt;= rhs, so lhs is the progress and rhs the target. A staff goal
    /// also needs its worker under ARG_STAFF. Whoever calls this does not dispose the result, since
    /// it is already in the list that Dispose empties.
    /// </summary>
    private GoalViewInfo Info(InferredGoalRequirementType type, double lhs, double rhs, string label = "a step")
    {
        var condition = new NumberCondition(Constant(lhs), Constant(rhs), MathTools.GetMathComparator(MathComparisonOperator.greaterThanEquals));
        var info = new GoalViewInfo("test_goal", type, condition, label);
        if (type == InferredGoalRequirementType.FacilityStaffRequired) info.arguments[GoalViewInfo.ARG_STAFF] = Worker(Manager);
        made.Add(info);
        return info;
    }

    /// <summary>
    /// The number is created from text, so the value is written with the invariant culture; a
    /// machine with a decimal comma would otherwise produce different text for a fraction.
    /// </summary>
    private static DynamicNumber Constant(double value) => DynamicNumber.CreateInstance(ConstantNumber.DYNAMIC_NUMBER_ID, value.ToString(System.Globalization.CultureInfo.InvariantCulture))!;

    private GoalRequirementView Row() => GoalDetailsTemplate.RequirementRow(parent, 0);

    private sealed record Requirement(string? descriptionKey, NumberCondition? condition) : IDescribableRequirement;

    /// <summary>
    /// FacilityLevel appears twice because its target matters: with 10 it shows progress and
    /// follows the number, with 0 it does neither.
    /// </summary>
    public static TheoryData<InferredGoalRequirementType, double, bool, bool, bool> Kinds => new()
    {
        // type, target, progress section shown, staff portrait shown, follows its number
        { InferredGoalRequirementType.FacilityLevel, 10, true, false, true },
        { InferredGoalRequirementType.FacilityLevel, 0, false, false, false },
        { InferredGoalRequirementType.FacilityRank, 3, false, false, false },
        { InferredGoalRequirementType.FacilityCashRequired, 500, true, false, true },
        { InferredGoalRequirementType.FacilityStaffRequired, 2, false, true, true },
        { InferredGoalRequirementType.CosmeticRankRequired, 2, false, false, false },
        { InferredGoalRequirementType.AirportRank, 4, false, false, false },
        { InferredGoalRequirementType.AircraftCashRequired, 900, false, false, false },
        { InferredGoalRequirementType.AircraftRankRequired, 2, false, false, false },
    };

    /// <summary>
    /// The left number starts at 1 and becomes 7. With a level target of 10 the text changes but 7
    /// &gt;= 10 keeps the check off; with a staff target of 2 the check comes on. A kind that does
    /// not follow keeps its first result: rank target 3 stays unmet although 7 would meet it, and
    /// level target 0 stays met from 1 &gt;= 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_inferred_row_sets_up_and_follows_its_number_by_its_type(InferredGoalRequirementType type, double target, bool progress, bool staff, bool follows)
    {
        var info = Info(type, 1, target, "Do the thing");
        var row = Row();
        row.Initialize(info);

        Assert.Equal("Do the thing", row.label!.Text);
        Assert.Equal(progress, row.progressSectionRoot!.ActiveSelf);
        Assert.Equal(staff, row.staffObj!.ActiveSelf);
        Assert.Equal(!staff, row.checkObj!.ActiveSelf);
        Assert.Equal(staff, row.layout!.MinHeight == GoalRequirementView.StaffRowMinHeight);
        var before = row.progressLabel!.Text;

        // No refresh is called after this write, so a changed label proves that the row listens to
        // the number itself.
        info.numberCondition.lhs!.value = 7;

        Assert.Equal(follows, row.progressLabel.Text != before);
        Assert.Equal(follows ? 7 >= target : 1 >= target, row.checkImage!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// 12 of 10 would be a ratio of 1.2, yet the fill stops at 1 while the label keeps the real
    /// 12/10.
    /// </summary>
    [Fact]
    public void A_met_level_row_over_its_target_shows_the_check_the_complete_colours_and_a_bar_no_wider_than_full()
    {
        var row = Row();
        row.Initialize(Info(InferredGoalRequirementType.FacilityLevel, 12, 10));

        Assert.True(row.checkImage!.SceneObject.ActiveSelf);
        Assert.Equal(row.backgroundCompleteColor, row.backgroundImage!.Color);
        Assert.Equal(row.checkContainerCompleteColor, row.checkContainerImage!.Color);
        Assert.Equal(1f, row.progressFill!.Value);
        Assert.Equal("12/10", row.progressLabel!.Text);
    }

    /// <summary>
    /// Ranks are stored from zero, so both sides gain one on display: 2 of 4 reads 3/5. The
    /// constant pair with the same values stays 2/4, which shows that the kind of number decides,
    /// not the value.
    /// </summary>
    [Fact]
    public void An_airport_rank_sub_goal_counts_its_ranks_from_one_and_other_numbers_as_they_are()
    {
        var rank = new AirportRankDynamicNumber();
        rank.value = 2;
        var condition = new NumberCondition(rank, Constant(4), MathTools.GetMathComparator(MathComparisonOperator.greaterThanEquals));
        made.Add(condition);
        var row = Row();
        row.Initialize(new Requirement("goal_details/progress", condition));

        Assert.True(row.IsZeroIndexedGoal);
        Assert.Equal("3/5", row.label!.Text);
        Assert.Equal("3/5", row.progressLabel!.Text);
        Assert.True(row.progressSectionRoot!.ActiveSelf);

        var plain = new NumberCondition(Constant(2), Constant(4), MathTools.GetMathComparator(MathComparisonOperator.greaterThanEquals));
        made.Add(plain);
        var other = GoalDetailsTemplate.RequirementRow(parent, 1);
        other.Initialize(new Requirement("goal_details/progress", plain));
        Assert.Equal("2/4", other.label!.Text);
    }

    /// <summary>
    /// The button needs two things at once: the worker has an entry in staffRanks, where rank 0
    /// already counts, and the condition is unmet. Raising the number to the target of 2 hides it
    /// again.
    /// </summary>
    [Fact]
    public void A_staff_row_offers_its_button_only_while_unmet_for_a_member_the_player_owns()
    {
        var info = Info(InferredGoalRequirementType.FacilityStaffRequired, 0, 2);
        var row = Row();
        row.Initialize(info);
        Assert.False(row.goToRoot!.ActiveSelf);

        game.Airport.staffRanks[Manager] = 0;
        // Writing staffRanks does not touch the number the row follows, so the row has to be
        // refreshed by hand here.
        row.RefreshProgress();
        Assert.True(row.goToRoot.ActiveSelf);
        Assert.Equal("Upgrade", row.goToLabel!.Text);

        info.numberCondition.lhs!.value = 2;
        Assert.False(row.goToRoot.ActiveSelf);
    }

    public static TheoryData<InferredGoalRequirementType> Types => new(Enum.GetValues<InferredGoalRequirementType>());

    /// <summary>
    /// Runs over the whole enum, so a newly added kind is covered without editing a list and is
    /// expected to do nothing on GoTo until this test says otherwise.
    /// </summary>
    [Theory]
    [MemberData(nameof(Types))]
    public void Go_to_opens_the_staff_details_in_place_of_the_requirement_popups_only_from_a_staff_row(InferredGoalRequirementType type)
    {
        game.Airport.staffRanks[Manager] = 1;
        var goalDetails = GameUI.Spawn(UIConstants.popup_goal_details)!;
        var mapRequirements = GameUI.Spawn(UIConstants.popup_map_requirements)!;
        game.Game.Host.RunFrames(2);
        var row = Row();
        row.Initialize(Info(type, 0, 2));

        row.GoTo();
        game.Game.Host.RunFrames(2);

        var staff = type == InferredGoalRequirementType.FacilityStaffRequired;
        Assert.Equal(staff, ui.OpenedIDs.Contains(UIConstants.popup_staff_details));
        Assert.Equal(staff, ui.Closed.Contains(goalDetails));
        Assert.Equal(staff, ui.Closed.Contains(mapRequirements));
        Assert.Equal(staff ? 1 : 0, mapPopupCloses);
        // For the other kinds no staff popup was opened, so there are no arguments to read.
        if (!staff) return;
        var arguments = ui.ArgumentsOf(UIConstants.popup_staff_details);
        Assert.Same(Worker(Manager), arguments["workerModel"]);
        Assert.True(arguments.GetValue("canUpgrade", false));
    }

    /// <summary>
    /// The label must keep 1/10; a row still subscribed after its destruction would write 5/10.
    /// </summary>
    [Fact]
    public void A_destroyed_row_no_longer_follows_its_number()
    {
        var info = Info(InferredGoalRequirementType.FacilityCashRequired, 1, 10);
        var row = Row();
        row.Initialize(info);
        EngineObject.Destroy(row.SceneObject);
        game.Game.Host.RunFrames(1);

        info.numberCondition.lhs!.value = 5;

        Assert.Equal("1/10", row.progressLabel!.Text);
    }
}
