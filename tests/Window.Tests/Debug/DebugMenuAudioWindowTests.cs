using System.Numerics;
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Vantor;
using Vantor.Audio;

namespace Window.Tests.Debug;

/// <summary>
/// The developer menu's audio panel over the main screen, through the real input path: Tab opens the menu,
/// the selector picks the audio panel, which shows the home airport's music on its bus, and a tap on the music
/// bus's row mutes it, which the mixer record lists first.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class DebugMenuAudioWindowTests
{
    private static DebugUI? Menu => DebugUI.exists ? DebugUI.instance : null;

    private static AudioPanel? Panel => Menu?.FindPanel<AudioPanel>(null);

    private static List<DebugEntry> Shown(Func<AudioPanel, IEnumerable<DebugEntry>> rows) =>
        Panel is { } panel ? [.. rows(panel).Where(r => r.SceneObject.ActiveInHierarchy)] : [];

    [SkippableFact]
    public void The_audio_panel_shows_the_music_and_a_tap_on_the_music_bus_mutes_it()
    {
        using var window = WindowSession.Open("debug-menu-audio");
        using var keyboard = X11Keyboard.TryOpen();
        Skip.If(keyboard is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new Vector2(-10, -10));
        script.Until("the main screen", () => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, 900);
        script.Until("the airport's music", () => OrviaAudioSystem.orviaInstance?.bgmEmitter?.IsPlaying() == true, 600);
        script.Step(30);

        var menu = new DebugToolsWindowSteps(script);
        menu.OpenMenu();
        script.Step(5);
        menu.Panel("Audio");
        script.Step(10);
        script.At(() =>
        {
            Assert.Equal("Audio", Menu!.currentPanelLabel.text);
            // On the main screen the music plays the main screen's section.
            Assert.Contains(Shown(p => p.mixerRows), r => r.text.StartsWith("Music  event:/Music/Regional  music:regional/main  Mx_Section 0.15", StringComparison.Ordinal));
        });
        script.Shot("debug-menu-audio.png");

        script.Tap("the music bus's row", () => Shown(p => p.mixerRows).FirstOrDefault(r => r.text == "bus:/MX  on")?.SceneObject);
        script.Until("the muted music bus", () => FmodAudioSystem.instance?.GetBusMuteState(FmodAudioSystem.BUS_MUSIC) == true, 60);
        script.Step(10);
        script.At(() =>
        {
            Assert.Contains(Shown(p => p.mixerRows), r => r.text == "bus:/MX  muted");
            Assert.Contains("bus  muted  bus:/MX", Shown(p => p.changeRows)[0].text);
        });
        script.Shot("debug-menu-audio-muted.png");

        script.Capture(window, pointer => new KeyScript(pointer, keyboard!, [.. menu.keys]));
    }
}
