namespace Vantor;

/// <summary>
/// The status and loader-registration steps every loadable system takes, for systems that cannot share
/// a base class (a scene singleton and a plain component both load this way).
/// </summary>
internal static class LoadableSystemSteps
{
    /// <summary>Stores a changed status, then tells the listeners; setting the current status does nothing.</summary>
    public static void SetStatus(ILoadableSystem system, ref SystemStatus stored, SystemStatus value, LoadableSystemStatusChanged? listeners)
    {
        if (stored == value) return;
        stored = value;
        listeners?.Invoke(system, value);
    }

    /// <summary>
    /// Drops the old observer and listeners, builds the observer (whose first check may already queue or
    /// fail the system) and registers with the loader, which must be in the scene.
    /// </summary>
    public static void PrepareForLoader(
        ILoadableSystem system,
        ref SystemDependencyObserver? observer,
        ref LoadableSystemStatusChanged? listeners,
        Func<SystemDependencyObserver?> createObserver)
    {
        observer?.Dispose();
        listeners = null;
        observer = createObserver();
        if (observer is null) system.systemStatus = SystemStatus.waitingToInitialize;
        else SystemLoader.LogUnknownDependencies(system, observer);
        SystemLoader.RequireInstance(system.GetType()).RegisterSystem(system);
    }
}
