using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Device;
using Orvia.Desktop.Ads;
using Orvia;
using Orvia.Frontend;
using Orvia.Startup;
using Orvia.StudioServer.Embedded;
using Platform.Services;
using Vantor;

namespace Orvia.Desktop.Boot;

/// <summary>
/// The scene the app opens with: the boot screen, with the game's systems starting behind it, and the
/// main scene it moves on to once every system is ready.
/// </summary>
public static class StartScene
{
    public const string Name = "Boot";

    /// <summary>How long a frame of a run of set frames waits, at most, for the hosted backend's answers.</summary>
    public static readonly TimeSpan SetFramesAnswerWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Registers the boot and main scenes on the runtime and loads the boot scene; false when it could not
    /// be loaded. <paramref name="crashReporter"/> is the process's own, registered again at every boot
    /// (a framework reset clears the registry); without one no crash is reported.
    /// <paramref name="saveIntervalSeconds"/> replaces the periodic save's span of play (tests use seconds).
    /// <paramref name="studioServerUrl"/> points the game at a standalone studio server instead of its own.
    /// <paramref name="storyboard"/> false starts with the storyboard switched off, as the game does for a save
    /// from a newer game: no tutorial or story plays and no popup waits for one, and content stays locked or open
    /// as the save has it (the screens' own tests start this way, past the tutorial's screens).
    /// </summary>
    /// <paramref name="contentServer"/> is a content server's address for downloaded content; without one,
    /// <paramref name="studioContent"/> true takes the studio server's published content (as the app does), and
    /// false downloads nothing (the screens' own tests, which start from the built-in content).
    /// <paramref name="launchNotificationId"/> opens the game from that notification, as a tap on it would.
    /// <paramref name="setFrames"/> true for a run of a set number of frames (a tool's, a test's): each frame waits for the
    /// hosted backend's answers on their way, so the run plays the same however fast its frames go.
    public static bool Load(EngineRuntime runtime, ICrashReporter? crashReporter = null, double? saveIntervalSeconds = null, string? studioServerUrl = null, bool storyboard = true, string? contentServer = null, bool studioContent = false, int? launchNotificationId = null,
        bool setFrames = false)
    {
        // An earlier game of this process (a test's, a tool's) may have left tags of objects it destroyed before they
        // ever ran, which no destruction hook took out: this game's first lookups would report them as its own.
        Vantor.UI.GameObjectTag.ForgetDestroyed();
        // Its stored analytics events likewise: replayed to this game's consumers, the backend would be asked to
        // write them before this game has logged in.
        Vantor.Analytics.AnalyticsService.ClearRecords();
        // The static data's first reads build the serializer's contracts; a worker does that while the window opens.
        StaticDataWarmUp.Start();
        // Likewise the local backend's store, whose open is the first thing the systems' build does.
        LocalBackendDatabase.WarmUp();
        // The search for the framework's importable classes loads every class of the game's modules; the
        // boot screen's first label asks for it, at the end of this build.
        _ = ReflectionTools.typeImporter.SearchAhead();
        // The map's picture is painted while the systems start; the main screen needs it at the end of the boot.
        MapPictureTemplate.PaintAhead();
        // The currency icons likewise, for the first screen full of them (the shop); where nothing is drawn they are never painted.
        if (runtime.DrawsPictures) CurrencyIcons.PaintAhead();
        runtime.Scenes.Register(Name, () => Build(crashReporter, saveIntervalSeconds, studioServerUrl, storyboard, contentServer, studioContent, launchNotificationId, setFrames));
        MainScene.Register(runtime.Scenes);
        LoadingOverlay.Register(runtime.Templates);
        DebugOverlayTemplates.Register(runtime.Templates);
        MainScreenTemplate.Register(runtime.Templates);
        MapScreenTemplate.Register(runtime.Templates);
        WorldMapTemplate.Register(runtime.Templates);
        StaffDetailsTemplate.Register(runtime.Templates);
        RewardPopupTemplate.Register(runtime.Templates);
        EventPopupTemplates.Register(runtime.Templates);
        ResetScene.Register(runtime.Scenes, Name);
        AirportSwitchScene.Register(runtime.Scenes, MainScene.Name);
        BoostScreenTemplate.Register(runtime.Templates);
        SpinWheelTemplate.Register(runtime.Templates);
        WelcomeBackPopupTemplate.Register(runtime.Templates);
        VaultPopupTemplate.Register(runtime.Templates);
        PIRPopupTemplate.Register(runtime.Templates);
        MenuPopupTemplates.Register(runtime.Templates);
        SettingsPopupTemplates.Register(runtime.Templates);
        MailPopupTemplates.Register(runtime.Templates);
        AircraftScreenTemplate.Register(runtime.Templates);
        ShopScreenTemplate.Register(runtime.Templates);
        RequirementsBlockTooltipTemplate.Register(runtime.Templates);
        RemoteSnapshotOverlay.Register(runtime.Templates);
        return runtime.LoadScene(Name);
    }

    private static void Build(ICrashReporter? crashReporter, double? saveIntervalSeconds, string? studioServerUrl, bool storyboard, string? contentServer, bool studioContent, int? launchNotificationId,
        bool setFrames)
    {
        // The log file first, so it holds every line of the start; a boot after a framework reset keeps it.
        if (!LogWriter.exists) EngineObject.DontDestroyOnLoad(DesktopServices.BuildLog());
        DesktopServices.RegisterProcessServices(crashReporter, launchNotificationId);
        EngineObject.DontDestroyOnLoad(DesktopServices.Build());
        BootScreen.Build();
        // The systems serve every later scene; only a framework reset ends them.
        // The desktop ad network, whose service the mediation provider among the systems drives.
        var ads = AdOverlay.Create();
        ads.SceneObject.AddComponent<DestroyOnVantorReset>();
        EngineObject.DontDestroyOnLoad(ads.SceneObject);
        EngineObject.DontDestroyOnLoad(OrviaSystems.Build(systems =>
        {
            DesktopAdSettings.Configure(systems, ads.Network);
            // The studio server, which also serves the hosted backend: the one given, else one started in this
            // process off the main thread over the stores in the data folder.
            var studio = StudioServerInstaller.InstallWithHostedBackend(systems, ApplicationInfo.PersistentDataPath, studioServerUrl, out var replacedStore,
                answerWait: setFrames ? SetFramesAnswerWait : TimeSpan.Zero);
            if (replacedStore is not null)
            {
                // The account this device last used lived in the damaged store: the login makes a new one
                // instead of waiting for an account that is gone, and the player learns of it.
                Identity.cloudUserID = null;
                systems.AddComponent<BackendStoreResetNotice>();
            }
            if (saveIntervalSeconds is { } seconds) systems.GetComponent<PeriodicSave>()!.intervalSeconds = seconds;
            if (!storyboard) systems.GetComponent<Vantor.Storyboard.StoryboardSystem>()!.Enabled = false;
            OrviaContentServer.Configure(systems, contentServer);
            PredictionProxyInstaller.Configure(systems, DeviceSettings.Shared);
            if (string.IsNullOrWhiteSpace(contentServer) && studioContent)
            {
                OrviaContentServer.UseStudioServer(systems, studio);
            }
        }));
        // The store's sheet is in the scene before the purchase system gathers its processors.
        var store = DesktopTestStoreSheet.Create();
        store.SceneObject.AddComponent<DestroyOnVantorReset>();
        EngineObject.DontDestroyOnLoad(store.SceneObject);
    }
}
