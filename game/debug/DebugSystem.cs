using Orvia.Achievements;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.Achievements;

namespace Orvia;

/// <summary>
/// The game's developer debug system: fills the developer menu's actions panel with cheat and test rows, each
/// calling an operation of another system when pressed. Without the menu (a production build) it registers
/// nothing, opens nothing and is still ready, so no debug tool can hold up or fail a production boot.
/// </summary>
[DependsOnSystem(typeof(PIRSystem))]
[DependsOnSystem(typeof(GameplayDataSystem))]
[DependsOnSystem(typeof(UISystem))]
// The achievement rows read the game's achievement service, which its bootstrap registers.
[DependsOnSystem(typeof(OrviaAchievementServiceBootstrap), isWeak: true)]
// Its row binds the prediction system when registered.
[DependsOnSystem(typeof(Vantor.Analytics.Prediction.PayerPredictionSystem), isWeak: true)]
public partial class DebugSystem : BehaviourSystem<DebugSystem>
{
    public const string CATEGORY_GAME = "Game";
    public const string CATEGORY_AIRPORT = "Airport";
    public const string CATEGORY_ECONOMY = "Economy";
    public const string VIEW_REMOTE_SNAPSHOTS = "View Remote Snapshots";
    public const string CATEGORY_ANALYTICS = "Analytics";
    public const string TEST_PLTV_ENDPOINT = "Test PLTV Endpoint";
    public const string ASK_TO_FORGET = "Ask to forget";

    /// <summary>The reason, source and origin texts of the rewards the rows grant.</summary>
    public const string AWARD_ORIGIN = "DebugSystem";
    public const string AWARD_REASON_BUTTON = "Debug Button";

    /// <summary>The game achievement service, or none; looked up once at initialisation.</summary>
    public OrviaAchievementService? _orviaAchievementService;

    public override void InitializeSystem()
    {
        // Nothing below may run in a build without the menu: a production boot must never wait on, or fail
        // because of, a developer tool.
        if (!DebugUI.exists)
        {
            systemStatus = SystemStatus.ready;
            return;
        }
        var menu = DebugUI.instance;
        if (TimeDebuggerOverlay.shouldBeOpen) GameUI.Spawn(UIConstants.overlay_time_debugger);
        GetServices();
        RegisterGame(menu);
        RegisterAirport(menu);
        RegisterEconomy(menu);
        RegisterFrontend(menu);
        RegisterNotifications(menu);
        RegisterCrashRows(menu);
        RegisterAnalytics(menu);
        RegisterAchievements(menu);
        menu.AddAction(CATEGORY_GAME, VIEW_REMOTE_SNAPSHOTS, OpenRemoteSaveSnapshot);
        systemStatus = SystemStatus.ready;
    }

    private void GetServices()
    {
        if (_orviaAchievementService is not null) return;
        _orviaAchievementService = ServiceProvider.DefaultProvider.TryGetService<AchievementService<OrviaAchievementController, OrviaAchievementModel>>(out var service)
            ? service as OrviaAchievementService
            : null;
    }

    private static void RegisterAnalytics(DebugUI? menu)
    {
        if (Analytics.OrviaGDPRSystem.instance is { } consent) menu.AddAction(CATEGORY_ANALYTICS, ASK_TO_FORGET, consent.ShowForgetMePopup);
        if (Vantor.Analytics.Prediction.PayerPredictionSystem.exists)
            menu.AddAction(CATEGORY_ANALYTICS, TEST_PLTV_ENDPOINT, Vantor.Analytics.Prediction.PayerPredictionSystem.instance!.TestEndpoint);
    }

    /// <summary>Shows the snapshot menu over its backdrop, with the developer menu out of the way.</summary>
    public static void OpenRemoteSaveSnapshot()
    {
        if (!RemoteSaveSnapshotSystem.exists) return;
        RemoteSaveSnapshotSystem.instance!.showGUI = true;
        UISystem.instance?.Spawn(Orvia.Frontend.UIConstants.overlay_remote_snapshot);
        if (DebugUI.exists) DebugUI.instance!.isUIVisible = false;
    }

    /// <summary>
    /// True for a currency of another airport: a key with "@" that does not end with "@" and the current airport's
    /// id. The debug wallet hides what this accepts, so it shows global currencies and the current airport's.
    /// </summary>
    public static bool ShouldShowCurrency(HashedString currencyID)
    {
        var text = currencyID?.ToString();
        if (string.IsNullOrEmpty(text) || !text.Contains('@')) return false;
        return !text.EndsWith("@" + GameState.current.currentAirportID, StringComparison.Ordinal);
    }

    /// <summary>One award call of its own, under a new transaction id.</summary>
    private static void Award(string reason, string source, params Awardable[] items) =>
        OrviaRewardSystem.Awarder?.Award(reason, source, Guid.NewGuid().ToString(), items);
}
