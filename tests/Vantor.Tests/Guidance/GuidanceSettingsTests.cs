/*
 * Checks the settings model, the JSON reader that fills it and the geometry helpers that place the
 * pointer, without building a guidance system. The reader resolves the target names listed in
 * groups against a separate list of definitions. It returns null when the text as a whole is
 * unusable; otherwise it logs a wrong value and replaces it, or skips the entry that holds it. The
 * geometry tests call pure functions with a fixed pointer size, so their numbers can be worked out
 * by hand.
 */
using System.Numerics;
using Vantor.Guidance;

namespace Vantor.Tests.Guidance;

/// <summary>The settings' target order and our JSON form of them, read safely when the data is wrong.</summary>
public class GuidanceSettingsTests : Support.EngineFixture
{
    /// <summary>
    /// The null group adds nothing, but the null target takes up index 1, which puts "b" at index
    /// 2. The index lookup goes by instance: a new model with the same name gives -1.
    /// </summary>
    [Fact]
    public void Missing_groups_are_skipped_but_missing_targets_keep_their_place_in_the_order()
    {
        var a = new GuidanceTargetModel { name = "a" };
        var b = new GuidanceTargetModel { name = "b" };
        var settings = new GuidanceSettings
        {
            groups = [null, new GuidanceTargetGroup { targets = [a, null] }, new GuidanceTargetGroup { targets = [b] }],
        };
        Assert.Equal([a, null, b], settings.GetTargetModels());
        Assert.Equal(2, settings.GetTargetGlobalIndex(b));
        Assert.Equal(-1, settings.GetTargetGlobalIndex(new GuidanceTargetModel { name = "b" }));
    }

    /// <summary>
    /// "gone" is listed in the group but has no definition, so it reads as null and keeps its
    /// place. Members left out of the JSON fall back to the model's defaults, as with the cancel
    /// group's "or" and persistCompletionState.
    /// </summary>
    [Fact]
    public void The_json_form_reads_groups_targets_and_actions_by_name()
    {
        var settings = GuidanceSettingsReader.Read("""
            {"groups":[{"name":"home","targets":["buy","gone"]}],
             "targets":[{"name":"buy","sendAnalytics":false,
               "startConditions":{"operation":0,"conditions":[{"lhsType":"Constant","lhsArguments":"1","rhsType":"Constant","rhsArguments":"1","comparison":0}]},
               "actions":[{"name":"tap","indicatingToGameObjectTag":"facility_buy_button?facility=checkin","indicatorAnchorPosition":6,"indicatorOffset":[-6,2],
                           "delayStartTime":4,"finishConditions":{"operation":1,"checkConditionsTime":1}}]}]}
            """)!;
        var targets = settings.GetTargetModels().ToList();
        Assert.Null(targets[1]);
        var buy = targets[0]!;
        Assert.False(buy.sendAnalytics);
        Assert.Single(buy.startConditions.conditions);
        Assert.Equal(ConditionGroup.Operation.or, buy.cancelConditions.operation);
        var tap = buy.actions.Single()!;
        Assert.Equal((AnchorPosition.MidLeft, new Vector2(-6, 2), 4f), (tap.indicatorAnchorPosition, tap.indicatorOffset, tap.delayStartTime));
        Assert.Equal(Vantor.Storyboard.ConditionGroupStartTime.whenPrimary, tap.finishConditions.checkConditionsTime);
        Assert.True(tap.persistCompletionState);
    }

    /// <summary>
    /// The expected text lists anchor, delay, tag index and ancestor level. An unknown anchor falls
    /// back to BottomMid, and an unset delay stays at 10. Negative numbers become 0, not the
    /// default, so a delay of -3 gives 0. A delay that is not a number, or a missing name, costs
    /// the whole action.
    /// </summary>
    public static TheoryData<string, string, string> BadActions => new()
    {
        // the action's JSON, what it reads as, and a logged fragment
        { "{\"name\":\"a\",\"indicatorAnchorPosition\":42}", "BottomMid 10 0 0", "unknown anchor 42" },
        { "{\"name\":\"a\",\"delayStartTime\":-3,\"gameObjectTagIndex\":-1,\"ancestorLevelToReparent\":-2}", "BottomMid 0 0 0", "the delay -3" },
        { "{\"name\":\"a\",\"startConditions\":{\"operation\":7,\"checkConditionsTime\":9}}", "BottomMid 10 0 0", "unknown condition operation 7" },
        { "{\"name\":\"a\",\"delayStartTime\":\"soon\"}", "none", "Skipping the unreadable action" },
        { "{\"indicatorAnchorPosition\":3}", "none", "without a name" },
    };

    [Theory]
    [MemberData(nameof(BadActions))]
    public void Wrong_values_in_an_action_are_logged_and_replaced_or_the_action_skipped(string action, string expected, string logged)
    {
        // The bad action is the only one of the only target, so a skipped action leaves an empty
        // list and SingleOrDefault gives null.
        var settings = GuidanceSettingsReader.Read($"{{\"groups\":[{{\"targets\":[\"t\"]}}],\"targets\":[{{\"name\":\"t\",\"actions\":[{action}]}}]}}")!;
        var read = settings.GetTargetModels().Single()!.actions.SingleOrDefault();
        var text = read is null ? "none" : $"{read.indicatorAnchorPosition} {read.delayStartTime} {read.gameObjectTagIndex} {read.ancestorLevelToReparent}";
        Assert.Equal(expected, text);
        Assert.True(Log.Contains(logged), $"nothing logged with \"{logged}\"");
        // An unknown operation, such as 7 in one row, falls back to "and", the same value a start
        // group has when the JSON leaves it out.
        if (read is not null) Assert.Equal(ConditionGroup.Operation.and, read.startConditions.operation);
    }

    /// <summary>
    /// "[1, 2]" is valid JSON, but its root is an array, so it is refused just like text that
    /// cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void Text_that_is_not_a_settings_object_reads_as_none(string text) => Assert.Null(GuidanceSettingsReader.Read(text));

    /// <summary>
    /// The first definition wins for both kinds. The kept action has delay 1, and had the second
    /// "t" replaced the first, its empty action list would make Single throw.
    /// </summary>
    [Fact]
    public void A_second_target_or_action_of_the_same_name_is_skipped()
    {
        var settings = GuidanceSettingsReader.Read("""
            {"groups":[{"targets":["t"]}],
             "targets":[{"name":"t","actions":[{"name":"a","delayStartTime":1},{"name":"a","delayStartTime":2}]},{"name":"t","actions":[]}]}
            """)!;
        var target = settings.GetTargetModels().Single()!;
        Assert.Equal(1f, target.actions.Single()!.delayStartTime);
        Assert.True(Log.Contains("second target named \"t\""));
    }

    /// <summary>
    /// The position is half the pointer's size, 20 by 30, towards the anchor's side, plus the
    /// offset. BottomLeft gives -20 + 1 = -19 and -30 + 2 = -28. Each anchor adds a fixed turn to
    /// the base angle: BottomLeft adds -45, so 10 becomes -35, and TopRight adds 225, which gives
    /// 235. An unknown anchor gives zero for both and ignores the offset and the base angle.
    /// </summary>
    public static TheoryData<AnchorPosition, float, float, float> Anchors => new()
    {
        // anchor, then the pointer position for a 40 x 60 pointer with offset (1, 2), and its rotation from 10 degrees
        { AnchorPosition.BottomMid, 1, -28, 10 },
        { AnchorPosition.BottomLeft, -19, -28, -35 },
        { AnchorPosition.BottomRight, 21, -28, 55 },
        { AnchorPosition.TopMid, 1, 32, 190 },
        { AnchorPosition.TopLeft, -19, 32, 145 },
        { AnchorPosition.TopRight, 21, 32, 235 },
        { AnchorPosition.MidLeft, -19, 2, -80 },
        { AnchorPosition.MidRight, 21, 2, 100 },
        { (AnchorPosition)99, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void The_pointer_sits_just_outside_its_anchor_and_turns_towards_the_target(AnchorPosition anchor, float x, float y, float rotation)
    {
        // The result is relative to the anchor point, not to the canvas. Moving out by half the
        // pointer's size makes the pointer's edge, not its centre, meet that point when the offset
        // is zero.
        Assert.Equal(new Vector2(x, y), GuidanceUtility.GetOffsetForIndicator(anchor, new Vector2(40, 60), new Vector2(1, 2)));
        Assert.Equal(rotation, GuidanceUtility.GetRotationZVectorForIndicator(anchor, 10f));
    }
}
