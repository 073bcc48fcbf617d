using Engine.Scenes;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>
/// Asks the engagement service what to show on the main screen: once a session for a returning player (a new
/// player's first run belongs to the tutorial), when the main screen is up and the player's attention is free,
/// so an image message never lands on top of a tutorial or a popup.
/// </summary>
public sealed class MainScreenEngagement : BaseBehaviour, IMessageObserver
{
    public const string DecisionPoint = "mainScreen";
    public const string ActionName = "MainScreenEngagement";

    /// <summary>After the game's own main-screen entries (deals, pop-in rewards): an engagement is the least urgent.</summary>
    public const int ACTION_PRIORITY = 200000;

    private string? askedInSession;
    private bool waiting;

    protected override void OnStart() => Messenger.RegisterObserver(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, this, OnMainScreenLoaded);

    private void OnMainScreenLoaded()
    {
        if (waiting || askedInSession == Identity.sessionID || !DeltaDnaApi.exists || DeltaDnaApi.instance!.isNewPlayer) return;
        var monitor = UISystem.exists ? UISystem.instance!.primaryDistractionMonitor : null;
        if (monitor is null)
        {
            Ask();
            return;
        }
        waiting = true;
        monitor.EnqueueAttentionAction(ACTION_PRIORITY, Ask, ActionName, [UIConstants.screen_main]);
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
