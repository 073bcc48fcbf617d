/*
 * Spawns the requirements tooltip through the game's UI and checks its rows, its place on screen
 * and its handling of empty or missing input. The constructor registers the template before any
 * spawn, and Open waits until the controller is visible before handing over the view. Conditions
 * built for a test are gathered in made and disposed before the recorder and the game. The last
 * test skips the tooltip and checks the requirement list that an aircraft rank would supply.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Widgets;

/// <summary>The requirements box spawned as the aircraft cards spawn it, on the shipped template.</summary>
public sealed class RequirementsBlockTooltipTests : IDisposable
{
    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;
    /// <summary>
    /// Conditions and ranks the tests create; Dispose releases them while the game they were made
    /// in still exists.
    /// </summary>
    private readonly List<IDisposable> made = [];

    public RequirementsBlockTooltipTests()
    {
        RequirementsBlockTooltipTemplate.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
    }

    public void Dispose()
    {
        foreach (var item in made) item.Dispose();
        ui.Dispose();
        game.Dispose();
    }

    private sealed record Requirement(string? descriptionKey, NumberCondition? condition) : IDescribableRequirement;

    /// <summary>
    /// Compares a constant against 2 with greater-than-or-equal: 3 &gt;= 2 is met, 1 &gt;= 2 is
    /// not. The condition is added to made, so callers need not dispose it.
    /// </summary>
    private Requirement Met(bool met)
    {
        var condition = new NumberCondition(Constant(met ? 3 : 1), Constant(2), MathTools.GetMathComparator(MathComparisonOperator.greaterThanEquals));
        made.Add(condition);
        return new Requirement("goal_details/progress", condition);
    }

    /// <summary>
    /// The number travels as text, so it is written in the invariant culture to keep the decimal
    /// separator independent of the machine.
    /// </summary>
    private static DynamicNumber Constant(double value) => DynamicNumber.CreateInstance(ConstantNumber.DYNAMIC_NUMBER_ID, value.ToString(System.Globalization.CultureInfo.InvariantCulture))!;

    private RequirementsBlockTooltip Open(SmartDictionary arguments)
    {
        var controller = GameUI.Spawn(UIConstants.overlay_requirements_block, arguments)!;
        // A spawn is not visible at once, so frames run until the state changes, within a limit
        // that fails the test instead of hanging. The two frames after it let the layout settle
        // before positions are read.
        Assert.True(game.Game.Host.RunUntil(() => controller.state == UIEntityState.visible, 60));
        game.Game.Host.RunFrames(2);
        return (RequirementsBlockTooltip)controller.entity!;
    }

    [Fact]
    public void Each_requirement_gets_a_row_marked_met_or_not_lined_up_with_the_anchor_and_centred_across()
    {
        var anchor = UIObject.Create("Anchor", ScreenLayout.ScreenCanvas("Aircraft Screen"));
        var rect = anchor.RequireRectTransform();
        // Pinned to the canvas's top left corner: at (40, -300) with size 100 by 20, the anchor's
        // centre lies 90 across and 310 down. That is well off the middle, so a box centred on the
        // anchor would not pass for one centred on the screen.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new System.Numerics.Vector2(0f, 1f);
        rect.SizeDelta = new System.Numerics.Vector2(100f, 20f);
        rect.AnchoredPosition = new System.Numerics.Vector2(40f, -300f);
        // The anchor's world rectangle is read only after a frame has run with its new position
        // and size.
        game.Game.Host.RunFrames(1);
        var anchorCentre = rect.WorldRect.Center;

        var tooltip = Open(new SmartDictionary
        {
            [RequirementsBlockTooltip.ARG_ANCHOR_OBJECT] = anchor,
            [RequirementsBlockTooltip.ARG_REQUIREMENTS] = new List<IDescribableRequirement> { Met(true), Met(false) },
        });

        // The check image is active for the met requirement and inactive for the other, in the
        // order the list gave them.
        Assert.Equal([true, false], tooltip.rows.Select(r => r.checkImage!.SceneObject.ActiveSelf));
        Assert.Same(tooltip.SceneObject, tooltip.tooltipContainer!.SceneObject.Parent);
        Assert.Equal(0f, tooltip.tooltipContainer.AnchoredPosition.X);
        // World space is y-up: the box's top edge is level with the anchor's centre.
        Assert.Equal(anchorCentre.Y, tooltip.tooltipContainer.WorldRect.YMax, 1);
        Assert.Equal(ScreenLayout.ReferenceResolution.X / 2f, tooltip.tooltipContainer.WorldRect.Center.X, 1);
    }

    [Fact]
    public void An_empty_list_shows_no_rows_and_a_missing_one_is_logged()
    {
        Assert.Empty(Open(new SmartDictionary { [RequirementsBlockTooltip.ARG_REQUIREMENTS] = new List<IDescribableRequirement>() }).rows);

        // Capturing starts after the empty list was opened, so the error found here belongs to the
        // missing argument.
        using var log = new LogCapture();
        Assert.Empty(Open([]).rows);
        Assert.True(log.Contains("[RequirementsBlockTooltip] Initialized without any requirements", LogLevel.Error));
    }

    [Fact]
    public void An_aircraft_rank_lists_each_of_its_conditions_with_its_line()
    {
        var rank = new AircraftRankModel
        {
            conditionInits =
            [
                new AircraftConditionModel { lhsType = "Constant", lhsArguments = "3", rhsType = "Constant", rhsArguments = "2", comparison = MathComparisonOperator.greaterThanEquals, descLocalizationKey = "first" },
                new AircraftConditionModel { lhsType = "Constant", lhsArguments = "1", rhsType = "Constant", rhsArguments = "2", comparison = MathComparisonOperator.greaterThanEquals, descLocalizationKey = "second" },
            ],
        };
        made.Add(rank);
        // The conditions are built from conditionInits by Initialize; before that call the rank
        // lists no requirements.
        Assert.Empty(rank.GetRequirements());
        rank.Initialize();

        var requirements = rank.GetRequirements().ToList();

        Assert.Equal(["first", "second"], requirements.Select(r => r.descriptionKey));
        // Each requirement carries the rank's own condition, in the same order, next to the
        // description key of its model.
        Assert.Equal(rank.conditions!.conditions, requirements.Select(r => (ICondition?)r.condition));
        Assert.Equal([true, false], requirements.Select(r => r.condition!.isSatisfied));
    }
}
