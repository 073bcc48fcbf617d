/*
 * Drives the boot screen with fake systems whose status the tests set, and checks when it moves on
 * to the main scene, stops on the failure screen or keeps waiting. The constructor registers a
 * marker scene as "Main", then creates the loader and the boot screen. A test registers its
 * systems through Register and runs frames, often with a step of 0.1 seconds to pass time quickly.
 * MainSceneLoaded looks for the marker, and the log capture supplies the error lines.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Shell;

public sealed class BootstrapTransitionTests : IDisposable
{
    /// <summary>A system the test moves by hand; it stays where it is told.</summary>
    private sealed class FakeSystem(SystemStatus start) : ILoadableSystem
    {
        private SystemStatus status = start;

        public event LoadableSystemStatusChanged? onSystemStatusChanged;

        public SystemStatus systemStatus
        {
            get => status;
            // Setting the same status again raises no event. The field changes before the event,
            // so a handler that reads systemStatus sees the new value.
            set
            {
                if (status == value) return;
                status = value;
                onSystemStatusChanged?.Invoke(this, value);
            }
        }

        /// <summary>Answers nothing when asked to start, like a system waiting for a service that never comes.</summary>
        public void InitializeSystem() { }
    }

    private readonly EngineScope engine = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// The content root is static. This initializer runs before the constructor body overwrites the
    /// root, so Dispose can put the earlier value back.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly SystemLoader loader;
    private readonly BootstrapTransition transition;

    public BootstrapTransitionTests()
    {
        Resources.ContentRoot = RepositoryContent.Root;
        // The main scene is reduced to a single named object, so finding that object proves the
        // scene was loaded.
        engine.Host.Runtime.Scenes.Register("Main", () => new SceneObject("Main Marker"));
        loader = new SceneObject("Loader").AddComponent<SystemLoader>();
        transition = BootScreen.Build();
        // So high a rate brings the bar to its target within a few frames, which lets a test
        // compare the value after only three.
        transition.easeRate = 1000f;
    }

    public void Dispose()
    {
        // The engine goes first, while the log capture and the test's content root are still in
        // place for anything its shutdown does.
        engine.Dispose();
        log.Dispose();
        Resources.ContentRoot = previousRoot;
    }

    private HeadlessHost Host => engine.Host;

    /// <summary>
    /// Returns the fakes in the order of the given statuses, so a test can pick one by index and
    /// move it later.
    /// </summary>
    private List<FakeSystem> Register(params SystemStatus[] statuses)
    {
        var systems = statuses.Select(s => new FakeSystem(s)).ToList();
        foreach (var system in systems) loader.RegisterSystem(system);
        return systems;
    }

    private bool MainSceneLoaded => SceneObject.Find("Main Marker") is not null;

    [Fact]
    public void The_bar_eases_to_the_share_of_systems_ready_or_failed()
    {
        // Four ready and one failed make five finished systems of ten, hence 0.5; the five waiting
        // ones add nothing.
        Register([.. Enumerable.Repeat(SystemStatus.ready, 4), SystemStatus.failed, .. Enumerable.Repeat(SystemStatus.waitingForDependencies, 5)]);
        Host.RunFrames(3);
        Assert.Equal(0.5f, transition.displayedProgress, 3);
    }

    [Fact]
    public void The_splash_shows_first_then_the_loading_screen()
    {
        Register(SystemStatus.waitingForDependencies);
        Host.RunFrame();
        Assert.True(transition.splashScreenObject!.ActiveSelf);
        Assert.False(transition.loadingOverlayObject!.ActiveSelf);
        // Twenty frames of 0.1 seconds are two seconds, by which time the splash must have given
        // way.
        Host.RunFrames(20, 0.1);
        Assert.False(transition.splashScreenObject.ActiveSelf);
        Assert.True(transition.loadingOverlayObject.ActiveSelf);
    }

    [Fact]
    public void Without_the_splash_it_is_hidden_at_once_and_the_loading_screen_keeps_its_visibility()
    {
        // Set before the first frame, so the splash never gets a frame of its own.
        transition.enableSplashScreen = false;
        Register(SystemStatus.waitingForDependencies);
        Host.RunFrame();
        Assert.False(transition.splashScreenObject!.ActiveSelf);
        Assert.False(transition.loadingOverlayObject!.ActiveSelf);
    }

    [Fact]
    public void When_every_system_is_ready_the_main_scene_loads()
    {
        Register(SystemStatus.ready, SystemStatus.ready);
        Assert.True(Host.RunUntil(() => MainSceneLoaded, 120));
        // The boot screen must not outlive the change to the main scene.
        Assert.False(transition.IsAlive);
    }

    [Fact]
    public void The_loading_frames_may_go_unseen_until_the_main_scene_is_up()
    {
        // The second system is held back, so loading cannot finish until the test sets its status
        // to ready.
        var waiting = Register(SystemStatus.ready, SystemStatus.waitingToInitialize)[1];
        Host.RunFrames(3);
        Assert.True(Host.Runtime.ShowsLoadingScreen);

        // Finished: the frames up to the main scene's are loading frames still; the main scene's are not.
        waiting.systemStatus = SystemStatus.ready;
        var sawLoadingAfterFinish = false;
        Assert.True(Host.RunUntil(() =>
        {
            // Looks only at checks where loading is complete but the marker is still missing. The
            // |= keeps a single sighting, since the condition runs repeatedly until the scene is
            // up.
            if (!MainSceneLoaded && loader.isLoadingComplete) sawLoadingAfterFinish |= Host.Runtime.ShowsLoadingScreen;
            return MainSceneLoaded;
        }, 120));
        Assert.True(sawLoadingAfterFinish);
        Assert.False(Host.Runtime.ShowsLoadingScreen);
    }

    [Fact]
    public void One_failed_system_keeps_the_boot_on_the_failure_screen_naming_it()
    {
        Register(SystemStatus.ready, SystemStatus.failed, SystemStatus.ready);
        Assert.True(Host.RunUntil(() => transition.hasFailed, 120));
        // Extra frames give a main scene load that wrongly follows the failure time to show.
        Host.RunFrames(5);

        Assert.False(MainSceneLoaded);
        Assert.True(log.Contains("[BootstrapTransition] One or more systems did not load. Cannot progress to the main scene", Engine.Diagnostics.LogLevel.Error));
        Assert.True(transition.failureScreenObject!.ActiveInHierarchy);
        // Only one of the three systems failed, so the label holds a single type name and not a
        // list.
        Assert.Equal(nameof(FakeSystem), transition.failedSystemsLabel!.Text);
        Assert.True(transition.getSupportButton!.ActiveInHierarchy);
        // The failure screen waits for the player: every frame of it is shown.
        Assert.False(Host.Runtime.ShowsLoadingScreen);
    }

    /// <summary>
    /// Writes one value, so a save that did go through would have something to store, and reports
    /// every load as successful.
    /// </summary>
    private sealed class CountingSource : IPersistentDataSource
    {
        public void SaveData(PersistentData persistentData) => persistentData.SaveObject("count", 1);
        public PersistentLoadResolution LoadData(PersistentData persistentData) => PersistentLoadResolution.successful;
    }

    [Fact]
    public void A_boot_that_stops_on_the_failure_screen_saves_nothing_then_or_as_the_app_closes()
    {
        using var data = new TestSupport.TemporaryDataFolder();
        var save = new SceneObject("Save").AddComponent<SaveSystem>();
        save.RegisterDataSource(new CountingSource());
        Register(SystemStatus.failed);
        Assert.True(Host.RunUntil(() => transition.hasFailed, 120));

        // The save system itself is ready, so the refused save below cannot be put down to it not
        // having started.
        Assert.Equal(SystemStatus.ready, save.systemStatus);
        Assert.False(save.Save(SaveSystem.SAVE_REASON_ON_FOCUS_CHANGED));
        // Destroying the object plays the part of the app closing, and the frames let that finish.
        // The component's own C# fields can still be read afterwards, which the check of its lock
        // relies on.
        EngineObject.Destroy(save.SceneObject);
        Host.RunFrames(2);

        Assert.Contains(BootstrapTransition.SAVE_LOCK_BOOT_FAILED, save.saveLock.Select(n => n.originalString));
        Assert.False(File.Exists(data.File(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME)));
    }

    [Fact]
    public void A_system_that_never_answers_fails_with_a_log_line_instead_of_hanging()
    {
        transition.stallSeconds = 5;
        Register(SystemStatus.ready, SystemStatus.waitingToInitialize);
        // The limit is 600 frames of 0.1 seconds, or 60 seconds, so the five-second stall has
        // ample time to be reported.
        Assert.True(Host.RunUntil(() => transition.hasFailed, 600, 0.1));

        Assert.Contains(log.Messages(Engine.Diagnostics.LogLevel.Error),
            m => m.StartsWith("[SystemLoader] FakeSystem (initializing) did not start within 5 seconds", StringComparison.Ordinal));
        Assert.Equal(["FakeSystem"], transition.failedSystemNames);
    }

    [Fact]
    public void A_popup_waiting_for_the_player_holds_the_stall_watch()
    {
        transition.stallSeconds = 5;
        // These objects sit under the popup layer before the first frame, so the wait counts as
        // the player's from the start.
        new SceneObject("Login Error", transition.popupLayer);
        new SceneObject("Backdrop", transition.popupLayer);
        Register(SystemStatus.waitingToInitialize);
        // This total is static and may already hold time from earlier tests, so only its growth is
        // compared.
        var reportedBefore = Orvia.Analytics.OrviaAnalyticsObserver.secondsLoadingRequiringUserAttention;
        // One hundred frames of 0.1 seconds are ten seconds, twice the stall limit; without a
        // popup the waiting system would have failed by then.
        Host.RunFrames(100, 0.1);

        Assert.False(transition.hasFailed);
        Assert.True(transition.secondsLoadingRequiringUserAttention > 5);
        // The next load event reports the wait.
        Assert.True(Orvia.Analytics.OrviaAnalyticsObserver.secondsLoadingRequiringUserAttention - reportedBefore > 5);
        // The popup waits for the player: every frame of it is shown.
        Assert.False(Host.Runtime.ShowsLoadingScreen);
    }

    [Fact]
    public void Objects_waiting_for_the_fonts_switch_on_once_the_font_system_is_ready()
    {
        var waiting = new SceneObject("Needs Fonts");
        waiting.SetActive(false);
        transition.enableAfterFontsLoaded = [waiting];
        var fonts = new SceneObject("Fonts").AddComponent<FontSystem>();
        // The font system exists but has not been made ready, so these frames show that its
        // presence alone switches nothing on.
        Host.RunFrames(2);
        Assert.False(waiting.ActiveSelf);

        fonts.systemStatus = SystemStatus.ready;
        Host.RunFrame();
        Assert.True(waiting.ActiveSelf);
        // Objects that have been switched on also leave the list, so nothing remains waiting.
        Assert.Empty(transition.enableAfterFontsLoaded);
    }
}
