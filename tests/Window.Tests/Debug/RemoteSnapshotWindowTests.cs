/*
 * Walks through the remote snapshot menu: creates a snapshot in a folder, finds it in the listing,
 * loads it and checks that the game comes back with a new main screen. Two kinds of interface are
 * driven, the developer menu through its scene objects and the snapshot menu through immediate GUI
 * controls found by their text. Steps are queued first and played by Capture, which also receives
 * the keys under the frames noted along the way. Uploading and restarting are followed by waits on
 * visible results, not by fixed pauses.
 */
using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Debug;

/// <summary>
/// The remote save snapshot menu, through the real input path: Tab opens the developer menu, the filter finds
/// "View Remote Snapshots", a tap shows the menu over its backdrop; typing names a snapshot in a folder, which is
/// uploaded to this installation's loopback store and listed; opening the folder and tapping the snapshot writes
/// it as the local save and the game starts again on it.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class RemoteSnapshotWindowTests
{
    private const string Filter = "remote";
    // Typed keys arrive in lower case; folders compare ignoring case.
    private const string Name = "qa/night shift";

    private static DebugUI? Menu => DebugUI.exists ? DebugUI.instance : null;

    /// <summary>
    /// Null while the system does not exist, which lets the waits below poll it from the start of
    /// the game.
    /// </summary>
    private static RemoteSaveSnapshotSystem? Snapshots => RemoteSaveSnapshotSystem.exists ? RemoteSaveSnapshotSystem.instance : null;

    [SkippableFact]
    public void A_snapshot_made_in_a_folder_is_uploaded_listed_and_loaded_back_and_the_game_restarts_on_it()
    {
        using var window = WindowSession.Open("remote-snapshot");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var gui = runtime.ImmediateGui;
        var script = new TapScript(runtime, new Vector2(-10, -10));
        MainScreenView? firstScreen = null;
        script.Until("the main screen", () => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, 900);
        // Needs credentials and a status text that is neither null nor empty, so the menu is not
        // opened before the system has something to report.
        script.Until("the snapshot system's listing", () => Snapshots is { credentials: not null, status.Length: > 0 }, 300);
        // Remembered for the last wait, which has to tell the restarted screen from this one.
        script.At(() => firstScreen = EngineObject.FindFirstObjectOfType<MainScreenView>());

        var openFrame = script.frame;
        script.Until("the open menu", () => Menu is { isUIVisible: true }, 60);
        script.Step(5);
        script.Tap("the filter field", () => Menu?.filterInput?.SceneObject);
        script.Step(4);
        var filterFrame = script.frame;
        script.Until("the typed filter", () => Menu?.filterText == Filter, 90);
        script.Step(10);
        script.Tap("the View Remote Snapshots row", () =>
            Menu?.FindPanel<ActionPanel>(null)?.GetCategoryView(DebugSystem.CATEGORY_GAME)?.FindEntry(DebugSystem.VIEW_REMOTE_SNAPSHOTS)?.SceneObject);
        // The immediate GUI has no scene object to look for, so the button's text among the
        // current controls shows that the menu is being drawn.
        script.Until("the snapshot menu", () => gui.controls.Any(c => c.Text == "Create Snapshot"), 60);
        script.Step(10);
        script.At(() =>
        {
            Assert.False(Menu!.isUIVisible, "The developer menu stayed over the snapshot menu");
            Assert.NotNull(EngineObject.FindFirstObjectOfType<RemoteSnapshotOverlay>());
            // Nothing has been typed at this point, so the button must be disabled. First relies
            // on the wait above having found the control.
            Assert.False(gui.controls.First(c => c.Text == "Create Snapshot").Enabled, "An empty name can be uploaded");
        });
        script.Shot("debug-tools-snapshots-1-menu.png");

        script.TapGui("the new snapshot's name field", gui, "");
        script.Step(4);
        var nameFrame = script.frame;
        // Compares the system's own value and not the drawn field, so the button is tapped only
        // once the whole name has arrived.
        script.Until("the typed name", () => Snapshots?.newSnapshotName == Name, 120);
        script.Step(5);
        script.TapGui("the Create Snapshot button", gui, "Create Snapshot");
        script.Until("the folder of the new snapshot", () => gui.controls.Any(c => c.Text == "/qa/"), 300);
        script.Step(10);
        // Shows how a name becomes a key: "qa/night shift" gains the "snapshots/" prefix and the
        // ".savesnapshot" ending, its slash stays as the folder separator and its space turns into
        // a plus sign.
        script.At(() => Assert.Contains(Snapshots!.saveSnapshotOptions, o => o.key == "snapshots/qa/night+shift.savesnapshot"));
        script.Shot("debug-tools-snapshots-2-listed.png");

        // The top level lists the folder as "/qa/"; the snapshot appears under its last name part,
        // "night shift", once the folder is open.
        script.TapGui("the qa folder", gui, "/qa/");
        script.Until("the snapshot in its folder", () => gui.controls.Any(c => c.Text == "night shift"), 60);
        script.Step(10);
        script.Shot("debug-tools-snapshots-3-folder.png");
        script.TapGui("the night shift snapshot", gui, "night shift");
        // A loaded main screen was there before the tap too, so the flag alone would end the wait
        // at once. Only a different instance proves that the game has started again.
        script.Until("the game started again on the snapshot", () =>
            EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true } screen && !ReferenceEquals(screen, firstScreen), 900);
        script.Step(30);
        script.At(() =>
        {
            // Checks the system's flag, the overlay object and the drawn controls separately,
            // since any of them could outlast the restart without the others.
            Assert.False(Snapshots!.showGUI);
            Assert.Null(EngineObject.FindFirstObjectOfType<RemoteSnapshotOverlay>());
            Assert.DoesNotContain(gui.controls, c => c.Text == "Create Snapshot");
        });
        script.Shot("debug-tools-snapshots-4-restarted.png");

        // The Tab press and both typed texts are listed by hand in frame order, because this test
        // does not use the shared steps object that would collect them.
        script.Capture(window, pointer => new KeyScript(pointer, keyboard!,
            [(openFrame, KeyScript.TabKeysym), .. KeyScript.Typing(filterFrame, Filter), .. KeyScript.Typing(nameFrame, Name)]));
    }
}
