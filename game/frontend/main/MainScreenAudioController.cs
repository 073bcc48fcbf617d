using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Chooses the music's section for the main screen and the map: whenever a UI entity comes or goes, one
/// frame later (when the views have settled) the section becomes the main screen's while it is the secondary
/// monitor's current view, the map's while the map is, and stays as it is while any other screen is on top,
/// since that screen set its own section as it opened. A music switch, which resets the section, is followed the same way.
/// </summary>
public sealed class MainScreenAudioController : BaseBehaviour, IMessageObserver
{
    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_SPAWNED, this, Schedule);
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_DESPAWNED, this, Schedule);
        // Music that starts (or switches) after the screen opened is at its default section: set it again then.
        Messenger.RegisterObserver(OrviaAudioSystem.MESSAGE_MUSIC_SWITCHED, this, Schedule);
        // The main screen's own spawn was told before this started: its section is set once now too.
        Schedule();
    }

    private void Schedule() => Invoke(_PlayAppropriateBackgroundTrack, 0d);

    public void _PlayAppropriateBackgroundTrack() => PlayAppropriateBackgroundTrack();

    /// <summary>Sets the section for the screen shown; the tab switch calls it directly.</summary>
    public static void PlayAppropriateBackgroundTrack()
    {
        if (OrviaDistractionMonitors.instance?.secondaryDistractionMonitor is not { } monitor) return;
        if (monitor.IsCurrentView(UIConstants.screen_main)) OrviaAudioSystem.SetBackgroundMusic(BgmConstants.BGM_VALUE_MAIN_SCREEN);
        else if (monitor.IsCurrentView(UIConstants.screen_map)) OrviaAudioSystem.SetBackgroundMusic(BgmConstants.BGM_VALUE_MAP_SCREEN);
    }
}
