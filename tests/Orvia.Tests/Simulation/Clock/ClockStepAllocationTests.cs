using Engine.Scenes;
using Orvia.Benchmarks.Game;
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation.Clock;

/// <summary>
/// The airport clock's step runs every frame: on a late-game airport whose facilities run by themselves it
/// pays cycles out many times a second and must make nothing once its first rounds have run.
/// </summary>
public sealed class ClockStepAllocationTests : IDisposable
{
    private const double Frame = 1.0 / 60;
    private readonly PlayingGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_late_game_airports_paying_steps_allocate_nothing_after_warm_up()
    {
        var airport = game.Airport;
        LateGame.Build(airport);
        foreach (var facility in airport.facilities) facility.isAutomated = facility.isRunning = true;
        var updater = new SceneObject("Clock").AddComponent<AirportGameClockUpdater>();
        var cash = PlayingGame.Key(AirportCurrency.cash);
        // The build fills the wallet past what a payout can move; from nothing every payout shows.
        GameState.current.wallet[cash] = 0;
        var now = DateTime.UtcNow;
        // Enough rounds for every facility's cycle to pay out and every kept key and price to be made once.
        for (var i = 0; i < 3000; i++) updater.UpdateWithGameClock(now = now.AddSeconds(Frame));

        var cashBefore = GameState.current.wallet[cash];
        long allocated = 0;
        var allocatingSteps = 0;
        for (var i = 0; i < 3000; i++)
        {
            now = now.AddSeconds(Frame);
            var before = GC.GetAllocatedBytesForCurrentThread();
            updater.UpdateWithGameClock(now);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0) allocatingSteps++;
        }

        Assert.NotEqual(cashBefore, GameState.current.wallet[cash]);
        Assert.True(allocated == 0, $"{allocated} bytes over {allocatingSteps} of 3000 steps");
    }
}
