using Engine.Desktop.Hosting;
using Engine.Hosting;
using Engine.Scenes;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>
/// The scripted player meets a facility whose next rank asks for its manager one rank up, with the cards
/// and stars at hand: it opens the manager from the card's staff strip, trains it and closes the details,
/// through taps at the positions the UI tree gives and the back key.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class StaffTrainingPlaythroughTests
{
    private const string Manager = "manager_checkin";
    private const string Desks = "checkin@1_regional";

    [SkippableFact]
    public void The_player_trains_the_manager_a_facility_rank_asks_for()
    {
        using var window = WindowSession.Open("staff-training");
        window.UseRepositoryContent();
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var clock = new FastClock(new DateTimeOffset(2030, 1, 1, 9, 0, 0, TimeSpan.Zero));
        var previousClock = DeviceClock.source;
        try
        {
            DeviceClock.source = clock;
            Messenger.RemoveAllObservers();
            ServiceProvider.DefaultProvider = new ServiceProvider();
            GameState.current = new GameState();
            var runtime = new EngineRuntime();
            // With the storyboard switched off: the first-time tutorial is the home airport playthrough's.
            Assert.True(StartScene.Load(runtime, storyboard: false));
            WindowPlayer? player = null;
            var script = new RegionalWindowScript(targetRank: 99, frameBudget: 3000, () => player!.Frame);
            var shots = new Dictionary<int, string>();
            player = new WindowPlayer(runtime, Steps(script), clock, 0.5, keyboard, shots);
            var options = WindowSession.Scripted(new DesktopHostOptions { TargetFps = 0, FrameScreenshots = shots, WriteLogFile = false }, player);
            var rankAtClose = -1;
            Assert.Equal(0, WindowSession.RunHost(options, host => host.Run(player, beforeClose: () =>
            {
                rankAtClose = GameState.current.currentAirport?.GetWorkerRank(Manager) ?? -1;
                runtime.Shutdown();
            })));

            Assert.True(script.staffTrained >= 1, "the player never tapped the manager's upgrade");
            Assert.True(rankAtClose >= 1, $"the manager is at rank {rankAtClose}");
        }
        finally
        {
            DeviceClock.source = previousClock;
        }
    }

    private static IEnumerable<PlayerStep> Steps(RegionalWindowScript script)
    {
        while (EngineObject.FindFirstObjectOfType<MainScreenView>() is not { isLoaded: true }) yield return PlayerStep.Hold(10);
        yield return PlayerStep.Wait(30);
        HireAndRankTheDesks();
        yield return PlayerStep.Wait(10);
        foreach (var step in script.Play())
        {
            yield return step;
            if (GameState.current.currentAirport!.GetWorkerRank(Manager) >= 1 && EngineObject.FindFirstObjectOfType<StaffDetailsPopup>() is null) break;
        }
        yield return PlayerStep.Wait(20);
        yield return PlayerStep.Shot("staff-training-done.png");
    }

    /// <summary>The desks run by their manager, at the rank before the one that asks for the manager trained once; cards and stars for that.</summary>
    private static void HireAndRankTheDesks()
    {
        var airport = GameState.current.currentAirport!;
        airport.staffRanks[Manager] = 0;
        airport.staffCardWallet.Change(Manager, 4);
        GameState.current.AddCurrency(AirportCurrency.upgrade, 50);
        var desks = airport.GetFacilityController(Desks)!;
        desks.rawRank = 2;
        desks.isAutomated = desks.isRunning = true;
        airport.BuildModifiers();
        var card = EngineObject.FindFirstObjectOfType<MainScreenView>()!.ownedFacilities.First(c => c.controller == desks);
        card.staffPanel!.SetupStaffViews();
        card.staffPanel.RefreshManagerAndStaffArrow();
        card.RefreshCosts();
    }
}
