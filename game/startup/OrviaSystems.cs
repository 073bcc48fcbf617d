using Engine.Hosting;
using Engine.Scenes;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;
using Vantor.Paperdoll;
using Vantor.PlayerSupport;
using Vantor.Storyboard;

namespace Orvia.Startup;

/// <summary>
/// The game's systems as the start scene holds them: one scene object with the loader first and then
/// every system, so the app and the tests that start the game as the app does run the same wiring.
/// A system joins the game by adding its line to <see cref="Components"/>; the loader then orders the
/// starts by each system's declared dependencies, so the list only needs the loader first.
/// </summary>
public static class OrviaSystems
{
    public const string ObjectName = "Systems";

    /// <summary>The components of the systems object, in the order they are added.</summary>
    public static readonly IReadOnlyList<Type> Components =
    [
        // Before anything formats a number or a date.
        typeof(CultureSetter),

        // Must come before the systems: every system registers with it when it starts.
        typeof(SystemLoader),

        // Framework core
        typeof(MainThreadDispatch),
        // Static data and assets: the downloaded copy first, then the built-in one
        typeof(Vantor.Sideloading.SideloaderAssetLoader),
        typeof(Vantor.Sideloading.SideloaderCache),
        typeof(AssetBundleSystem),
        typeof(OrviaOrphanVariablesBootstrap),
        typeof(LocalizationSystem),
        typeof(TimeSystem),
        typeof(ContinuousTimeTracker),
        typeof(OrviaStatSystem),
        typeof(OrviaSaveSystem),
        // Not a system: saves every few minutes once the main screen is up.
        typeof(PeriodicSave),
        typeof(AccountHistoryService),

        // Economy core
        typeof(OrviaRewardSystem),
        typeof(OrviaPurchaseSystem),
        typeof(FreePurchaseProcessor),
        typeof(OrviaVirtualCurrencyPurchaseProcessor),
        typeof(RewardedVideoPurchaseProcessor),
        // Tutorial content counts as unlocked where the storyboard cannot run.
        typeof(StoryboardLockedContentSystem),
        typeof(OrviaRepeatingAwardablesSystem),
        typeof(EconomyDataSystem),
        typeof(OrviaShopSystem),
        // Offers: a data source, and the first provider the purchase and shop systems ask.
        typeof(OrviaOfferService),
        // Not a system: gives the home airport's offers as its main screen loads.
        typeof(HomeAirportOffers),
        // Presents new offers, reminders and last chances as interstitials
        typeof(OfferObserver),
        // Pop-in rewards on the main screen
        typeof(PIRSystem),
        // The game's local notifications: reminders planned when the player leaves, cancelled on return
        typeof(OrviaNotificationSystem),
        // The spending profile and the scaler that prices scalable offers
        typeof(Vantor.Economy.RFM.RfmSystem),
        typeof(MailSystem),
        // Achievements per airport, counted on the world map's badges and handed to the airport record
        typeof(Orvia.Achievements.OrviaAchievementServiceBootstrap),
        typeof(OrviaGachaponSystem),
        typeof(OrviaRotationalShop),

        // Device and UI shell
        typeof(KnownDeviceSystem),
        typeof(FontSystem),
        typeof(UINavigator),
        // Sound events, and the UI's sound player; the airport's music over it
        typeof(Vantor.Audio.FmodAudioSystem),
        typeof(OrviaAudioSystem),

        // Game data and state
        typeof(GameplayDataSystem),
        typeof(FrontendDataSystem),
        typeof(GameStateService),
        typeof(GameStateMigration),
        typeof(OrviaABSystem),
        typeof(WorldService),
        // Aircraft deals after unlocks, rank-ups and rewarded goals
        typeof(AircraftDealSystem),

        // Cloud accounts and the backend
        typeof(CloudAuthenticationSystem),
        typeof(OrviaPlayerCloudDataSystem),
        typeof(PlayerSupportSystem),
        // Not systems: carry out the support profile's actions once every system has loaded
        typeof(Vantor.PlayerSupport.Components.SupportAwardablesGiver),
        typeof(Vantor.PlayerSupport.Components.SupportMailGiver),
        typeof(Vantor.PlayerSupport.Components.SupportMessageDispatcher),
        // The game's purchasable grant: bound to an airport, and shown in the reward popup
        typeof(Orvia.PlayerSupport.OrviaSupportPurchasableGiver),
        typeof(Orvia.PlayerSupport.OrviaSupportEventRewardsGiver),
        typeof(Vantor.UI.PlayerSupport.SupportUiEntitySpawner),
        typeof(TitleCloudDataSystem),
        typeof(PlayFabTimeProvider),
        typeof(PlayFabConnectionValidator),
        typeof(PlayFabAnalyticsConsumer),
        typeof(LoginFailurePopupSpawner),
        typeof(Orvia.Backend.CloudConflictResolver),

        // The studio backend: live events and their boards, and the start-up check of the network
        typeof(Orvia.Backend.OrviaEventBackendSystem),
        typeof(InternetCheckSystem),
        // Not a system: ends the joined events that are over and runs their reward flow
        typeof(EventObserver),

        // The airport map: its map object and item templates, kept for the process
        typeof(MapLoaderSystem),

        // The storyboard (the first-time tutorial and story scenes) and its paperdoll characters
        typeof(StoryboardSystem),
        typeof(PaperdollSystem),
        // Guidance pointers, after the tutorial: they lead the player from one thing worth doing to the next
        typeof(Vantor.Guidance.GuidanceSystem),
        // Downloaded content: start-up downloads and the event airports' files
        typeof(OrviaSideloaderSystem),

        // Start-up notices: holds the boot while the cleared-save notice is open
        typeof(ToastSystem),

        // Consent: holds the start until the player has answered the consent popup, and for ever once they asked to be forgotten
        typeof(Orvia.Analytics.OrviaGDPRSystem),
        typeof(Vantor.iOSAppTT.iOSAppTrackingTransparencySystem),

        // Analytics: the game's observer of the framework's messages, and the desktop's stand-in consumer that writes each event to the log
        typeof(Orvia.Analytics.OrviaAnalyticsObserver),
        typeof(Vantor.Analytics.LogAnalyticsConsumer),
        // Payer-value predictions per experiment, asked only from the developer menu
        typeof(Vantor.Analytics.Prediction.PayerPredictionSystem),
        // The outside analytics services, and the engagement service with its offer listener and the main screen's decision point
        typeof(Vantor.Analytics.FirebaseAnalyticsConsumer),
        typeof(Vantor.Analytics.FacebookAnalyticsConsumer),
        typeof(Vantor.Analytics.FacebookATTSystem),
        typeof(Vantor.Analytics.AdjustApi),
        typeof(DeltaDnaApi),
        typeof(DeltaDnaOfferListener),
        typeof(MainScreenEngagement),
        // Not systems: the interstitials the game offers by itself after goal rewards and rank-ups, and the ad tokens of each watched video
        typeof(InterstitialPresenter),
        typeof(AdTokenGiver),
        // Engagement prompts: the once-only rate-us popup, and the reminder popup before the permission dialog
        typeof(RateUsSystem),
        typeof(Orvia.Analytics.NotificationPromptSystem),

        // Whole saves shared between developers through an object store; inert in a production build
        typeof(RemoteSaveSnapshotSystem),
        // The developer menu's cheat and test rows; inert in a production build, where the menu is gone
        typeof(DebugSystem),
    ];

    /// <summary>
    /// Builds the systems object in the current scene. <paramref name="configure"/> runs while the object
    /// is still inactive, before any creation hook, so a caller can change a system's settings (a test's
    /// time provider, say) exactly as a scene's authored values would.
    /// </summary>
    public static SceneObject Build(Action<SceneObject>? configure = null)
    {
        // The map loader's templates by name: our bundles hold no object templates.
        if (EngineRuntime.Current is { } runtime)
        {
            TerminalMapTemplate.Register(runtime.Templates);
            GuidancePointerTemplate.Register(runtime.Templates);
        }
        OrviaRemoteMessages.AllowAll();
        var systems = new SceneObject(ObjectName);
        systems.SetActive(false);
        foreach (var type in Components) systems.AddComponent(type);
        // A framework reset ends this run's systems; the start scene then builds new ones.
        systems.AddComponent<DestroyOnVantorReset>();
        ApplyGameSettings(systems);
        // The UI system lives on the UI root's canvas, with the layers, monitors and back key beside it.
        OrviaUIShell.Build(systems);
        // The storyboard holds the player's attention through the primary monitor, where the attention queue waits.
        var primaryMonitor = systems.GetComponentInChildren<OrviaDistractionMonitors>(includeInactive: true)?.primaryDistractionMonitor;
        systems.GetComponent<StoryboardSystem>()!.distractionMonitor = primaryMonitor;
        // Guidance reads the same monitor's current view for the screens its actions need and for its tap reports.
        var guidance = systems.GetComponent<Vantor.Guidance.GuidanceSystem>()!;
        guidance.distractionMonitor = primaryMonitor;
        guidance.pointerTemplate = GuidancePointerTemplate.TemplatePath;
        // Delayed analytics events wait for the main screen or the map in the secondary queue, which follows the same
        // views: a report is not a presentation, so it must never hold back or cancel an interstitial or a popup that
        // waits in the primary one.
        systems.GetComponent<Orvia.Analytics.OrviaAnalyticsObserver>()!.delayedEventDistractionMonitor =
            systems.GetComponentInChildren<OrviaDistractionMonitors>(includeInactive: true)?.secondaryDistractionMonitor;
        configure?.Invoke(systems);
        systems.SetActive(true);
        return systems;
    }

    /// <summary>The game's values for system settings whose framework default does not fit it.</summary>
    private static void ApplyGameSettings(SceneObject systems)
    {
        // The game reads its data at once and restarts after start-up downloads, so the loader must not
        // wait for the sideloader (which itself waits for the localisation and the UI).
        systems.GetComponent<Vantor.Sideloading.SideloaderAssetLoader>()!.waitForSideloader = false;
        systems.GetComponent<LocalizationSystem>()!.numberNamePath = "StaticData/NumberNames";
        // The systems start as soon as the app runs and as many a frame as are ready: in the window every
        // boot frame costs a software-rendered present, and the boot screen animates on its own.
        var loader = systems.GetComponent<SystemLoader>()!;
        loader.startDelay = 0f;
        loader.maxCallsPerFrame = loader.maxParallelSystems;
        // The spending-profile system gives scalable offers both their profile and their scaler.
        var offers = systems.GetComponent<OrviaOfferService>()!;
        offers._rfmProvider = offers._purchasableScalerProvider = systems.GetComponent<Vantor.Economy.RFM.RfmSystem>();
        systems.GetComponent<CloudAuthenticationSystem>()!.authenticationGroups = OrviaAuthenticationGroups.Create();
        // The studio login proves the player with the hosted backend's session, so it follows the cloud login.
        systems.GetComponent<Orvia.Backend.OrviaEventBackendSystem>()!.referencedDependencies =
            [systems.GetComponent<OrviaOrphanVariablesBootstrap>(), systems.GetComponent<CloudAuthenticationSystem>()];
        OrviaCloudSave.Configure(systems);
        // The data-protection settings the game ships: the check at start on; the pages' addresses come from the remote variables.
        systems.GetComponent<Orvia.Analytics.OrviaGDPRSystem>()!.gdprService = new Vantor.GDPR.GDPRService();
        ConfigureAnalytics(systems);
        OrviaEngagementSettings.Configure(systems);
    }

    /// <summary>
    /// The analytics observer waits for consent and the known device, as the framework's default list says, and
    /// for the cloud login too: the backend writes each event as a player event, which it can only do for a
    /// logged-in player, so the events of the boot are held until then instead of failing.
    /// </summary>
    private static void ConfigureAnalytics(SceneObject systems)
    {
        var observer = systems.GetComponent<Orvia.Analytics.OrviaAnalyticsObserver>()!;
        observer.gameID = Orvia.Analytics.OrviaAnalyticsObserver.GAME_ID;
        observer.ResetDependenciesToDefault(systems);
        observer.referencedDependencies.Add(systems.GetComponent<CloudAuthenticationSystem>());
        observer.playFabEventAllowList = [.. Orvia.Analytics.OrviaAnalyticsObserver.PlayFabEventAllowList];
        observer.rankUpThresholds = [.. Orvia.Analytics.OrviaAnalyticsObserver.RankUpThresholds];
        systems.GetComponent<PlayFabAnalyticsConsumer>()!.shouldConsumeCustomEvents = true;
    }
}
