/*
 * Writes a timed script of taps, waits and checks against the running game, then plays it all in
 * one Capture call at the end. Keys are not part of the script: the test notes script.frame where
 * a key is due and passes those frames to a KeyScript, which presses them during playback. The
 * waits that follow a noted frame therefore depend on the key list in the last statement, and the
 * two must be changed together.
 */
using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Vantor;
using Vantor.Testing;

namespace Window.Tests.Debug;

/// <summary>
/// The developer menu's A/B test rows over the main screen, through the real input path: Tab opens the menu, a
/// typed filter finds the published test's row, its option list shows the groups and "None", and picking a group
/// forces it on the player.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class DebugMenuABTestWindowTests
{
    private const string Filter = "shine";
    private const string TestId = "boost_shine_interval";
    private const string Group = "calm_shine";

    private static DebugUI? Menu => DebugUI.exists ? DebugUI.instance : null;

    private static ActionPanel? Actions => Menu?.FindPanel<ActionPanel>(null);

    /// <summary>
    /// Empty unless a modal ActionPanel is current. The modal check matters because the menu's
    /// ordinary actions panel is an ActionPanel too, and its rows must not pass for the option
    /// list.
    /// </summary>
    private static IEnumerable<DebugEntry> ModalRows =>
        Menu is { isCurrentPanelModal: true, currentPanel: ActionPanel modal } ? modal.GetCategoryView(ABSystem.DEBUG_CATEGORY).entries : [];

    [SkippableFact]
    public void A_tests_row_lists_its_groups_and_picking_one_forces_it()
    {
        using var window = WindowSession.Open("debug-menu-ab");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        script.Until("the main screen", () => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, 900);
        // Leaving has to come after the assignment exists. The assigned group could already be
        // calm_shine, so leaving the test first keeps the last check from passing without the
        // pick.
        script.Until("the published test's assignment", () => ABSystem.exists && ABSystem.instance!.GetCurrentGroup(TestId) is not null, 600);
        script.At(() => ABSystem.instance!.LeaveTest(TestId));

        var openFrame = script.frame;
        script.Until("the open menu", () => Menu is { isUIVisible: true }, 60);
        script.Step(5);
        script.Tap("the filter field", () => Menu?.filterInput?.SceneObject);
        script.Step(4);
        var typeFrame = script.frame;
        script.Until("the typed filter", () => Menu?.filterText == Filter, 90);
        script.Step(10);
        script.Shot("debug-menu-ab-1-filter.png");

        script.Tap("the published test's row", () => Actions?.GetCategoryView(ABSystem.DEBUG_CATEGORY).FindEntry(TestId)?.SceneObject);
        script.Until("the option list", () => ModalRows.Any(), 60);
        script.Step(10);
        script.At(() =>
        {
            // Compares order as well as content, so a new group or a moved row fails here.
            Assert.Equal(["Close", "control", Group, "None"], ModalRows.Select(r => r.text));
            Assert.Equal(TestId, Menu!.currentPanelLabel.text);
        });
        script.Shot("debug-menu-ab-2-options.png");

        script.Tap("the calm shine option", () => ModalRows.FirstOrDefault(r => r.text == Group)?.SceneObject);
        // Picking must close the option list and bring back the same panel object, not merely
        // another ActionPanel.
        script.Until("the actions panel again", () => Menu is { isCurrentPanelModal: false } menu && ReferenceEquals(menu.currentPanel, Actions), 60);
        script.Step(5);
        script.At(() => Assert.Equal(Group, ABSystem.instance!.GetCurrentGroup(TestId)?.GroupId?.originalString));

        var closeFrame = script.frame;
        script.Until("the closed menu", () => Menu is { isUIVisible: false }, 60);

        // Tab opens the menu at the first frame and closes it at the last; the letters start only
        // once the tapped filter field has had four frames.
        script.Capture(window, pointer => new KeyScript(pointer, keyboard!,
            [(openFrame, KeyScript.TabKeysym), .. KeyScript.Typing(typeFrame, Filter), (closeFrame, KeyScript.TabKeysym)]));
    }
}
