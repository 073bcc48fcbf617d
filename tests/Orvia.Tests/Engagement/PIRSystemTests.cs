/*
 * Follows a pop-in reward from its scheduled time through the main screen's attention queue to the
 * message that hands it over. Each test gets its own started game, with the reward content
 * unlocked and an observer collecting the ready messages. The tests steer the system through
 * nextPIRTime, the airport's rank and the focus callback. A cycle holds either a next time or a
 * queued gift, and the tests check that one gives way to the other.
 */
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Engagement;

/// <summary>When pop-in rewards are due, which gift shows, and how it reaches the main screen, on the game's own start.</summary>
public sealed class PIRSystemTests : IDisposable, IMessageObserver
{
    /// <summary>
    /// Started in a field initializer, so the systems' instances exist when the constructor uses
    /// them.
    /// </summary>
    private readonly PlayingGame game = new();
    private readonly List<SmartDictionary> ready = [];

    public PIRSystemTests()
    {
        Messenger.RegisterObserver(PIRSystem.MESSAGE_PIR_READY, this, p => ready.Add(p));
        // The rewards are locked content, so they are unlocked here for all the tests.
        LockedContentSystem.instance!.UnlockContent(PIRSystem.PIR_CONTENT_LOCK_ID);
    }

    public void Dispose()
    {
        // The messenger is static and would keep this observer beyond the test, so it is removed
        // before the game goes.
        Messenger.RemoveObserver(this);
        game.Dispose();
    }

    private static PIRSystem System => PIRSystem.instance!;

    private static PIRModel Gift(int? minRank) => new()
    {
        id = "test_gift",
        minRank = minRank,
        randomWeight = 1f,
        reward = new Awardable("currency", 100, null, "cash"),
    };

    /// <summary>
    /// Tells the monitors that the main screen is showing; the tests that expect a gift in the
    /// queue call this first.
    /// </summary>
    private static void ShowMainScreen()
    {
        var monitors = OrviaDistractionMonitors.instance!;
        monitors.AllAddViewIfNew(UIConstants.screen_main);
    }

    [Fact]
    public void The_home_airport_gifts_load_and_the_next_one_is_due_within_minutes()
    {
        Assert.Equal(SystemStatus.ready, System.systemStatus);
        Assert.InRange(System.models.Count, 5, 8);
        Assert.All(System.models, m => Assert.NotNull(m.minRank));
        Assert.Contains(System.models, m => m.requiresAd);
        // A free gift with a lowest rank of 0 means even a new player has one to receive.
        Assert.Contains(System.models, m => !m.requiresAd && m.minRank == 0);

        System.SchedulePIR();
        var delay = (System.nextPIRTime!.Value - DeviceClock.utcNow).TotalSeconds;
        Assert.InRange(delay, 110, 300);
    }

    /// <summary>
    /// A gift with no lowest rank or one of 0 passes at rank 0, while one that needs rank 3 is
    /// refused at rank 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0, true)] // no lowest rank is no minimum
    [InlineData(0, 0, true)]
    [InlineData(3, 1, false)]
    public void A_gift_is_queued_when_the_rank_allows_it_and_a_refusal_schedules_the_next(int? minRank, int rank, bool queued)
    {
        game.Airport.rank = rank;
        ShowMainScreen();
        // Cleared first, so that a time found afterwards can only have been set by this call.
        System.nextPIRTime = null;
        var primary = OrviaDistractionMonitors.instance!.primaryDistractionMonitor!;
        var before = primary.attentionActionsQueuedToDate;

        var step = System.EnqueuPir(Gift(minRank));
        // The coroutine is stepped by hand to its end, without running frames, so the game's own
        // loop does not queue a gift in between.
        while (step.MoveNext()) { }

        Assert.Equal(queued ? before + 1 : before, primary.attentionActionsQueuedToDate);
        // Either way a cycle continues: a refusal schedules the next gift at once.
        Assert.Equal(!queued, System.nextPIRTime is not null);
    }

    [Fact]
    public void A_due_gift_is_queued_for_the_main_screen_and_its_turn_hands_it_to_the_prompt()
    {
        ShowMainScreen();
        // One second in the past makes the gift due at once, with no wait for the scheduled delay.
        System.nextPIRTime = DeviceClock.utcNow.AddSeconds(-1);
        var primary = OrviaDistractionMonitors.instance!.primaryDistractionMonitor!;

        Assert.True(game.Game.Host.RunUntil(() => primary.attentionEntries.Any(e => e.name == PIRSystem.ACTION_NAME), 120));
        var entry = primary.attentionEntries.First(e => e.name == PIRSystem.ACTION_NAME);
        Assert.Equal(PIRSystem.ACTION_PRIORITY, entry.priority);
        // While the gift waits for its turn it has a tracker and there is no next time, so a
        // second one is not due meanwhile.
        Assert.Single(System.queuedPIRTrackers);
        Assert.Null(System.nextPIRTime);

        // Running the entry's action stands for its turn coming up: it sends the ready message,
        // schedules the next gift and drops the tracker.
        entry.action!();
        var pir = Assert.Single(ready).GetValue<PIRModel?>(PIRSystem.PARAM_PIR, null)!;
        Assert.False(pir.requiresAd); // the first gift is always free
        Assert.NotNull(System.nextPIRTime);
        Assert.Empty(System.queuedPIRTrackers);
    }

    /// <summary>
    /// Focus may come back before the system is ready, so the lock must lift in both states.
    /// </summary>
    [Theory]
    [InlineData(SystemStatus.ready)]
    [InlineData(SystemStatus.waitingForDependencies)]
    public void A_focus_gain_lifts_the_focus_lock_and_never_adds_it(SystemStatus status)
    {
        System.systemStatus = status;
        System.OnApplicationFocus(true);
        Assert.True(System.pirLock.isUnlocked);

        System.OnApplicationFocus(false);
        Assert.False(System.pirLock.isUnlocked);
        // The lock was put on under the row's status and must still lift once the system is ready.
        System.systemStatus = SystemStatus.ready;
        System.OnApplicationFocus(true);
        Assert.True(System.pirLock.isUnlocked);
    }
}
