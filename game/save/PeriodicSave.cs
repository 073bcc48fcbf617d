using Engine;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>
/// Saves every few minutes of play, so that a crash, a kill or a power loss loses at most that span
/// (the other saves come only at rank-ups, focus loss and the exit). The span counts real time from
/// the main screen's first load and starts again after every save, whatever its reason. The save goes
/// through the save system as any other: the local store takes it, the cloud store only when its
/// limiter lets it (this reason is on the cloud's deny list, so the cloud copy still follows the
/// limiter's own delay). While saving is held off (a lock, the system not ready) it waits, quietly.
/// </summary>
public class PeriodicSave : BaseBehaviour, IMessageObserver
{
    public const string SAVE_REASON = "periodicSave";

    /// <summary>Two minutes of play between saves, unless set (tests use seconds).</summary>
    public const double DEFAULT_INTERVAL_SECONDS = 120;

    /// <summary>Seconds of play between periodic saves; a value set on the component in the scene.</summary>
    public double intervalSeconds = DEFAULT_INTERVAL_SECONDS;

    private bool playing;
    private double sinceLastSave;

    protected override void OnStart()
    {
        Messenger.RegisterObserver(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, this, _ => playing = true);
        Messenger.RegisterObserver(SaveSystem.MESSAGE_GAME_SAVED, this, _ => sinceLastSave = 0);
    }

    protected override void OnUpdate()
    {
        if (!playing) return;
        sinceLastSave += Time.UnscaledDeltaTime;
        if (sinceLastSave < intervalSeconds) return;
        if (!SaveSystem.exists || SaveSystem.instance!.systemStatus != SystemStatus.ready || !SaveSystem.instance.saveLock.isUnlocked) return;
        // A save that fails is logged by the save system; the next try waits a whole span, not a frame.
        sinceLastSave = 0;
        SaveSystem.instance.Save(SAVE_REASON);
    }
}
