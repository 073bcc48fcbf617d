/*
 * Checks that the menu's add calls yield pressable actions when the menu exists, and do no harm
 * when it does not. Actions are added through the menu, then found on the category's ActionPanel
 * and pressed by name, with an option for multi-actions.
 */
using Engine.Device;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Shell;

/// <summary>The developer menu's buttons: added under their category and pressed there, and nothing at all in a production build.</summary>
public sealed class DebugUIActionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Actions_join_their_category_only_while_the_menu_exists(bool production)
    {
        var wasProduction = ApplicationInfo.IsProductionBuild;
        // Set before DebugUI is added below, because the flag decides whether the menu comes to
        // exist.
        ApplicationInfo.IsProductionBuild = production;
        using var scope = new EngineScope();
        try
        {
            scope.Add<DebugUI>();
            var menu = DebugUI.exists ? DebugUI.instance : null;
            var pressed = 0;
            string? chosen = null;

            var plain = menu.AddAction("Economy", "force_rotate_staff", () => pressed++);
            var multi = menu.AddMultiAction("Economy", "Pick", ["a", "b"], choice => chosen = choice, true);

            Assert.Equal(!production, plain is not null && multi is not null);
            if (production) return;
            var panel = menu!.FindPanel<ActionPanel>("Economy")!;
            Assert.Equal(["force_rotate_staff", "Pick"], panel.actions.Select(a => a.name));
            Assert.True(panel.Press("force_rotate_staff"));
            // An option outside the list is refused and the callback is not run, so `chosen` is
            // first set by the "b" press.
            Assert.False(panel.Press("Pick", "c")); // not one of the options
            Assert.True(panel.Press("Pick", "b"));
            Assert.Equal((1, "b"), (pressed, chosen));
        }
        finally
        {
            ApplicationInfo.IsProductionBuild = wasProduction;
        }
    }

    [Fact]
    public void Without_a_menu_nothing_is_added()
    {
        DebugUI? none = null;

        // Called on a null menu, which AddAction must accept, so callers need no check of their
        // own.
        Assert.Null(none.AddAction("Economy", "x", () => { }));
    }
}
