using System.Collections;
using Engine.Diagnostics;
using Engine.Hosting;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia;

/// <summary>
/// Performs every change of the current airport, as the switch scene's one component: saves and
/// locks saving, clears the UI but the loading overlay, rebuilds the airport being left from its own
/// JSON, gets or creates the target and initialises it, reloads the per-airport systems, then unlocks
/// saving and loads the game scene, filling the overlay's progress bar on the way.
/// </summary>
public class AirportSwitcher : BaseBehaviour
{
    public const string MESSAGE_CHANGING_AIRPORT = "changingAirport";
    public const string MESSAGE_CHANGED_AIRPORT = "changedAirport";
    public const string SAVE_REASON_CHANGED_AIRPORT = "changedAirport";
    public const string SOUND_SWITCH_STARTED = "{914dedf5-1eda-4661-b901-e28896116743}";
    public const string SOUND_SWITCH_FINISHED = "{91e5853a-ba3e-4c61-96bc-bcd8efc36c98}";
    public const string MESSAGE_NOTABLE_ERROR = "notableError";
    public const string PARAM_ERROR_TYPE = "errorType";
    public const string PARAM_ERROR_DESCRIPTION = "errorDescription";

    public static readonly HashedString saveLock = "AirportSwitcher";

    /// <summary>The target; none or empty means the current airport. Cleared when the game scene loads.</summary>
    public static HashedString? airportToLoad;

    /// <summary>Drop the airport being left from the game state.</summary>
    public static bool destroyAirportController;

    public static SwitchReason switchReason;

    /// <summary>The game scene loaded at the end of the switch.</summary>
    public string sceneToLoad = "Main";

    private LoadingOverlay? loadingOverlay;
    private bool isLoadingShop;
    private bool saveLocked;

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(Switch());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Whatever ended the switch, saving must not stay locked and the bar must not stay up.
        ReleaseSaveLock();
        loadingOverlay?.HideProgressBar();
    }

    private void SetProgress(float fraction) => loadingOverlay?.SetProgressBarFill(fraction);

    private void ReleaseSaveLock()
    {
        if (!saveLocked) return;
        saveLocked = false;
        SaveSystem.instance?.saveLock.Remove(saveLock);
    }

    private IEnumerator Switch()
    {
        try
        {
            PlaySound(SOUND_SWITCH_STARTED);
            SaveSystem.instance?.Save(SAVE_REASON_CHANGED_AIRPORT);
            if (SaveSystem.instance is { } save)
            {
                save.saveLock.Add(saveLock);
                saveLocked = true;
            }
            UINavigator.SuppressSendingTabMessages();
            ClearUI();
            ColorThemeDecorator.ClearColorCache();
            yield return null;

            if (!SwapAirports())
            {
                // Aborted: the player stays at the airport as it was, back in the game scene.
                ReleaseSaveLock();
                airportToLoad = null;
                LoadGameScene();
                yield break;
            }
            // Back home, the home map's picture (let go at an island) is painted on a worker while the switch goes on.
            if (GameState.current.currentAirportID == AirportModelLoader.HomeAirportID) MapPictureTemplate.PaintAhead();
            SetProgress(0.1f);
            AssetBundleSystem.instance?.UnloadUnusedResources();
            yield return null;

            SetProgress(0.2f);
            if (ServiceProvider.DefaultProvider.TryGetService<IMapSwitcher>(out var map)) yield return map!.SwitchMap();

            isLoadingShop = true;
            SetProgress(0.3f);
            if (OrviaShopSystem.instance is { } shop) shop.LoadShopSettings(_ => isLoadingShop = false);
            else isLoadingShop = false;
            while (isLoadingShop) yield return null;

            SetProgress(0.4f);
            OrviaGachaponSystem.instance?.ReloadData();
            SetProgress(0.5f);
            yield return ReinitialiseAndWait(FrontendDataSystem.instance);

            ReleaseSaveLock();
            SetProgress(0.6f);
            Messenger.Dispatch(MESSAGE_CHANGED_AIRPORT);
            PlaySound(SOUND_SWITCH_FINISHED);
            airportToLoad = null;
            yield return null;
            CollectLeftAirport();
            SetProgress(1f);
            LoadGameScene();
        }
        finally
        {
            ReleaseSaveLock();
        }
    }

    /// <summary>
    /// The airport left behind (its scene, map, models and views, long since in the oldest generation) is
    /// garbage now, and with the game's small young generation a full collection may not come for many
    /// minutes: collected here, behind the loading overlay (some 20 ms), its heap is given back and the
    /// renderer can free the copies of its textures at its next sweep.
    /// </summary>
    private static void CollectLeftAirport()
    {
        Vantor.UI.GameObjectTag.ForgetDestroyed();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    private void LoadGameScene()
    {
        loadingOverlay?.HideProgressBar();
        if (EngineRuntime.Current is not { } runtime || !runtime.LoadScene(sceneToLoad))
            Log.Error($"[AirportSwitcher] The scene \"{sceneToLoad}\" could not be loaded");
    }

    /// <summary>Despawns every entity but the loading overlay, whose bar the switch fills.</summary>
    private void ClearUI()
    {
        if (UISystem.instance is not { } ui) return;
        foreach (var controller in ui.entityControllers.ToList())
        {
            if (controller.id == UIConstants.overlay_loading) loadingOverlay ??= controller.entity as LoadingOverlay;
            else ui.DespawnController(controller, animate: true);
        }
    }

    /// <summary>
    /// Rebuilds the airport being left from its JSON, makes the target current and initialises it.
    /// False, changing nothing, when there is no airport to leave or the target is unknown.
    /// </summary>
    private bool SwapAirports()
    {
        Messenger.Dispatch(MESSAGE_CHANGING_AIRPORT);
        var state = GameState.current;
        var currentID = state.currentAirportID;
        if (HashedString.IsNullOrEmpty(currentID) || state.currentAirport is not { } leaving)
        {
            Log.Error("[AirportSwitcher] There is no current airport to switch from");
            return false;
        }
        if (HashedString.IsNullOrEmpty(airportToLoad)) airportToLoad = currentID;

        var target = state.airports.GetValueOrDefault(airportToLoad!);
        if (target is null && airportToLoad != currentID)
        {
            if (GameplayDataSystem.instance?.LoadAirportModel(airportToLoad!) is not { } model)
            {
                // Checked before anything is disposed: an unknown target must not cost the player the airport they are at.
                var error = $"[AirportSwitcher] Could not find the airport model \"{airportToLoad}\"";
                Log.Error(error);
                Messenger.Dispatch(MESSAGE_NOTABLE_ERROR, new SmartDictionary { [PARAM_ERROR_TYPE] = "Unknown airport ID", [PARAM_ERROR_DESCRIPTION] = error });
                return false;
            }
            target = new AirportController(model);
            state.airports[model.id!] = target;
        }

        var json = JsonSerializer.SerializeObject(leaving);
        leaving.Dispose();
        var rebuilt = JsonSerializer.DeserializeObject<AirportController>(json);
        state.airports[currentID!] = rebuilt;
        if (airportToLoad == currentID) target = rebuilt;

        if (destroyAirportController && airportToLoad != currentID)
        {
            rebuilt.Dispose();
            state.airports.Remove(currentID!);
        }
        foreach (var monitor in UISystem.instance?.distractionMonitors ?? []) monitor.Clear();
        state.currentAirportID = target!.id;
        target.Initialize();
        return true;
    }

    /// <summary>Runs a per-airport system's initialisation again and waits while it works; a failure is reported and the switch goes on.</summary>
    private static IEnumerator ReinitialiseAndWait(ILoadableSystem? system)
    {
        if (system is null) yield break;
        var threw = false;
        try
        {
            system.InitializeSystem();
        }
        catch (Exception exception)
        {
            // It will never report back: the switch counts it as done.
            Log.Exception(exception, $"[AirportSwitcher] {system.GetType().Name} failed to initialise again");
            threw = true;
        }
        while (!threw && system.systemStatus is SystemStatus.initializing or SystemStatus.waitingToInitialize) yield return null;
        if (threw || system.systemStatus == SystemStatus.failed)
        {
            var error = $"[AirportSwitcher] {system.GetType().Name} did not initialise for \"{GameState.current.currentAirportID}\"";
            Log.Error(error);
            Messenger.Dispatch(MESSAGE_NOTABLE_ERROR, new SmartDictionary { [PARAM_ERROR_TYPE] = "System failed to reinitialize", [PARAM_ERROR_DESCRIPTION] = error });
        }
    }

    private static void PlaySound(string eventID)
    {
        if (ServiceProvider.DefaultProvider.TryGetService<Vantor.UI.IUISoundPlayer>(out var sounds)) sounds!.PlaySound(eventID);
    }
}
