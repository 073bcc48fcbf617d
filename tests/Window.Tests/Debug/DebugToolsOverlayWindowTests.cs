/*
 * Opens three developer overlays from their menu rows, uses each one and checks that it goes away
 * again. The steps are queued on the script and played by Capture, while steps.keys collects the
 * Tab, filter and function key presses with their frames. The menu is closed after an overlay is
 * requested and opened again for the next one. Choosing the Actions panel before a new filter
 * leaves the filter field empty.
 */
using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Vantor;
using Steps = Window.Tests.Debug.DebugToolsWindowSteps;

namespace Window.Tests.Debug;

/// <summary>
/// The developer overlays over the main screen, through the real input path: the time debugger opened from its row
/// and driven by F1 to F8 once the menu is put away, then the pop-in reward chooser and the every-character page.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class DebugToolsOverlayWindowTests
{
    private const string Frontend = DebugSystem.CATEGORY_FRONTEND;

    /// <summary>
    /// Counts a view as open only in the visible state, so one that exists but is still on its way
    /// in or out gives null.
    /// </summary>
    private static T? Open<T>() where T : UIEntityView => EngineObject.FindFirstObjectOfType<T>() is { state: UIEntityState.visible } view ? view : null;

    [SkippableFact]
    public void The_time_debugger_jumps_by_F1_to_F8_and_the_reward_and_character_overlays_open_from_their_rows()
    {
        using var window = WindowSession.Open("debug-tools-overlays");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        var steps = new Steps(script);
        script.Until("the main screen", Steps.MainScreenLoaded, 900);
        script.Step(30);

        steps.OpenMenu();
        steps.Filter("time debug");
        steps.Row(Frontend, DebugSystem.OPEN_TIME_DEBUG_OVERLAY);
        steps.CloseMenu();
        script.Until("the time debugger", () => Open<TimeDebuggerOverlay>() is not null, 60);
        script.Step(10);

        TimeSpan played = default;
        double vaultSeconds = 0;
        script.At(() =>
        {
            played = ContinuousTimeTracker.instance!.inGameTime;
            // Converts hours to seconds for the one jump whose length depends on the game state; a
            // capacity of 2 hours gives 7200.
            vaultSeconds = GameState.current.vaultHoursCapacity * 3600;
        });
        // The loop runs while the script is being built. The pause after each key moves
        // script.frame on, so the eight presses get frames of their own; their combined effect is
        // checked once afterwards.
        foreach (var keysym in Steps.FunctionKeysyms)
        {
            steps.keys.Add((script.frame, keysym));
            script.Step(4);
        }
        script.Step(10);
        script.At(() =>
        {
            var jumped = (ContinuousTimeTracker.instance!.inGameTime - played).TotalSeconds;
            // Seven fixed jumps add up to 17640 seconds and the vault's capacity is the eighth.
            // With a 2 hour vault the sum is 24840, and a missed or doubled key would put the
            // result outside the narrow range below.
            var expected = 60 + 180 + 300 + 900 + 1800 + 3600 + 10800 + vaultSeconds;
            // A few frames of play pass besides the jumps.
            Assert.InRange(jumped, expected, expected + 10);
            var overlay = Open<TimeDebuggerOverlay>()!;
            Assert.All(overlay.cashEstimateEntries, e => Assert.Contains("<color=orange>", e.label.text, StringComparison.Ordinal));
            Assert.StartsWith("Play Time: <b>", overlay.playTimeLabel.text, StringComparison.Ordinal);
        });
        script.Shot("debug-tools-5-time-debugger.png");

        steps.OpenMenu();
        steps.Row(Frontend, DebugSystem.CLOSE_TIME_DEBUG_OVERLAY);
        // Searches for the object itself instead of using Open, because Open would already give
        // null for an overlay that is merely no longer visible.
        script.Until("the closed time debugger", () => EngineObject.FindFirstObjectOfType<TimeDebuggerOverlay>() is null, 60);
        script.At(() => Assert.False(TimeDebuggerOverlay.shouldBeOpen, "Closing the time debugger left it to reopen at the next start"));

        // Panel waits for an empty filter, which the exact text comparison in the following Filter
        // call relies on.
        steps.Panel("Actions");
        steps.Filter("pir debug");
        steps.Row(Frontend, DebugSystem.OPEN_PIR_DEBUG_OVERLAY);
        steps.CloseMenu();
        // Waits for at least two entries, so the Any entry alone does not count as a filled
        // chooser.
        script.Until("the pop-in reward chooser", () => Open<PIRDebugOverlay>() is { container.Children.Count: > 1 }, 60);
        script.Step(20);
        script.At(() => Assert.Equal(PIRDebugOverlay.ANY, Open<PIRDebugOverlay>()!.container!.Children[0].Name));
        script.Shot("debug-tools-6-pir-overlay.png");
        // Takes the first child, which the check above has shown to be the Any entry.
        script.Tap("the Any entry", () => Open<PIRDebugOverlay>()?.container?.Children.FirstOrDefault());
        script.Until("the closed chooser", () => EngineObject.FindFirstObjectOfType<PIRDebugOverlay>() is null, 90);

        steps.OpenMenu();
        steps.Panel("Actions");
        steps.Filter("every char");
        steps.Row(Frontend, DebugSystem.OPEN_EVERY_CHAR_OVERLAY);
        steps.CloseMenu();
        script.Until("the every-character page", () => Open<EveryCharacterView>() is not null, 60);
        script.Step(20);
        // Tests the end of the text, so a label cut off before its last character, U+20BF, fails.
        script.At(() => Assert.EndsWith("\u20BF", Open<EveryCharacterView>()!.label.text, StringComparison.Ordinal));
        script.Shot("debug-tools-7-every-character.png");
        script.Tap("the page's close button", () => Open<EveryCharacterView>()?.SceneObject.FindChild(DebugOverlayTemplates.CloseName));
        script.Until("the closed page", () => EngineObject.FindFirstObjectOfType<EveryCharacterView>() is null, 90);

        script.Capture(window, pointer => new KeyScript(pointer, keyboard!, steps.keys));
    }
}
