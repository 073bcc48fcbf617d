/*
 * Examines storyboard data and content locks without playing any sequence. Settings are either
 * built as objects or read from JSON text by StoryboardSettingsReader, and the tests then query
 * them for order, presets and clip types. The lock tests add a StoryboardLockedContentSystem
 * beside the fixture's storyboard and change the storyboard's state to see how the answers follow.
 */
using Engine.Diagnostics;
using Vantor.Storyboard;

namespace Vantor.Tests.Storyboard;

/// <summary>The settings' sequence order, a UI clip's entity arguments, the settings read from our JSON form, and the content locks.</summary>
public class StoryboardModelTests : StoryboardFixture
{
    [Fact]
    public void Sequences_are_numbered_in_group_order_missing_groups_left_out_missing_sequences_counted()
    {
        var a = Sequence("a");
        var b = Sequence("b");
        var stray = Sequence("stray");
        var settings = new StoryboardSettings
        {
            groups = [new StoryboardSequenceGroup { sequences = [a, null] }, null, new StoryboardSequenceGroup { sequences = [b, a] }],
        };
        // The missing group adds nothing, but the missing sequence keeps its place: a is 0, the
        // gap 1, b 2 and a again 3. A sequence listed twice reports its first index, and one in no
        // group reports -1.
        Assert.Equal([a, null, b, a], settings.GetSequenceModels());
        Assert.Equal((0, 2, -1), (settings.GetSequenceGlobalIndex(a), settings.GetSequenceGlobalIndex(b), settings.GetSequenceGlobalIndex(stray)));
    }

    [Fact]
    public void A_clips_arguments_start_from_the_defaults_and_its_own_entries_replace_or_blank_them()
    {
        var settings = Use();
        // A blank default means "not set" and must not reach the entity, whereas a blank entry on
        // the clip itself is passed on as empty text.
        settings.defaultUIArguments.items.Add(new InspectorDictionary.Entry("unsetDefault", ""));
        var skit = new SkitClipModel
        {
            name = "talk",
            arguments = new InspectorDictionary { items = [new("hasBackground", "true"), new("blocksRaycasts", ""), new("skitModel", "text")] },
        };
        var arguments = skit.CreateEntityArguments();
        Assert.Equal("true", arguments.GetValue<string?>("hasBackground", null));
        Assert.Equal("", arguments.GetValue<string?>("blocksRaycasts", null));
        // The clip says nothing about this key, so the value comes from the defaults.
        Assert.Equal("1.0", arguments.GetValue<string?>("indicatorScaleX", null));
        Assert.False(arguments.ContainsKey("unsetDefault"));
        // The clip passes itself under this key, overriding the text entered for it above.
        Assert.Same(skit, arguments.GetValue<object?>("skitModel", null));
    }

    [Fact]
    public void The_settings_read_by_asset_name_with_missing_names_as_missing_entries_and_each_clip_of_its_kind()
    {
        // Groups and sequences refer to each other by name. "absent" and "nowhere" have no
        // definition on purpose, and the last two clips have no type and an unknown one.
        const string json = """
        {
          "groups": ["main", "absent"],
          "sequenceGroups": [{ "name": "main", "sequences": ["intro", "nowhere"] }],
          "sequences": [{ "name": "intro", "skippable": true, "clips": [
            { "type": "Skit", "name": "hello", "entityID": "tut_skit", "characterReferences": [{ "appearanceID": "chef", "isActive": true }] },
            { "type": "Time", "name": "pause", "seconds": 1.5 },
            { "type": "UI Entity", "name": "popup", "entityID": "popup_x" },
            { "name": "plain", "finishConditions": { "operation": 1, "startTime": 2, "conditions": [{ "lhsType": "Message", "lhsArguments": "m", "rhsType": "Constant", "rhsArguments": "1", "comparison": 5 }] } },
            { "type": "Mystery", "name": "odd" } ] }],
          "characterPresets": [{ "id": "chef", "imageID": "chef/happy", "assetBundle": "b" }],
          "characterTransformPresets": [{ "id": "left", "containerPosition": [150, 196], "side": 1 }],
          "textboxPresets": [{ "id": "box", "position": [0, 70], "width": 480, "indicatorSide": 2 }]
        }
        """;
        var settings = StoryboardSettingsReader.Read(json)!;
        Assert.Equal(2, settings.groups.Count);
        // An undefined name leaves a null in its place, so callers must expect gaps in both groups
        // and sequences.
        Assert.Null(settings.groups[1]);
        var intro = settings.GetSequenceModels().First()!;
        Assert.Null(settings.GetSequenceModels().ElementAt(1));
        Assert.True(intro.skippable);
        // A clip without a type is read as the plain base clip. An unknown type leaves a null and
        // logs an error, so the other clips keep their positions.
        Assert.Equal(["SkitClipModel", "TimeClipModel", "UIClipModel", "StoryboardClipModel", "-"], intro.clips.Select(c => c?.GetType().Name ?? "-"));
        Assert.Equal(1.5f, ((TimeClipModel)intro.clips[1]!).seconds);
        Assert.Equal(ConditionGroupStartTime.whenStarted, intro.clips[3]!.finishConditions.startTime);
        Assert.Equal("chef/happy", settings.FindAppearance("chef")?.imageID);
        // Enums are stored as numbers and positions as two-element arrays: side 1 is read as
        // right, and indicatorSide 2 below as left.
        Assert.Equal((new System.Numerics.Vector2(150, 196), SkitCharacterSide.right), (settings.FindTransform("left")!.containerPosition, settings.FindTransform("left")!.side));
        Assert.Equal((480f, IndicatorSide.left), (settings.FindTextBox("box")!.Value.width, settings.FindTextBox("box")!.Value.indicatorSide));
        Assert.True(Log.Contains("Unknown StoryboardClipModel type \"Mystery\"", LogLevel.Error));
        // Text that cannot be parsed gives null and does not throw.
        Assert.Null(StoryboardSettingsReader.Read("not json"));
    }

    [Theory]
    [InlineData(true, "tutorial/shop", true)]
    [InlineData(true, "shop/tutorial/a", false)]
    [InlineData(true, "1_regional/tower", false)]
    [InlineData(false, "tutorial/shop", false)]
    public void Tutorial_content_counts_as_unlocked_only_where_the_storyboard_may_not_run(bool storyboardDisabled, string id, bool unlocked)
    {
        var locks = Add<StoryboardLockedContentSystem>();
        storyboard.enabledOnDevice = !storyboardDisabled;
        // Only an id that begins with "tutorial/" is opened by a disabled storyboard; the word
        // further along, as in "shop/tutorial/a", does not count.
        Assert.Equal(unlocked, locks.IsContentUnlocked(id));
        // An explicit unlock works for any row, whatever the state of the storyboard.
        locks.UnlockContent("1_regional/tower");
        Assert.True(locks.IsContentUnlocked("1_regional/tower"));
    }

    [Fact]
    public void The_support_profiles_switch_stops_the_storyboard_but_opens_no_tutorial_content()
    {
        // The profile's disable is separate from enabledOnDevice, which stays untouched here, so
        // tutorial content remains locked.
        Override(StoryboardBehaviour.disable);
        var locks = Add<StoryboardLockedContentSystem>();
        Assert.False(locks.IsContentUnlocked("tutorial/shop"));
        Engine.Scenes.EngineObject.Destroy(storyboard.SceneObject);
        // Runs a frame so the destruction is carried through. With no storyboard left, the static
        // check answers false: absent does not count as disabled.
        Host.RunFrame();
        Assert.False(StoryboardLockedContentSystem.isStoryboardDisabled);
    }
}
