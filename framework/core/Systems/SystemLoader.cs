/*
 * Keeps every registered system in the list for its status and moves it when the system raises its
 * own status event, so the lists, not a polling pass, drive the loading. RegisterSystem subscribes
 * to that event and switches the loader on; OnUpdate then starts systems from the head of the
 * waitingToInitialize list. Each move is passed on through onSystemStatusChanged, where a
 * SystemDependencyObserver re-checks what its own system waits for. Two static fields outlive a
 * single loader, so that a later one takes up the surviving load-once group instead of
 * instantiating it again.
 */
using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// Starts the registered systems in dependency order, a few per frame, and dispatches
/// "systemLoaderFinished" when none is waiting or initialising. It then switches itself off; a
/// system registered later switches it on again, and the message is sent again for that batch.
/// </summary>
public sealed class SystemLoader : BehaviourSingleton<SystemLoader>
{
    public static readonly HashedString MESSAGE_SYSTEM_LOADER_FINISHED = "systemLoaderFinished";

    /// <summary>Seconds of the engine's fixed-step clock, counted from the application's start.</summary>
    public float startDelay = 0.5f;
    public int maxParallelSystems = 32;
    /// <summary>
    /// Counts starts, not finishes, and is applied together with maxParallelSystems: whichever
    /// limit is reached first ends the frame's starts.
    /// </summary>
    public int maxCallsPerFrame = 2;
    public bool useVerboseLogging;
    /// <summary>
    /// While off, no stopwatch is started for an entry, and status lines then report 0.00 seconds.
    /// </summary>
    public bool collectLoadTimes;

    /// <summary>Template path of the load-once group, instantiated by the first loader of the process.</summary>
    public string? loadOnceObject;

    /// <summary>
    /// A start that makes no progress for this many real seconds while systems wait is reported
    /// (once per stall), so a dependency that never arrives is visible. Nothing is cancelled. Time in which an
    /// initialising system waits on the player (<see cref="IWaitsForPlayer"/>) is not counted: the player may take
    /// as long as they like.
    /// </summary>
    public double stuckReportSeconds = 10;

    private static bool hasLoadedBefore;
    private static SceneObject? loadOnceInstance;

    /// <summary>
    /// In registration order, whatever the status; systemsByType holds the same entries split by
    /// status.
    /// </summary>
    private readonly List<LoadableEntry> allSystems = [];
    /// <summary>
    /// An entry sits in the list named by its listedStatus. The lists are only ever changed in
    /// place, so a reference taken to one stays current.
    /// </summary>
    private readonly Dictionary<SystemStatus, List<LoadableEntry>> systemsByType = new()
    {
        [SystemStatus.waitingForDependencies] = [],
        [SystemStatus.waitingToInitialize] = [],
        [SystemStatus.initializing] = [],
        [SystemStatus.ready] = [],
        [SystemStatus.failed] = [],
    };
    /// <summary>
    /// Keyed by reference, so two systems that compare as equal still get an entry each.
    /// </summary>
    private readonly Dictionary<ILoadableSystem, LoadableEntry> entriesBySystem = new(ReferenceEqualityComparer.Instance);
    private double secondsWithoutProgress;
    private bool stuckReported;

    /// <summary>
    /// Raised after the lists have been updated, so a handler that queries the loader sees the new
    /// status already counted.
    /// </summary>
    public event LoadableSystemStatusChanged? onSystemStatusChanged;

    public static bool hasLoadedBeforeInProcess => hasLoadedBefore;

    /// <summary>
    /// Turns true when the first batch ends and stays true while a later batch loads.
    /// </summary>
    public bool isLoadingComplete { get; private set; }

    public int totalSystemCount => allSystems.Count;

    /// <summary>
    /// A failure counts as completed: of 10 systems with 7 ready and 2 failed, this gives 9.
    /// </summary>
    public int completedSystemCount => systemsByType[SystemStatus.ready].Count + systemsByType[SystemStatus.failed].Count;

    public IReadOnlyList<LoadableEntry> allLoadableEntries => allSystems;

    /// <summary>Forgets the once-per-process state, for tests that start several "processes".</summary>
    internal static void ResetProcessState()
    {
        hasLoadedBefore = false;
        loadOnceInstance = null;
    }

    public void RegisterSystem(ILoadableSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        // Registering again replaces the earlier entry, which would otherwise sit in a list for ever.
        if (entriesBySystem.Remove(system, out var previous))
        {
            // The list is found by listedStatus, which records where the entry was put, whatever
            // status the system reports by now.
            systemsByType[previous.listedStatus].Remove(previous);
            allSystems.Remove(previous);
            // Without this, the subscription below would be a second one and each status change
            // would be handled twice.
            system.onSystemStatusChanged -= OnRegisteredSystemStatusChanged;
        }

        system.onSystemStatusChanged += OnRegisteredSystemStatusChanged;
        var entry = new LoadableEntry(system);
        allSystems.Add(entry);
        entriesBySystem[system] = entry;
        List(entry, system.systemStatus);
        Enabled = true;
        NoteProgress();
        VerboseLog($"{system.GetType().Name} registered with status {system.systemStatus}");
    }

    /// <summary>
    /// Searches the lists in enum order, which relies on the values from waitingForDependencies (1)
    /// to failed (5) being contiguous. With two matches the lower status wins: one that is
    /// initializing (3) is returned before one that is ready (4).
    /// </summary>
    public ILoadableSystem? GetSystem(Type type, bool allowPolymorphism)
    {
        for (var status = SystemStatus.waitingForDependencies; status <= SystemStatus.failed; status++)
        {
            foreach (var entry in systemsByType[status])
            {
                var candidate = entry.system.GetType();
                if (candidate == type || (allowPolymorphism && type.IsAssignableFrom(candidate))) return entry.system;
            }
        }
        return null;
    }

    public T? GetSystem<T>(bool allowPolymorphism = true) where T : class, ILoadableSystem => GetSystem(typeof(T), allowPolymorphism) as T;

    public SystemStatus GetSystemStatus(Type type, bool allowPolymorphism) =>
        GetSystem(type, allowPolymorphism)?.systemStatus ?? SystemStatus.invalid;

    public SystemStatus GetSystemStatus<T>(bool allowPolymorphism = true) where T : ILoadableSystem =>
        GetSystemStatus(typeof(T), allowPolymorphism);

    /// <summary>
    /// A status that has no list, such as invalid, gives 0.
    /// </summary>
    public int GetSystemsCountByStatus(SystemStatus status) =>
        systemsByType.TryGetValue(status, out var list) ? list.Count : 0;

    public void VerboseLog(string text)
    {
        if (useVerboseLogging) Log.Info(text);
    }

    internal static SystemLoader RequireInstance(Type preparingSystem) =>
        exists
            ? instance!
            : throw new InvalidOperationException($"[SystemLoader] {preparingSystem.Name} prepared without a SystemLoader in the scene");

    internal static void LogUnknownDependencies(object system, SystemDependencyObserver observer)
    {
        foreach (var name in observer.UnknownDependencies)
            Log.Error($"{system.GetType().Name} depends on the type \"{name}\", but that type is either unknown or does not implement ILoadableSystem");
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // A second copy stops here, before it can touch the once-per-process state.
        if (!ReferenceEquals(instance, this)) return;
        if (!hasLoadedBefore)
        {
            hasLoadedBefore = true;
            if (!string.IsNullOrEmpty(loadOnceObject))
            {
                loadOnceInstance = EngineObject.Instantiate(loadOnceObject);
                // The group lives for the process, across scene loads.
                if (loadOnceInstance is not null) EngineObject.DontDestroyOnLoad(loadOnceInstance);
            }
        }
        else
        {
            RecoverLoadOnceSystems();
        }
    }

    protected override void OnUpdate()
    {
        // A second copy was reported at creation; it must not announce a start it does not run.
        if (!ReferenceEquals(instance, this))
        {
            Enabled = false;
            return;
        }
        // The comparison is strict: with a delay of 0.5 nothing starts at exactly 0.5. As the
        // clock runs from the application's start, a loader created later than that has no delay
        // left.
        if (!(Time.FixedTime > startDelay)) return;

        var waiting = systemsByType[SystemStatus.waitingToInitialize];
        var initializing = systemsByType[SystemStatus.initializing];
        // Both counts are live and change inside the loop. With 31 systems initializing, 5 waiting
        // and the default limits, the first start makes 32 and the next turn breaks off, unless
        // that system has already finished within its call.
        for (var call = 0; call < maxCallsPerFrame && waiting.Count > 0; call++)
        {
            if (initializing.Count >= maxParallelSystems) break;
            var system = waiting[0].system;
            // Set before the call, because this change takes the entry off the waiting list;
            // otherwise waiting[0] would still be the same system on the next turn.
            system.systemStatus = SystemStatus.initializing;
            try
            {
                system.InitializeSystem();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[SystemLoader] {system.GetType().Name} failed to initialize");
                // Moves the entry out of the initializing list, so an exception neither occupies a
                // slot nor holds up the finish, and dependents are told of the failure.
                system.systemStatus = SystemStatus.failed;
            }
        }

        // Failed systems do not block the finish, and a loader with no systems at all finishes on
        // its first update after the delay.
        if (initializing.Count == 0 && waiting.Count == 0 && systemsByType[SystemStatus.waitingForDependencies].Count == 0)
        {
            Messenger.Dispatch(MESSAGE_SYSTEM_LOADER_FINISHED);
            Enabled = false;
            isLoadingComplete = true;
            Log.Info("SystemLoader finished loading");
            return;
        }
        WatchForStall();
    }

    public override void Dispose()
    {
        // Read before the base call, which may change the instance.
        var wasInstance = ReferenceEquals(instance, this);
        base.Dispose();
        if (wasInstance) onSystemStatusChanged = null;
    }

    /// <summary>
    /// The system already reports its new status here, so the old list comes from the entry. On
    /// initializing to ready, the entry changes lists, the stall clock returns to zero, and only
    /// then are listeners told.
    /// </summary>
    private void OnRegisteredSystemStatusChanged(ILoadableSystem system, SystemStatus status)
    {
        if (!entriesBySystem.TryGetValue(system, out var entry)) return;
        systemsByType[entry.listedStatus].Remove(entry);
        List(entry, status);
        NoteProgress();

        if (collectLoadTimes)
        {
            if (status == SystemStatus.initializing) entry.stopwatch = System.Diagnostics.Stopwatch.StartNew();
            else if (status is SystemStatus.ready or SystemStatus.failed) entry.stopwatch?.Stop();
        }

        var seconds = entry.stopwatch?.Elapsed.TotalSeconds ?? 0;
        var line = string.Format(CultureInfo.InvariantCulture, "{0} status changed to {1} in {2:0.00} seconds", system.GetType().Name, status, seconds);
        if (status == SystemStatus.failed) Log.Error(line);
        else VerboseLog(line);

        onSystemStatusChanged?.Invoke(system, status);
    }

    private void List(LoadableEntry entry, SystemStatus status)
    {
        entry.listedStatus = status;
        if (systemsByType.TryGetValue(status, out var list)) list.Add(entry);
    }

    private void RecoverLoadOnceSystems()
    {
        if (!EngineObject.IsLive(loadOnceInstance)) return;
        foreach (var system in loadOnceInstance.GetComponentsInChildren<ILoadableSystemWithDependencies>())
        {
            // Statuses 0 to 2 have not started and are prepared again for this loader; those
            // initializing, ready or failed are left alone.
            if (system.systemStatus > SystemStatus.waitingToInitialize) continue;
            Log.Warning($"[SystemLoader] Recovering system {system.GetType().Name} because it was registered to a previous SystemLoader");
            system.PrepareSystemForLoader();
        }
    }

    /// <summary>
    /// Fails every system that is neither ready nor failed, logging for each what it still waits for, so a
    /// start that can no longer progress ends instead of waiting for ever.
    /// </summary>
    public void FailUnfinishedSystems(string reason)
    {
        // Iterates over a copy, since marking a system failed raises events whose handlers may
        // register systems. The status is read afresh on each turn, so a system that failed
        // meanwhile as a dependent is skipped.
        foreach (var entry in allSystems.ToList())
        {
            var system = entry.system;
            if (system.systemStatus is SystemStatus.ready or SystemStatus.failed) continue;
            var waitsFor = system is IHasDependencyObserver { CurrentDependencyObserver: { IsDisposed: false } observer }
                ? string.Join(", ", observer.WaitingDependencies.Select(d => d.Describe()))
                : "";
            Log.Error(waitsFor.Length > 0
                ? $"[SystemLoader] {system.GetType().Name} ({system.systemStatus}, waiting for {waitsFor}) {reason}; it is marked failed"
                : $"[SystemLoader] {system.GetType().Name} ({system.systemStatus}) {reason}; it is marked failed");
            system.systemStatus = SystemStatus.failed;
        }
    }

    /// <summary>
    /// One such system is enough to hold the stall clock for all.
    /// </summary>
    private bool IsWaitingForPlayer()
    {
        foreach (var entry in systemsByType[SystemStatus.initializing])
            if (entry.system is IWaitsForPlayer { isWaitingForPlayer: true }) return true;
        return false;
    }

    /// <summary>
    /// Runs on each registration and status change, which also allows a new stall to be reported.
    /// </summary>
    private void NoteProgress()
    {
        secondsWithoutProgress = 0;
        stuckReported = false;
    }

    private void WatchForStall()
    {
        // Pauses the clock without resetting it: after 6 seconds of stall and a minute of waiting
        // on the player, 4 more seconds reach the default 10.
        if (IsWaitingForPlayer()) return;
        // Unscaled time keeps counting when the game's time scale is zero.
        secondsWithoutProgress += Time.UnscaledDeltaTime;
        if (stuckReported || secondsWithoutProgress < stuckReportSeconds) return;
        stuckReported = true;
        var lines = new List<string>();
        foreach (var status in new[] { SystemStatus.waitingForDependencies, SystemStatus.waitingToInitialize, SystemStatus.initializing })
        {
            foreach (var entry in systemsByType[status])
            {
                var waitsFor = entry.system is IHasDependencyObserver { CurrentDependencyObserver: { IsDisposed: false } observer }
                    ? string.Join(", ", observer.WaitingDependencies.Select(d => d.Describe()))
                    : "";
                lines.Add(waitsFor.Length > 0
                    ? $"{entry.system.GetType().Name} ({status}) waits for {waitsFor}"
                    : $"{entry.system.GetType().Name} ({status})");
            }
        }
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "[SystemLoader] No system has progressed for {0:0} seconds; still waiting: {1}", secondsWithoutProgress, string.Join("; ", lines)));
    }
}
