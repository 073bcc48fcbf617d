/*
 * Exercises the developer menu inside a live engine scope. The constructor builds the menu through
 * DebugMenuTemplate and runs a frame, and xUnit makes a new instance for each case, so rows or
 * filters set by one test do not reach the next. Tests act on the menu by direct calls, simulated
 * keys or InvokeAction on a row, then read back panels, categories and scene objects. Panels hold
 * categories, categories hold rows, and modal lists are themselves ActionPanels that take the
 * place of the current panel until closed.
 */
using Engine.Device;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Shell;

/// <summary>
/// The developer menu as the game builds it: panels and their selector, the filter over rows, modal option
/// lists, the keys that show it and pick panels, and nothing at all in a production build.
/// </summary>
public sealed class DebugMenuTests : IDisposable
{
    /// <summary>
    /// Created by a field initializer, so the engine is up before the constructor body makes the
    /// menu's objects in it.
    /// </summary>
    private readonly EngineScope scope = new();
    private readonly DebugUI menu;

    public DebugMenuTests()
    {
        menu = DebugMenuTemplate.Build(UIObject.Create("Debug"), null);
        scope.Host.RunFrame();
    }

    public void Dispose() => scope.Dispose();

    private ActionPanel Actions => menu.FindPanel<ActionPanel>(null)!;

    /// <summary>
    /// Reads each row's own active flag and not its parents', so it reports what the filter did
    /// even though the menu root is inactive at the start.
    /// </summary>
    private static string[] Visible(CategoryView category) =>
        [.. category.entries.Where(e => e.SceneObject.ActiveSelf).Select(e => e.text)];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Registrations_land_only_while_the_menu_exists(bool production)
    {
        // The flag is static and outlives the test, so the old value is kept and put back in the
        // finally block even when an assertion fails.
        var wasProduction = ApplicationInfo.IsProductionBuild;
        ApplicationInfo.IsProductionBuild = production;
        try
        {
            // The constructor built its menu before the flag was changed. Removing it makes
            // DebugUI.exists depend on the second build alone.
            EngineObject.DestroyImmediate(menu.SceneObject);
            var built = DebugMenuTemplate.Build(UIObject.Create("Second Debug"), null);
            scope.Host.RunFrame();
            var other = DebugUI.exists ? DebugUI.instance : null;
            var pressed = 0;

            // In production `other` is null here, so these three calls must accept a missing menu
            // without throwing.
            var row = other.AddAction("Economy", "Give Gold", () => pressed++);
            var modal = other.ShowModalPanel("Pick", "Economy", ["a"], _ => { }, true);
            var wallet = DebugUIShopExtensions.AddWallet(other, new Wallet<HashedString>(), "Main", "Shop");

            Assert.Equal(!production, row is not null && modal is not null && wallet is not null);
            Assert.Equal(production, !EngineObject.IsLive(built));
            // With no menu there is no row to press, so the production case ends here.
            if (production) return;
            row!.InvokeAction();
            Assert.Equal(1, pressed);
        }
        finally
        {
            ApplicationInfo.IsProductionBuild = wasProduction;
        }
    }

    [Fact]
    public void Panels_are_numbered_in_order_and_a_taken_name_is_refused_with_an_error()
    {
        using var log = new LogCapture();

        // The name is already held by the first panel, so the call returns null, logs an error and
        // leaves the list at its seven panels.
        var second = menu.AddPanel(menu.actionModalTemplate, "Actions");

        Assert.Null(second);
        Assert.True(log.Contains("[DebugUI] The debug panel `Actions` already exists", LogLevel.Error));
        Assert.Equal(["Actions", "Event", "Analytics", "Notifications", "Audio", "Shop", "RFM"], menu.panels.Select(p => p.displayName));
        // Each selector button takes its number from the panel's position, counted from one, while
        // its object name carries no number: the third panel gives "3 - Analytics" and "Panel
        // Choice - Analytics".
        var choices = menu.panelSelectContainer!.Children.Select(c => c.GetComponent<ActionView>()!).ToList();
        Assert.Equal(["Panel Choice - Actions", "Panel Choice - Event", "Panel Choice - Analytics", "Panel Choice - Notifications", "Panel Choice - Audio", "Panel Choice - Shop", "Panel Choice - RFM"], choices.Select(c => c.SceneObject.Name));
        Assert.Equal(["1 - Actions", "2 - Event", "3 - Analytics", "4 - Notifications", "5 - Audio", "6 - Shop", "7 - RFM"], choices.Select(c => c.text));
        Assert.Same(Actions, menu.currentPanel);
        choices[1].InvokeAction();
        Assert.Same(menu.FindPanel<EventDebugPanel>(null), menu.currentPanel);
    }

    /// <summary>
    /// The width is the parent's, capped at 450: a parent of 540 gives 450 and one of 320 gives
    /// 320. A parent width of 0 does not collapse the menu but gives the full 450.
    /// </summary>
    [Theory]
    [InlineData(540f, 450f)]
    [InlineData(320f, 320f)]
    [InlineData(0f, 450f)]
    public void The_menu_is_as_wide_as_its_parent_and_never_wider_than_its_most(float parentWidth, float expected)
    {
        var parent = UIObject.Create("Narrow");
        parent.RequireRectTransform().SizeDelta = new System.Numerics.Vector2(parentWidth, 960f);
        menu.root!.SceneObject.SetParent(parent, keepWorldPosition: false);

        menu.UpdateRootTransform();

        Assert.Equal(expected, menu.root.Rect.Width, 3);
    }

    [Fact]
    public void Tab_shows_and_hides_the_menu_and_digits_pick_panels_unless_the_filter_field_takes_them()
    {
        var root = menu.root!.SceneObject;
        Assert.False(root.ActiveSelf);

        scope.Host.PressKeys(Key.Tab);
        Assert.True(menu.isUIVisible && root.ActiveSelf);

        scope.Host.PressKeys(Key.Digit2);
        Assert.IsType<EventDebugPanel>(menu.currentPanel);

        scope.Host.PressKeys(Key.Digit1);
        Assert.Same(Actions, menu.currentPanel);

        // Selecting the filter field is what turns digits from panel shortcuts into text.
        EventSystem.Current!.SetSelected(menu.filterInput!.SceneObject);
        // Typing a 2 yields both a key press and a character, so one frame carries both. The key
        // must not switch to the second panel, and the character must reach the field.
        scope.Host.RunFrame(input: scope.Host.HeldInput with { KeysDown = KeySet.Of(Key.Digit2), TypedText = "2" });
        Assert.Same(Actions, menu.currentPanel);
        Assert.Equal("2", menu.filterInput.Text);

        EventSystem.Current!.SetSelected(null);
        scope.Host.PressKeys(Key.Tab);
        Assert.False(menu.isUIVisible || root.ActiveSelf);
    }

    [Fact]
    public void A_filter_shows_matching_rows_in_any_case_hides_empty_categories_and_restripes()
    {
        menu.AddAction("Economy", "Give Gold", () => { });
        menu.AddAction("Economy", "Give Gems", () => { });
        menu.AddAction("Economy", "Take GOLD", () => { });
        menu.AddAction("Event", "End Event", () => { });
        var hidden = menu.AddAction("Economy", "Secret gold", () => { })!;
        // Hides the row on its own account, apart from any filter, so it is missing from the
        // unfiltered list below.
        hidden.SetHidden(true);
        var economy = Actions.GetCategoryView("Economy");
        var events = Actions.GetCategoryView("Event");
        Assert.Equal(["Give Gold", "Give Gems", "Take GOLD"], Visible(economy));

        // A filter match overrides the hidden flag, so "Secret gold" appears, and "Take GOLD"
        // matches despite its case. "End Event" does not match, which leaves its category empty
        // and therefore hidden.
        menu.OnFilterInputChanged("gold");

        Assert.Equal(["Give Gold", "Take GOLD", "Secret gold"], Visible(economy));
        Assert.False(events.SceneObject.ActiveSelf);
        // Stripes count visible rows only. With "Give Gems" gone, "Take GOLD" moves from index 2
        // to index 1 and turns from even to odd.
        var rows = economy.entries.Where(e => e.SceneObject.ActiveSelf).ToList();
        Assert.Equal([DebugMenuPalette.EvenRow, DebugMenuPalette.OddRow, DebugMenuPalette.EvenRow], rows.Select(r => r.backgroundImage!.Color));

        // An empty filter shows everything except rows hidden by SetHidden, so the secret row
        // disappears again.
        menu.OnFilterInputChanged("");

        Assert.Equal(["Give Gold", "Give Gems", "Take GOLD"], Visible(economy));
        Assert.True(events.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_panel_clears_its_filter_and_the_filter_field()
    {
        menu.AddAction("Economy", "Give Gold", () => { });
        menu.AddAction("Economy", "Give Gems", () => { });
        // Setting the field's text is enough to filter the current panel; no separate call is
        // needed.
        menu.filterInput!.Text = "gems";
        Assert.Equal(["Give Gems"], Visible(Actions.GetCategoryView("Economy")));

        // Goes to another panel and back, because the clearing is tied to choosing a panel. Both
        // the menu's filter text and the field must end up empty, or they would disagree with the
        // rows shown.
        menu.SetCurrentPanel(menu.FindPanel<EventDebugPanel>(null)!);
        menu.SetCurrentPanel(Actions);

        Assert.Equal(("", ""), (menu.filterText, menu.filterInput.Text));
        Assert.Equal(["Give Gold", "Give Gems"], Visible(Actions.GetCategoryView("Economy")));
    }

    [Fact]
    public void Rows_are_rebound_renamed_and_removed_by_their_id()
    {
        var calls = new List<string>();
        var first = menu.AddAction("Economy", "Give Gold", () => calls.Add("first"));
        // Adding under an id already in use returns the same row with its callback replaced, so
        // the press below records only "second".
        var again = menu.AddAction("Economy", "Give Gold", () => calls.Add("second"));
        // Only the shown text changes. The row keeps "Give Gold" as its id and in its object name,
        // and is later removed by that id.
        var renamed = menu.ChangeActionText("Economy", "Give Gold", "Give Gold (x10)");
        // An id with no row makes a new one that shows the text but has no action bound.
        var created = menu.ChangeActionText("Economy", "Unknown", "Made");
        var economy = Actions.GetCategoryView("Economy");

        Assert.Same(first, again);
        Assert.Same(first, renamed);
        again!.InvokeAction();
        Assert.Equal(["second"], calls);
        Assert.Equal(["Give Gold (x10)", "Made"], economy.entries.Select(e => e.text));
        Assert.Equal("Action - Give Gold", first!.SceneObject.Name);
        Assert.Null(created!.action);

        menu.RemoveAction("Economy", "Give Gold");
        // Removing an unknown row or category does nothing, and asking for "Nowhere" must not
        // create that category as a side effect.
        menu.RemoveAction("Economy", "Not there");
        menu.RemoveAction("Nowhere", "Give Gold");

        Assert.Equal(["Made"], economy.entries.Select(e => e.text));
        Assert.Equal(["Category - Economy"], Actions.categories.Values.Select(c => c.SceneObject.Name));
    }

    /// <summary>
    /// The two ways to open a list differ in order. With closing on, a list from AddMultiAction
    /// closes before the callback runs ("closed,b"), while one from ShowModalPanel runs the
    /// callback first ("modal,b"). With closing off, both are still open during the callback.
    /// </summary>
    [Theory]
    [InlineData(true, true, "closed,b")]
    [InlineData(true, false, "modal,b")]
    [InlineData(false, true, "modal,b")]
    [InlineData(false, false, "modal,b")]
    public void An_option_list_shows_close_first_and_closes_before_or_after_the_callback(bool multiAction, bool closeModalOnAction, string expected)
    {
        var seen = new List<string>();
        var options = new List<string> { "a" };
        // Records whether the modal was still current at the moment of the callback, which is how
        // the order becomes visible.
        void Chosen(string option) => seen.Add((menu.isCurrentPanelModal ? "modal," : "closed,") + option);
        if (multiAction)
        {
            menu.AddMultiAction("Economy", "Pick", options, Chosen, closeModalOnAction);
            options.Add("b"); // the list is read again at each press
            Actions.GetActionView("Economy", "Pick").InvokeAction();
        }
        else
        {
            options.Add("b");
            menu.ShowModalPanel("Pick", "Economy", options, Chosen, closeModalOnAction);
        }
        var modal = (ActionPanel)menu.currentPanel!;
        var rows = modal.GetCategoryView("Economy").entries.ToList();

        Assert.True(menu.isCurrentPanelModal);
        Assert.Equal("Pick", menu.currentPanelLabel.text);
        Assert.Equal(["Close", "a", "b"], rows.Select(r => r.text));
        ((ActionView)rows[2]).InvokeAction();

        Assert.Equal([expected], seen);
        // Once closed, the menu must return to the panel that was current before the list opened.
        Assert.Equal(closeModalOnAction, !menu.isCurrentPanelModal && ReferenceEquals(menu.currentPanel, Actions));
        // A list left open is closed through its own first row, "Close".
        if (closeModalOnAction) return;
        ((ActionView)rows[0]).InvokeAction();
        Assert.Same(Actions, menu.currentPanel);
    }
}
