using System.Reflection;

namespace Vantor;

/// <summary>
/// Watches a system's dependencies from its construction (which runs the first check) until it
/// disposes itself on success or failure. It re-checks whenever the loader reports a system
/// becoming ready or failed, and whenever the default service registry changes.
/// </summary>
public sealed class SystemDependencyObserver : IDisposable
{
    private readonly List<Dependency> dependencies;
    private readonly List<string> unknownDependencies;
    private Action? onDependencyFailed;
    private Action? onDepedenciesSuccessful;
    private SystemLoader? watchedLoader;
    private ServiceProvider? watchedProvider;

    public SystemDependencyObserver(IEnumerable<Dependency> dependencies, IEnumerable<string>? unknownDependencies, Action success, Action failure)
    {
        this.dependencies = [.. dependencies];
        this.unknownDependencies = unknownDependencies is null ? [] : [.. unknownDependencies];
        onDepedenciesSuccessful = success;
        onDependencyFailed = failure;

        if (SystemLoader.exists)
        {
            watchedLoader = SystemLoader.instance;
            watchedLoader!.onSystemStatusChanged += OnLoaderStatusChanged;
        }
        watchedProvider = ServiceProvider.DefaultProvider;
        watchedProvider.onServicesChanged += CheckDependencies;
        CheckDependencies();
    }

    public IReadOnlyList<Dependency> Dependencies => dependencies;

    public IReadOnlyList<string> UnknownDependencies => unknownDependencies;

    public bool IsDisposed => onDepedenciesSuccessful is null && onDependencyFailed is null;

    /// <summary>The dependencies not yet satisfied, for the loader's report of a stuck start.</summary>
    public IEnumerable<Dependency> WaitingDependencies => dependencies.Where(d => d.GetStatus() == Dependency.Status.Waiting);

    public void CheckDependencies()
    {
        if (!SystemLoader.exists || IsDisposed) return;
        var waiting = false;
        foreach (var dependency in dependencies)
        {
            switch (dependency.GetStatus())
            {
                case Dependency.Status.Failed:
                    var failure = onDependencyFailed;
                    Dispose();
                    failure?.Invoke();
                    return;
                case Dependency.Status.Waiting:
                    waiting = true;
                    break;
            }
        }
        if (waiting) return;
        var success = onDepedenciesSuccessful;
        Dispose();
        success?.Invoke();
    }

    public void Dispose()
    {
        onDepedenciesSuccessful = null;
        onDependencyFailed = null;
        if (watchedLoader is not null) watchedLoader.onSystemStatusChanged -= OnLoaderStatusChanged;
        if (watchedProvider is not null) watchedProvider.onServicesChanged -= CheckDependencies;
        watchedLoader = null;
        watchedProvider = null;
    }

    private void OnLoaderStatusChanged(ILoadableSystem system, SystemStatus status)
    {
        if (status is SystemStatus.ready or SystemStatus.failed) CheckDependencies();
    }

    /// <summary>None when the object's class declares no dependency.</summary>
    public static SystemDependencyObserver? CreateFromAttributes(object obj, Action success, Action failure)
    {
        var declared = GetDependentTypeFromAttribute(obj);
        return declared.Length == 0 ? null : new SystemDependencyObserver(declared, null, success, failure);
    }

    /// <summary>
    /// The declared system dependencies, then the declared service dependencies, each in declaration
    /// order with base classes included. A by-name declaration that names no class is a programming error.
    /// </summary>
    public static Dependency[] GetDependentTypeFromAttribute(object obj)
    {
        var type = obj.GetType();
        var systems = type.GetCustomAttributes<DependsOnSystemAttribute>(true)
            .Select(a => (Dependency)new SystemDependency(a.dependentType ?? ResolveExact(a.dependentTypeFullName, type), a.isWeak));
        var services = type.GetCustomAttributes<DependsOnServiceAttribute>(true)
            .Select(a => (Dependency)new ServiceDependency(a.DependentType));
        return [.. systems, .. services];
    }

    private static Type ResolveExact(string? fullName, Type declaringSystem) =>
        SystemTypeRegistry.FindExact(fullName)
        ?? throw new InvalidOperationException(
            $"[SystemDependencyObserver] {declaringSystem.Name} depends on \"{fullName}\", which names no class");
}
