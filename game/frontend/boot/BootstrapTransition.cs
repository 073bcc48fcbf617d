using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Drives the boot scene: the splash, then the loading screen whose bar eases towards the share of
/// systems that are ready or failed, the player's id, a support button when loading takes long, and on
/// "systemLoaderFinished" either the main scene or, when a system failed, the failure screen naming it.
/// The boot never waits for ever: a start that makes no progress for <see cref="stallSeconds"/> while no
/// popup asks for the player fails every system still waiting, with a log line each.
/// </summary>
public class BootstrapTransition : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_PLAYER_CONTACTED_SUPPORT = Frontend.ContactSupport.MESSAGE_PLAYER_CONTACTED_SUPPORT;
    public const string SAVE_REASON_CONTACT_SUPPORT = Frontend.ContactSupport.SAVE_REASON;
    /// <summary>The save lock of a boot that stopped on the failure screen: a game that did not start whole is never saved.</summary>
    public const string SAVE_LOCK_BOOT_FAILED = "bootFailed";
    public const string SOUND_BOOT_STARTED = "{914dedf5-1eda-4661-b901-e28896116743}";
    public const string SOUND_BOOT_FINISHED = "{91e5853a-ba3e-4c61-96bc-bcd8efc36c98}";

    public string sceneToLoad = "Main";
    public Image? progressBarImage;
    public float easeRate = 1f;

    /// <summary>The boot scene's popup layer: more than one child means a popup asks for the player.</summary>
    public SceneObject? popupLayer;
    public Label? pfID;
    public List<SceneObject> enableAfterFontsLoaded = [];
    public SceneObject? getSupportButton;
    public float getSupportDuration = 60f;
    public bool enableSplashScreen = true;
    public float splashScreenDuration = 1.5f;
    public SceneObject? loadingOverlayObject;
    public SceneObject? splashScreenObject;
    public bool showID = true;

    /// <summary>Shown instead of the main scene when a system failed; <see cref="failedSystemsLabel"/> names them.</summary>
    public SceneObject? failureScreenObject;
    public Label? failedSystemsLabel;

    /// <summary>Real seconds without any system changing status (no popup open, no download within its time-out) before the waiting systems are failed.</summary>
    public double stallSeconds = 30;

    private float fillMaxWidth;
    private RectTransform? fillRectTransform;
    private double secondsWithoutProgress;
    private int lastCompletedCount = -1;
    private int lastTotalCount = -1;

    /// <summary>Seconds the boot waited while a popup asked for the player, for analytics.</summary>
    public double secondsLoadingRequiringUserAttention { get; private set; }

    public bool hasFailed { get; private set; }

    private bool loadingMainScene;

    public IReadOnlyList<string> failedSystemNames { get; private set; } = [];

    /// <summary>The share of systems finished, as the bar shows it (0 before the loader exists).</summary>
    public float displayedProgress => fillMaxWidth > 0f && fillRectTransform is not null ? fillRectTransform.SizeDelta.X / fillMaxWidth : 0f;

    protected override void OnStart()
    {
        if (progressBarImage?.RectTransform is { } fill)
        {
            fillMaxWidth = fill.ParentRect?.Rect.Width ?? 0f;
            fillRectTransform = fill;
            fill.SizeDelta = Vector2.Zero;
        }
        Messenger.RegisterOneTimeObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, OnSystemLoaderComplete);
        if (showID && pfID is not null && Identity.cloudUserID is { Length: > 0 } id)
            pfID.Text = "ID: " + Vantor.UI.RichTextEscaping.Escape(id);
        if (enableSplashScreen) StartSplashScreenSequence();
        else splashScreenObject?.SetActive(false);
        Invoke(EnableSupportButton, getSupportDuration);
        // Meant to play once the audio system starts; the sound service stands in for that list until it exists.
        PlaySound(SOUND_BOOT_STARTED);
    }

    private static void PlaySound(string eventID)
    {
        if (ServiceProvider.DefaultProvider.TryGetService<Vantor.UI.IUISoundPlayer>(out var sounds)) sounds!.PlaySound(eventID);
    }

    public void StartSplashScreenSequence()
    {
        loadingOverlayObject?.SetActive(false);
        splashScreenObject?.SetActive(true);
        Invoke(EndSplashScreenSequence, splashScreenDuration);
    }

    public void EndSplashScreenSequence()
    {
        splashScreenObject?.SetActive(false);
        loadingOverlayObject?.SetActive(true);
    }

    public void EnableSupportButton() => getSupportButton?.SetActive(true);

    /// <summary>Opens player support as the settings screen does: save, open the ticket form, tell the cloud data.</summary>
    public void ContactSupport() => Frontend.ContactSupport.Open();

    protected override void OnUpdate()
    {
        var loader = SystemLoader.instance;
        if (fillRectTransform is not null && loader is { totalSystemCount: > 0 })
        {
            // Target is the share of systems finished, as floating-point numbers.
            var target = (float)loader.completedSystemCount / loader.totalSystemCount * fillMaxWidth;
            var width = float.Lerp(fillRectTransform.SizeDelta.X, target, Math.Clamp(easeRate * Time.DeltaTime, 0f, 1f));
            fillRectTransform.SizeDelta = new Vector2(width, 0f);
        }

        // A popup of the boot's own layer, or the download notice the sideloader spawns, waits on the player.
        var popupOpen = (popupLayer is not null && popupLayer.ChildCount > 1)
            || Vantor.UISystem.instance?.GetEntityByID(UIConstants.popup_download_consent_prompt) is not null;
        if (popupOpen)
        {
            secondsLoadingRequiringUserAttention += Time.DeltaTime;
            // The load event reports it, and takes it back to 0, when the main screen has loaded.
            Orvia.Analytics.OrviaAnalyticsObserver.secondsLoadingRequiringUserAttention += (float)Time.DeltaTime;
        }
        // Only the bar moves while the systems start and the main scene is asked for: the host may leave
        // some of those frames unshown, and shows the main scene's first frame.
        ShowLoading(!popupOpen && !hasFailed && (loader is { isLoadingComplete: false } || loadingMainScene));

        if (enableAfterFontsLoaded.Count > 0 && FontSystem.exists && FontSystem.instance!.systemStatus == SystemStatus.ready)
        {
            foreach (var obj in enableAfterFontsLoaded) obj?.SetActive(true);
            enableAfterFontsLoaded = [];
        }

        if (loader is not null) WatchForStall(loader, popupOpen);
    }

    /// <summary>
    /// A system that never answers (not built for this platform, or waiting for a service that does not
    /// exist) would keep the player on the loading screen for ever. After a long stall with nobody's
    /// answer awaited, each waiting system is failed with its reason, which ends the boot on the failure screen.
    /// </summary>
    private void WatchForStall(SystemLoader loader, bool popupOpen)
    {
        if (loader.isLoadingComplete || hasFailed) return;
        if (loader.completedSystemCount != lastCompletedCount || loader.totalSystemCount != lastTotalCount || popupOpen || IsAnySystemMakingProgress(loader))
        {
            lastCompletedCount = loader.completedSystemCount;
            lastTotalCount = loader.totalSystemCount;
            secondsWithoutProgress = 0;
            return;
        }
        secondsWithoutProgress += Time.UnscaledDeltaTime;
        if (secondsWithoutProgress < stallSeconds) return;
        secondsWithoutProgress = 0;
        loader.FailUnfinishedSystems(string.Format(CultureInfo.InvariantCulture, "did not start within {0:0} seconds", stallSeconds));
    }

    private static bool IsAnySystemMakingProgress(SystemLoader loader)
    {
        foreach (var entry in loader.allLoadableEntries)
            if (entry.system is IMakesProgress { isMakingProgress: true } && entry.system.systemStatus == SystemStatus.initializing) return true;
        return false;
    }

    public void OnSystemLoaderComplete()
    {
        var loader = SystemLoader.instance;
        var failed = loader?.allLoadableEntries.Where(e => e.system.systemStatus == SystemStatus.failed)
            .Select(e => e.system.GetType().Name).ToList() ?? [];
        if (failed.Count > 0)
        {
            hasFailed = true;
            failedSystemNames = failed;
            Log.Error("[BootstrapTransition] One or more systems did not load. Cannot progress to the main scene");
            // What the failed systems hold was never loaded; a save now would store their empty
            // state over both copies, and the next start could not load them either.
            if (SaveSystem.exists) SaveSystem.instance!.saveLock.Add(SAVE_LOCK_BOOT_FAILED);
            ShowLoading(false);
            ShowFailureScreen();
            return;
        }
        // The overlay stays until the main scene's screen has loaded and despawns it.
        Vantor.UISystem.instance?.Spawn(UIConstants.overlay_loading);
        loadingMainScene = true;
        StartRoutine(LoadMainScene());
        PlaySound(SOUND_BOOT_FINISHED);
    }

    protected override void OnDestroy()
    {
        ShowLoading(false);
        base.OnDestroy();
    }

    private static void ShowLoading(bool loading)
    {
        if (EngineRuntime.Current is { } runtime) runtime.ShowsLoadingScreen = loading;
    }

    private void ShowFailureScreen()
    {
        CancelInvoke(EndSplashScreenSequence);
        splashScreenObject?.SetActive(false);
        loadingOverlayObject?.SetActive(true);
        if (failedSystemsLabel is not null) failedSystemsLabel.Text = string.Join("\n", failedSystemNames);
        failureScreenObject?.SetActive(true);
        // The player should not wait a minute to reach help when the game cannot start.
        EnableSupportButton();
    }

    /// <summary>Loads the main scene at the start of the next frame, outside the loader's own update.</summary>
    private IEnumerator LoadMainScene()
    {
        yield return null;
        if (EngineRuntime.Current is { } runtime && !runtime.LoadScene(sceneToLoad))
        {
            Log.Error($"[BootstrapTransition] The scene \"{sceneToLoad}\" could not be loaded");
            loadingMainScene = false;
            ShowLoading(false);
        }
    }
}
