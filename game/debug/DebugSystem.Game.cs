/*
 * Fills the developer menu's game rows, whose callbacks act on the world service, the current
 * GameState, the event code and the engine. RegisterGame builds the rows once, and nothing else
 * happens until a row is pressed. Some callbacks hold the service found at registration, others
 * look it up at the press, and a service that is missing turns its part of the action into a
 * no-op. The option lists for airports and events come from public iterators, and the airport list
 * also feeds the preview rows of the frontend category. Flag rows flip a value, so a second press
 * undoes the first.
 */
using Engine.Device;
using Engine.Diagnostics;
using Orvia.Backend;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>The category "Game": restarts, airport switches, save and frame-rate switches, language.</summary>
public partial class DebugSystem
{
    public const string RESTART = "Restart";
    public const string RELOAD_AIRPORT = "Reload Airport";
    public const string SWITCH_AIRPORT = "Switch Airport";
    public const string DELETE_AND_RESTART_AIRPORT = "Delete & Restart Airport";
    public const string START_EVENT = "Start Event";
    public const string FORGET_INTRO = "Forget Intro";
    public const string FORCE_STAR_CONVERSION = "Force Star Conversion";
    public const string CLEAR_SAVE = "Clear Save";
    public const string UNLOAD_UNUSED_BUNDLES = "Unload Unused Bundles";
    public const string UNLOAD_UNUSED_RESOURCES = "Unload Unused Resources";
    public const string CHANGE_LANGUAGE = "Change Language";
    public const string TOGGLE_AUTO_CLAIM_STARS = "Toggle Auto-Claim Stars";
    public const string TOGGLE_OFFLINE_PROGRESS = "Toggle Offline Progress";
    public const string SET_SUPPRESS_EVENT_ENDING = "Set Suppress Event Ending";
    public const string VIBRATE = "Vibrate";

    /// <summary>The airport the regional restart lands on.</summary>
    public const string HOME_AIRPORT_ID = "1_regional";

    public const string FORGET_INTRO_ERROR = "There is really no point in using this debug option anymore";

    /// <summary>The options of "Change Language".</summary>
    public static readonly string[] languages = ["en-US", "de-DE", "es-ES", "fr-FR", "it-IT", "pt-BR", "ru", "ko-KR", "ja-JP", "zh-Hans", "zh-Hant"];

    /// <summary>
    /// One menu row is registered per entry, so a rate added here appears in the menu without
    /// further code.
    /// </summary>
    public static readonly int[] frameRates = [30, 60, 120];

    /// <summary>
    /// Run it after the world and bundle systems exist: Restart, Reload Airport and Unload Unused
    /// Bundles keep the instance read here, and a null captured now leaves those rows without
    /// effect for as long as they are registered.
    /// </summary>
    private static void RegisterGame(DebugUI? menu)
    {
        // Bound now, as the world service of this run is the one that restarts it.
        var world = WorldService.instance;
        menu.AddAction(CATEGORY_GAME, RESTART, () => world?.RestartGame());
        menu.AddAction(CATEGORY_GAME, RELOAD_AIRPORT, () => world?.ReloadAirport());
        menu.AddMultiAction(CATEGORY_GAME, SWITCH_AIRPORT, GetNonEventAirportIDs(),
            id => WorldService.instance?.SwitchToAirport(id, false, SwitchReason.changeAirport), true);
        menu.AddAction(CATEGORY_GAME, DELETE_AND_RESTART_AIRPORT, DeleteAndRestart);
        menu.AddMultiAction(CATEGORY_GAME, START_EVENT, GetEventIDs(), id => WorldService.instance?.StartEvent(id), true);
        menu.AddAction(CATEGORY_GAME, FORGET_INTRO, ForgetIntro);
        menu.AddAction(CATEGORY_GAME, FORCE_STAR_CONVERSION, () => GameState.current.forceConvertStaff = !GameState.current.forceConvertStaff);
        menu.AddAction(CATEGORY_GAME, CLEAR_SAVE, () => WorldService.instance?.ResetSave(true, true));
        // The loop variable is new in each pass, so each row keeps its own rate: "Frame Rate 30"
        // sets 30 and "Frame Rate 120" sets 120.
        foreach (var rate in frameRates) menu.AddAction(CATEGORY_GAME, FrameRateLabel(rate), () => SetFramerate(rate));
        var bundles = AssetBundleSystem.instance;
        menu.AddAction(CATEGORY_GAME, UNLOAD_UNUSED_BUNDLES, () => bundles?.UnloadUnusedResources());
        menu.AddAction(CATEGORY_GAME, UNLOAD_UNUSED_RESOURCES, UnloadUnusedEngineResources);
        menu.AddMultiAction(CATEGORY_GAME, CHANGE_LANGUAGE, languages, ChangeLanguage, true);
        menu.AddAction(CATEGORY_GAME, TOGGLE_AUTO_CLAIM_STARS,
            () => GameState.current.autoClaimAircraftSecondaryOutput = !GameState.current.autoClaimAircraftSecondaryOutput);
        // True means offline progress is held back. SimulateOfflineProgress lifts this same flag
        // for its run and then sets it again.
        menu.AddAction(CATEGORY_GAME, TOGGLE_OFFLINE_PROGRESS, () => GameState.debugDisableOfflineProgress = !GameState.debugDisableOfflineProgress);
        menu.AddMultiAction(CATEGORY_GAME, SET_SUPPRESS_EVENT_ENDING, ["On", "Off"], EventObserver.SetSuppressEventEnding, true);
        menu.AddAction(CATEGORY_GAME, VIBRATE, () => NativeDevice.Vibrate());
    }

    /// <summary>
    /// The invariant culture keeps the label the same under any device language; 60 gives "Frame
    /// Rate 60".
    /// </summary>
    public static string FrameRateLabel(int rate) => "Frame Rate " + rate.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The regular airports' ids; the list is taken now, its elements read as the sequence is walked.</summary>
    public static IEnumerable<string> GetNonEventAirportIDs()
    {
        // Without the gameplay data system the list is empty, and the rows built from it have no
        // options.
        var ids = GameplayDataSystem.instance?.nonEventAirportIDs ?? [];
        return ids.Select(id => id.ToString());
    }

    /// <summary>The ids of the events the backend reports as active, read anew each time the sequence is walked.</summary>
    public static IEnumerable<string> GetEventIDs()
    {
        // As an iterator, this check runs when the sequence is walked, not when the method is
        // called. Active events without an id are left out.
        if (OrviaEventBackendSystem.instance is not { } backend) yield break;
        foreach (var active in backend.GetActiveEvents())
            if (active.EventID is { } id) yield return id;
    }

    /// <summary>
    /// Wipes the current airport and then always lands on the home airport, whichever one was
    /// wiped. With no current airport nothing happens.
    /// </summary>
    private static void DeleteAndRestart()
    {
        if (GameState.current.currentAirport is not { } airport) return;
        // Data and shop are cleared before the switch, while this airport is still the current
        // one. A missing model skips only this step.
        airport.model?.ClearPeristentData();
        EventObserver.ResetShop(airport);
        WorldService.instance?.SwitchToAirport(HOME_AIRPORT_ID, true, SwitchReason.changeAirport);
    }

    private static void ForgetIntro()
    {
        GameState.current.introEventStartDate = default;
        GameState.current.hasCompletedIntroEvent = false;
        // Logged as an error although both fields above have been reset by then.
        Log.Error(FORGET_INTRO_ERROR);
    }

    /// <summary>The engine draws at the rate, and the save keeps it so each load applies it again.</summary>
    public static void SetFramerate(int frameRate)
    {
        ApplicationInfo.TargetFrameRate = frameRate;
        GameState.current.preferredFrameRate = frameRate;
    }

    // Engine assets are managed objects: one that nothing references goes at a full collection.
    private static void UnloadUnusedEngineResources()
    {
        var before = GC.GetTotalMemory(false);
        // The first collection queues unreachable objects that have finalizers, the wait lets
        // those finalizers run, and the second collection frees what they held on to. A single
        // pass would leave such objects in the "after" figure.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Counts the managed heap only, in whole KiB rounded down: 2047 bytes show as 1.
        Log.Info($"[DebugSystem] Unloaded unused resources: {before / 1024} KiB in use before, {GC.GetTotalMemory(false) / 1024} KiB after");
    }

    private static void ChangeLanguage(string locale)
    {
        // The order matters: the character set is chosen for the current locale, so the language
        // loads first, and the airport switch comes last so that it runs with the new text and
        // fonts.
        LocalizationSystem.instance?.LoadLanguage(locale);
        FontSystem.instance?.SetCharacterSetForCurrentLocale();
        WorldService.instance?.SwitchToAirport(null, false, SwitchReason.changeLanguage);
    }
}
