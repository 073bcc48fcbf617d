/*
 * Checks how the storyboard turns its progress into three save entries (sequences under way,
 * completed ids and cancelled ids) and what it makes of them on loading. Tests write the entries
 * as raw JSON through Saved, so that malformed shapes can be stored too, register sequences with
 * Use, call LoadData and then look at the controllers or at what Save writes next. Use has to come
 * before LoadData: entries loaded without settings are only kept and written back. The same
 * passing through is checked for a disabled and an unsupported storyboard.
 */
using Newtonsoft.Json.Linq;
using Vantor.Storyboard;

namespace Vantor.Tests.Storyboard;

/// <summary>The storyboard's three save entries: written, read back, overridden by support, and read safely when damaged.</summary>
public class StoryboardSaveTests : StoryboardFixture
{
    /// <summary>
    /// Called again for each load, so that a second run gets its own models and progress can come
    /// only from the save.
    /// </summary>
    private static StoryboardSequenceModel Intro() => Sequence("intro", Clip("a", persist: true), Clip("b", persist: true), Clip("c"));

    /// <summary>
    /// A null argument leaves the entry out altogether, which differs from an entry holding an
    /// empty list. The text must be valid JSON, but its shape is free: a string or an object may
    /// stand where a list is expected.
    /// </summary>
    private PersistentData Saved(string? sequences = null, string? completed = null, string? cancelled = null)
    {
        var data = new PersistentData();
        if (sequences is not null) data.SaveObject(StoryboardSystem.SAVE_KEY_SEQUENCES, JToken.Parse(sequences));
        if (completed is not null) data.SaveObject(StoryboardSystem.SAVE_KEY_COMPLETED, JToken.Parse(completed));
        if (cancelled is not null) data.SaveObject(StoryboardSystem.SAVE_KEY_CANCELLED, JToken.Parse(cancelled));
        return data;
    }

    [Fact]
    public void A_sequence_saved_past_its_first_clip_resumes_there_without_replaying_the_clips_before()
    {
        Use(Intro());
        storyboard.LoadData(new PersistentData());
        Host.RunFrame();
        Send("a.done");
        var saved = RoundTrip(Save());

        // Listening begins only after the first run, so heard holds just what the resumed sequence
        // sends. A replay of "a" would show up before "b.started".
        Listen("a.started", "a.completed", "b.started");
        Use(Intro());
        storyboard.LoadData(saved);
        Host.RunFrame();
        var intro = Controller("intro");
        Assert.Equal("b", intro.primaryClip?.id?.originalString);
        Assert.Equal(StoryboardClipState.completed, intro.Clips[0].state);
        Assert.Equal(["b.started"], heard);
    }

    [Fact]
    public void A_sequence_still_at_its_first_clip_with_nothing_to_keep_is_left_out_of_the_save()
    {
        // "intro" stands at its first clip and "done" is loaded as completed. Neither needs a
        // sequence record: the first would start the same way without one, the second is covered
        // by its id in the completed list.
        Use(Intro(), Sequence("done", Clip("x")));
        storyboard.LoadData(Saved(completed: "[\"done\"]"));
        var saved = Save();
        Assert.Empty(saved.LoadObject<List<StoryboardSequenceRecord>>(StoryboardSystem.SAVE_KEY_SEQUENCES, []));
        Assert.Equal(["done"], saved.LoadObject<List<string>>(StoryboardSystem.SAVE_KEY_COMPLETED, []));
    }

    /// <summary>
    /// The first row is undamaged and serves as the measure. An unknown clip id falls back to the
    /// first clip "a", while bad finish data still lets the sequence resume at "b". The last two
    /// rows show that the entries are read separately: an unreadable one does not stop a readable
    /// one from completing or cancelling "intro". An empty primary clip means there is none, as the
    /// sequence has ended.
    /// </summary>
    public static TheoryData<string, string?, string?, string, string, string> DamagedEntries => new()
    {
        // what the save holds, and then the state and primary clip of "intro", and a logged fragment
        { "[{\"id\":\"intro\",\"primaryClipID\":\"b\"}]", null, null, "incomplete", "b", "" },
        { "\"not a list\"", null, null, "incomplete", "a", "is not a list" },
        { "[7, null, {\"id\":\"intro\",\"primaryClipID\":\"b\"}]", null, null, "incomplete", "b", "Skipping" },
        { "[{\"id\":\"gone\",\"primaryClipID\":\"z\"}]", null, null, "incomplete", "a", "Skipping the saved sequence \"gone\"" },
        { "[{\"id\":\"intro\",\"primaryClipID\":\"removed\"}]", null, null, "incomplete", "a", "\"removed\" is not a clip" },
        { "[{\"id\":\"intro\",\"primaryClipID\":\"b\",\"clips\":[{\"id\":\"b\",\"finishSaveData\":{\"lhs\":[\"x\", {}]}}]}]", null, null, "incomplete", "b", "" },
        { "\"not a list\"", "[\"intro\", 7, null]", null, "completed", "", "not a sequence id" },
        { "[{\"id\":\"intro\",\"primaryClipID\":\"b\"}]", "{\"intro\": true}", "[\"intro\"]", "cancelled", "", "is not a list of sequence ids" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void Damaged_entries_are_logged_and_skipped_and_what_is_readable_still_loads(string sequences, string? completed, string? cancelled,
        string state, string primary, string logged)
    {
        Use(Intro());
        // Damage does not make the load fail: it still reports success, and the trace is left in
        // the log.
        Assert.Equal(PersistentLoadResolution.successful, storyboard.LoadData(RoundTrip(Saved(sequences, completed, cancelled))));
        var intro = Controller("intro");
        Assert.Equal(state, intro.state.ToString());
        Assert.Equal(primary, intro.primaryClip?.id?.originalString ?? "");
        // An empty fragment means that the log is not checked for that row, not that nothing was
        // logged.
        Assert.True(logged.Length == 0 || Log.Contains(logged), $"nothing logged with \"{logged}\"");
        // The next save holds only what the storyboard knows.
        Assert.DoesNotContain("gone", Newtonsoft.Json.JsonConvert.SerializeObject(Save().ToDictionary(p => p.Key.originalString, p => p.Value), JsonSerializer.settings));
    }

    /// <summary>
    /// The "once" behaviour is used up by the load that applies it; the "forever" one stays in
    /// force.
    /// </summary>
    [Theory]
    [InlineData(StoryboardBehaviour.completeEverythingOnce, true)]
    [InlineData(StoryboardBehaviour.completeEverythingForever, false)]
    public void The_completion_overrides_complete_every_sequence_but_a_cancelled_one(StoryboardBehaviour behaviour, bool consumed)
    {
        var profile = Override(behaviour);
        Use(Intro(), Sequence("skipped", Clip("x")), Sequence("other", Clip("y")));
        storyboard.LoadData(Saved(cancelled: "[\"skipped\"]"));
        // The states come in the order the sequences were given to Use, so the cancelled one is in
        // the middle.
        Assert.Equal(["completed", "cancelled", "completed"], storyboard.Sequences.Select(s => s.state.ToString()));
        Assert.Equal(consumed, profile.consumed);

        // Once consumed, the saved completed ids keep them completed.
        var saved = RoundTrip(Save());
        // A new provider drops whatever was registered in the old one, so the second load has to
        // get the states from the saved ids.
        ServiceProvider.DefaultProvider = new ServiceProvider();
        Use(Intro(), Sequence("skipped", Clip("x")), Sequence("other", Clip("y")));
        storyboard.LoadData(saved);
        Assert.Equal(["completed", "cancelled", "completed"], storyboard.Sequences.Select(s => s.state.ToString()));
    }

    [Fact]
    public void With_the_disable_override_nothing_runs_and_every_save_writes_the_entries_back_as_loaded()
    {
        Override(StoryboardBehaviour.disable);
        Use(Intro());
        // "old" names no registered sequence. A storyboard that is running would judge the entries
        // against its settings; a disabled one must hand back even this id.
        var loaded = Saved("[{\"id\":\"intro\",\"primaryClipID\":\"b\"}]", "[\"old\"]", "[]");
        storyboard.LoadData(loaded);
        Host.RunFrames(3);
        Assert.Empty(storyboard.Sequences);
        Assert.Null(storyboard.activeSequence);
        var saved = Save();
        foreach (var key in new[] { StoryboardSystem.SAVE_KEY_SEQUENCES, StoryboardSystem.SAVE_KEY_COMPLETED, StoryboardSystem.SAVE_KEY_CANCELLED })
            Assert.Equal(((JToken)loaded[key]!).ToString(), ((JToken)saved[key]!).ToString());
    }

    [Fact]
    public void A_save_loaded_before_the_settings_are_there_keeps_its_entries_as_they_were()
    {
        var loaded = Saved("[{\"id\":\"intro\",\"primaryClipID\":\"b\"}]", "[\"done\"]");
        // Use was not called, so there are no settings to build controllers from.
        storyboard.LoadData(loaded);
        Assert.Empty(storyboard.Sequences);
        var saved = Save();
        // Same compares references: the very token that was loaded is written back, neither parsed
        // nor rebuilt.
        Assert.Same(loaded[StoryboardSystem.SAVE_KEY_SEQUENCES], saved[StoryboardSystem.SAVE_KEY_SEQUENCES]);
        Assert.Same(loaded[StoryboardSystem.SAVE_KEY_COMPLETED], saved[StoryboardSystem.SAVE_KEY_COMPLETED]);
    }

    [Fact]
    public void Where_the_storyboard_may_not_run_it_warns_reports_ready_and_loads_nothing()
    {
        // The flag is set before initialising by hand, because that is when the environment is
        // checked. The system still reports ready, though its settings stay null.
        storyboard.enabledOnDevice = false;
        storyboard.InitializeSystem();
        Assert.Equal(SystemStatus.ready, storyboard.systemStatus);
        Assert.True(Log.Contains("[StoryboardSystem] The current environment is not supported. Disabling storyboard system", Engine.Diagnostics.LogLevel.Warning));
        Assert.Null(storyboard.settings);
        var loaded = Saved("[]", "[\"intro\"]");
        storyboard.LoadData(loaded);
        Assert.Same(loaded[StoryboardSystem.SAVE_KEY_COMPLETED], Save()[StoryboardSystem.SAVE_KEY_COMPLETED]);
    }

    [Fact]
    public void A_sequence_resumed_past_its_first_clip_holds_attention_by_the_clip_it_resumes_at()
    {
        // "a" does not consume attention and "b" does. If the sequence were judged by its first
        // clip, the final check would find no distraction.
        var quiet = Clip("a", persist: true);
        quiet.consumeUserAttention = false;
        var waiting = Clip("b");
        waiting.requireCurrentViews = ["screen_main"];
        Use(Sequence("intro", quiet, waiting));
        storyboard.LoadData(Saved("[{\"id\":\"intro\",\"primaryClipID\":\"b\"}]"));
        // This is not the view "b" requires, so the clip cannot start and the sequence does not
        // distract yet.
        monitor.AddView("popup_reward");
        Assert.False(storyboard.isDistracting);
        monitor.AddView("screen_main");
        Assert.True(storyboard.isDistracting);
    }
}
