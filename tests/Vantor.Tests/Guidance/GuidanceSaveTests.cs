/*
 * Checks what the guidance system writes to a save, what it restores and how it treats damaged
 * records and support overrides. The usual path is Use to build the settings, Start or LoadData to
 * create the controllers from a save, and Save to read the result back. Overrides must be in place
 * before the targets are built, since they decide whether and in what state targets are created.
 * Damaged records are meant to cost only themselves: loading still succeeds and the readable rest
 * is applied.
 */
using Newtonsoft.Json.Linq;
using Vantor.Guidance;
using Vantor.Storyboard;

namespace Vantor.Tests.Guidance;

/// <summary>The save entry "guidanceTargets": written, read back, overridden by support, and read safely when damaged.</summary>
public class GuidanceSaveTests : GuidanceFixture
{
    // "first" holds the pointer until "first.pause", which lets "second" run.
    private static GuidanceTargetModel[] Targets()
    {
        // "goal" waits for its own message, so "step" is the primary action of "first" in a fresh
        // run. The data of the damaged entries relies on this.
        var first = Target("first", Action("goal", All(After("goal.ready"))), Action("step"));
        first.startConditions = All(Before("first.pause"));
        return [first, Target("second", Action("only"))];
    }

    /// <summary>
    /// Finishes "second" while leaving "first" incomplete. The pause must come first, followed by
    /// frames, because "second" only gets its turn once "first" has stopped.
    /// </summary>
    private void CompleteSecond()
    {
        Send("first.pause");
        Host.RunFrames(2);
        Send("only.done");
        Host.RunFrames(2);
    }

    /// <summary>
    /// Puts the text under the guidance key as parsed JSON. It must be valid JSON, or the parse
    /// throws here; the damage under test lies in its shape and values.
    /// </summary>
    private static PersistentData Saved(string json)
    {
        var data = new PersistentData();
        data.SaveObject(GuidanceSystem.SAVE_KEY_TARGETS, JToken.Parse(json));
        return data;
    }

    /// <summary>
    /// The save's keys are turned into plain strings, so the entry appears under the property name
    /// "guidanceTargets".
    /// </summary>
    private string SavedText() => Newtonsoft.Json.JsonConvert.SerializeObject(Save().ToDictionary(p => p.Key.originalString, p => p.Value), JsonSerializer.settings);

    [Fact]
    public void A_completed_target_and_a_completed_action_stay_completed_after_a_reload()
    {
        Use(Targets());
        Start();
        Send("step.done");
        CompleteSecond();
        var saved = RoundTrip(Save());
        Assert.Equal(GuidanceTargetState.completed, Controller("second").state);

        // Calling Use again replaces the settings, and Start then builds new controllers, so the
        // states checked below come from the save.
        Use(Targets());
        Start(saved);
        Assert.Equal(GuidanceTargetState.completed, Controller("second").state);
        Assert.Null(Controller("second").actions);
        Assert.True(guidance.IsActionComplete("first", "step"));
        Assert.False(guidance.IsActionComplete("first", "goal"));
        Assert.Equal(GuidanceTargetState.incomplete, Controller("first").state);
        // The completed step does not come back as the pointer's action.
        Assert.NotEqual("step", Controller("first").primaryAction?.id?.originalString);
    }

    /// <summary>
    /// Members without a value are left out of the record. Only "step" has "start", because only
    /// its start conditions were bypassed, and "first" has no "completed". The finished "second"
    /// has no "actions", as a completed target no longer holds any.
    /// </summary>
    [Fact]
    public void The_record_holds_only_the_members_that_have_values()
    {
        Use(Targets());
        Start();
        Controller("first").actions![1].BypassStartConditions();
        CompleteSecond();
        var records = JObject.Parse(SavedText())["guidanceTargets"]!;
        Assert.Equal(
            """[{"id":"first","primaryActionID":"step","actions":[{"id":"goal","state":1},{"id":"step","start":true,"state":2}]},{"id":"second","primaryActionID":"only","completed":true}]""",
            records.ToString(Newtonsoft.Json.Formatting.None));
    }

    /// <summary>
    /// The start group waits for a message that is never sent, so only the saved "start" flag can
    /// let the action run. RefreshState checks the conditions again and must not undo that.
    /// </summary>
    [Fact]
    public void A_restored_start_bypass_still_lets_the_action_run_whatever_its_conditions_say()
    {
        Use(Target("t", Action("a", All(After("never")))));
        Start(Saved("""[{"id":"t","actions":[{"id":"a","start":true,"state":1}]}]"""));
        var action = Controller("t").primaryAction!;
        Assert.Equal(GuidanceActionState.running, action.state);
        action.RefreshState();
        Assert.NotEqual(GuidanceActionState.waitingForConditions, action.state);
    }

    /// <summary>
    /// In the rows that expect "step", the bad part is dropped and "first" ends up as in a fresh
    /// run. In the last two, the target is over and has no primary action; saved actions beside
    /// "completed" do not reopen it. An empty fragment means that no log line is required.
    /// </summary>
    public static TheoryData<string, string, string, string> DamagedEntries => new()
    {
        // what the save holds, then the state of "first", its primary action, and a logged fragment
        { "\"not a list\"", "incomplete", "step", "is not a list" },
        { "[7, null, {\"primaryActionID\":\"goal\"}]", "incomplete", "step", "without an id" },
        { "[{\"id\":\"gone\",\"completed\":true}]", "incomplete", "step", "Skipping the saved target \"gone\"" },
        { "[{\"id\":\"first\",\"actions\":[{\"id\":\"step\",\"state\":99}]}]", "incomplete", "step", "Skipping the saved state 99" },
        { "[{\"id\":\"first\",\"actions\":[{\"id\":\"step\",\"state\":\"done\"}]}]", "incomplete", "step", "not an action state" },
        { "[{\"id\":\"first\",\"actions\":[{\"state\":4}, 3]}]", "incomplete", "step", "without an id" },
        { "[{\"id\":\"first\",\"completed\":\"yes\",\"primaryActionID\":5}]", "incomplete", "step", "" },
        { "[{\"id\":\"first\",\"cancelled\":true}]", "cancelled", "", "" },
        { "[{\"id\":\"first\",\"completed\":true,\"actions\":[{\"id\":\"goal\",\"state\":1}]}]", "completed", "", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void Damaged_entries_are_logged_and_skipped_and_what_is_readable_still_loads(string entry, string state, string primary, string logged)
    {
        // LoadData alone builds the targets and chooses the primary action, so neither the loader
        // message nor a frame is needed here.
        Use(Targets());
        Assert.Equal(PersistentLoadResolution.successful, guidance.LoadData(RoundTrip(Saved(entry))));
        var first = Controller("first");
        Assert.Equal(state, first.state.ToString());
        Assert.Equal(primary, first.primaryAction?.id?.originalString ?? "");
        Assert.True(logged.Length == 0 || Log.Contains(logged), $"nothing logged with \"{logged}\"");
        // A record for a target that the settings do not know is also dropped from the next save.
        Assert.DoesNotContain("gone", SavedText());
    }

    /// <summary>
    /// The save given here has a record, yet the new save lacks the key altogether instead of
    /// holding an empty list.
    /// </summary>
    [Fact]
    public void The_disable_override_builds_no_targets_and_writes_nothing()
    {
        Override(StoryboardBehaviour.disable);
        Use(Targets());
        Start(Saved("""[{"id":"second","completed":true}]"""));
        Assert.Empty(guidance.Targets);
        Assert.False(Save().ContainsKey(GuidanceSystem.SAVE_KEY_TARGETS));
    }

    /// <summary>
    /// With every target completed at build time, none is left to become active.
    /// </summary>
    [Theory]
    [InlineData(StoryboardBehaviour.completeEverythingOnce)]
    [InlineData(StoryboardBehaviour.completeEverythingForever)]
    public void The_completion_overrides_build_every_target_completed(StoryboardBehaviour behaviour)
    {
        Override(behaviour);
        Use(Targets());
        Start();
        Assert.All(guidance.Targets, t => Assert.Equal(GuidanceTargetState.completed, t.state));
        Assert.Null(guidance.activeTarget);
    }

    private static void Override(StoryboardBehaviour behaviour) =>
        ServiceProvider.DefaultProvider.SetService<Vantor.PlayerSupport.IPlayerSupportProfileHolder>(new Storyboard.StoryboardFixture.Profile(behaviour));
}
