using Engine.Device;
using Engine.Scenes;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>
/// Asks the engagement service what to show on the main screen: once a session, from the install's second
/// launch on (the first belongs to the tutorial and the player's first look around), once the main screen is up,
/// the game's own start-up popups have had their turn and the player's attention is free, so an image message never
/// lands on top of a tutorial or a popup.
/// </summary>
public sealed class MainScreenEngagement : BaseBehaviour, IMessageObserver
{
    public const string DecisionPoint = "mainScreen";
    public const string ActionName = "MainScreenEngagement";

    /// <summary>The device setting holding the session of the install's first launch.</summary>
    public const string FirstSessionKey = "MainScreenEngagement:firstSession";

    /// <summary>After the game's own main-screen entries (deals, pop-in rewards): an engagement is the least urgent.</summary>
    public const int ACTION_PRIORITY = 200000;

    /// <summary>How long after the main screen loads the request queues: the start-up popups queue first.</summary>
    public const double SettleSeconds = 2;

    private string? askedInSession;
    private bool waiting;

    protected override void OnStart() => Messenger.RegisterObserver(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, this, OnMainScreenLoaded);

    /// <summary>Whether this launch is the install's first: the first session to reach the main screen is remembered on the device.</summary>
    public static bool IsFirstLaunch()
    {
        var settings = DeviceSettings.Shared;
        var session = Identity.sessionID;
        if (!settings.HasKey(FirstSessionKey))
        {
            settings.SetString(FirstSessionKey, session);
            // Kept at once: lost with an unsaved store, the next launch would count as the first again.
            settings.Save();
        }
        return settings.GetString(FirstSessionKey) == session;
    }

    private void OnMainScreenLoaded()
    {
        if (waiting || askedInSession == Identity.sessionID || !DeltaDnaApi.exists || IsFirstLaunch()) return;
        waiting = true;
        Invoke(Queue, SettleSeconds);
    }

    private void Queue()
    {
        var monitor = UISystem.exists ? UISystem.instance!.primaryDistractionMonitor : null;
        if (monitor is null) Ask();
        else monitor.EnqueueAttentionAction(ACTION_PRIORITY, Ask, ActionName, [UIConstants.screen_main]);
    }

    private void Ask()
    {
        waiting = false;
        if (!DeltaDnaApi.exists || !EngineObject.IsLive(this)) return;
        askedInSession = Identity.sessionID;
        DeltaDnaApi.instance!.RequestDecisionPoint(DecisionPoint, new Dictionary<string, object?>
        {
            ["airportID"] = GameState.current?.currentAirportID?.ToString(),
        });
    }
}
