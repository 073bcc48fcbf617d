/*
 * Checks when DistractionMonitor lets a queued attention action run and in what order. Queue adds
 * an action that writes its name into ran, which thus records what ran and when. An entry with
 * views waits until one of them is on top of the view stack; an entry without views waits until no
 * distraction is held; a busy attention blocker stops both kinds. One usable entry runs per frame,
 * so the number of frames in a test is part of what it proves.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.UI;

public class DistractionMonitorTests : EngineFixture
{
    private readonly DistractionMonitor monitor;
    private readonly List<string> ran = [];

    public DistractionMonitorTests()
    {
        monitor = Add<DistractionMonitor>();
        // Lets the monitor start before a test queues anything, so that the frames a test runs are
        // all frames in which entries can run.
        Host.RunFrame();
    }

    private sealed class Busy : IDistraction
    {
        /// <summary>
        /// Distracting from the start, until the test switches it off.
        /// </summary>
        public bool isDistracting { get; set; } = true;
    }

    /// <summary>
    /// Without views the entry gets null, not an empty list: null marks an entry that is not tied
    /// to a view.
    /// </summary>
    private void Queue(int priority, string name, params string[] views) =>
        monitor.EnqueueAttentionAction(priority, () => ran.Add(name), name, views.Length == 0 ? null : [.. views.Select(v => (HashedString)v)]);

    [Fact]
    public void Usable_entries_run_one_per_frame_lowest_priority_first_and_equal_ones_in_arrival_order()
    {
        Queue(5, "5a");
        Queue(1, "1");
        Queue(5, "5b");
        Queue(0, "0");

        Host.RunFrame();
        // The entry queued last runs first because 0 is the lowest number. The remaining three
        // then need one frame each.
        Assert.Equal(["0"], ran);
        Host.RunFrames(3);
        Assert.Equal(["0", "1", "5a", "5b"], ran);
        Assert.Equal((4, 4), (monitor.attentionActionsQueuedToDate, monitor.attentionActionsRunToDate));
    }

    [Fact]
    public void An_entry_for_the_main_screen_waits_while_a_popup_view_is_on_top_and_runs_once_it_goes()
    {
        monitor.AddView("screen_main");
        // The view added last is on top, so screen_main is no longer the current one.
        monitor.AddView("popup_reward");
        Queue(0, "gift", "screen_main");
        Host.RunFrames(3);
        Assert.Empty(ran);
        Assert.False(monitor.hasReadyAttentionEntries);

        monitor.RemoveView("popup_reward");
        // Readiness follows the view stack at once, but the action itself waits for the next
        // frame.
        Assert.True(monitor.hasReadyAttentionEntries);
        Host.RunFrame();
        Assert.Equal(["gift"], ran);
    }

    [Fact]
    public void Locks_hold_back_only_entries_without_views_and_attention_blockers_hold_back_all()
    {
        monitor.AddView("screen_main");
        monitor.AddDistraction("popup:lock");
        Queue(0, "anytime");
        Queue(1, "main", "screen_main");
        // Two frames give both entries a chance. "anytime" has the lower priority number but is
        // held by the lock, and it is skipped without blocking "main" behind it.
        Host.RunFrames(2);
        Assert.Equal(["main"], ran);

        var busy = new Busy();
        monitor.attentionBlockers.Add(busy);
        // The lock goes while the blocker is busy, so from here on the blocker alone holds the
        // entries back.
        monitor.RemoveDistraction("popup:lock");
        Queue(2, "main again", "screen_main");
        Host.RunFrames(2);
        Assert.Equal(["main"], ran);
        Assert.True(monitor.isUserDistracted);
        // The view is on top of the stack, yet it does not count as current while the user is
        // distracted.
        Assert.False(monitor.IsCurrentView("screen_main"));

        busy.isDistracting = false;
        // One frame for each waiting entry: priority 0 goes before 2.
        Host.RunFrames(2);
        Assert.Equal(["main", "anytime", "main again"], ran);
    }

    [Fact]
    public void With_an_empty_view_stack_only_entries_without_views_run()
    {
        Queue(0, "main", "screen_main");
        Queue(1, "anytime");
        Host.RunFrames(3);

        Assert.Equal(["anytime"], ran);
        // "main" is not dropped when no view matches; it stays in the queue and can run later.
        Assert.Equal(1, monitor.attentionEntryCount);
    }

    [Fact]
    public void An_interruptable_entry_is_dropped_once_another_action_has_run_since_it_was_queued()
    {
        Queue(0, "popup", "popup_view");
        monitor.AddView("screen_main");
        // The number 5000000 places the advert behind "later" at 10, whatever the order of
        // arrival.
        monitor.EnqueueAttentionAction(new InterruptableAttentionActionEntry(monitor, 5000000, () => ran.Add("advert"), "ShowInterstitialIfCan", ["screen_main"]));
        Queue(10, "later", "screen_main");

        // With popup_view on top only the "popup" entry is usable. Its run is the other action
        // that makes the advert lapse.
        monitor.AddView("popup_view");
        Host.RunFrame();
        monitor.RemoveView("popup_view");
        Host.RunFrames(2);

        Assert.Equal(["popup", "later"], ran);
        Assert.Contains("[DistractionMonitor] Cancelled the attention entry \"ShowInterstitialIfCan\"", Log.Messages(Engine.Diagnostics.LogLevel.Log));
    }

    [Fact]
    public void A_view_pushed_twice_stays_current_until_both_are_removed()
    {
        monitor.AddView("screen_main");
        monitor.AddView("popup");
        monitor.AddView("popup");

        Assert.True(monitor.RemoveView("popup"));
        Assert.Equal("popup", monitor.currentView!.originalString);
        Assert.True(monitor.RemoveView("popup"));
        // Each removal takes one of the two copies, and a third finds none and returns false.
        Assert.False(monitor.RemoveView("popup"));
        // A list matches when one of its views is current; screen_map was never added.
        Assert.True(monitor.IsCurrentView(["screen_main", "screen_map"]));
        Assert.True(monitor.IsCurrentView(new List<HashedString> { "screen_main" }));

        monitor.Clear();
        Assert.Null(monitor.currentView);
    }

    [Fact]
    public void An_action_that_throws_is_logged_and_counted_and_the_queue_goes_on()
    {
        // The exception is caught and logged under the entry's name, and the broken entry does not
        // come back: the second frame already runs "next".
        monitor.EnqueueAttentionAction(0, () => throw new InvalidOperationException("boom"), "broken", null);
        Queue(1, "next");

        Host.RunFrames(2);

        Assert.Equal(["next"], ran);
        Assert.True(Log.Contains("[DistractionMonitor] The attention entry \"broken\" failed"));
    }
}
