using Vantor;

namespace Orvia;

/// <summary>
/// The game's developer debug system: fills the developer menu's actions panel with cheat and test rows, each
/// calling an operation of another system when pressed. Without the menu (a production build) every
/// registration does nothing and the system is still ready, so the tool is inert there.
/// </summary>
[DependsOnSystem(typeof(GameplayDataSystem))]
[DependsOnSystem(typeof(UISystem))]
// Its row binds the prediction system when registered.
[DependsOnSystem(typeof(Vantor.Analytics.Prediction.PayerPredictionSystem), isWeak: true)]
public class DebugSystem : BehaviourSystem<DebugSystem>
{
    public const string CATEGORY_ECONOMY = "Economy";
    public const string CATEGORY_GAME = "Game";
    public const string VIEW_REMOTE_SNAPSHOTS = "View Remote Snapshots";
    public const string SHOW_REWARDED_VIDEO = "Show Rewarded Video";
    public const string SHOW_INTERSTITIAL = "Show Interstitial";
    public const string CATEGORY_ANALYTICS = "Analytics";
    public const string TEST_PLTV_ENDPOINT = "Test PLTV Endpoint";
    public const string ASK_TO_FORGET = "Ask to forget";

    /// <summary>The origin and reason the ads shown from the menu are reported with.</summary>
    public const string AD_ANALYTICS_SOURCE = "Debugger";

    public override void InitializeSystem()
    {
        var menu = DebugUI.exists ? DebugUI.instance : null;
        RegisterEconomy(menu);
        RegisterAnalytics(menu);
        menu.AddAction(CATEGORY_GAME, VIEW_REMOTE_SNAPSHOTS, OpenRemoteSaveSnapshot);
        systemStatus = SystemStatus.ready;
    }

    private static void RegisterEconomy(DebugUI? menu)
    {
        menu.AddAction(CATEGORY_ECONOMY, SHOW_REWARDED_VIDEO, ShowRewardedVideo);
        menu.AddAction(CATEGORY_ECONOMY, SHOW_INTERSTITIAL, ShowInterstitial);
    }

    private static void RegisterAnalytics(DebugUI? menu)
    {
        if (Vantor.Analytics.Prediction.PayerPredictionSystem.exists)
            menu.AddAction(CATEGORY_ANALYTICS, TEST_PLTV_ENDPOINT, Vantor.Analytics.Prediction.PayerPredictionSystem.instance!.TestEndpoint);
        if (Analytics.OrviaGDPRSystem.instance is { } consent) menu.AddAction(CATEGORY_ANALYTICS, ASK_TO_FORGET, consent.ShowForgetMePopup);
    }

    /// <summary>Shows the snapshot menu over its backdrop, with the developer menu out of the way.</summary>
    public static void OpenRemoteSaveSnapshot()
    {
        if (!RemoteSaveSnapshotSystem.exists) return;
        RemoteSaveSnapshotSystem.instance!.showGUI = true;
        UISystem.instance?.Spawn(Orvia.Frontend.UIConstants.overlay_remote_snapshot);
        if (DebugUI.exists) DebugUI.instance!.isUIVisible = false;
    }

    private static void ShowRewardedVideo() =>
        AdvertisementService.ShowRewardedVideo(new RewardedVideoRequest { analyticsOrigin = AD_ANALYTICS_SOURCE, analyticsReason = AD_ANALYTICS_SOURCE });

    private static void ShowInterstitial() =>
        AdvertisementService.ShowInterstitial(new InterstitialRequest { analyticsOrigin = AD_ANALYTICS_SOURCE, analyticsReason = AD_ANALYTICS_SOURCE });
}
