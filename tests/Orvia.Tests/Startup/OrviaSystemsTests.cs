/*
 * Boots the game on the repository's content and checks the systems as a whole: that they reach
 * ready without errors, that they can be found through the service registry and their static
 * instances, and that shutting down clears the static state. That last rule matters because
 * several games are started in one process, and a leftover awarder or pending migration would
 * reach the next one.
 */
using Orvia.Economy;
using Orvia.Startup;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Startup;

public class OrviaSystemsTests
{
    [Fact]
    public void Every_system_of_the_game_starts_ready_on_the_shipped_content()
    {
        using var log = new LogCapture();
        using var game = new GameStart();

        Assert.True(game.RunUntilLoaded());

        var loader = SystemLoader.instance!;
        // Collects type name and status as text, so a failure lists which systems were not ready
        // and how far they got.
        var notReady = loader.allLoadableEntries.Where(e => e.system.systemStatus != SystemStatus.ready)
            .Select(e => $"{e.system.GetType().Name}: {e.system.systemStatus}").ToList();
        Assert.Empty(notReady);
        Assert.Empty(log.Messages(LogLevel.Error));
        // Being ready says nothing about a system that was not registered, so each loadable
        // component type must also appear among the entries, matched by exact type.
        foreach (var type in OrviaSystems.Components.Where(t => typeof(ILoadableSystem).IsAssignableFrom(t)))
            Assert.Contains(loader.allLoadableEntries, e => e.system.GetType() == type);
    }

    [Fact]
    public void The_started_systems_answer_through_the_registry_and_their_instances()
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());

        Assert.Same(OrviaRewardSystem.Awarder, ServiceProvider.DefaultProvider.GetService<IAwarder>());
        Assert.NotNull(ServiceProvider.DefaultProvider.GetService<IAssetLoader>());
        Assert.NotNull(ServiceProvider.DefaultProvider.GetService<IVariableProvider>());
        Assert.NotEmpty(GameplayDataSystem.instance!.nonEventAirportIDs);
        Assert.IsType<OrviaPurchaseSystem>(PurchaseSystem.instance);
    }

    [Fact]
    public void A_game_that_shut_down_leaves_no_awarder_or_pending_load_for_the_next_game()
    {
        // Declared without using, because the assertions below need to run after the disposal.
        var game = new GameStart();
        Assert.True(game.RunUntilLoaded());
        Assert.NotNull(OrviaRewardSystem.Awarder);

        game.Dispose();

        Assert.Null(OrviaRewardSystem.Awarder);
        Assert.Equal(MigrationAction.none, GameStateService.migrationAction);
        Assert.Null(GameStateService.saveToMigrate);
    }
}
