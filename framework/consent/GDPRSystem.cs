using Engine.Device;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Vantor.GDPR;

/// <summary>
/// Checks the player's data-protection flags at start-up and holds back its own readiness, and with it the end of
/// the system loader, while consent is missing or the player asked to be forgotten. The game's subclass shows the
/// consent popup and the blocker.
/// </summary>
public abstract class GDPRSystem : BehaviourSystemWithExplicitDependencies<GDPRSystem>, IWaitsForPlayer
{
    /// <summary>The settings and flags; without it the start goes on unchecked.</summary>
    public GDPRService? gdprService;

    private GDPRService? subscribed;

    /// <summary>True while the consent popup or the blocker is up: the loader does not report the wait as a stall.</summary>
    public bool isWaitingForPlayer { get; protected set; }

    public abstract void ShowConsentPopUp();

    public abstract void ShowBlockerPopUp();

    /// <summary>True once the player asked to be forgotten on this device; nothing in the game clears it.</summary>
    public static bool IsTheGameBlocked() => DeviceSettings.Shared.GetInt(GDPRService.ASKED_TO_FORGET_KEY) == 1;

    public override void InitializeSystem() => CheckGDPR();

    public void AcceptConsent()
    {
        isWaitingForPlayer = false;
        systemStatus = SystemStatus.ready;
        gdprService?.AcceptConsent();
    }

    public void AskToBeForgoten() => gdprService?.AskedToBeForgoten(true);

    public void OnForgetValueChangedHandler(object? sender, GDPREventArgs args) => ShowBlockerPopUp();

    private void CheckGDPR()
    {
        // Missing data or a switched-off check must not hold the whole start for ever: go on unchecked.
        if (gdprService is null)
        {
            Log.Warning("[GDPRSystem] No GDPR service is set; consent is not checked");
            systemStatus = SystemStatus.ready;
            return;
        }
        subscribed = gdprService;
        gdprService.OnAskToForgetValueChanged += OnForgetValueChangedHandler;
        if (!gdprService.checkGDPRAtStart)
        {
            Log.Info("[GDPRSystem] The consent check at start is off");
            systemStatus = SystemStatus.ready;
            return;
        }
        if (gdprService.IsAskedToForget)
        {
            // The player asked to be forgotten: the game stays here; the system never becomes ready.
            isWaitingForPlayer = true;
            ShowBlockerPopUp();
            return;
        }
        if (gdprService.IsConsentAccepted)
        {
            systemStatus = SystemStatus.ready;
            return;
        }
        if (EngineRuntime.Current is { HasPlayer: false })
        {
            // Tools, servers and CI have no one to ask: this run goes on as consented, and nothing is stored,
            // so the player who starts the game later is still asked.
            Log.Info("[GDPRSystem] No player to ask for consent; going on as consented for this run without storing it");
            systemStatus = SystemStatus.ready;
            return;
        }
        isWaitingForPlayer = true;
        ShowConsentPopUp();
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.OnAskToForgetValueChanged -= OnForgetValueChangedHandler;
        subscribed = null;
        base.OnDestroy();
    }
}
