/*
 * Runs the whole game until its music plays, then opens the developer menu on the audio panel. The
 * test taps the music bus row and follows the mute through the audio system, the mixer rows and
 * the list of changes. The constructor must reach playing music first, because the test expects
 * both a music row and a start entry.
 */
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Audio;

namespace Orvia.Tests.Shell;

/// <summary>
/// The developer menu's audio panel over the game's audio system: a row per bus that mutes it when tapped,
/// the music with its section, and the mixer record's newest changes first.
/// </summary>
public sealed class AudioPanelTests : IDisposable
{
    private readonly GameStart game = new();
    private readonly DebugUI menu;

    public AudioPanelTests()
    {
        Assert.True(game.RunUntilLoaded());
        Assert.True(game.RunUntil(() => OrviaAudioSystem.orviaInstance!.bgmEmitter?.IsPlaying() == true, 300), "no music started");
        menu = DebugMenuTemplate.Build(UIObject.Create("Debug"), null);
        game.Host.RunFrame();
        menu.isUIVisible = true;
        menu.SetCurrentPanel(Panel);
        // The menu needed one frame after being built, and this one lets the chosen panel fill its
        // rows.
        game.Host.RunFrame();
    }

    public void Dispose() => game.Dispose();

    private AudioPanel Panel => menu.FindPanel<AudioPanel>(null)!;

    private static string[] Shown(IEnumerable<DebugEntry> rows) => [.. rows.Where(r => r.SceneObject.ActiveSelf).Select(r => r.text)];

    [Fact]
    public void Tapping_a_bus_row_mutes_it_and_the_panel_shows_the_change_and_the_music_first_among_older_ones()
    {
        Assert.Equal("Audio", menu.currentPanelLabel.text);
        Assert.Contains("bus:/MX  on", Shown(Panel.mixerRows));
        Assert.Contains(Shown(Panel.mixerRows), t => t.StartsWith("Music  event:/Music/Regional  music:regional/", StringComparison.Ordinal));

        // The row is picked by its text before the tap, because that text changes from "on" to
        // "muted" afterwards.
        var row = (ActionView)Panel.mixerRows.First(r => r.text == "bus:/MX  on");
        row.InvokeAction();
        game.Host.RunFrame();

        Assert.True(FmodAudioSystem.instance!.GetBusMuteState(FmodAudioSystem.BUS_MUSIC));
        Assert.Contains("bus:/MX  muted", Shown(Panel.mixerRows));
        var changes = Shown(Panel.changeRows);
        // Index 0 must be the mute, as the newest change. The music start from the setup is older
        // and may stand anywhere in the list.
        Assert.Contains("  bus  muted  bus:/MX  1.00  vol 0.00", changes[0]);
        Assert.Contains(changes, c => c.Contains("  start  event:/Music/Regional", StringComparison.Ordinal));
    }
}
