/*
 * Saves are counted by their message while a headless game is stepped frame by frame with the
 * periodic interval cut to one second. The constructor loads the game before it registers the
 * counter, so saves made while loading stay out of the count. Each timing test then sends the main
 * screen message itself, which starts the periodic saving, and moves time on with Play.
 */
using Engine.Hosting;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Save;

/// <summary>The periodic save of the game as the app starts it, on a one-second span of play.</summary>
public sealed class PeriodicSaveTests : IDisposable, IMessageObserver
{
    private const double Span = 1;
    private readonly LogCapture log = new();
    private readonly GameStart game = new(systems => systems.GetComponent<PeriodicSave>()!.intervalSeconds = Span);
    private int saves;

    public PeriodicSaveTests()
    {
        Assert.True(game.RunUntilLoaded());
        Messenger.RegisterObserver(SaveSystem.MESSAGE_GAME_SAVED, this, _ => saves++);
    }

    public void Dispose()
    {
        game.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Time passes only as whole frames, so the quotient is rounded to the nearest count rather
    /// than cut down by a floating-point error.
    /// </summary>
    private void Play(double seconds) => game.Host.RunFrames((int)Math.Round(seconds / HeadlessHost.DefaultDelta));

    [Fact]
    public void Nothing_is_saved_before_the_main_screen_and_then_one_save_comes_each_span_of_play()
    {
        Play(3);
        Assert.Equal(0, saves);

        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
        // The checks stand on both sides of the due time: none at 0.9 spans, one at 1.1 and two at
        // 2.1.
        Play(0.9 * Span);
        Assert.Equal(0, saves);
        Play(0.2 * Span);
        Assert.Equal(1, saves);
        Play(Span);
        Assert.Equal(2, saves);
        Assert.True(log.Contains($"[SaveSystem] Skipping saving to PlayerDataDataStore for \"{PeriodicSave.SAVE_REASON}\""));
    }

    [Fact]
    public void Any_other_save_starts_the_span_again()
    {
        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
        Play(0.6 * Span);
        Assert.True(SaveSystem.instance!.Save("rankUp"));
        Play(0.6 * Span);
        // 1.2 spans have passed since the main screen but 0.6 since the "rankUp" save, so the one
        // save counted is that one. Half a span later, at 1.1, the periodic save follows.
        Assert.Equal(1, saves);
        Play(0.5 * Span);
        Assert.Equal(2, saves);
    }

    [Fact]
    public void A_held_save_lock_defers_the_save_quietly_until_it_is_released()
    {
        Messenger.Dispatch(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED);
        SaveSystem.instance!.saveLock.Add("AirportSwitcher");
        Play(3 * Span);
        Assert.Equal(0, saves);
        Assert.False(log.Contains("[SaveSystem] Skipping save because the save operation lock is set"));

        SaveSystem.instance.saveLock.Remove("AirportSwitcher");
        // One frame is enough because the overdue save is still waiting, and three missed spans
        // give one save, not three.
        game.Host.RunFrame();
        Assert.Equal(1, saves);
    }

    [Theory]
    [InlineData(PeriodicSave.SAVE_REASON, false)]
    [InlineData("rankUp", true)]
    [InlineData("onFocusChanged", true)]
    [InlineData("onDestroy", true)]
    public void Only_the_periodic_save_waits_for_the_cloud_limiters_delay(string reason, bool storedAtOnce)
    {
        var limiter = game.Systems.GetComponent<OrviaPlayerCloudDataSystem>()!.CreateDataStoreLimiter();
        limiter.OnDataStored(new PersistentData());

        Assert.Equal(storedAtOnce, limiter.ShouldStoreData(reason, new PersistentData()));
    }
}
