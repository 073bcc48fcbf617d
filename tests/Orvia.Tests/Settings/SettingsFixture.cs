/*
 * Starts a whole game for a settings test and replaces the URL opener with one that only records.
 * The constructor registers both sets of popup templates before any test can call OpenSettings,
 * which spawns a popup by its id and runs frames until it is visible. Tests then reach single rows
 * through Row and read what would have been opened from the recorder. xUnit builds a new instance
 * for each test case, so the recorded links start empty.
 */
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Settings;

/// <summary>The game started as the app starts it (without the tutorial), with the settings popups' templates and a record of the UI.</summary>
public class SettingsFixture : IDisposable
{
    protected readonly PlayingGame game = new(systems => systems.GetComponent<Vantor.Storyboard.StoryboardSystem>()!.Enabled = false);
    protected readonly UIRecorder ui;
    protected readonly RecordingOpener opener = new();

    public SettingsFixture()
    {
        SettingsPopupTemplates.Register(game.Game.Host.Runtime.Templates);
        SimplePopupTemplates.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
        ServiceProvider.DefaultProvider.AddService<IUrlOpener>(opener);
    }

    public virtual void Dispose()
    {
        // The recorder was built on the game's host, so it is released while that host still
        // exists.
        ui.Dispose();
        game.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Run(int frames = 1) => game.Game.Host.RunFrames(frames);

    protected static OrphanVariables Variables => (OrphanVariables)ServiceProvider.DefaultProvider.GetService<IVariableProvider>()!;

    /// <summary>Opens the popup and runs until its view has started.</summary>
    protected SettingsScreen OpenSettings(string id)
    {
        var controller = UISystem.instance!.Spawn(id)!;
        Assert.True(game.Game.RunUntil(() => controller.state == UIEntityState.visible, 120), id + " did not open");
        Run(2);
        return (SettingsScreen)controller.entity!;
    }

    /// <summary>
    /// The path is relative to the popup's row container, as in "Help/Guide"; a missing row fails
    /// the test with its path instead of a null reference later.
    /// </summary>
    protected static SceneObject Row(SettingsScreen screen, string path) =>
        screen.SceneObject.FindChild("Card/Rows/Content/" + path) ?? throw new Xunit.Sdk.XunitException(path + " is not in the popup");

    public sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<Uri> opened = [];

        public bool Open(Uri url)
        {
            opened.Add(url);
            return true;
        }
    }
}
