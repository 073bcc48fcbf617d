/*
 * Draws the developer's snapshot menu while showGUI is set and turns its button presses into calls
 * on the rest of the class. OnImmediateGui prepares the GUI state and calls DrawGUI, which lays
 * out the save panel and then the load panel in one scroll view. The panels keep no state of their
 * own: they read and write newSnapshotName, folderToShow and saveSnapshotOptions, which the
 * request routines also use. A press that closes the menu or changes the folder ends the pass
 * early.
 */
using Engine.UI.Immediate;

namespace Vantor;

/// <summary>The snapshot menu, drawn with the engine's immediate-mode GUI at twice the normal scale.</summary>
public sealed partial class RemoteSaveSnapshotSystem : IImmediateGuiClient
{
    public const string SAVE_TITLE = "<size=20>Save Remote Snapshot</size>";
    public const string SAVE_NOTE = "<size=14>Remote snapshots are shared with everyone who has a development build. Please be considerate when creating new snapshots. Please note: at this time it is not possible to delete a remote snapshot from this menu.</size>";
    public const string LOAD_TITLE = "<size=20>Load Remote Snapshot</size>";

    public GuiSkin skin = GuiSkin.Default;
    public GuiStyle? buttonStyle;

    public void OnImmediateGui(ImmediateGui gui)
    {
        if (!showGUI) return;
        // Skin and scale belong to the shared gui object, so they are put back even when drawing
        // throws.
        var previous = (gui.skin, gui.scale);
        gui.skin = skin;
        gui.scale = 2f;
        try
        {
            DrawGUI(gui);
        }
        finally
        {
            (gui.skin, gui.scale) = previous;
        }
    }

    public void DrawGUI(ImmediateGui gui)
    {
        var screen = gui.screenSize;
        var top = 50f;
        gui.BeginArea(new Engine.Mathematics.Rect(8f, top, screen.X - 16f, screen.Y - top - 8f));
        try
        {
            if (gui.Button("Close"))
            {
                CloseMenu();
                return;
            }
            if (gui.Button("Refresh"))
            {
                StartRoutine(LoadSnapshotOptions());
                return;
            }
            if (status.Length > 0) gui.Label("<size=12>" + status + "</size>");
            // Three quarters of the screen height, less if the space below the top runs short, but
            // at least 100: a height of 1080 gives min(810, 870) = 810, and 720 gives min(540,
            // 510) = 510.
            var height = Math.Max(100f, Math.Min(screen.Y / 2f + screen.Y / 4f, screen.Y - top - 160f));
            scrollPosition = gui.BeginScrollView(scrollPosition, height);
            // The result is kept until EndScrollView has run, so an early end still closes the
            // scroll view.
            var ended = DrawSavePanel(gui) || DrawLoadPanel(gui);
            scrollPosition = gui.EndScrollView(scrollPosition);
            if (ended) return;
        }
        finally
        {
            gui.EndArea();
        }
    }

    public bool DrawSavePanel(ImmediateGui gui)
    {
        gui.Label(SAVE_TITLE);
        gui.Label(SAVE_NOTE);
        gui.Space(10f);
        newSnapshotName = gui.TextField(newSnapshotName);
        // The whole name must match the allowed characters, at least four of them.
        using (gui.Disabled(!IsNewSnapshotNameValid()))
        {
            if (gui.Button("Create Snapshot")) CreateAndUploadSnapshot();
        }
        return false;
    }

    /// <summary>True when the pass must end (the menu closed or the folder changed).</summary>
    public bool DrawLoadPanel(ImmediateGui gui)
    {
        gui.Label(LOAD_TITLE);
        // A copy, so the skin's own button style stays unchanged; DrawFolders uses it too, so it
        // is set first.
        buttonStyle = gui.skin["button"].Copy();
        buttonStyle.alignment = GuiAlignment.MiddleLeft;
        buttonStyle.fixedHeight = 40f;
        buttonStyle.fontSize = 30f;
        if (DrawFolders(gui)) return true;
        gui.Space(10f);
        foreach (var option in GetSnapshotOptionsForFolder(folderToShow).ToList())
        {
            if (!gui.Button(DisplayName(option), buttonStyle)) continue;
            CloseMenu();
            StartRoutine(LoadSnapshot(option));
            return true;
        }
        return false;
    }

    /// <summary>
    /// With "a/b" shown, ".." leads to "a" and pressing "c" to "a/b/c"; true then stops the pass
    /// before it lists snapshots.
    /// </summary>
    public bool DrawFolders(ImmediateGui gui)
    {
        if (folderToShow.Length > 0)
        {
            gui.Label("Current Folder: ./" + folderToShow);
            if (gui.Button("..", buttonStyle))
            {
                GoUpAFolder();
                return true;
            }
        }
        foreach (var subfolder in Subfolders().ToList())
        {
            if (!gui.Button("/" + subfolder + "/", buttonStyle)) continue;
            OpenFolder(subfolder);
            return true;
        }
        return false;
    }
}
