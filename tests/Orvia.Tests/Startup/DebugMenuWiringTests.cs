/*
 * Starts the whole game and checks the developer menu that results: present with its panels and
 * rows by default, absent when the production flag is set. That flag is static state shared with
 * other tests, so it is set before the game is built and restored in a finally block, which runs
 * after the game is disposed.
 */
using Engine.Device;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Startup;

/// <summary>The started game's developer menu: its panels, and the rows the systems register at their start; none in a production build.</summary>
public sealed class DebugMenuWiringTests
{
    [Fact]
    public void The_started_game_has_the_menu_with_the_actions_and_event_panels_and_the_event_rows()
    {
        using var game = new GameStart();
        Assert.True(game.RunUntilLoaded());

        var menu = DebugUI.exists ? DebugUI.instance! : null;

        Assert.NotNull(menu);
        Assert.Equal(["Actions", "Event"], menu.panels.Take(2).Select(p => p.displayName));
        Assert.IsType<EventDebugPanel>(menu.panels[1]);
        var gameRows = menu.FindPanel<ActionPanel>(null)!.GetCategoryView(EventObserver.DEBUG_GROUP);
        Assert.Contains("End Event", gameRows.entries.Select(e => e.text));
        Assert.Contains("Shop", menu.panels.Select(p => p.displayName));
    }

    [Fact]
    public void A_production_build_starts_without_a_menu()
    {
        var wasProduction = ApplicationInfo.IsProductionBuild;
        ApplicationInfo.IsProductionBuild = true;
        try
        {
            using var game = new GameStart();
            Assert.True(game.RunUntilLoaded());

            Assert.False(DebugUI.exists);
            // Registering a row while no menu exists must give null rather than throw, so a system
            // can add its rows without checking for the menu.
            Assert.Null(DebugUI.instance.AddAction(EventObserver.DEBUG_GROUP, "End Event", () => { }));
        }
        finally
        {
            ApplicationInfo.IsProductionBuild = wasProduction;
        }
    }
}
